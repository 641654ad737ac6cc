using System.Diagnostics;
using System.Globalization;
using Lodgora.Engine;
using Lodgora.Game;

namespace Lodgora.Bench;

/// <summary>The town's houses and pooled agents, and what each agent was doing before a frame.</summary>
public sealed class BusyTown
{
    private readonly HouseController[] _houses = World.Current.FindObjectsOfType<HouseController>(true);
    private GameObject[] _agents = [];
    private AIStateController?[] _machines = [];
    private bool[] _active = [];
    private int[] _switches = [];
    private VehicleController?[] _vehicles = [];
    // a vehicle's states are driving in, standing at its stop and driving off: a change is its state switch
    private int[] _driving = [];

    private readonly HashSet<AIBase> _watched = new();
    private bool _leftHouse;
    // the save model changed (a house wrote a new record, a piece turned dirty, money came in) or a trouble began:
    // the game's own events, which make their records and objects in the frame they happen
    private bool _saveChanged;
    private int _troubles;
    private readonly Action _onSaveChanged;

    public BusyTown()
    {
        _onSaveChanged = () => _saveChanged = true;
        foreach (var stat in PlayerStats.Registry.Values) stat.Changed += _onSaveChanged;
        Collect();
    }

    private static int Troubles() => AIInteractionManager.HasInstance ? AIInteractionManager.Instance!.ActiveTroubles.Count : 0;

    private void Collect()
    {
        var pool = ObjectPoolManager.Instance!;
        var list = new List<GameObject>();
        foreach (ObjectType kind in Enum.GetValues<ObjectType>())
            if (kind is not (ObjectType.Money or ObjectType.TipMoney or ObjectType.FloatingText or ObjectType.Poof or ObjectType.UICoin))
                list.AddRange(pool.ObjectsOf(kind).Where(o => o.GetComponent<AIBase>() is not null || o.GetComponent<VehicleController>() is not null
                                                               || o.GetComponent<PedestrianWalkBehaviour>() is not null));
        _agents = list.ToArray();
        // a guest that paid leaves its house there and then (the house lets it go, saves and opens its kiosk):
        // that frame is an event frame like a return to the pool
        foreach (var a in _agents)
            if (a.GetComponent<AIBase>() is { } ai && _watched.Add(ai)) ai.AiLeft += _ => _leftHouse = true;
        _machines = _agents.Select(a => a.GetComponent<AIStateController>()).ToArray();
        _active = new bool[_agents.Length];
        _switches = new int[_agents.Length];
        _vehicles = _agents.Select(a => a.GetComponent<VehicleController>()).ToArray();
        _driving = new int[_agents.Length];
    }

    /// <summary>The agents active now, of the list last collected.</summary>
    public int ActiveAgents()
    {
        int n = 0;
        foreach (var a in _agents) if (a.ActiveSelf) n++;
        return n;
    }

    public int CountAgents()
    {
        Collect();
        return _agents.Count(a => a.ActiveSelf);
    }

    /// <summary>The active agents by kind: guests, staff, crews, pedestrians and each vehicle kind.</summary>
    public string DescribeAgents()
    {
        Collect();
        var counts = new SortedDictionary<string, int>(StringComparer.Ordinal);
        foreach (var a in _agents)
        {
            if (!a.ActiveSelf) continue;
            string kind = a.GetComponent<VehicleController>() is { } v ? v.GetType().Name == nameof(VehicleController) ? "vehicle:" + a.Name : v.GetType().Name
                : a.GetComponent<PedestrianWalkBehaviour>() is not null ? "pedestrian"
                : a.GetComponent<TroubleEmployeeController>() is not null ? "crew"
                : a.GetComponent<EmployeeBase>() is not null ? "staff"
                : "guest";
            counts[kind] = counts.GetValueOrDefault(kind) + 1;
        }
        // characters made outside the pool (a model the pool lacks) would be missed by the watch of steady frames
        var known = new HashSet<GameObject>(_agents);
        int unpooled = World.Current.FindObjectsOfType<AIBase>(false).Count(a => !known.Contains(a.GameObject) && a.GetComponent<PlayerController>() is null);
        if (unpooled > 0) counts["unpooled"] = unpooled;
        return string.Join(", ", counts.Select(c => c.Key + " " + c.Value.ToString(CultureInfo.InvariantCulture)));
    }

    /// <summary>Lets every free house to one of its offers; returns how many were let.</summary>
    public int LetFreeHouses()
    {
        int let = 0;
        var spawner = CustomerSpawnManager.Instance!;
        foreach (var house in _houses)
        {
            if (!house.IsInitialized || house.InitializedCustomers.Count > 0) continue;
            if (house.HouseVehicleManager is { IsVehicleCarriesCustomerToSpawn: true }) continue;
            // a visit that allows groups: its group card when it has one, else any of its cards; for one day
            var offers = spawner.GenerateOffers(house, 1, 100);
            if (offers.Count == 0) continue;
            var pick = offers.FirstOrDefault(o => o.AIData.Count > 1) ?? offers[Rng.Range(0, offers.Count)];
            if (pick is null) continue;
            spawner.SpawnCustomerGroup(pick, house, false, 1);
            let++;
        }
        return let;
    }

