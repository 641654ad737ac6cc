/*
 * Chooses which of a pedestrian's looks is visible from a zone and an index, and shows or hides
 * its mood face with it. InitDict groups the sets into one list per zone; SetVisual then hides the
 * old look, stores the new index, zone and speed, and shows the new look. Enabling, a remote
 * switch change and a finished zone change all go through SetVisual, the first two replaying the
 * stored values.
 */
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>One look of a pedestrian: the objects that make it up, for a zone.</summary>
[Serializable]
public class VisualSet
{
    public Map Map;
    public GameObject[] _visuals = [];
    public Animator? _animator;

    /// <summary>
    /// The last object in _visuals with an Animator wins; when none has one, the animator already
    /// assigned stays.
    /// </summary>
    public void SetAnimator()
    {
        foreach (var v in _visuals)
            if (v is not null && v.GetComponent<Animator>() is { } a) _animator = a;
        TownFigureAnimator.Ensure(_animator);
    }

    /// <summary>
    /// Objects already in the wanted state are left alone, and the animator gets its speed only on
    /// showing: 2.5 is passed as 55.
    /// </summary>
    public void ToggleVisual(bool on, float speed)
    {
        foreach (var v in _visuals)
            if (v is not null && v.ActiveSelf != on) v.SetActive(on);
        if (on) _animator?.SetFloat(TownFigureAnimator.Speed, speed * 22f);
    }
}

/// <summary>The looks of a pedestrian by zone: the n-th pedestrian wears look n of its zone's list.</summary>
public partial class RandomVisualController : Component
{
    [SerializeField] private VisualSet[] _visualSets = [];
    [SerializeField] private HappinessBubbleController? _happinessBubble = default;
    private readonly Dictionary<Map, List<VisualSet>> _visualSetDict = new();
    private int _currentIndex;
    private Map _currentMap = Map.Normal;
    private float _speed;
    private bool _bound;

    public int CurrentIndex => _currentIndex;
    public Map CurrentMap => _currentMap;
    /// <summary>
    /// Computed from the stored zone and index, so it is null when the zone has no list or the
    /// index lies past its end.
    /// </summary>
    public VisualSet? Current => _visualSetDict.TryGetValue(_currentMap, out var l) && _currentIndex < l.Count ? l[_currentIndex] : null;
    public bool IsShown => Current?._visuals.Any(v => v is not null && v.ActiveSelf) ?? false;

    protected override void Awake()
    {
        if (_visualSetDict.Count == 0) InitDict();
        foreach (var list in _visualSetDict.Values)
            foreach (var set in list) set.ToggleVisual(false, 0f);
    }

    /// <summary>A zone's list: its first look, then every Universal look, then its other looks.</summary>
    public void InitDict()
    {
        foreach (var set in _visualSets)
        {
            if (set is null) continue;
            set.SetAnimator();
            // Universal looks join when a zone's list is created: sets in the order Normal A,
            // Universal U, Normal B give Normal the list A, U, B.
            if (!_visualSetDict.TryGetValue(set.Map, out var list))
            {
                list = new List<VisualSet> { set };
                _visualSetDict[set.Map] = list;
                foreach (var u in _visualSets)
                    if (u is not null && u.Map == Map.Universal) list.Add(u);
            }
            else list.Add(set);
        }
    }

    public void SetVisual(int index, Map map, float speed)
    {
        if (_visualSetDict.Count == 0) InitDict();
        // Must come before the index and zone change: Current is computed from them, so the old
        // look would otherwise stay visible.
        Current?.ToggleVisual(false, 0f);
        if (!_visualSetDict.TryGetValue(map, out var list) && !_visualSetDict.TryGetValue(Map.Universal, out list)) list = new List<VisualSet>();
        // Wraps a non-negative index into the list: 7 with three looks gives 1.
        _currentIndex = list.Count == 0 ? index : index % list.Count;
        _currentMap = _visualSetDict.ContainsKey(map) ? map : Map.Universal;
        _speed = speed;
        // With the switch off the look stays hidden, but its index, zone and speed are kept, so
        // OnRemoteChange can show it later.
        bool on = GameConfig.RandomCharactersOnMap.Value;
        Current?.ToggleVisual(on, speed);
        bool bubble = on && GameConfig.NeighborhoodDirtEnabled.Value && PlayerData.NeighborhoodTroublesEnabled;
        _happinessBubble?.ToggleContent(bubble);
    }

    protected override void OnEnable()
    {
        if (!_bound)
        {
            MapPortal.MapTransitionCompleted += ChangeVisual;
            GameConfig.RandomCharactersOnMap.ValueUpdated += OnRemoteChange;
            _bound = true;
        }
        SetVisual(_currentIndex, _currentMap, _speed);
    }

    protected override void OnDisable()
    {
        if (!_bound) return;
        MapPortal.MapTransitionCompleted -= ChangeVisual;
        GameConfig.RandomCharactersOnMap.ValueUpdated -= OnRemoteChange;
        _bound = false;
    }

    /// <summary>After a zone change: a random look of the zone the player is now in.</summary>
    public void ChangeVisual() => SetVisual(Rng.Range(0, 20), (Map)PlayerData.LastMap, _speed);

    public void OnRemoteChange() => SetVisual(_currentIndex, _currentMap, _speed);
}
