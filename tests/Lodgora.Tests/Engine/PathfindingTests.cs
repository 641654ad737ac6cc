/*
 * Tests grid path finding and the agents that walk the paths, each test in its own headless host.
 * Helpers place a graph and box obstacles in the world; the tests then either query the graph
 * directly or add agents and step the host. Agents move only when something calls their
 * ManualUpdate, so tests with agents also need a driver component that does so every frame. The
 * graph keeps the obstacles as last scanned, so a box added later counts only after UpdateGraph on
 * its area.
 */
using System.Numerics;
using Lodgora.Engine;

namespace Lodgora.Tests.Engine;

public sealed class PathfindingTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>The game's central loop: every agent, then every destination setter, once a frame.</summary>
    private sealed class AgentDriver : Component
    {
        public readonly List<PathAgent> Agents = new();
        public readonly List<DestinationSetter> Setters = new();

        protected internal override void Update()
        {
            // Agents run first, so a destination written by a setter in this frame is acted on in
            // the next one.
            foreach (var a in Agents) a.ManualUpdate(Time.DeltaTime);
            foreach (var s in Setters) s.ManualUpdate();
        }
    }

    /// <summary>
    /// Keeps an agent walking between A and B. On arrival a destination within 0.01 of A is swapped
    /// for B, and any other for A. The test sets the first destination itself.
    /// </summary>
    private sealed class Shuttle : Component
    {
        public Vector3 A, B;
        protected internal override void Update()
        {
            var agent = GetComponent<PathAgent>()!;
            if (agent.ReachedDestination) agent.Destination = MathX.FlatDistance(agent.Destination, A) < 0.01f ? B : A;
        }
    }

    /// <summary>
    /// Counts with a plain int, so the callback adds no allocation of its own to the measured
    /// frames.
    /// </summary>
    private sealed class Counter : Component
    {
        public int Enters;
        protected internal override void OnTriggerEnter(Collider other) => Enters++;
    }

    private static GridGraph Graph(int size = 20)
    {
        var graph = new GameObject("Graph").AddComponent<GridGraph>();
        graph.Width = size;
        graph.Depth = size;
        graph.NodeSize = 1f;
        graph.AgentRadius = 0.4f;
        return graph;
    }

    private static BoxCollider Box(string name, Vector3 center, Vector3 size, bool trigger = false)
    {
        var go = new GameObject(name);
        go.Transform.Position = center;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return box;
    }

    /// <summary>
    /// Checks the segments as well as the corners, since two walkable corners can still have a
    /// blocked cell between them. An empty list passes, so callers first assert that FindPath
    /// succeeded.
    /// </summary>
    private static void AssertClear(GridGraph graph, List<Vector3> path)
    {
        for (int i = 0; i < path.Count; i++) Assert.True(graph.IsWalkable(path[i]), $"corner {path[i]} is blocked");
        for (int i = 1; i < path.Count; i++) Assert.True(graph.LineOfSight(path[i - 1], path[i]), $"segment {path[i - 1]} -> {path[i]} crosses a blocked cell");
    }

    [Fact]
    public void A_path_goes_around_a_wall_and_follows_graph_updates()
    {
        var graph = Graph();
        _host.Step();
        var start = new Vector3(-5, 0, 0);
        var end = new Vector3(5, 0, 0);
        var path = new List<Vector3>();

        Assert.True(graph.FindPath(start, end, path, out bool complete));
        Assert.True(complete);
        Assert.Equal(new[] { start, end }, path);

        // a wall across the way, open only beyond z = 6
        var wall = Box("Wall", new Vector3(0, 1, -3), new Vector3(1, 2, 18));
        // The same list is passed again; a count of 2 afterwards shows that it is refilled, not
        // appended to.
        graph.FindPath(start, end, path);
        Assert.Equal(2, path.Count);          // the graph is as scanned until updated
        graph.UpdateGraph(wall.Bounds);

        Assert.False(graph.IsWalkable(new Vector3(0, 0, 0)));
        // The wall covers x from -0.5 to 0.5, so this point is outside the box and blocked by the
        // clearance alone.
        Assert.False(graph.IsWalkable(new Vector3(-1, 0, 0)), "the agent radius keeps the next node off too");
        Assert.True(graph.FindPath(start, end, path, out complete));
        Assert.True(complete);
        AssertClear(graph, path);
        Assert.Contains(path, p => p.Z > 6f);
        Assert.Equal(start, path[0]);
        Assert.Equal(end, path[^1]);

        EngineObject.Destroy(wall.GameObject);
        // The old bounds name the area to scan again; with the wall gone, the straight two-point
        // path returns.
        graph.UpdateGraph(wall.Bounds);
        graph.FindPath(start, end, path);
        Assert.Equal(2, path.Count);
    }

    [Fact]
    public void A_target_inside_an_obstacle_gets_a_path_to_the_nearest_walkable_node()
    {
        var graph = Graph();
        Box("Crate", new Vector3(4, 0.5f, 0), new Vector3(3, 1, 3));
        _host.Step();
        var path = new List<Vector3>();

        Assert.True(graph.FindPath(new Vector3(-5, 0, 0), new Vector3(4, 0, 0), path, out bool complete));

        Assert.False(complete);
        AssertClear(graph, path);
        var last = path[^1];
        Assert.Equal(graph.GetNearest(new Vector3(4, 0, 0)).Position, last);
        // The crate's side is 1.5 from its centre and the agent radius adds 0.4, which gives the
        // lower bound of 1.9. The upper one leaves 1.2 more, a little over one node.
        Assert.InRange(MathX.FlatDistance(last, new Vector3(4, 0, 0)), 1.9f, 3.1f);
    }

    [Fact]
    public void An_agent_reaches_its_destination_only_through_manual_updates()
    {
        var graph = Graph();
        Box("Wall", new Vector3(0, 1, -3), new Vector3(1, 2, 18));
        var target = new GameObject("Target");
        target.Transform.Position = new Vector3(5, 0, 0);

        PathAgent MakeAgent(string name)
        {
            var go = new GameObject(name);
            go.Transform.Position = new Vector3(-5, 0, 0);
            var cc = go.AddComponent<CharacterController>();
            cc.Center = new Vector3(0, 1, 0);
            cc.Radius = 0.35f;
            var agent = go.AddComponent<PathAgent>();
            agent.MaxSpeed = 4f;
            go.AddComponent<DestinationSetter>().Target = target.Transform;
            return agent;
        }
        var walker = MakeAgent("Walker");
        var idle = MakeAgent("Idle");
        // The idle agent gets a destination but no place in the driver, so its unchanged position
        // at the end shows that it does not move by itself.
        idle.Destination = target.Transform.Position;
        var driver = new GameObject("Driver").AddComponent<AgentDriver>();
        driver.Agents.Add(walker);
        driver.Setters.Add(walker.GetComponent<DestinationSetter>()!);

        // In the first frame the agent updates before its setter has written a destination; only
        // the second frame can bring a path.
        _host.StepFrames(2);
        Assert.True(walker.HasPath);
        Assert.False(walker.ReachedDestination);

        // stopped: it keeps its place
        walker.IsStopped = true;
        var held = walker.Transform.Position;
        _host.StepFrames(10);
        Assert.Equal(held, walker.Transform.Position);
        walker.IsStopped = false;

        float maxZ = 0;
        Assert.True(_host.RunUntil(() =>
        {
            maxZ = MathF.Max(maxZ, walker.Transform.Position.Z);
            return walker.ReachedDestination;
        }, 20));
        Assert.True(maxZ > 6f, "walked around the wall");
        Assert.True(MathX.FlatDistance(walker.Transform.Position, target.Transform.Position) <= walker.EndReachedDistance);
        Assert.Equal(0f, walker.Transform.Position.Y, 3);
        Assert.True(walker.ReachedEndOfPath);
        Assert.True(walker.RemainingDistance <= walker.EndReachedDistance + 1e-3f);
        Assert.Equal(new Vector3(-5, 0, 0), idle.Transform.Position);

        // the target moves: the setter hands it over, the agent re-plans and follows
        target.Transform.Position = new Vector3(-6, 0, 8);
        _host.StepFrames(1);
        // The driver updates the agent before the setter, so the agent has not yet run with the
        // new destination. The flag must drop from the assignment alone.
        Assert.False(walker.ReachedDestination);
        Assert.True(_host.RunUntil(() => walker.ReachedDestination, 20));
    }

    [Fact]
    public void A_walled_off_destination_counts_as_reached_at_the_nearest_reachable_point()
    {
        var graph = Graph();
        // a closed pen around (5, 0, 5)
        Box("N", new Vector3(5, 1, 8), new Vector3(7, 2, 1));
        Box("S", new Vector3(5, 1, 2), new Vector3(7, 2, 1));
        Box("E", new Vector3(8, 1, 5), new Vector3(1, 2, 7));
        Box("W", new Vector3(2, 1, 5), new Vector3(1, 2, 7));
        var go = new GameObject("Agent");
        go.Transform.Position = new Vector3(-5, 0, -5);
        var agent = go.AddComponent<PathAgent>();
        var driver = new GameObject("Driver").AddComponent<AgentDriver>();
        driver.Agents.Add(agent);
        agent.Destination = new Vector3(5, 0, 5);

        Assert.True(_host.RunUntil(() => agent.ReachedDestination, 20));

        Assert.True(agent.ReachedEndOfPath);
        var p = go.Transform.Position;
        // The outer faces of the four boxes form a square from 1.5 to 8.5 on both axes.
        Assert.False(p.X > 1.5f && p.X < 8.5f && p.Z > 1.5f && p.Z < 8.5f, $"got into the pen at {p}");
        // Those faces are 3.5 from the pen's centre, so this range means a stop close outside the
        // walls.
        Assert.InRange(MathX.FlatDistance(p, agent.Destination), 3f, 5f);
    }

    [Fact]
    public void A_crowd_walking_through_trigger_pads_allocates_nothing_per_frame()
    {
        var graph = Graph(100);
        var driver = new GameObject("Driver").AddComponent<AgentDriver>();
        for (int i = 0; i < 40; i++)
        {
            var pad = Box("Pad" + i, new Vector3(-20 + (i % 10) * 4, 0.5f, -12 + (i / 10) * 8), new Vector3(1.5f, 1, 1.5f), trigger: true);
            pad.GameObject.AddComponent<Counter>();
        }
        for (int i = 0; i < 6; i++) Box("Block" + i, new Vector3(-15 + i * 6, 1, 0), new Vector3(2, 2, 2));
        for (int i = 0; i < 50; i++)
        {
            var go = new GameObject("Guest" + i);
            // Ten starting rows with five guests each. B mirrors z, so the straight routes all
            // cross at the origin, among the pads and blocks.
            float z = -20 + (i % 10) * 4;
            go.Transform.Position = new Vector3(-25, 0, z);
            var cc = go.AddComponent<CharacterController>();
            cc.Center = new Vector3(0, 1, 0);
            cc.Radius = 0.3f;
            var agent = go.AddComponent<PathAgent>();
            agent.MaxSpeed = 3f + (i % 3);
            var shuttle = go.AddComponent<Shuttle>();
            shuttle.A = new Vector3(-25, 0, z);
            shuttle.B = new Vector3(25, 0, -z);
            agent.Destination = shuttle.B;
            driver.Agents.Add(agent);
        }

        // Gives buffers and lists time to grow to their working size, as the test demands zero
        // allocation of running frames, not of the first ones. The counter covers the current
        // thread only.
        _host.RunSeconds(20);
        long before = GC.GetAllocatedBytesForCurrentThread();
        _host.StepFrames(120);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        int enters = 0;
        foreach (var c in _host.World.FindObjectsOfType<Counter>()) enters += c.Enters;
        // If no pad had been entered, the zero above would say nothing about trigger handling. The
        // count includes the warm-up.
        Assert.True(enters > 0, "the guests crossed pads");
        Assert.DoesNotContain(_host.LogEntries, e => e.Level >= LogLevel.Warning);
    }
}
