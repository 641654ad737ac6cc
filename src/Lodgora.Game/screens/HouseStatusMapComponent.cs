using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>One zone's map of the house-status overlay: a marker per house of the zone, in house-id order.</summary>
public class HouseStatusMapComponent : Component
{
    [SerializeField] private Map _map;
    [SerializeField] private List<HouseStatusElement> _houseStatusElements = new();
    private List<HouseController> _houses = new();
    private bool _subscribed;

    public Map Map => _map;
    public IReadOnlyList<HouseStatusElement> Markers => _houseStatusElements;

    public void SetParts(Map map, List<HouseStatusElement> markers)
    {
        _map = map;
        _houseStatusElements = markers;
    }

    protected override void Awake() => LevelBehaviour.Initialized += SetUp;

    protected override void OnDestroy() => LevelBehaviour.Initialized -= SetUp;

    /// <summary>Takes the zone's houses once the level is up: marker i gets the i-th house by id.</summary>
    public void SetUp()
    {
        _houses = FindObjectsOfType<HouseController>(true).Where(h => h.Map == _map).OrderBy(h => h.HouseID, StringComparer.Ordinal).ToList();
        for (int i = 0; i < _houseStatusElements.Count; i++)
        {
            bool has = i < _houses.Count;
            _houseStatusElements[i].GameObject.SetActive(has);
            if (has) _houseStatusElements[i].Initialize(_houses[i]);
        }
        if (_subscribed) return;
        HouseUnlocker.HouseUnlocked += UpdateUnlockedHouse;
        _subscribed = true;
    }

    protected override void OnDisable()
    {
        if (!_subscribed) return;
        HouseUnlocker.HouseUnlocked -= UpdateUnlockedHouse;
        _subscribed = false;
    }

    public void UpdateUnlockedHouse(HouseController house)
    {
        foreach (var marker in _houseStatusElements) marker.UpdateHouseStatus();
    }
}
