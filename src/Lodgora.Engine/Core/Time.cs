namespace Lodgora.Engine;

/// <summary>Time of one world. Real time is what the host feeds in; scaled time follows <see cref="TimeScale"/>.</summary>
public sealed class TimeState
{
    private float _timeScale = 1f;
    private float _frameDelta, _frameUnscaledDelta;
    private bool _inFixed;
    private float _fixedStepDelta;

    public float DeltaTime => _inFixed ? _fixedStepDelta : _frameDelta;
    public float UnscaledDeltaTime => _frameUnscaledDelta;
    /// <summary>Scaled seconds since start (during a physics step: the time of that step).</summary>
    public float TimeSinceStart => _inFixed ? (float)FixedTimeExact : (float)TimeExact;
    public double TimeExact { get; private set; }
    public float UnscaledTime => (float)UnscaledTimeExact;
    public double UnscaledTimeExact { get; private set; }
    public float RealtimeSinceStartup => (float)UnscaledTimeExact;
    public double FixedTimeExact { get; private set; }
    public float FixedTime => (float)FixedTimeExact;
    public float FixedDeltaTime { get; set; } = 0.02f;
    public int FrameCount { get; private set; }
    public bool InFixedStep => _inFixed;
    /// <summary>True while a frame is being run (between its start and its end).</summary>
    public bool InFrame { get; internal set; }

    /// <summary>0 freezes scaled time and physics (full-screen ads); the developer page may raise it to 10.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0 || float.IsNaN(value) ? 0 : value;
    }

    // a paused application (in the background) advances real time only: game time stands, as on a phone
    internal void BeginFrame(float unscaled, bool paused = false)
    {
        _frameUnscaledDelta = unscaled;
        _frameDelta = paused ? 0f : unscaled * _timeScale;
        UnscaledTimeExact += unscaled;
        TimeExact += _frameDelta;
    }

    internal void BeginFixedStep(float dt)
    {
        _inFixed = true;
        _fixedStepDelta = dt;
        FixedTimeExact += dt;
    }

    internal void EndFixedStep() => _inFixed = false;
    internal void EndFrame() => FrameCount++;
}

/// <summary>Static access to the current world's time.</summary>
public static class Time
{
    private static TimeState S => World.Current.Time;
    public static float DeltaTime => S.DeltaTime;
    public static float UnscaledDeltaTime => S.UnscaledDeltaTime;
    public static float TimeSinceStart => S.TimeSinceStart;
    public static float UnscaledTime => S.UnscaledTime;
    public static float RealtimeSinceStartup => S.RealtimeSinceStartup;
    public static float FixedDeltaTime { get => S.FixedDeltaTime; set => S.FixedDeltaTime = value; }
    public static float FixedTime => S.FixedTime;
    public static int FrameCount => S.FrameCount;
    public static float TimeScale { get => S.TimeScale; set => S.TimeScale = value; }
}

/// <summary>The device's wall clock.</summary>
public interface IClock
{
    DateTime UtcNow { get; }
}

public sealed class SystemClock : IClock
{
    public DateTime UtcNow => DateTime.UtcNow;
}

/// <summary>A clock that moves only with the frames the host runs (tests and headless runs), or when set.</summary>
public sealed class ManualClock(DateTime startUtc) : IClock
{
    private DateTime _now = DateTime.SpecifyKind(startUtc, DateTimeKind.Utc);
    public DateTime UtcNow => _now;
    public void Advance(double seconds) => _now = _now.AddSeconds(seconds);
    public void Set(DateTime utc) => _now = DateTime.SpecifyKind(utc, DateTimeKind.Utc);
}

/// <summary>The current world's wall clock (UTC and local).</summary>
public static class DeviceClock
{
    public static DateTime UtcNow => World.HasCurrent ? World.Current.Clock.UtcNow : DateTime.UtcNow;
    public static DateTime Now => UtcNow.ToLocalTime();
}

/// <summary>A stopwatch on the world's real time, so that tests driving the clock see it move.</summary>
public struct RealtimeStopwatch
{
    private double _start;
    private bool _running;
    private double _elapsed;

    public static RealtimeStopwatch StartNew()
    {
        var s = new RealtimeStopwatch();
        s.Start();
        return s;
    }

    public void Start()
    {
        if (_running) return;
        _running = true;
        _start = World.Current.Time.UnscaledTimeExact;
    }

    public void Stop()
    {
        if (!_running) return;
        _elapsed += World.Current.Time.UnscaledTimeExact - _start;
        _running = false;
    }

    public void Reset() { _elapsed = 0; _running = false; }
    public void Restart() { Reset(); Start(); }

    public readonly double ElapsedSeconds => _elapsed + (_running ? World.Current.Time.UnscaledTimeExact - _start : 0);
    public readonly long ElapsedMilliseconds => (long)(ElapsedSeconds * 1000);
    public readonly bool IsRunning => _running;
}
