using System.Diagnostics;
using System.Globalization;
using Lodgora.Engine;

namespace Lodgora.Desktop;

/// <summary>
/// The window's <c>--bench</c>: draws as fast as it can, each frame one 1/60 s step of the game, in three states —
/// the game as loaded, once its start-up has settled (still), the skin popup's live preview closed and open by turns, and the game in full swing
/// (with moving shadow casters) — and prints <c>name: value</c> lines: frames per second, mean and 99th percentile
/// frame time, the processor time of all the program's threads per frame (the software renderer's included; steadier
/// than the frame rate on a busy machine), and what was drawn.
/// </summary>
internal sealed class WindowBench
{
    public const int WarmupFrames = 60;
    public const int DefaultFrames = 600;
    /// <summary>Preview closed and open by turns this many times each, so a change in the machine's load hits both alike.</summary>
    public const int PreviewRounds = 4;
    public const int SettleFrames = 30;
    /// <summary>Game time stepped (without drawing) for the full-swing town to fill up before it is measured.</summary>
    public const int BusySteps = 1800;

    private readonly World _world;
    private readonly IGameEntry _entry;
    private readonly SceneRenderer _scene;
    private readonly Action _step, _frame;

    public WindowBench(World world, IGameEntry entry, SceneRenderer scene, Action step, Action frame)
    {
        _world = world;
        _entry = entry;
        _scene = scene;
        _step = step;
        _frame = frame;
    }

    /// <summary>The kept frame picture, when the window redraws only what changed.</summary>
    public RetainedFrame? Retained { get; init; }

    /// <summary>Prints how many pixels the kept picture differs by from the frame drawn whole (see the host).</summary>
    public void CheckKept(int differingPixels) => Line("draw_kept_diff_pixels", differingPixels.ToString(CultureInfo.InvariantCulture));

    private readonly record struct Figures(int Frames, double Seconds, double MeanMs, double P99Ms, double CpuMs, double ShadowRedraws, double MovingShadows, double Pictures, int Models, double Redrawn)
    {
        public double Fps => Frames / Seconds;
    }

    public void Run(int frames, string? renderer, bool multisampled)
    {
        Line("gl_renderer", renderer ?? "unknown");
        Line("msaa", multisampled ? "on" : "off");
        Line("cores", Environment.ProcessorCount.ToString(CultureInfo.InvariantCulture));
        Line("load_before", LoadAverage());
        Measure(WarmupFrames);
        // the start-up's own screens have their turn first: the game is measured once it has settled
        for (int i = 0; i < 600 && !_entry.ShowPreview(_world, false); i++) _frame();
        Measure(WarmupFrames * 2);

        var still = Measure(frames);
        Line("draw_models", still.Models.ToString(CultureInfo.InvariantCulture));
        Line("draw_fps", F1(still.Fps));
        Line("draw_p99_ms", F2(still.P99Ms));
        Line("draw_mean_ms", F2(still.MeanMs));
        Line("draw_cpu_ms", F2(still.CpuMs));
        Line("draw_shadow_redraws", F2(still.ShadowRedraws));
        Line("draw_shadow_moving", F2(still.MovingShadows));
        Line("draw_redrawn", F2(still.Redrawn));

        Preview(Math.Max(30, frames / 6));
        Busy(frames);
        Line("load_after", LoadAverage());
    }

