/*
 * Fills the engine frame scenario with moving bodies, path searches, trigger pads and looping
 * tweens. The setup method builds the grid and its walls first, then 50 agents registered with one
 * driver, then pads and tweens. From then on the driver's frame update advances the agents and
 * gives each arrived one a new destination from a fixed arithmetic sequence, so no random numbers
 * are involved.
 */
using System.Numerics;
using Lodgora.Engine;

namespace Lodgora.Bench;

public static partial class Scenarios
{
    /// <summary>Drives every path agent once a frame, as the game's path-finding manager does, and re-targets arrivals.</summary>
    private sealed class AgentDriver : Component
    {
        public readonly List<PathAgent> Agents = new();
        private int _next;

        protected override void Update()
        {
            float dt = Time.DeltaTime;
            for (int i = 0; i < Agents.Count; i++)
            {
                var a = Agents[i];
                // The counter is shared by the agents, so targets are handed out in order of
                // arrival, starting again at Target(0).
                if (a.ReachedDestination) a.Destination = Target(_next++);
                a.ManualUpdate(dt);
            }
        }

        /// <summary>
        /// For k from 0 up, both coordinates stay within -39.5 to 39.5; k = 3 gives 111 % 80 = 31,
        /// so x = -8.5, and 159 % 80 = 79, so z = 39.5.
        /// </summary>
        public static Vector3 Target(int k) => new(((k * 37) % 80) - 40 + 0.5f, 0, ((k * 53) % 80) - 40 + 0.5f);
    }

    private sealed class PadCounter : Component
    {
        public int Enters;
        protected override void OnTriggerEnter(Collider other) => Enters++;
    }

    /// <summary>The physics, path-finding and tween load of the engine frame scenario.</summary>
    private static void AddWalkersTriggersAndTweens()
    {
        var graphGo = new GameObject("Graph");
        var graph = graphGo.AddComponent<GridGraph>();
        graph.Width = 100;
        graph.Depth = 100;
        graph.NodeSize = 1f;
        for (int i = 0; i < 12; i++)
        {
            var wall = new GameObject($"wall{i}");
            wall.Transform.Position = new Vector3(-30 + i * 5, 1, (i % 2 == 0 ? 10 : -10));
            wall.AddComponent<BoxCollider>().Size = new Vector3(1, 2, 12);
        }
        // Runs after the grid size and walls are set, so the scan sees both.
        graph.Scan();

        var driver = new GameObject("Driver").AddComponent<AgentDriver>();
        for (int i = 0; i < 50; i++)
        {
            var go = new GameObject($"agent{i}");
            // Start and destination indices differ by 6i + 3, which is odd and so never a multiple
            // of 80: no agent starts on its target.
            go.Transform.Position = AgentDriver.Target(i * 7 + 3);
            go.AddComponent<CharacterController>();
            var agent = go.AddComponent<PathAgent>();
            agent.Destination = AgentDriver.Target(i);
            driver.Agents.Add(agent);
        }
        for (int i = 0; i < 40; i++)
        {
            var pad = new GameObject($"pad{i}");
            // Eight columns by five rows, from (-38, -38) to (32, 22).
            pad.Transform.Position = new Vector3(-38 + (i % 8) * 10, 0, -38 + (i / 8) * 15);
            var box = pad.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Size = new Vector3(3, 1, 3);
            pad.AddComponent<PadCounter>();
        }
        for (int i = 0; i < 30; i++)
        {
            var t = new GameObject($"tweened{i}").Transform;
            t.Position = new Vector3(i, 0, 45);
            Tween.MoveY(t, 1.5f, 0.8f + i * 0.01f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine);
        }
    }
}
