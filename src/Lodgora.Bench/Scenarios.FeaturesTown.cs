using System.Globalization;
using System.Runtime.CompilerServices;
using Lodgora.Engine;
using Lodgora.Game;

namespace Lodgora.Bench;

public static partial class Scenarios
{
    [ModuleInitializer]
    internal static void AddFeaturesScenario() => All.Add(new Scenario("features_town", FeaturesTown));

    /// <summary>
    /// The finished town with the first-play guidance and both boosts live: the last tutorial step open (marker
    /// bobbing, arrow by the player), the Normal agent's boost running (he walks from free kiosk to free kiosk and
    /// brings guests), the cargo boost counting down, and cargo men carrying a piece between two Winter houses all
    /// the time; against the same town with none of them. Besides the shared event frames (a web request or a save
    /// started) a frame is an event one when a countdown ticked or changed its text, a carry started, picked up or
    /// ended, the agent set off or arrived, a character switched state, appeared or went back to the pool, or a
    /// routine or animation started or ended (a delayed one-off action ran); the rest are the steady frames. The
    /// agent-walking and carry frame counts are over the whole run, warm-up included.
    /// </summary>
    private static IEnumerable<(string, string)> FeaturesTown(int frames)
    {
        var results = new List<(string, string)>();
        var dir = Directory.CreateTempSubdirectory("lodgora-bench-features-");
        try
        {
            TownSave.Write(dir.FullName);
            var off = MeasureFeatures(dir.FullName, frames, live: false);
            ChangeSave(dir.FullName, () =>
            {
                var steps = PlayerData.TutorialStatusSave;
                var last = steps.First(s => s.TutorialId == "T18_GoToSummer");
                steps.Remove(last);
                steps.Add(new TutorialStatusSaveData { TutorialId = last.TutorialId, IsTutorialCompleted = false });
                PlayerData.RewardedAgentFirstFreeUsed = true;
                var agents = PlayerData.RewardedAgentRemainingTime;
                agents.Clear();
                agents.Add(new AgentRemainingTimeSaveData(Map.Normal, 1_000_000));
                PlayerData.RewardedCargoInfoShown = true;
                PlayerData.RewardedCargoFirstFreeUsed = true;
                PlayerData.RewardedCargoRemainingTime = 1_000_000;
            });
            var on = MeasureFeatures(dir.FullName, frames, live: true);
            AddComparison(results, on, "features_town_", off, "features_town_off_", "features_town_added_ms");
        }
        finally { RemoveDataDir(dir); }
        return results;
    }

    private static void ChangeSave(string dataDir, Action change)
    {
        using var host = new HeadlessHost();
        StartToLateInitialized(host, dataDir, 300);
        change();
        for (int i = 0; i < 60; i++) host.Step(1f / 60f);
        PlayerStats.SaveDirtyStats();
        Prefs.Save();
        Prefs.WaitForWrites();
        host.Quit();
    }

    private static List<(string, string)> MeasureFeatures(string dataDir, int frames, bool live)
    {
        using var host = new HeadlessHost();
        StartToLateInitialized(host, dataDir, 600);
        var level = InGameController.Instance!.CurrentLevel!;
        var carrier = new Carrier(level);
        void KeepCarrying() { if (live) carrier.KeepCarrying(); }
        for (int i = 0; i < 120; i++) { KeepCarrying(); host.Step(1f / 60f); }
        var watch = new FeatureFrames(host, carrier);
        var figures = MeasureFrames("x", host, frames, perFrame: KeepCarrying, isEvent: watch.Busy).Select(r => (r.Item1[2..], r.Item2)).ToList();
        if (live)
        {
            figures.Add(("agent_walking_frames", watch.AgentWalkingFrames.ToString(CultureInfo.InvariantCulture)));
            figures.Add(("carry_frames", watch.CarryFrames.ToString(CultureInfo.InvariantCulture)));
        }
        host.Quit();
        return figures;
    }

    /// <summary>One carry after another between two Winter houses (the boost's agent works in Normal, so no guest is drawn in).</summary>
    private sealed class Carrier
    {
        private readonly LevelBehaviour _level;
        private readonly List<ObjectSlot> _slots;
        private int _turn;

        public RewardedObjectMover? Current { get; private set; }

        public Carrier(LevelBehaviour level)
        {
            _level = level;
            var houses = level.Houses.Where(h => h.IsInitialized && h.Map == Map.Winter).ToList();
            var first = houses.SelectMany(h => h.HouseObjectsSlots).FirstOrDefault(s => s.ActiveObject is not null);
            var second = first is null ? null : houses.Where(h => !ReferenceEquals(h, first.House)).SelectMany(h => h.HouseObjectsSlots)
                .FirstOrDefault(s => s.HouseObjectType == first.HouseObjectType);
            _slots = first is not null && second is not null ? [first, second] : [];
        }

