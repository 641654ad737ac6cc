/*
 * Answers the guests and staff of a house through delegates placed on each AI: single activities,
 * whole step chains and troubles. An activity is chosen by gathering interaction points in the
 * wanted state from the furniture slots, then widening to other states and to wait spots while
 * nothing is found. The state check runs after a fixed update, looks for broken or dirty points,
 * sets the sign and the pads, and calls a repairman or cleaner if no guest is inside. When the
 * last staff member leaves, the check runs again, so remaining work brings the next worker.
 */
using Lodgora.Engine;

namespace Lodgora.Game;

// The answers a house gives its guests and staff, and its state check with the calls for staff.
public partial class HouseController
{
    /// <summary>
    /// A bed slot counts even at tier Empty; a slot of another kind counts only once its tier is
    /// something else.
    /// </summary>
    private static bool IsEligible(ObjectSlot slot) => slot.ObjectTier != ObjectTier.Empty || slot.HouseObjectType == HouseObjectType.Bed;

    // ------------------------------------------------------------------ activity choice

    public List<Interaction> OnActionRequested(List<HouseObjectType> prioritizedObjects, List<HouseObjectType> completedActivityTypes, InteractionType interactionType)
    {
        Save();
        // A cleaner gets an empty list while a guest is registered; repair does not look at the
        // guests.
        return interactionType switch
        {
            InteractionType.Repair => GetMaintenanceInteractions(ObjectState.Broken),
            InteractionType.Clean => _initializedCustomers.Count > 0 ? new List<Interaction>() : GetMaintenanceInteractions(ObjectState.Dirty),
            _ => GetUseInterActions(prioritizedObjects, completedActivityTypes, interactionType),
        };
    }

    /// <summary>At most one point per furniture kind in <paramref name="state"/>: the first such point of the first slot of that kind.</summary>
    public List<KeyValuePair<InteractionPoint, HouseObjectType>> GetInteractionsFromAllObjects(ObjectState state, List<HouseObjectType>? prioritized, List<HouseObjectType>? unwanted)
    {
        // The list is a field reused by each call as the record of kinds already taken; left
        // uncleared, it would hide the kinds found by the previous call.
        _lastRequestedActivities.Clear();
        var result = new List<KeyValuePair<InteractionPoint, HouseObjectType>>();
        var candidates = prioritized is { Count: > 0 }
            ? _houseObjectsSlots.Where(s => IsEligible(s) && prioritized.Contains(s.HouseObjectType)).ToList()
            : new List<ObjectSlot>();
        if (candidates.Count == 0)
        {
            // Only whether unwanted is null matters here, its content is not read: null widens the
            // search to the eligible slots of other kinds, a list ends it empty.
            if (unwanted is not null) return result;
            candidates = _houseObjectsSlots.Where(IsEligible).ToList();
        }
        foreach (var slot in candidates)
        {
            if (slot.ActiveObject is not { } o) continue;
            foreach (var p in o.InteractionPoints)
            {
                // With two beds, the first fully occupied, a search for Clean goes on to the
                // second bed and takes one point there.
                if (p.ObjectState != state || _lastRequestedActivities.Contains(slot.HouseObjectType)) continue;
                result.Add(new(p, slot.HouseObjectType));
                _lastRequestedActivities.Add(slot.HouseObjectType);
            }
        }
        return result;
    }

    /// <summary>
    /// Returns the wait points that are not occupied, in list order; the random pick is left to the
    /// caller.
    /// </summary>
    public List<KeyValuePair<InteractionPoint, HouseObjectType>> GetRandomWaitPos()
    {
        var result = new List<KeyValuePair<InteractionPoint, HouseObjectType>>();
        foreach (var w in _waitPositions)
            if (w is not null)
                foreach (var p in w.InteractionPoints)
                    if (p.ObjectState != ObjectState.Occupied) result.Add(new(p, HouseObjectType.Wait));
        return result;
    }

    private bool Fix1ItemTaskIsCurrent()
    {
        var tasks = TaskManager.HasInstance ? TaskManager.Instance : null;
        return tasks is not null && ReferenceEquals(tasks.CurrentTask, tasks.Fix1ItemTask);
    }

