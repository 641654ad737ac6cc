/*
 * Keeps the live state of the pads in step with their saved records in PlayerData.NewAreaLockSave.
 * Restore runs once, from OnAwake or OnEnable, adjusting requirements to the game configuration
 * before applying the records. Afterwards a pad's AreaStateChanged leads to OnAreaStateChanged,
 * which rewrites the record, applies it, raises NewAreaUnlocked and queues CheckNow, so one unlock
 * can open the pads that waited for it; a completed tutorial queues the same check. The third
 * house also has its own route, started by a furniture-dragging task and retried on placements.
 * Delayed callbacks test Alive(this), because the manager may be gone when they run.
 */
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>
/// The registry of the level's pay pads: restores them from their records, makes a pad payable once the pads it
/// needs are unlocked and its tutorial step is done, records every payment step and announces state changes.
/// </summary>
public partial class AreaManager : SingletonBehaviour<AreaManager>
{
    private sealed class RunState
    {
        public Action<AreaUnlocker, AreaUnlockState>? NewAreaUnlocked;
    }

    /// <summary>
    /// Looked up through World.Current at each access, so subscribers belong to the world that is
    /// current when they are added or removed.
    /// </summary>
    private static RunState S => World.Current.Services.Get<RunState>();

    /// <summary>Raised after every recorded state change of a pad, each partial payment step included.</summary>
    public static event Action<AreaUnlocker, AreaUnlockState>? NewAreaUnlocked { add => S.NewAreaUnlocked += value; remove => S.NewAreaUnlocked -= value; }

    [SerializeField] private List<Area> _areas = new();
    [SerializeField] private List<MapUnlocker> _mapUnlockers = new();
    [SerializeField] private List<AreaMap> _areaMaps = new();
    [SerializeField] private AreaUnlocker? _securityAreaUnlocker = default;
    [SerializeField] private AreaUnlocker? _helperAreaUnlocker = default;
    [SerializeField] private HouseUnlocker? _firstHouseUnlocker = default;
    [SerializeField] private HouseUnlocker? _secondHouseUnlocker = default;
    [SerializeField] private HouseUnlocker? _thirdHouseUnlocker = default;
    [SerializeField] private AreaUnlocker? _summerPortalUnlocker = default;
    [SerializeField] private AreaUnlocker? _missionUIUnlocker = default;
    [SerializeField] private AreaUnlocker? _wheelButtonUnlocker = default;
    [SerializeField] private AreaUnlocker? _mapUIUnlocker = default;
    [SerializeField] private AreaUnlocker? _leaderboardUIUnlocker = default;
    [SerializeField] private AreaUnlocker? _firstHouseGoldenFurnitureUnlocker = default;
    [SerializeField] private AreaUnlocker? _skinButtonUnlocker = default;

    /// <summary>
    /// Lets OnAwake and OnEnable both call Restore while only the first call does the work; a later
    /// enable does not apply the records again.
    /// </summary>
    private bool _restored;
    /// <summary>
    /// True while OnSecurityStateChanged is attached to the security pad; prevents a second
    /// subscription and tells OnDisable whether there is one to remove.
    /// </summary>
    private bool _listensToSecurity;

    public AreaUnlocker? MissionUIUnlocker => _missionUIUnlocker;
    public AreaUnlocker? WheelButtonUnlocker => _wheelButtonUnlocker;
    public AreaUnlocker? MapUIUnlocker => _mapUIUnlocker;
    public AreaUnlocker? LeaderboardUIUnlocker => _leaderboardUIUnlocker;
    public AreaUnlocker? FirstHouseGoldenFurnitureUnlocker => _firstHouseGoldenFurnitureUnlocker;
    public AreaUnlocker? SkinButtonUnlocker => _skinButtonUnlocker;
    public AreaUnlocker? SecurityAreaUnlocker => _securityAreaUnlocker;
    public AreaUnlocker? HelperAreaUnlocker => _helperAreaUnlocker;
    public AreaUnlocker? SummerPortalUnlocker => _summerPortalUnlocker;
    public HouseUnlocker? FirstHouseUnlocker => _firstHouseUnlocker;
    public HouseUnlocker? SecondHouseUnlocker => _secondHouseUnlocker;
    public HouseUnlocker? ThirdHouseUnlocker => _thirdHouseUnlocker;
    public IReadOnlyList<Area> Areas => _areas;
    public IReadOnlyList<MapUnlocker> MapUnlockers => _mapUnlockers;