        public void KeepCarrying()
        {
            if (_slots.Count < 2 || (Current is not null && EngineObject.Alive(Current))) return;
            Current = null;
            var from = _slots[_turn % 2];
            var to = _slots[(_turn + 1) % 2];
            if (from.ActiveObject is not { } piece) { _turn++; return; }
            if (InstantiateData.Instance?.RewardedObjectMover is not { } template) return;
            _turn++;
            Current = EngineObject.Instantiate(template, _level.Transform) as RewardedObjectMover;
            Current?.Init(piece, to);
        }
    }

    /// <summary>Tells, after each frame, whether it was a busy one (see <see cref="FeaturesTown"/>).</summary>
    private sealed class FeatureFrames
    {
        private readonly HeadlessHost _host;
        private readonly Carrier _carrier;
        private readonly RewardedAgentTimeController[] _agentTimes;
        private readonly RewardedAgentBehaviour[] _agents;
        private readonly Text? _agentText;
        private readonly Text? _cargoText;
        private BaseStateController[] _characters = [];
        private StateType[] _states = [];
        private bool[] _active = [];
        private int _pooled = -1;
        private long _requests;
        private long _signature;
        private bool _first = true;

        public int AgentWalkingFrames { get; private set; }
        public int CarryFrames { get; private set; }

        public FeatureFrames(HeadlessHost host, Carrier carrier)
        {
            _host = host;
            _carrier = carrier;
            _agentTimes = World.Current.FindObjectsOfType<RewardedAgentTimeController>(true);
            _agents = World.Current.FindObjectsOfType<RewardedAgentBehaviour>(true);
            _agentText = World.Current.FindObjectOfType<RewardedAgentUIController>(true)?.RemainingTimeText;
            _cargoText = World.Current.FindObjectOfType<RewardedCargoUIController>(true)?.RemainingTimeText;
        }

        public bool Busy()
        {
            bool busy = Look() || _first;
            _first = false;
            return busy;
        }

        // true when anything of the list above differs from the last look
        private bool Look()
        {
            bool changed = false;
            var queue = _host.World.WebRequests;
            if (queue.Count > 0 || queue.SentCount != _requests) changed = true;
            _requests = queue.SentCount;

            long sig = PlayerData.RewardedCargoRemainingTime;
            foreach (var t in _agentTimes) sig = sig * 31 + t.RemainingAgentTime;
            bool walking = false;
            foreach (var a in _agents)
            {
                sig = sig * 31 + (a.HasWork ? 1 : 0) + (a.TargetKiosk is null ? 0 : 2 + a.TargetKiosk.GetHashCode());
                walking |= a.HasWork;
            }
            var carry = _carrier.Current;
            bool carrying = carry is not null && EngineObject.Alive(carry);
            sig = sig * 31 + (carrying ? carry!.GetHashCode() : 0) + (carrying && carry!.IsCarrying ? 1 : 0);
            sig = sig * 31 + (_agentText?.Value.GetHashCode() ?? 0);
            sig = sig * 31 + (_cargoText?.Value.GetHashCode() ?? 0);
            // a one-off scheduled action ran or a routine started or ended; an animation started or ended
            sig = sig * 31 + _host.World.Routines.Count;
            sig = sig * 31 + _host.World.Tweens.PlayingCount;
            if (sig != _signature) changed = true;
            _signature = sig;
            if (walking) AgentWalkingFrames++;
            if (carrying) CarryFrames++;

            int pooled = CountPooled();
            if (pooled != _pooled)
            {
                _pooled = pooled;
                _characters = World.Current.FindObjectsOfType<BaseStateController>(true);
                _states = new StateType[_characters.Length];
                _active = new bool[_characters.Length];
                changed = true;
            }
            for (int i = 0; i < _characters.Length; i++)
            {
                var c = _characters[i];
                bool active = EngineObject.Alive(c) && c.GameObject.ActiveInHierarchy;
                var state = active ? c.CurrentState : default;
                if (active != _active[i] || state != _states[i]) changed = true;
                _active[i] = active;
                _states[i] = state;
            }
            return changed;
        }

        private static readonly ObjectType[] Kinds = Enum.GetValues<ObjectType>();

        private static int CountPooled()
        {
            var pool = ObjectPoolManager.Instance;
            if (pool is null) return 0;
            int n = 0;
            foreach (var kind in Kinds)
            {
                var list = pool.ObjectsOf(kind);
                for (int i = 0; i < list.Count; i++) if (list[i].ActiveSelf) n++;
            }
            return n;
        }
    }
}