    /// <summary>
    /// Narrows a pool of points step by step and returns one random entry, or an empty list.
    /// Finished kinds are removed from the caller's own prioritized list, not from a copy.
    /// </summary>
    public List<Interaction> GetUseInterActions(List<HouseObjectType> prioritized, List<HouseObjectType>? completed, InteractionType type)
    {
        if (completed is not null) prioritized.RemoveAll(completed.Contains);
        var pool = GetInteractionsFromAllObjects(ObjectState.Clean, prioritized, completed);
        // While the fix-one-item task is current and nothing is broken, the pool is replaced by
        // the points that carry Break data, whatever their state and without the limit of one per
        // kind.
        if (Fix1ItemTaskIsCurrent() && !AnyBroken)
        {
            pool = new();
            foreach (var slot in _houseObjectsSlots)
                if (IsEligible(slot) && slot.ActiveObject is { } o)
                    foreach (var p in o.InteractionPoints)
                        if (p.HasInteractionData(InteractionType.Break)) pool.Add(new(p, slot.HouseObjectType));
        }
        // The order is clean before dirty, first with the completed list and then with null. Null
        // opens other kinds only if no eligible slot matches prioritized: if Bed is wanted and the
        // beds are occupied, the pool stays empty.
        if (pool.Count == 0) pool = GetInteractionsFromAllObjects(ObjectState.Dirty, prioritized, completed);
        if (pool.Count == 0) pool = GetInteractionsFromAllObjects(ObjectState.Clean, prioritized, null);
        if (pool.Count == 0) pool = GetInteractionsFromAllObjects(ObjectState.Dirty, prioritized, null);
        if (pool.Count == 0 && type == InteractionType.Steal) pool = GetInteractionsFromAllObjects(ObjectState.Broken, prioritized, null);

        // The upper bound is exclusive, as in the index draw below, so 0 to 3 out of 0 to 9 adds
        // the wait spots in about 40% of requests.
        int r = Rng.Range(0, 10);
        if (type == InteractionType.Wait) pool.Clear();
        if (type == InteractionType.Wait || r <= 3) pool.AddRange(GetRandomWaitPos());

        if (completed is { Count: > 0 })
        {
            // The kind finished last is taken out so that a guest does not repeat it at once; if
            // that empties the pool, the free wait spots step in.
            var last = completed[^1];
            pool.RemoveAll(e => e.Value == last);
            if (pool.Count == 0) pool = GetRandomWaitPos();
        }
        if (pool.Count == 0) return new List<Interaction>();
        var pick = pool[Rng.Range(0, pool.Count)];
        return new List<Interaction> { new(pick.Key, pick.Value) };
    }

    /// <summary>
    /// Passing null twice searches the eligible slots of every kind. Furniture comes before wait
    /// spots in the pool and only its first entry is returned, so a worker gets one job per
    /// request.
    /// </summary>
    public List<Interaction> GetMaintenanceInteractions(ObjectState state)
    {
        var pool = GetInteractionsFromAllObjects(state, null, null);
        foreach (var w in _waitPositions)
            if (w is not null)
                foreach (var p in w.InteractionPoints)
                    if (p.ObjectState != ObjectState.Occupied && p.ObjectState == state) pool.Add(new(p, HouseObjectType.Wait));
        return pool.Count == 0 ? new List<Interaction>() : new List<Interaction> { new(pool[0].Key, pool[0].Value) };
    }

    // ------------------------------------------------------------------ step chains and troubles

    public List<Interaction>? OnCombinedActionRequest(CombinedActionType type, AIBase customer)
    {
        Save();
        // One paying member of a group ends the stay of the guests with time left. The loop runs
        // over a copy, because a guest leaving meanwhile would change the list.
        if (type == CombinedActionType.PayLeaveExit && customer.IsGroupedCustomer && customer.Offer >= 1)
            foreach (var c in _initializedCustomers.ToList())
                if (c.Duration > 0f) c.EndDuration();
        if (customer.JobType == JobType.Cleaner) CheckHouseState();
        // An unknown chain type falls back to PayLeaveExit. The result is a new list, so a caller
        // can shorten it without touching the configured chain.
        var chain = _combinedActions.FirstOrDefault(a => a.CombinedActionType == type)
                    ?? _combinedActions.FirstOrDefault(a => a.CombinedActionType == CombinedActionType.PayLeaveExit);
        return chain is null ? null : new List<Interaction>(chain.Interactions);
    }