    /// <summary>Every pad of the registry: the area pads, then the portal pads.</summary>
    public IEnumerable<AreaUnlocker> AllPads
    {
        get
        {
            // Evaluated lazily on each enumeration, and entries without a pad are skipped, so
            // callers never get a null.
            foreach (var a in _areas) if (a.AreaUnlocker is not null) yield return a.AreaUnlocker;
            foreach (var m in _mapUnlockers) if (m.AreaUnlocker is not null) yield return m.AreaUnlocker;
        }
    }

    /// <summary>The pad of that id (and zone, for area pads).</summary>
    public AreaUnlocker? FindPad(string areaId) => AllPads.FirstOrDefault(p => p.AreaId == areaId);

    protected override void OnAwake() => Restore();

    // a step the tutorial's counters complete; without the counters (the first tutorial list) nothing would
    private static bool IsCounterStep(TutorialStep? step)
        => step is not null && TutorialManager.HasInstance && TutorialManager.Instance is { } t && !t.TutorialSteps.Contains(step);

    private void Restore()
    {
        if (_restored) return;
        _restored = true;
        if (!GameConfig.AlternateTutorialEnabled)
        {
            // Only the tutorial requirement is dropped here; required pads stay in force. The
            // security and helper pads lose it unconditionally, the second house only when its
            // step is missing from the running tutorial's list, since the pad would otherwise wait
            // for a step that nothing completes.
            foreach (var a in _areas)
                if (a.AreaUnlocker is not null && (a.AreaUnlocker == _securityAreaUnlocker || a.AreaUnlocker == _helperAreaUnlocker
                    || (a.AreaUnlocker == _secondHouseUnlocker && IsCounterStep(a.ReqTutorialToUnlock))))
                    a.ReqTutorialToUnlock = null;
        }
        if (GameConfig.AlternativeBuildingProgress)
        {
            // From here on SkinButtonUnlocker returns the helper pad, so code that reads the
            // property must run after Restore to see the replacement.
            _skinButtonUnlocker = _helperAreaUnlocker;
            var helperArea = AreaOf(_helperAreaUnlocker);
            if (helperArea is not null && _helperAreaUnlocker is not null)
            {
                var securityArea = AreaOf(_securityAreaUnlocker);
                if (securityArea is not null)
                {
                    // Builds the chain helper, then security, then summer portal, with the third
                    // house also waiting for the helper. Each list is replaced, not extended, so
                    // earlier pad requirements no longer count. Security loses its tutorial step
                    // as well; the third house and the portal keep theirs.
                    securityArea.ReqAreasToUnlock = new List<AreaUnlocker> { _helperAreaUnlocker };
                    securityArea.ReqTutorialToUnlock = null;
                }
                var thirdArea = AreaOf(_thirdHouseUnlocker);
                if (thirdArea is not null) thirdArea.ReqAreasToUnlock = new List<AreaUnlocker> { _helperAreaUnlocker };
                var summer = _mapUnlockers.FirstOrDefault(m => m.AreaUnlocker is not null && m.AreaUnlocker == _summerPortalUnlocker);
                if (summer is not null && securityArea is not null && _securityAreaUnlocker is not null)
                    summer.ReqAreasToUnlock = new List<AreaUnlocker> { _securityAreaUnlocker };
                // The records are applied further down in this same call, so by the time the delay
                // ends CurrentState reflects the save. A security pad that was already unlocked
                // then gets no listener, and the camera pan is not repeated on later runs.
                CoroutineController.DoAfterGivenTime(1f, () =>
                {
                    if (!Alive(this) || _securityAreaUnlocker is null || _listensToSecurity) return;
                    if (_securityAreaUnlocker.CurrentState == AreaUnlockState.Unlocked) return;
                    _securityAreaUnlocker.AreaStateChanged += OnSecurityStateChanged;
                    _listensToSecurity = true;
                });
            }
        }

        var saved = PlayerData.NewAreaLockSave;
        foreach (var a in _areas)
        {
            var pad = a.AreaUnlocker;
            if (pad is null) continue;
            var record = FindRecord(pad.AreaId, pad.Map);
            // A pad without a record starts from the state it has in the scene with nothing paid,
            // and is saved at once so that later lookups find it.
            if (record is null)
            {
                record = new AreaSaveData(pad.Map, pad.AreaId, pad.CurrentState, 0);
                saved.Add(record);
            }
            // The second argument is true only while restoring; every later call in this class
            // passes false.
            pad.SetAreaState(record, true);
        }
        foreach (var m in _mapUnlockers)
        {
            var pad = m.AreaUnlocker;
            if (pad is null) continue;
            // Portal pads are looked up by id alone, because their new records are stored under
            // Map.Universal, which need not equal the pad's own map.
            var record = FindRecord(pad.AreaId, null);
            if (record is null)
            {
                record = new AreaSaveData(Map.Universal, pad.AreaId, pad.CurrentState, 0);
                saved.Add(record);
            }
            pad.SetAreaState(record, true);
        }
        CheckNotAvailableAreas();
        // The repeat catches requirements that became met in the meantime without an event this
        // class listens to.
        CoroutineController.DoAfterGivenTime(2f, () => { if (Alive(this)) CheckNotAvailableAreas(); });
    }