    public void Snapshot()
    {
        // a character taken out of the pool in the last frame may be new to the list: collect afresh every time
        Collect();
        PoolGrew();
        _leftHouse = false;
        _saveChanged = false;
        _troubles = Troubles();
        for (int i = 0; i < _agents.Length; i++)
        {
            _active[i] = _agents[i].ActiveSelf;
            _switches[i] = _machines[i]?.SwitchCount ?? 0;
            _driving[i] = DrivingState(_vehicles[i]);
        }
    }

    private static int DrivingState(VehicleController? v) => v is null ? 0 : v.IsDrivingIn ? 1 : v.IsLeaving ? 2 : 3;

    private bool PoolGrew()
    {
        var pool = ObjectPoolManager.Instance!;
        int n = 0;
        foreach (var kind in Kinds) n += pool.ObjectsOf(kind).Count;
        bool grew = n != _seen;
        _seen = n;
        return grew;
    }

    private int _seen;
    private static readonly ObjectType[] Kinds = Enum.GetValues<ObjectType>();

    public bool Unchanged()
    {
        for (int i = 0; i < _agents.Length; i++)
        {
            if (_agents[i].ActiveSelf != _active[i]) return false;
            if ((_machines[i]?.SwitchCount ?? 0) != _switches[i]) return false;
            if (DrivingState(_vehicles[i]) != _driving[i]) return false;
        }
        return !PoolGrew() && !_leftHouse && !_saveChanged && Troubles() <= _troubles;
    }

    /// <summary>Every worker of every zone's buildings hired, as the staff popup's hires leave them.</summary>
    public static void HireEveryone()
    {
        var staff = EmployeeSpawnManager.Instance;
        if (staff is null) return;
        foreach (var data in staff.EmployeeData.ToList())
        {
            if (data.JobType is not (JobType.Cleaner or JobType.Repairman or JobType.Security)) continue;
            foreach (var map in new[] { Map.Normal, Map.Summer, Map.Winter })
            {
                staff.AddWorker(data, map);
                staff.HireEmployee(data, map);
            }
        }
    }

    /// <summary>What <see cref="Measure"/> saw: each frame's time, the steady frames and their bytes, and the agents.</summary>
    public sealed record Figures(double[] Times, int SteadyFrames, long SteadyBytes, long AgentSum, int AgentSamples, int AgentPeak);

    /// <summary>
    /// Steps <paramref name="frames"/> 60 Hz frames of the busy town, letting every free house again before each one,
    /// and books the bytes the main thread allocates in the steady frames: frames in which no character switched state
    /// (even there and back; a vehicle's states are driving in, at its stop, driving off), appeared, left its house or
    /// went back to the pool, no web request or save was started, and that carry out no offer let just before them
    /// (that is the player's tap: the taxi called, the progress step closed and stored). With a probe, each frame's
    /// sources are booked too, steady ones apart.
    /// </summary>
    public Figures Measure(HeadlessHost host, int frames, AllocationProbe? probe)
    {
        long agentSum = 0, steadyBytes = 0;
        int agentSamples = 0, agentPeak = 0, steadyFrames = 0;
        var times = new double[frames];
        var events = new FrameEvents(host.World);
        host.World.AllocationProbe = probe;
        var sw = new Stopwatch();
        for (int i = 0; i < frames; i++)
        {
            bool accepted = LetFreeHouses() > 0;
            Snapshot();
            events.BeginFrame();
            long probeBefore = probe?.OwnBytes ?? 0;
            long before = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            host.Step(1f / 60f);
            sw.Stop();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before - ((probe?.OwnBytes ?? 0) - probeBefore);
            times[i] = sw.Elapsed.TotalMilliseconds;
            events.EndFrame();
            bool steady = Unchanged() && !events.Any && !accepted;
            if (steady)
            {
                steadyBytes += bytes;
                steadyFrames++;
            }
            probe?.EndFrame(steady);
            int active = ActiveAgents();
            agentSum += active;
            agentSamples++;
            agentPeak = Math.Max(agentPeak, active);
        }
        host.World.AllocationProbe = null;
        return new Figures(times, steadyFrames, steadyBytes, agentSum, agentSamples, agentPeak);
    }

    /// <summary>Lets every free house again for <paramref name="frames"/> 60 Hz frames: the town's usual churn.</summary>
    public void WarmUp(HeadlessHost host, int frames)
    {
        for (int i = 0; i < frames; i++) { LetFreeHouses(); host.Step(1f / 60f); }
    }
}
