namespace Lodgora.Engine;

/// <summary>
/// Runs a world without a window: tests and the bench make one, build or load a scene, step frames of a
/// given length and read the log. Nothing sleeps: time moves only with the frames it steps.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly List<LogEntry> _log = new();
    private readonly object _logLock = new();

    public World World { get; }
    public ManualClock Clock { get; }

    /// <summary>The frame length used by <see cref="Step()"/> and <see cref="RunSeconds"/> (default 1/60 s).</summary>
    public float FrameDelta { get; set; } = 1f / 60f;

    /// <summary>
    /// A host and its world, made current for the running code. <paramref name="setup"/> hands the world its save
    /// store, device services and content root (by default what the running code last set on the facades); the
    /// host hears the world's log from its first line.
    /// </summary>
    public HeadlessHost(DateTime? startUtc = null, WorldSetup? setup = null)
    {
        Clock = new ManualClock(startUtc ?? new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc));
        Action<LogEntry> sink = OnLog;
        if (setup?.LogSink is { } outer) sink += outer;
        World = new World(Clock, new WorldSetup
        {
            Store = setup?.Store, ContentRoot = setup?.ContentRoot, Device = setup?.Device, Network = setup?.Network,
            Haptics = setup?.Haptics, Audio = setup?.Audio, LogSink = sink,
        });
        // generous, so a loopback answer slowed by a busy machine still lands in the frame it would have; tests of
        // slow servers lower it
        World.WebRequests.SettleSeconds = 15;
    }

    private void OnLog(LogEntry e)
    {
        lock (_logLock) _log.Add(e);
    }

    public IReadOnlyList<LogEntry> LogEntries
    {
        get { lock (_logLock) return _log.ToArray(); }
    }

    public bool LogContains(string text, LogLevel? level = null)
        => LogEntries.Any(e => e.Message.Contains(text, StringComparison.Ordinal) && (level is null || e.Level == level));

    public void ClearLog()
    {
        lock (_logLock) _log.Clear();
    }

    public void Step() => Step(FrameDelta);

    public void Step(float delta)
    {
        World.Current = World;
        World.Step(delta);
    }

    public void StepFrames(int frames, float? delta = null)
    {
        for (int i = 0; i < frames; i++) Step(delta ?? FrameDelta);
    }

    /// <summary>Steps frames of <see cref="FrameDelta"/> until <paramref name="seconds"/> of real time have passed.</summary>
    public void RunSeconds(double seconds)
    {
        int frames = (int)Math.Ceiling(seconds / FrameDelta - 1e-6);
        for (int i = 0; i < frames; i++) Step(FrameDelta);
    }

    /// <summary>Steps frames until the condition holds; false when it did not within <paramref name="maxSeconds"/>.</summary>
    public bool RunUntil(Func<bool> condition, double maxSeconds = 60)
    {
        double t = 0;
        while (!condition())
        {
            if (t >= maxSeconds) return false;
            Step(FrameDelta);
            t += FrameDelta;
        }
        return true;
    }

    public void Pause(bool paused)
    {
        World.App.IsPaused = paused;
        World.SendApplicationPause(paused);
    }

    public void Quit() => World.SendApplicationQuit();

    public void Dispose()
    {
        World.Dispose();
    }
}
