using System.Diagnostics;
using Lodgora.Engine;

namespace Lodgora.Bench;

/// <summary>
/// Speed and memory figures of the engine and the game, printed last as "name: value" lines.
/// Run with: dotnet run -c Release --project src/Lodgora.Bench [-- --frames N] [-- --only SCENARIO]; [-- --write-town-save DIR] writes the
/// finished town's save (for the window's --bench with --data-dir DIR) and exits; [-- --write-mission-save DIR [all-chests] [hat]] writes
/// the finished town with missions on and rewards waiting (for looking at the mission popup) and exits.
/// </summary>
public static class BenchProgram
{
    public static int Main(string[] args)
    {
        int frames = 2000;
        for (int i = 0; i < args.Length - 1; i++)
            if (args[i] == "--write-town-save")
            {
                TownSave.Write(args[i + 1]);
                Console.WriteLine("town save written to " + args[i + 1]);
                return 0;
            }
        for (int i = 0; i < args.Length - 1; i++)
            if (args[i] == "--write-mission-save")
            {
                MissionSave.Write(args[i + 1], args.Skip(i + 2).ToList());
                Console.WriteLine("mission save written to " + args[i + 1]);
                return 0;
            }
        for (int i = 0; i < args.Length - 1; i++)
            if (args[i] == "--frames" && int.TryParse(args[i + 1], out var n) && n > 0) frames = n;

        string? only = null;
        for (int i = 0; i < args.Length - 1; i++)
            if (args[i] == "--only") only = args[i + 1];

        var results = new List<(string Name, string Value)>();
        foreach (var scenario in Scenarios.All)
        {
            if (only is not null && scenario.Name != only) continue;
            Console.WriteLine($"running {scenario.Name} ...");
            results.AddRange(scenario.Run(frames));
        }
        foreach (var (name, value) in results) Console.WriteLine($"{name}: {value}");
        return 0;
    }
}

public sealed record Scenario(string Name, Func<int, IEnumerable<(string, string)>> Run);

public static partial class Scenarios
{
    public static readonly List<Scenario> All = new();

    static Scenarios()
    {
        All.Add(new Scenario("engine_frame", EngineFrame));
        All.Add(new Scenario("prefs_save", PrefsSave));
    }

    /// <summary>Steps a prepared world and reports mean/p99 milliseconds and bytes allocated per frame.</summary>
    /// <param name="busy">When given, also reports the allocations of the quiet frames as <c>_quiet_bytes_per_frame</c>: those
    /// whose neighbours and themselves were not busy (busy is asked after each frame; for example a web request was sent or
    /// was in flight, which a timer a frame earlier prepared).</param>
    public static IEnumerable<(string, string)> MeasureFrames(string prefix, HeadlessHost host, int frames, Action? perFrame = null, Func<bool>? busy = null)
    {
        // Long enough for the runtime's tiered compiler to settle, so the figures are the steady state.
        for (int i = 0; i < 2000; i++) { perFrame?.Invoke(); host.Step(1f / 60f); }
        var times = new double[frames];
        long allocated = 0;
        var frameBytes = new long[frames];
        var busyFrames = new bool[frames];
        busy?.Invoke();
        var sw = new Stopwatch();
        for (int i = 0; i < frames; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            perFrame?.Invoke();
            host.Step(1f / 60f);
            sw.Stop();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            allocated += bytes;
            frameBytes[i] = bytes;
            times[i] = sw.Elapsed.TotalMilliseconds;
            if (busy is not null) busyFrames[i] = busy();
        }
        long quietAllocated = 0;
        int quietFrames = 0;
        for (int i = 0; i < frames; i++)
        {
            if (busyFrames[i] || (i > 0 && busyFrames[i - 1]) || (i + 1 < frames && busyFrames[i + 1])) continue;
            quietFrames++;
            quietAllocated += frameBytes[i];
        }
        Array.Sort(times);
        double mean = times.Average();
        double p99 = times[Math.Min(times.Length - 1, (int)Math.Ceiling(times.Length * 0.99) - 1)];
        yield return ($"{prefix}_mean_ms", mean.ToString("F4", System.Globalization.CultureInfo.InvariantCulture));
        yield return ($"{prefix}_p99_ms", p99.ToString("F4", System.Globalization.CultureInfo.InvariantCulture));
        yield return ($"{prefix}_bytes_per_frame", (allocated / (double)frames).ToString("F1", System.Globalization.CultureInfo.InvariantCulture));
        if (busy is not null)
            yield return ($"{prefix}_quiet_bytes_per_frame", (quietAllocated / (double)Math.Max(1, quietFrames)).ToString("F1", System.Globalization.CultureInfo.InvariantCulture));
    }

    private sealed class Spinner : Component
    {
        public float Speed = 30f;
        protected override void Update() => Transform.Rotate(new System.Numerics.Vector3(0, Speed * Time.DeltaTime, 0));
    }

    private sealed class Bobber : Component
    {
        private float _phase;
        protected override void LateUpdate()
        {
            _phase += Time.DeltaTime;
            var p = Transform.LocalPosition;
            Transform.LocalPosition = new System.Numerics.Vector3(p.X, MathF.Sin(_phase), p.Z);
        }
    }

    private sealed class Ticker : Component
    {
        public int Count;
        protected override void FixedUpdate() => Count++;
    }

    private static IEnumerable<(string, string)> EngineFrame(int frames)
    {
        using var host = new HeadlessHost();
        for (int i = 0; i < 200; i++)
        {
            var go = new GameObject($"obj{i}");
            go.Transform.Position = new System.Numerics.Vector3(i % 20, 0, i / 20);
            go.AddComponent<Spinner>();
            go.AddComponent<Bobber>();
            go.AddComponent<Ticker>();
        }
        AddWalkersTriggersAndTweens();
        AddCanvas();
        return MeasureFrames("engine_frame", host, frames).ToList();
    }
}
