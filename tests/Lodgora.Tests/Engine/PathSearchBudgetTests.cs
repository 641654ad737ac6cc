/*
 * Checks that path searches are rationed when many agents get destinations at once. The test
 * builds a grid graph limited to two searches per frame, a wall and twelve agents, and a driver
 * component updates the agents each frame. The graph's search counter and queue length are then
 * read after the first frame and during the walk.
 */
using System.Numerics;
using Lodgora.Engine;

namespace Lodgora.Tests.Engine;

public sealed class PathSearchBudgetTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private sealed class AgentDriver : Component
    {
        public readonly List<PathAgent> Agents = new();

        protected internal override void Update()
        {
            foreach (var a in Agents) a.ManualUpdate(Time.DeltaTime);
        }
    }

    [Fact]
    public void A_crowd_sent_off_together_searches_in_turns_keeps_walking_and_every_agent_arrives()
    {
        var graph = new GameObject("Graph").AddComponent<GridGraph>();
        graph.Width = 40;
        graph.Depth = 40;
        graph.MaxSearchesPerFrame = 2;
        // a wall along x = 0, open only beyond z = 8
        var wall = new GameObject("Wall");
        wall.Transform.Position = new Vector3(0, 1, -6);
        wall.AddComponent<BoxCollider>().Size = new Vector3(1, 2, 28);
        _host.Step();

        var driver = new GameObject("Driver").AddComponent<AgentDriver>();
        var agents = new List<PathAgent>();
        for (int i = 0; i < 12; i++)
        {
            var go = new GameObject("Agent" + i);
            go.Transform.Position = new Vector3(-10, 0, -15 + i * 2.5f);
            var agent = go.AddComponent<PathAgent>();
            // even agents stay on their side of the wall (a clear line), odd ones must go round it
            agent.Destination = new Vector3(i % 2 == 0 ? -3 : 10, 0, -15 + i * 2.5f);
            agents.Add(agent);
            driver.Agents.Add(agent);
        }
        // ToArray fixes the positions now; a lazy query would read them after the agents had
        // moved.
        var starts = agents.Select(a => a.Transform.Position).ToArray();

        _host.Step();
        // All 12 agents want a path in this frame and the budget is 2, so 2 searches run and 10
        // wait.
        Assert.Equal(2, graph.AgentSearchCount);
        Assert.Equal(10, graph.PendingSearches);
        for (int i = 0; i < agents.Count; i += 2)
            Assert.True(agents[i].Transform.Position.X > starts[i].X, $"agent {i} waited for its search instead of walking");

        long searches = graph.AgentSearchCount;
        float maxZ = float.MinValue;
        Assert.True(_host.RunUntil(() =>
        {
            // Moving the mark forward at each check bounds the growth since the last check, not
            // the total.
            Assert.InRange(graph.AgentSearchCount - searches, 0, 2);
            searches = graph.AgentSearchCount;
            for (int i = 1; i < agents.Count; i += 2)
            {
                var p = agents[i].Transform.Position;
                // The wall's faces are at x = -0.5 and 0.5 and it ends at z = 8, so this forbidden
                // strip reaches 0.4 past each face and stops 0.5 short of the end.
                Assert.False(MathF.Abs(p.X) < 0.9f && p.Z < 7.5f, $"agent {i} went through the wall at {p}");
                maxZ = MathF.Max(maxZ, p.Z);
            }
            return agents.All(a => a.ReachedDestination);
        }, 30));
        Assert.True(maxZ > 8f, "the agents behind the wall walked round it");
        Assert.Equal(0, graph.PendingSearches);
    }
}