    /// <summary>The preview closed, then open, <see cref="PreviewRounds"/> times; each after the popup has settled.</summary>
    private void Preview(int frames)
    {
        bool ready = false;
        for (int i = 0; i < 600 && !(ready = _entry.ShowPreview(_world, false)); i++) _step();
        if (!ready)
        {
            Line("draw_ms_preview", "none (the game has no preview to show)");
            return;
        }
        var off = new List<Figures>();
        var on = new List<Figures>();
        for (int round = 0; round < PreviewRounds; round++)
        {
            foreach (bool shown in new[] { false, true })
            {
                _entry.ShowPreview(_world, shown);
                Measure(SettleFrames);
                (shown ? on : off).Add(Measure(frames));
            }
        }
        _entry.ShowPreview(_world, false);
        Measure(SettleFrames);
        foreach (var (name, list) in new[] { ("off", off), ("on", on) })
        {
            Line($"draw_ms_preview_{name}", F2(list.Average(f => f.MeanMs)));
            Line($"draw_ms_preview_{name}_range", $"{F2(list.Min(f => f.MeanMs))}-{F2(list.Max(f => f.MeanMs))}");
            Line($"draw_cpu_ms_preview_{name}", F2(list.Average(f => f.CpuMs)));
            Line($"preview_pictures_{name}", F2(list.Average(f => f.Pictures)));
        }
    }

    private void Busy(int frames)
    {
        if (!_entry.KeepBusy(_world))
        {
            Line("draw_fps_busy", "none (the game has no busy state)");
            return;
        }
        for (int i = 1; i <= BusySteps; i++)
        {
            _step();
            if (i % 60 == 0) _entry.KeepBusy(_world);
        }
        Measure(WarmupFrames);
        var busy = Measure(frames, keepBusy: true);
        Line("draw_models_busy", busy.Models.ToString(CultureInfo.InvariantCulture));
        Line("draw_fps_busy", F1(busy.Fps));
        Line("draw_p99_ms_busy", F2(busy.P99Ms));
        Line("draw_mean_ms_busy", F2(busy.MeanMs));
        Line("draw_cpu_ms_busy", F2(busy.CpuMs));
        Line("draw_shadow_redraws_busy", F2(busy.ShadowRedraws));
        Line("draw_shadow_moving_busy", F2(busy.MovingShadows));
        Line("draw_redrawn_busy", F2(busy.Redrawn));
    }

    private Figures Measure(int frames, bool keepBusy = false)
    {
        var times = new double[frames];
        var sw = new Stopwatch();
        int redraws = _scene.ShadowRedraws, moving = _scene.MovingShadowDraws, pictures = 0, models = 0;
        double redrawn = 0;
        var process = Process.GetCurrentProcess();
        var cpu = process.TotalProcessorTime;
        var total = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++)
        {
            if (keepBusy && i % 60 == 59) _entry.KeepBusy(_world);
            sw.Restart();
            _frame();
            times[i] = sw.Elapsed.TotalMilliseconds;
            pictures += _scene.LastPictureCount;
            models = Math.Max(models, _scene.LastDrawCount);
            redrawn += Retained is null ? 1.0 : Retained.LastRedrawnPixels / (double)Math.Max(1, _world.Screen.Width * _world.Screen.Height);
        }
        double seconds = total.Elapsed.TotalSeconds;
        process.Refresh();
        double cpuMs = (process.TotalProcessorTime - cpu).TotalMilliseconds / frames;
        double mean = times.Average();
        Array.Sort(times);
        double p99 = times[Math.Min(frames - 1, (int)Math.Ceiling(frames * 0.99) - 1)];
        return new Figures(frames, seconds, mean, p99, cpuMs, (_scene.ShadowRedraws - redraws) / (double)frames, (_scene.MovingShadowDraws - moving) / (double)frames, pictures / (double)frames, models, redrawn / frames);
    }

    /// <summary>The machine's load over the last minute (Linux), so figures from a busy machine can be told apart.</summary>
    private static string LoadAverage()
    {
        try
        {
            var text = File.ReadAllText("/proc/loadavg");
            return text.Split(' ', 2)[0];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return "unknown"; }
    }

    private static void Line(string name, string value) => Console.WriteLine($"{name}: {value}");
    private static string F1(double v) => v.ToString("F1", CultureInfo.InvariantCulture);
    private static string F2(double v) => v.ToString("F2", CultureInfo.InvariantCulture);
}