    private Area? AreaOf(AreaUnlocker? pad) => pad is null ? null : _areas.FirstOrDefault(a => a.AreaUnlocker == pad);

    private static AreaSaveData? FindRecord(string areaId, Map? map)
    {
        // A null map matches any zone. The first match in list order wins, and null entries in the
        // saved list are tolerated.
        foreach (var r in PlayerData.NewAreaLockSave)
            if (r is not null && r.AreaId == areaId && (map is null || r.Map == map.Value)) return r;
        return null;
    }

    protected override void OnEnable()
    {
        // Must come before the subscriptions below, so that a state change raised while restoring
        // is not recorded as a payment step.
        Restore();
        TutorialManager.TutorialCompleted += OnTutorialCompleted;
        TaskManager.CurrentTaskStarted += OnCurrentTaskStarted;
        foreach (var pad in AllPads) pad.AreaStateChanged += OnAreaStateChanged;
        // Runs after the handlers above are attached, so a change raised by CheckState reaches
        // OnAreaStateChanged.
        CoroutineController.DoAfterFixedUpdate(() =>
        {
            if (!Alive(this)) return;
            foreach (var pad in AllPads) pad.CheckState();
        });
    }

    protected override void OnDisable()
    {
        TutorialManager.TutorialCompleted -= OnTutorialCompleted;
        TaskManager.CurrentTaskStarted -= OnCurrentTaskStarted;
        StopListeningToPlacements();
        foreach (var pad in AllPads) pad.AreaStateChanged -= OnAreaStateChanged;
        if (_listensToSecurity && _securityAreaUnlocker is not null) _securityAreaUnlocker.AreaStateChanged -= OnSecurityStateChanged;
        _listensToSecurity = false;
    }

    private void OnTutorialCompleted(string id) => CheckNotAvailableAreas();

    /// <summary>Makes every pad whose needs are met payable (after the next physics step).</summary>
    public void CheckNotAvailableAreas() => CoroutineController.DoAfterFixedUpdate(() => { if (Alive(this)) CheckNow(); });

    private void CheckNow()
    {
        // Moves pads only from NotAvailable to Locked, so pads already payable or unlocked are
        // left alone. If B needs A and C needs B, unlocking A makes B Locked, while C stays
        // NotAvailable until B itself is Unlocked.
        foreach (var a in _areas)
        {
            var pad = a.AreaUnlocker;
            if (pad is null || pad.CurrentState != AreaUnlockState.NotAvailable || !Ready(a.ReqAreasToUnlock, a.ReqTutorialToUnlock)) continue;
            var record = FindRecord(pad.AreaId, pad.Map) ?? AddRecord(pad, pad.Map);
            // Only the state changes; the paid amount already in the record is kept.
            record.LockState = AreaUnlockState.Locked;
            pad.SetAreaState(record, false);
        }
        foreach (var m in _mapUnlockers)
        {
            var pad = m.AreaUnlocker;
            if (pad is null || pad.CurrentState != AreaUnlockState.NotAvailable || !Ready(m.ReqAreasToUnlock, m.ReqTutorialToUnlock)) continue;
            var record = FindRecord(pad.AreaId, null) ?? AddRecord(pad, Map.Universal);
            record.LockState = AreaUnlockState.Locked;
            pad.SetAreaState(record, false);
        }
        // Portal pads whose record says Unlocked get it applied on each check, even when nothing
        // changed, so the record decides over the pad's live state.
        foreach (var m in _mapUnlockers)
        {
            var pad = m.AreaUnlocker;
            if (pad is null) continue;
            var record = FindRecord(pad.AreaId, null);
            if (record is not null && record.LockState == AreaUnlockState.Unlocked) pad.SetAreaState(record, false);
        }
    }

