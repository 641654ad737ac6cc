using System.Collections;
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>
/// The streets' troubles and the neighbourhood's happiness. While the remote switch is on and once the player has
/// changed zones for the first time, a random street spot of the current zone turns into a trouble at a fixed
/// interval; each open trouble takes its share of happiness until the player clears it. Open troubles are saved
/// and reopen when the player is back in their zone.
/// </summary>
public partial class NeighborhoodManager : SingletonBehaviour<NeighborhoodManager>
{
    public const int FullHappiness = 100;

    private sealed class RunState
    {
        public Action<float>? OnTotalHappinessChanged;
    }

    private static RunState S => World.Current.Services.Get<RunState>();

    /// <summary>Raised with the total happiness whenever it changes.</summary>
    public static event Action<float>? OnTotalHappinessChanged { add => S.OnTotalHappinessChanged += value; remove => S.OnTotalHappinessChanged -= value; }

    [SerializeField] private List<DirtPositionList> _dirtPositionList = new();
    [SerializeField] private float _dirtFrequency = 60f;
    [SerializeField] private GameObject? _neighborhoodEnvironment = default;

    private int _totalHappiness = FullHappiness;
    private Routine? _dirtRoutine;
    private bool _listensToSwitch;
    private bool _systemOn;

    public int TotalHappiness => _totalHappiness;
    public float DirtFrequency => _dirtFrequency;
    public bool IsRunning => _dirtRoutine is not null && _dirtRoutine.IsRunning;

    /// <summary>Sad up to 40, Normal up to 70, Happy above.</summary>
    public HappinessStatus HappinessStatus => _totalHappiness <= 40 ? HappinessStatus.Sad : _totalHappiness <= 70 ? HappinessStatus.Normal : HappinessStatus.Happy;

    protected override void OnAwake()
    {
        _neighborhoodEnvironment?.SetActive(GameConfig.NeighborhoodDirtEnabled && PlayerData.NeighborhoodTroublesEnabled);
        ActivateDirtSystem();
    }

    private void ActivateDirtSystem()
    {
        if (_listensToSwitch) GameConfig.NeighborhoodDirtEnabled.ValueUpdated -= ActivateDirtSystem;
        _listensToSwitch = false;
        if (!GameConfig.NeighborhoodDirtEnabled)
        {
            GameConfig.NeighborhoodDirtEnabled.ValueUpdated += ActivateDirtSystem;
            _listensToSwitch = true;
            return;
        }
        _dirtFrequency = GameConfig.NeighborhoodDirtTimeSpan;
        if (!_systemOn)
        {
            _systemOn = true;
            MapPortal.ZoneChangeStarted += OnZoneChangeStarted;
            foreach (var trouble in AllTroubles()) trouble.OnNeighborhoodStateChanged += OnNeighborhoodStateChanged;
        }
        if (PlayerData.NeighborhoodTroublesEnabled) RestartRoutine();
    }

    protected override void OnDestroy()
    {
        if (_listensToSwitch) GameConfig.NeighborhoodDirtEnabled.ValueUpdated -= ActivateDirtSystem;
        _listensToSwitch = false;
        if (!_systemOn) return;
        _systemOn = false;
        _dirtRoutine?.Stop();
        MapPortal.ZoneChangeStarted -= OnZoneChangeStarted;
        foreach (var trouble in AllTroubles())
            if (Alive(trouble)) trouble.OnNeighborhoodStateChanged -= OnNeighborhoodStateChanged;
    }

    private IEnumerable<BaseDirtyNeighborhoodBehaviour> AllTroubles()
    {
        foreach (var list in _dirtPositionList)
            foreach (var trouble in list.DirtList)
                if (trouble is not null) yield return trouble;
    }

    private void RestartRoutine()
    {
        _dirtRoutine?.Stop();
        _dirtRoutine = StartRoutine(DirtRoutine());
    }

    private IEnumerator DirtRoutine()
    {
        while (true)
        {
            yield return new WaitForSeconds(_dirtFrequency);
            FindRandomPositionInMap()?.Open();
        }
    }

    /// <summary>A closed trouble of the current zone, chosen at random; none when every one is open.</summary>
    public BaseDirtyNeighborhoodBehaviour? FindRandomPositionInMap()
    {
        var list = _dirtPositionList.FirstOrDefault(l => (int)l.Map == PlayerData.LastMap);
        if (list is null) return null;
        var closed = list.DirtList.Where(t => t is not null && !t.IsActive).ToList();
        return closed.Count == 0 ? null : closed[Rng.Range(0, closed.Count)];
    }

    private void OnZoneChangeStarted(bool started)
    {
        _neighborhoodEnvironment?.SetActive(GameConfig.NeighborhoodDirtEnabled);
        _dirtRoutine?.Stop();
        _dirtRoutine = null;
        if (started) return;
        _totalHappiness = FullHappiness;
        S.OnTotalHappinessChanged?.Invoke(_totalHappiness);
        ActivateCurrentTroubles();
        RestartRoutine();
    }

    /// <summary>Reopens the saved open troubles of the current zone.</summary>
    public void ActivateCurrentTroubles()
    {
        var list = _dirtPositionList.FirstOrDefault(l => (int)l.Map == PlayerData.LastMap);
        if (list is null) return;
        var open = PlayerData.ActiveNeighborhoodTroubles;
        foreach (var trouble in list.DirtList)
            if (trouble is not null && open.Contains(trouble.Id)) trouble.OnLoad();
    }

    private void OnNeighborhoodStateChanged(BaseDirtyNeighborhoodBehaviour trouble, bool opened)
    {
        var open = PlayerData.ActiveNeighborhoodTroubles;
        if (opened)
        {
            if (!open.Contains(trouble.Id)) open.Add(trouble.Id);
            _totalHappiness -= trouble.HappinessFactor;
        }
        else
        {
            open.Remove(trouble.Id);
            _totalHappiness += trouble.HappinessFactor;
        }
        S.OnTotalHappinessChanged?.Invoke(_totalHappiness);
    }
}
