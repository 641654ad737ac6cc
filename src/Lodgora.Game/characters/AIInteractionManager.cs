using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>
/// The running troubles: shows an indicator for each, sends a free guard of the zone, counts non-theft troubles
/// down and on timeout calls the crew of the trouble's job; answers the work requests of the guards and crews it
/// sent out.
/// </summary>
public partial class AIInteractionManager : SingletonBehaviour<AIInteractionManager>
{
    public const float DEFAULT_TROUBLE_TIME = 45f;

    [SerializeField] private CombinedAction[] _combinedActions = [];
    private readonly List<Trouble> _availableTroubles = new();
    private readonly List<Trouble> _activeTroubles = new();
    private readonly List<EmployeeBase> _initializedEmployees = new();
    private readonly Dictionary<Trouble, Action<AIBase>> _guestWatches = new();
    private bool _hireBound;

    public IReadOnlyList<Trouble> ActiveTroubles => _activeTroubles;
    public IReadOnlyList<Trouble> AvailableTroubles => _availableTroubles;
    public IReadOnlyList<EmployeeBase> InitializedEmployees => _initializedEmployees;

    protected override void OnEnable()
    {
        if (_hireBound) return;
        EmployeeSpawnManager.EmployeeHired += CheckTroublesAndSpawnIfAvailable;
        _hireBound = true;
    }

    protected override void OnDisable()
    {
        if (!_hireBound) return;
        EmployeeSpawnManager.EmployeeHired -= CheckTroublesAndSpawnIfAvailable;
        _hireBound = false;
    }

    // handlers made once (a method group makes a new delegate at every += and -=)
    private Action<Trouble>? _onTroubleComplete;
    private Action<AIBase>? _onStaffLeft;

    /// <summary>Registers a new trouble of a zone: indicator, a guard check 3 s later and, but for a theft, its countdown.</summary>
    public void AddNewTrouble(Trouble trouble, Map map)
    {
        _availableTroubles.Add(trouble);
        _activeTroubles.Add(trouble);
        if (TroubleIndicatorManager.HasInstance) TroubleIndicatorManager.Instance?.SpawnNewIndicator(trouble);
        var job = trouble.JobType;
        var zone = trouble.Map;
        CoroutineController.DoAfterGivenTime(3f, () => { if (Alive(this)) CheckTroublesAndSpawnIfAvailable(job, zone); });
        // a thief's theft has no countdown; it ends when the thief is caught or gets away
        if (trouble.InteractionType != InteractionType.Steal)
        {
            trouble.StartCountdown();
            trouble.TroubleComplete += _onTroubleComplete ??= OnTroubleComplete;
        }
        if (trouble.Guest is { } guest)
        {
            Action<AIBase> left = _ => OnTroubleAILeft(trouble);
            _guestWatches[trouble] = left;
            guest.AiLeft += left;
        }
    }

    /// <summary>Ends the active trouble of a troublemaker (the player, a guard or a crew member reached it).</summary>
    public void InterceptTrouble(AIInteractionController recipient)
    {
        if (recipient.AIBase is TroubleCustomerAIController guest) guest.ToggleTroubleText(false);
        Trouble? trouble = null;
        foreach (var t in _activeTroubles)
            if (t.Recipient == recipient) { trouble = t; break; }
        if (trouble is null) return;
        _activeTroubles.Remove(trouble);
        trouble.Intercept();
        trouble.Dispose();
        trouble.TroubleComplete -= _onTroubleComplete;
        Unwatch(trouble);
    }

    private void Unwatch(Trouble trouble)
    {
        if (!_guestWatches.Remove(trouble, out var left)) return;
        if (trouble.Guest is { } guest) guest.AiLeft -= left;
    }

    private void OnTroubleComplete(Trouble trouble)
    {
        trouble.TroubleComplete -= _onTroubleComplete;
        if (trouble.Guest is { } guest)
        {
            if (guest is TroubleCustomerAIController t) t.ToggleTroubleText(false);
            guest.CanInteractWithPlayer = false;
        }
        if (trouble.JobType == JobType.Security || trouble.RelevantHouseController is not { } house || !Alive(house)) return;
        var vehicles = house.HouseVehicleManager;
        if (vehicles is null || !vehicles.VehicleExist(trouble.JobType)) return;
        var job = trouble.JobType;
        vehicles.CallVehicle(job, drop =>
        {
            if (!Alive(this)) return;
            var exit = drop?.GetAnyInteractionPoint();
            SpawnTroubleEmployee(job, house.Map, drop?.Transform, exit);
        });
    }

    /// <summary>
    /// The troublemaker left. The trouble is over: it leaves the active list, and a theft (which nobody can end once
    /// the thief is gone) leaves the available list too, so that no guard is sent for it and a later catch of the
    /// same pooled thief cannot end it.
    /// </summary>
    private void OnTroubleAILeft(Trouble trouble)
    {
        Unwatch(trouble);
        _activeTroubles.Remove(trouble);
        if (trouble.InteractionType == InteractionType.Steal) _availableTroubles.Remove(trouble);
        trouble.Dispose();
    }