    private static AreaSaveData AddRecord(AreaUnlocker pad, Map map)
    {
        var record = new AreaSaveData(map, pad.AreaId, pad.CurrentState, pad.PaidAmount);
        PlayerData.NewAreaLockSave.Add(record);
        return record;
    }

    private static bool Ready(List<AreaUnlocker>? required, TutorialStep? step)
    {
        // A missing step, a missing or empty list and null entries all count as met. A required
        // pad must be Unlocked; being Locked, that is payable, is not enough.
        if (step is not null && !step.IsTutorialCompleted) return false;
        if (required is null) return true;
        foreach (var r in required)
            if (r is not null && r.CurrentState != AreaUnlockState.Unlocked) return false;
        return true;
    }

    /// <summary>Records a pad's payment step: the record moves to the end of the saved list and is applied.</summary>
    private void OnAreaStateChanged(AreaUnlocker pad, AreaUnlockState state, int paid)
    {
        var saved = PlayerData.NewAreaLockSave;
        var record = FindRecord(pad.AreaId, pad.Map);
        if (record is not null)
        {
            record.LockState = state;
            record.PaidAmount = paid;
            // With records A, B, C, a payment on A leaves B, C, A, so the list ends with the pad
            // changed last.
            saved.Remove(record);
        }
        else record = new AreaSaveData(pad.Map, pad.AreaId, state, paid);
        saved.Add(record);
        pad.SetAreaState(record, false);
        // Subscribers run once the record is saved and applied, but before the check queued below,
        // so pads that depend on this one have not been opened by it yet.
        S.NewAreaUnlocked?.Invoke(pad, state);
        CheckNotAvailableAreas();
    }

    // ---------------------------------------------------------------- the third house

    private bool _listensToPlacements;

    /// <summary>A furniture-dragging task became current: a second later the third house may open.</summary>
    private void OnCurrentTaskStarted(Task task)
    {
        if (task is not TaskDragFurniture) return;
        CoroutineController.DoAfterGivenTime(1f, () => { if (Alive(this)) CheckThirdHouse(); });
    }

    /// <summary>
    /// Once the first two houses are fully furnished the third house becomes payable, whatever its requirements say;
    /// while either still has an empty slot, the check waits for the next placement.
    /// </summary>
    private void CheckThirdHouse()
    {
        // This method is also the placement handler, so it detaches first; otherwise each retry
        // would add another subscription to both houses.
        StopListeningToPlacements();
        var first = _firstHouseUnlocker?.GetHouseController();
        var second = _secondHouseUnlocker?.GetHouseController();
        var third = _thirdHouseUnlocker;
        if (first is null || second is null || third is null) return;
        if (first.HasAnyEmptySlots || second.HasAnyEmptySlots || third.CurrentState != AreaUnlockState.NotAvailable)
        {
            // A third house that is already payable or unlocked needs no further watching.
            // Otherwise both houses are watched: if the first is full and the second has one free
            // slot, the placement filling that slot runs this method again and gets past this
            // branch.
            if (third.CurrentState != AreaUnlockState.NotAvailable) return;
            first.ObjectPlacedToSlot += CheckThirdHouse;
            second.ObjectPlacedToSlot += CheckThirdHouse;
            _listensToPlacements = true;
            return;
        }
        // Ready is deliberately not consulted on this route, so the pad and tutorial requirements
        // do not hold the house back.
        var record = FindRecord(third.AreaId, null) ?? AddRecord(third, third.Map);
        record.LockState = AreaUnlockState.Locked;
        third.SetAreaState(record, false);
    }

    private void StopListeningToPlacements()
    {
        if (!_listensToPlacements) return;
        _listensToPlacements = false;
        // Detaching works only if GetHouseController returns the same controllers that were
        // subscribed in CheckThirdHouse.
        if (_firstHouseUnlocker?.GetHouseController() is { } first) first.ObjectPlacedToSlot -= CheckThirdHouse;
        if (_secondHouseUnlocker?.GetHouseController() is { } second) second.ObjectPlacedToSlot -= CheckThirdHouse;
    }

    private void OnSecurityStateChanged(AreaUnlocker pad, AreaUnlockState state, int paid)
    {
        // Partial payments raise the event too, so the handler stays attached until the pad is
        // Unlocked, then removes itself and shows the portal that needed this pad.
        if (state != AreaUnlockState.Unlocked) return;
        pad.AreaStateChanged -= OnSecurityStateChanged;
        _listensToSecurity = false;
        if (_summerPortalUnlocker is not null) TutorialManager.Instance?.DoCamPan(_summerPortalUnlocker.Transform, 2f, null);
    }
}