    public Trouble? OnTroubleStarted(InteractionType interactionType, JobType jobType, AIInteractionController? recipient, float startTimer)
    {
        var trouble = new Trouble(interactionType, jobType, recipient, _map, startTimer, this);
        AIInteractionManager.Instance?.AddNewTrouble(trouble, _map);
        if (recipient?.AIBase is TroubleCustomerAIController troubler) troubler.ToggleTroubleText(true);
        return trouble;
    }

    // ------------------------------------------------------------------ state check and staff

    public void CheckHouseState() => CoroutineController.DoAfterFixedUpdate(() => { if (Alive(this)) RunStateCheck(); });

    private void RunStateCheck()
    {
        foreach (var s in _houseObjectsSlots) s.ActiveObject?.UpdateStateCanvas();
        foreach (var w in _waitPositions) w?.UpdateStateCanvas();
        bool broken = AnyBroken;
        // Wait spots count as dirt only in a house that has furniture slots.
        bool dirty = AnyPointIn(ObjectState.Dirty) || (_houseObjectsSlots.Count > 0 && AnyWaitSpotNeedsMaintenance());
        if (!broken && !dirty)
        {
            ToggleNeedsCleaningSign(false);
            _houseNeedsMaintenance = false;
            ToggleShopAndCustomerTriggers(true);
            return;
        }
        bool empty = _initializedCustomers.Count == 0;
        if (broken && empty)
        {
            // With a repairman already here the check stops, and cleaning waits for a later check;
            // a repairman called just now lets it go on to the cleaner.
            if (HasStaffOf(JobType.Repairman)) return;
            CallMaintenance(JobType.Repairman);
        }
        if (dirty && empty)
        {
            ToggleNeedsCleaningSign(true);
            if (HasStaffOf(JobType.Cleaner)) return;
            CallMaintenance(JobType.Cleaner);
        }
        else if (!dirty)
        {
            ToggleNeedsCleaningSign(false);
        }
        ToggleShopTrigger(true);
        _houseNeedsMaintenance = true;
        ToggleShopAndCustomerTriggers(true);
    }

    /// <summary>
    /// Keeps at most one worker per job in the house; false means that one is already here or that
    /// none could be spawned.
    /// </summary>
    public bool CallMaintenance(JobType job)
    {
        if (HasStaffOf(job)) return false;
        var spawner = EmployeeSpawnManager.HasInstance ? EmployeeSpawnManager.Instance : null;
        if (spawner is null || !spawner.SpawnSingleEmployee(job, _map, out var member, out var data, null) || member is null || data is null) return false;
        member.RequestActivity = OnActionRequested;
        member.CombinedActivityRequest = OnCombinedActionRequest;
        _initializedStaff.Add(member);
        member.AiLeft += OnStaffLeft;
        member.Name = job + "-" + _map + "-" + _houseID;
        // The delegates above are set first, so a request made during Initialize finds its answer.
        // The offer is 0 and the duration is drawn from 15 up to 30.
        member.Initialize(0, _map, false, data.PrioritizedActions, data.TroubleActions, data.InteractionPool, data.JobType, "JobType",
            data.ObjectType, Rng.Range(15, 30), false, false, false);
        return true;
    }

    public void OnStaffLeft(AIBase member)
    {
        member.RequestActivity = null;
        member.CombinedActivityRequest = null;
        member.AiLeft -= OnStaffLeft;
        _initializedStaff.Remove(member);
        // The leaver is removed before the count, so only the departure of the last worker starts
        // a new check.
        if (_initializedStaff.Count == 0) CheckHouseState();
    }

    private void OnWorkerCountUpdated(int count, JobType job, Map map, EmployeeUnlockReq unlock)
    {
        // Only the map is compared: a change for any job on this map rechecks the house.
        if (_isInitialized && map == _map) CheckHouseState();
    }

    /// <summary>The furniture income multiplier of a job.</summary>
    private float IncomeMultiplier(EconomyManager economy, JobType job) => economy.GetIncomeMultiplierByJobType(job, _map);
}
