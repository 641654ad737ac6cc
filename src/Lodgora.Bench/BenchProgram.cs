using System.Diagnostics;
using System.Globalization;
using Lodgora.Engine;

namespace Lodgora.Bench;

/// <summary>
/// Speed and memory figures of the engine and the game, printed last as "name: value" lines.
/// Run with: dotnet run -c Release --project src/Lodgora.Bench [-- --frames N] [-- --only SCENARIO]; [-- --write-town-save DIR] writes the
/// finished town's save (for the window's --bench with --data-dir DIR) and exits; [-- --write-mission-save DIR [all-chests] [hat]] writes
/// the finished town with missions on and rewards waiting (for looking at the mission popup) and exits; [-- --alloc-sources] also
/// prints, for each frame measurement, the sources its frames allocate in (component hooks, routines, tweens, web answers).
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

        Scenarios.ShowAllocationSources = args.Contains("--alloc-sources");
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

    /// <summary>Set by --alloc-sources: each measurement also prints where its frames allocate.</summary>
    public static bool ShowAllocationSources { get; set; }

    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>
    /// Steps a prepared world and reports mean/p99 milliseconds and the bytes the main thread allocated: over every
    /// frame (<c>_bytes_per_frame</c>) and over the steady frames (<c>_steady_bytes_per_frame</c>). An event frame is
    /// one that starts a web request or a save write (see <see cref="FrameEvents"/>) or that <paramref name="isEvent"/>
    /// (asked after the frame) calls one, as a frame starting a coin flight; every other frame is steady. The event
    /// frames' bytes are reported apart: mean bytes of a frame starting a request (<c>_request_frame_bytes</c>) and of
    /// one starting a save (<c>_save_frame_bytes</c>), when there were any.
    /// </summary>
    /// <param name="perFrame">Runs before each step, inside the measured frame.</param>
    /// <param name="afterFrame">Runs after each step, inside the measured frame (for example building the draw list).</param>
    public static IEnumerable<(string, string)> MeasureFrames(string prefix, HeadlessHost host, int frames, Action? perFrame = null,
        Action? afterFrame = null, Func<bool>? isEvent = null)
    {
        // Long enough for the runtime's tiered compiler to settle, so the figures are the steady state.
        for (int i = 0; i < 2000; i++) { perFrame?.Invoke(); host.Step(1f / 60f); afterFrame?.Invoke(); isEvent?.Invoke(); }
        var times = new double[frames];
        long allocated = 0, steadyBytes = 0, requestBytes = 0, saveBytes = 0;
        int steadyFrames = 0, requestFrames = 0, saveFrames = 0;
        var events = new FrameEvents(host.World);
        var probe = ShowAllocationSources ? new AllocationProbe() : null;
        host.World.AllocationProbe = probe;
        var sw = new Stopwatch();
        for (int i = 0; i < frames; i++)
        {
            events.BeginFrame();
            long probeBefore = probe?.OwnBytes ?? 0;
            long before = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            probe?.Enter("bench", "frame outside every source");
            if (perFrame is not null)
            {
                probe?.Enter("bench", "scenario's own per-frame work");
                perFrame();
                probe?.Exit();
            }
            host.Step(1f / 60f);
            if (afterFrame is not null)
            {
                probe?.Enter("bench", "scenario's own after-frame work");
                afterFrame();
                probe?.Exit();
            }
            probe?.Exit();
            sw.Stop();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before - ((probe?.OwnBytes ?? 0) - probeBefore);
            times[i] = sw.Elapsed.TotalMilliseconds;
            allocated += bytes;
            events.EndFrame();
            bool other = isEvent?.Invoke() ?? false;
            bool request = events.StartedRequest, save = events.StartedSave;
            if (request) { requestBytes += bytes; requestFrames++; }
            if (save) { saveBytes += bytes; saveFrames++; }
            bool steady = !request && !save && !other;
            if (steady) { steadyBytes += bytes; steadyFrames++; }
            probe?.EndFrame(steady);
        }
        host.World.AllocationProbe = null;
        Array.Sort(times);
        double mean = times.Average();
        double p99 = times[Math.Min(times.Length - 1, (int)Math.Ceiling(times.Length * 0.99) - 1)];
        yield return ($"{prefix}_mean_ms", mean.ToString("F4", Inv));
        yield return ($"{prefix}_p99_ms", p99.ToString("F4", Inv));
        yield return ($"{prefix}_bytes_per_frame", (allocated / (double)frames).ToString("F1", Inv));
        yield return ($"{prefix}_steady_bytes_per_frame", (steadyBytes / (double)Math.Max(1, steadyFrames)).ToString("F1", Inv));
        yield return ($"{prefix}_event_frames", (frames - steadyFrames).ToString(Inv));
        if (requestFrames > 0) yield return ($"{prefix}_request_frame_bytes", (requestBytes / (double)requestFrames).ToString("F0", Inv));
        if (saveFrames > 0) yield return ($"{prefix}_save_frame_bytes", (saveBytes / (double)saveFrames).ToString("F0", Inv));
        if (probe is not null) PrintSources(prefix, probe);
    }

    /// <summary>The top allocation sources of a measurement, steady frames first.</summary>
    public static void PrintSources(string prefix, AllocationProbe probe)
    {
        Console.WriteLine($"{prefix}: where the {probe.KeptFrames} steady frames allocate (bytes per frame, bytes in all, in how many frames):");
        foreach (var (source, bytes, n) in probe.Top(keptOnly: true, 15))
            Console.WriteLine($"    {bytes / (double)Math.Max(1, probe.KeptFrames),10:F2} {bytes,9} {n,6}  {source}");
        Console.WriteLine($"{prefix}: where all {probe.Frames} frames allocate:");
        foreach (var (source, bytes, n) in probe.Top(keptOnly: false, 15))
            Console.WriteLine($"    {bytes / (double)Math.Max(1, probe.Frames),10:F2} {bytes,9} {n,6}  {source}");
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
