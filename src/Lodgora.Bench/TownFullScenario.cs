using System.Diagnostics;
using System.Globalization;
using System.Runtime.CompilerServices;
using Lodgora.Engine;
using Lodgora.Game;

namespace Lodgora.Bench;

public static partial class Scenarios
{
    [ModuleInitializer]
    internal static void AddTownFullScenario() => All.Add(new Scenario("town_full", TownFull));

    /// <summary>
    /// The finished town in full swing: the save of <see cref="TownSave"/>, every worker hired, pedestrians and group
    /// offers on, a fixed seed, and every house that stands empty let again at once. After two minutes of warm-up it
    /// reports the agents walking or driving (now, by kind, and their mean and peak over the measured frames), the
    /// mean and p99 simulation time per frame, and the bytes allocated per steady frame (a frame in which no
    /// character switched state, even there and back (a vehicle's states: driving in, at its stop, driving off),
    /// appeared, left its house or went back to the pool, and no save
    /// was handed to the writer, and that carries out no offer the bench accepted before it). With --alloc-sources it
    /// also lists where the frames allocate.
    /// </summary>
    private static IEnumerable<(string, string)> TownFull(int frames)
    {
        var results = new List<(string, string)>();
        var dir = Directory.CreateTempSubdirectory("lodgora-bench-full-");
        try
        {
            TownSave.Write(dir.FullName);
            using var host = new HeadlessHost();
            StartToLateInitialized(host, dir.FullName, 120);
            Rng.Seed(20261226);
            RemoteSettings.Receive("{\"RandomCharactersOnMap\":true,\"CanGroupCustomersSpawn\":true}");
            HireEveryone();
            var town = new BusyTown();
            // two minutes, so the first stays ended, staff went to work and taxis came back: the town's usual churn
            for (int i = 0; i < WarmUpFrames; i++) { town.LetFreeHouses(); host.Step(1f / 60f); }
            results.Add(("town_full_agents", town.CountAgents().ToString(CultureInfo.InvariantCulture)));
            results.Add(("town_full_agents_by_kind", town.DescribeAgents()));
            long agentSum = 0;
            int agentSamples = 0, agentPeak = 0;

            var times = new double[frames];
            long steadyBytes = 0;
            int steadyFrames = 0;
            var events = new FrameEvents(host.World);
            var probe = ShowAllocationSources ? new AllocationProbe() : null;
            host.World.AllocationProbe = probe;
            var sw = new Stopwatch();
            for (int i = 0; i < frames; i++)
            {
                // an offer the bench accepts here, between frames, is the player's tap: the frame that carries it
                // out (the taxi called, the player's progress step closed and kept) is its event frame
                bool accepted = town.LetFreeHouses() > 0;
                town.Snapshot();
                events.BeginFrame();
                long before = GC.GetAllocatedBytesForCurrentThread();
                sw.Restart();
                host.Step(1f / 60f);
                sw.Stop();
                long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                times[i] = sw.Elapsed.TotalMilliseconds;
                events.EndFrame();
                // a frame that hands the preferences to the writer is an event frame too
                bool steady = town.Unchanged() && !events.Any && !accepted;
                if (steady)
                {
                    steadyBytes += bytes;
                    steadyFrames++;
                }
                probe?.EndFrame(steady);
                int active = town.ActiveAgents();
                agentSum += active;
                agentSamples++;
                agentPeak = Math.Max(agentPeak, active);
            }
            host.World.AllocationProbe = null;
            if (probe is not null) PrintSources("town_full", probe);
            Array.Sort(times);
            results.Add(("town_full_mean_ms", Ms(times.Average())));
            results.Add(("town_full_p99_ms", Ms(times[Math.Min(frames - 1, (int)Math.Ceiling(frames * 0.99) - 1)])));
            results.Add(("town_full_steady_frames", steadyFrames.ToString(CultureInfo.InvariantCulture)));
            results.Add(("town_full_steady_bytes_per_frame",
                (steadyFrames == 0 ? 0 : steadyBytes / (double)steadyFrames).ToString("F1", CultureInfo.InvariantCulture)));
            results.Add(("town_full_agents_end", town.CountAgents().ToString(CultureInfo.InvariantCulture)));
            results.Add(("town_full_agents_mean", (agentSum / (double)Math.Max(1, agentSamples)).ToString("F1", CultureInfo.InvariantCulture)));
            results.Add(("town_full_agents_peak", agentPeak.ToString(CultureInfo.InvariantCulture)));
            host.Quit();
        }
        finally { RemoveDataDir(dir); }
        return results;
    }

    private const int WarmUpFrames = 7200;

    /// <summary>Every worker of every zone's buildings hired, as the staff popup's hires leave them.</summary>
    private static void HireEveryone()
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

    /// <summary>The town's houses and pooled agents, and what each agent was doing before a frame.</summary>
    private sealed class BusyTown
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

        public BusyTown() => Collect();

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
            return !PoolGrew() && !_leftHouse;
        }
    }
}