    /// <summary>The work request of guards and crews: a random unclaimed trouble of the zone for the job.</summary>
    public Trouble? OnActionRequested(List<InteractionType> types, JobType job, Map map)
    {
        if (!types.Contains(InteractionType.Trouble) && !types.Contains(InteractionType.Steal)) return null;
        var candidates = _availableTroubles.Where(t => t.Map == map && types.Contains(t.InteractionType)
                                                       && (job == JobType.Security || t.JobType == job)).ToList();
        if (candidates.Count == 0) return null;
        var pick = candidates[Rng.Range(0, candidates.Count)];
        _availableTroubles.Remove(pick);
        return pick;
    }

    /// <summary>
    /// The fixed step chain of guards and crews for the zone of a staff member (Normal for anyone else): this
    /// manager's own, else the one of the zone's security building. Without either a guard would have no way back
    /// and stand paused until sent away.
    /// </summary>
    public List<Interaction>? OnCombinedActionRequest(CombinedActionType type, AIBase ai)
    {
        var map = ai is EmployeeBase ? ai.Map : Map.Normal;
        var chain = _combinedActions.FirstOrDefault(a => a is not null && a.CombinedActionType == type && a.Map == map);
        if (chain is null && EmployeeSpawnManager.HasInstance
            && EmployeeSpawnManager.Instance?.GetEmployeeManagementController(JobType.Security, map) is SecurityEmployeeManagementController building)
            chain = building.GetCombinedAction(type);
        return chain is null ? null : new List<Interaction>(chain.Interactions);
    }

    /// <summary>Sends a free guard of the zone to the first active trouble there.</summary>
    public void CheckTroublesAndSpawnIfAvailable(JobType job, Map map)
    {
        if (_availableTroubles.Count == 0) return;
        var staff = EmployeeSpawnManager.HasInstance ? EmployeeSpawnManager.Instance : null;
        if (staff is null || !staff.HasEmployeeOfType(JobType.Security, map)) return;
        Trouble? first = null;
        for (int i = 0; i < _activeTroubles.Count && first is null; i++)
            if (_activeTroubles[i].Map == map) first = _activeTroubles[i];
        if (first is null) return;
        SpawnTroubleEmployee(JobType.Security, first.RelevantHouseController?.Map ?? map, null, null);
    }

    /// <summary>Takes a guard or crew member from the staff manager and sends it to work for this manager.</summary>
    public void SpawnTroubleEmployee(JobType job, Map map, Transform? spawnPoint, InteractionPoint? exitPoint)
    {
        var staff = EmployeeSpawnManager.HasInstance ? EmployeeSpawnManager.Instance : null;
        if (staff is null || !staff.SpawnSingleEmployee(job, map, out var character, out var data, spawnPoint?.Position) || character is null || data is null) return;
        character.Map = map;
        character.RequestAIActivity = OnActionRequested;
        character.CombinedActivityRequest = OnCombinedActionRequest;
        if (character is EmployeeBase employee && !_initializedEmployees.Contains(employee))
        {
            _initializedEmployees.Add(employee);
            employee.AiLeft -= _onStaffLeft ??= OnStaffLeft;
            employee.AiLeft += _onStaffLeft;
        }
        character.GameObject.Name = data.JobType.ToString();
        if (exitPoint is not null && character is TroubleEmployeeController crew) crew.SetEntryPoint(exitPoint);
        character.Initialize(0, map, false, data.PrioritizedActions, data.TroubleActions, data.InteractionPool, data.JobType, "JobType",
            ObjectType.Customer, 30f, false, false, false);
    }

    private void OnStaffLeft(AIBase character)
    {
        character.AiLeft -= _onStaffLeft;
        character.RequestAIActivity = null;
        character.CombinedActivityRequest = null;
        if (character is EmployeeBase e) _initializedEmployees.Remove(e);
        var check = _spareChecks.Count > 0 ? _spareChecks.Pop() : new PendingCheck(this);
        check.Set(character.JobType, character.Map);
        CoroutineController.DoAfterGivenTime(2f, check.Run);
    }

    // spare "look for a free guard 2 s after a worker left" steps, given back once they ran
    private readonly Stack<PendingCheck> _spareChecks = new(4);

    private sealed class PendingCheck
    {
        private readonly AIInteractionManager _owner;
        private JobType _job;
        private Map _map;
        public readonly Action Run;

        public PendingCheck(AIInteractionManager owner)
        {
            _owner = owner;
            Run = Fire;
        }

        public void Set(JobType job, Map map)
        {
            _job = job;
            _map = map;
        }

        private void Fire()
        {
            _owner._spareChecks.Push(this);
            if (Alive(_owner)) _owner.CheckTroublesAndSpawnIfAvailable(_job, _map);
        }
    }
}
