using System.Collections;
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>One routine registered under a key of the scheduler.</summary>
public sealed class VorCoroutine
{
    internal readonly IEnumerator _iEnumerator;
    internal bool _running;
    internal bool _stopped;
    internal bool _reported;
    internal Routine? _handle;

    internal VorCoroutine(string key, IEnumerator routine, Action<bool>? callback)
    {
        Key = key;
        _iEnumerator = routine;
        Callback = callback;
    }

    public string Key { get; }

    /// <summary>The caller's completion callback: false when the routine ended by itself, true when it was stopped (or failed).</summary>
    public Action<bool>? Callback { get; }

    public bool Running => _running;
    public bool Stopped => _stopped;

    /// <summary>Raised once, after <see cref="Callback"/>.</summary>
    public event Action<VorCoroutine, bool>? Finished;

    /// <summary>
    /// The wrapper run on the host: one frame of delay, then the routine step by step (nested routines in
    /// place) while it is running. A step that throws is logged with the key and ends the routine as stopped.
    /// </summary>
    internal IEnumerator Run()
    {
        yield return null;
        // the routines that wait for a nested one: made only when a routine nests one
        Stack<IEnumerator>? outer = null;
        var top = _iEnumerator;
        while (_running)
        {
            bool moved;
            var probe = World.Current.AllocationProbe;
            probe?.Enter("keyed routine", Key);
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                probe?.Exit();
                Log.Error($"The routine under the key \"{Key}\" failed and was ended: {e.GetType().Name}: {e.Message}");
                Log.Exception(e);
                _stopped = true;
                _running = false;
                CoroutineController.Unregister(this, stopped: true);
                break;
            }
            probe?.Exit();
            if (!moved)
            {
                if (outer is null || outer.Count == 0) { _running = false; break; }
                top = outer.Pop();
                continue;
            }
            if (top.Current is IEnumerator nested)
            {
                (outer ??= new Stack<IEnumerator>(2)).Push(top);
                top = nested;
                continue;
            }
            yield return top.Current;
        }
        Report();
    }

    internal void Report()
    {
        if (_reported) return;
        _reported = true;
        if (Callback is not null)
        {
            try { Callback(_stopped); }
            catch (Exception e) { Log.Exception(e); }
        }
        try { Finished?.Invoke(this, _stopped); }
        catch (Exception e) { Log.Exception(e); }
    }

    public override string ToString() => $"VorCoroutine {Key} ({(_running ? "running" : _stopped ? "stopped" : "ended")})";
}

/// <summary>The hidden persistent host of the scheduler's routines. Its key list serves inspection only.</summary>
public sealed class CoroutineWorker : Component
{
    public readonly List<string> ActiveCoroutines = new();

    protected override void Awake()
    {
        CoroutineController.CoroutineStarted += OnStarted;
        CoroutineController.CoroutineFinished += OnFinished;
    }

    protected override void OnDestroy()
    {
        CoroutineController.CoroutineStarted -= OnStarted;
        CoroutineController.CoroutineFinished -= OnFinished;
    }

    private void OnStarted(VorCoroutine c) => ActiveCoroutines.Add(c.Key);
    private void OnFinished(VorCoroutine c, bool stopped) => ActiveCoroutines.Remove(c.Key);
}

/// <summary>
/// The keyed scheduler: actions after a delay, after one physics-step interval or when a condition holds, and
/// routines run under a text key so that one routine of a kind runs at a time and can be stopped, queried or
/// replaced. Everything runs on one hidden host object "_CoroutineWorker" that survives scene loads. A keyed
/// routine's first step runs one frame after the start call; untracked waits (no key) have no such frame.
/// </summary>
public static class CoroutineController
{
    private sealed class RunState
    {
        public Dictionary<string, VorCoroutine> Coroutines = new();
        public CoroutineWorker? Worker;
        public Action<VorCoroutine>? CoroutineStarted;
        public Action<VorCoroutine, bool>? CoroutineFinished;
        // the scheduler's untracked waits: ended ones are used again, and so are the wait objects of the usual delays
        public readonly Stack<DelayedAction> SpareDelays = new();
        public readonly Dictionary<float, WaitForSecondsRealtime> RealWaits = new();
        public readonly Dictionary<float, WaitForSeconds> ScaledWaits = new();
        public readonly Dictionary<Type, string> Keys = new();
    }

    private static RunState S => World.Current.Services.Get<RunState>();

    public static readonly VorLog Log = new("CoroutineController", DebugLevels.Warning);

    public static event Action<VorCoroutine>? CoroutineStarted { add => S.CoroutineStarted += value; remove => S.CoroutineStarted -= value; }
    public static event Action<VorCoroutine, bool>? CoroutineFinished { add => S.CoroutineFinished += value; remove => S.CoroutineFinished -= value; }

    /// <summary>The registry of keyed routines that started and have not yet ended or been stopped.</summary>
    public static IReadOnlyDictionary<string, VorCoroutine> Coroutines => S.Coroutines;

    /// <summary>The host of the current world, made on first use (and again when it was destroyed).</summary>
    public static CoroutineWorker Host
    {
        get
        {
            if (EngineObject.Alive(S.Worker) && S.Worker!.World == World.Current && S.Worker.GameObject.ActiveInHierarchy) return S.Worker;
            var go = new GameObject("_CoroutineWorker");
            EngineObject.DontDestroyOnLoad(go);
            S.Worker = go.AddComponent<CoroutineWorker>();
            return S.Worker;
        }
    }

    // ---------------------------------------------------------------- keys

    /// <summary>
    /// The key of a routine kind: the short name of the class that declares the iterator followed by the
    /// iterator method's name ("PlayerStatsSaveLoop"). No routine, or one without a declaring class, gives "".
    /// </summary>
    public static string KeyOf(IEnumerator? routine)
    {
        if (routine is null) return "";
        var type = routine.GetType();
        if (type.DeclaringType is not { } declaring) return "";
        // one text per iterator type and run
        var keys = S.Keys;
        if (keys.TryGetValue(type, out var known)) return known;
        var key = MakeKey(routine, declaring);
        keys[type] = key;
        return key;
    }

    private static string MakeKey(IEnumerator routine, Type declaring)
    {
        string kind = Routine.KindOf(routine);
        int dot = kind.LastIndexOf('.');
        string method = dot >= 0 ? kind[(dot + 1)..] : kind;
        string cls = declaring.Name;
        int tick = cls.IndexOf('`');
        if (tick > 0) cls = cls[..tick];
        return cls + method;
    }

    // ---------------------------------------------------------------- do-after helpers

    /// <summary>Runs the action after <paramref name="time"/> seconds (real time by default). With a key it is a keyed routine.</summary>
    public static void DoAfterGivenTime(float time, Action? action, string? key = null, bool overrideIfExists = false, bool ignoreTimeScale = true)
    {
        if (string.IsNullOrEmpty(key)) StartUntracked(time, ignoreTimeScale, action);
        else StartCoroutine(Delay(time, ignoreTimeScale, action), key, overrideIfExists);
    }

    /// <summary>Runs the action after one physics-step interval (the fixed time step read now).</summary>
    public static void DoAfterFixedUpdate(Action? action, string? key = null, bool ignoreTimeScale = true)
    {
        float step = Time.FixedDeltaTime;
        if (string.IsNullOrEmpty(key)) StartUntracked(step, ignoreTimeScale, action);
        else StartCoroutine(Delay(step, ignoreTimeScale, action), key, false);
    }

    /// <summary>Runs the action once, in the first frame in which the predicate holds (tested once a frame).</summary>
    public static void DoAfterCondition(Func<bool> predicate, Action? action, string? key = null)
    {
        ArgumentNullException.ThrowIfNull(predicate);
        if (string.IsNullOrEmpty(key)) Host.StartRoutine(Condition(predicate, action));
        else StartCoroutine(Condition(predicate, action), key, false);
    }

    /// <summary>
    /// An untracked wait on the host: nobody holds it, so its routine, its steps and (for the delays used again and
    /// again) its wait object are reused, and a start allocates nothing once the run has made a few.
    /// </summary>
    private static void StartUntracked(float time, bool realtime, Action? action)
    {
        var host = Host;
        var state = S;
        var delay = state.SpareDelays.Count > 0 ? state.SpareDelays.Pop() : new DelayedAction(state.SpareDelays);
        delay.Arm(WaitOf(state, time, realtime), action);
        host.World.Routines.StartUnheld(delay, host);
    }

    // the usual delays are few (a physics step, a tenth of a second, ...): a wait object each; odd ones get their own
    private const int MaxKeptWaits = 64;

    private static object WaitOf(RunState state, float time, bool realtime)
    {
        if (realtime)
        {
            if (state.RealWaits.TryGetValue(time, out var real)) return real;
            real = new WaitForSecondsRealtime(time);
            if (state.RealWaits.Count < MaxKeptWaits) state.RealWaits[time] = real;
            return real;
        }
        if (state.ScaledWaits.TryGetValue(time, out var scaled)) return scaled;
        scaled = new WaitForSeconds(time);
        if (state.ScaledWaits.Count < MaxKeptWaits) state.ScaledWaits[time] = scaled;
        return scaled;
    }

    /// <summary>The steps of one untracked wait: the wait, then the action; back to the spares once the action ran.</summary>
    private sealed class DelayedAction(Stack<DelayedAction> spares) : IEnumerator
    {
        private object? _wait;
        private Action? _action;
        private bool _waited;

        public object? Current => _wait;

        public void Arm(object wait, Action? action)
        {
            _wait = wait;
            _action = action;
            _waited = false;
        }

        public bool MoveNext()
        {
            if (!_waited)
            {
                _waited = true;
                return true;
            }
            var action = _action;
            _action = null;
            _wait = null;
            try { Invoke(action); }
            finally { spares.Push(this); }
            return false;
        }

        public void Reset() => throw new NotSupportedException();
    }

    private static IEnumerator Delay(float time, bool realtime, Action? action)
    {
        if (realtime) yield return new WaitForSecondsRealtime(time);
        else yield return new WaitForSeconds(time);
        Invoke(action);
    }

    private static IEnumerator Condition(Func<bool> predicate, Action? action)
    {
        yield return new WaitUntil(predicate);
        Invoke(action);
    }

    private static void Invoke(Action? action)
    {
        if (action is null) return;
        var probe = World.Current.AllocationProbe;
        probe?.Enter("scheduled", action);
        try { action(); }
        finally { probe?.Exit(); }
    }

    // ---------------------------------------------------------------- keyed routines

    /// <summary>Starts the routine under the key made from it.</summary>
    public static VorCoroutine? StartCoroutine(IEnumerator routine, bool overrideIfExists = false, Action<bool>? onFinished = null)
        => StartCoroutine(routine, null, overrideIfExists, onFinished);

    /// <summary>
    /// Starts the routine under <paramref name="key"/> (made from the routine when none is given). A key that is
    /// registered refuses the start with a warning unless <paramref name="overrideIfExists"/>, which stops the
    /// running routine first. Returns the registered routine, or null when the start was refused.
    /// </summary>
    public static VorCoroutine? StartCoroutine(IEnumerator routine, string? key, bool overrideIfExists = false, Action<bool>? onFinished = null)
    {
        ArgumentNullException.ThrowIfNull(routine);
        key ??= KeyOf(routine);
        if (S.Coroutines.ContainsKey(key))
        {
            if (!overrideIfExists)
            {
                Log.Warning($"Coroutine ALREADY exists! Key: {key}\nHint: You can override it or if you want multiple instances then give this coroutine a key!");
                return null;
            }
            if (Log.DebugLevel <= DebugLevels.Info) Log.Info($"Coroutine already exists! It will be OVERRIDEN! Key: {key}");
            StopCoroutine(key);
        }
        // the line is built only when the level writes it
        if (Log.DebugLevel <= DebugLevels.Debug) Log.Debug("Coroutine will be started. Key: " + key);
        var c = new VorCoroutine(key, routine, onFinished);
        c.Finished += OnFinished;
        c._running = true;
        var host = Host;
        c._handle = host.StartRoutine(c.Run());
        // The engine ends the wrapper by itself when the host goes away or a wait's predicate throws.
        c._handle.Finished += () => OnHandleEnded(c);
        S.Coroutines[key] = c;
        S.CoroutineStarted?.Invoke(c);
        return c;
    }

    public static void StopCoroutine(string key)
    {
        key ??= "";
        if (!S.Coroutines.TryGetValue(key, out var c))
        {
            Log.Warning("Coroutine does NOT exist! Key: " + key);
            return;
        }
        c._stopped = true;
        c._running = false;
        S.Coroutines.Remove(key);
        S.CoroutineFinished?.Invoke(c, true);
        if (Log.DebugLevel <= DebugLevels.Debug) Log.Debug("Coroutine is STOPPED! Key: " + key);
    }

    public static void StopCoroutine(IEnumerator? routine)
    {
        if (routine is null) return;
        StopCoroutine(KeyOf(routine));
    }

    public static bool IsCoroutineRunning(string key)
        => key is not null && S.Coroutines.TryGetValue(key, out var c) && c.Running;

    public static bool IsCoroutineRunning(IEnumerator? routine) => IsCoroutineRunning(KeyOf(routine));

    /// <summary>Drops the listeners of the started and finished events and empties the registry; running routines go on untracked.</summary>
    public static void Reset()
    {
        S.CoroutineStarted = null;
        S.CoroutineFinished = null;
        if (EngineObject.Alive(S.Worker)) S.Worker!.ActiveCoroutines.Clear();
        S.Coroutines = new Dictionary<string, VorCoroutine>();
    }

    private static void OnFinished(VorCoroutine c, bool stopped)
    {
        c.Finished -= OnFinished;
        if (stopped) return;
        if (!S.Coroutines.TryGetValue(c.Key, out var registered) || !ReferenceEquals(registered, c))
        {
            Log.Warning("Coroutine does NOT exist! Key: " + c.Key);
            return;
        }
        S.Coroutines.Remove(c.Key);
        S.CoroutineFinished?.Invoke(c, false);
    }

    /// <summary>A failed routine leaves the registry at once, as stopped.</summary>
    internal static void Unregister(VorCoroutine c, bool stopped)
    {
        if (S.Coroutines.TryGetValue(c.Key, out var registered) && ReferenceEquals(registered, c))
        {
            S.Coroutines.Remove(c.Key);
            S.CoroutineFinished?.Invoke(c, stopped);
        }
    }

    private static void OnHandleEnded(VorCoroutine c)
    {
        if (c._reported) return;
        bool shutdown = World.HasCurrent && World.Current.IsShuttingDown;
        if (!shutdown) Lodgora.Engine.Log.Warning($"The routine under the key \"{c.Key}\" was ended by the engine (its host went away or a wait failed).");
        c._stopped = true;
        c._running = false;
        Unregister(c, stopped: true);
        c.Report();
    }
}

/// <summary>The scheduler's start and stop as calls on the routine itself.</summary>
public static class EnumeratorExtensions
{
    public static VorCoroutine? StartCoroutine(this IEnumerator routine, bool overrideIfExists = false, Action<bool>? onFinished = null)
        => CoroutineController.StartCoroutine(routine, null, overrideIfExists, onFinished);

    public static VorCoroutine? StartCoroutine(this IEnumerator routine, string key, bool overrideIfExists = false, Action<bool>? onFinished = null)
        => CoroutineController.StartCoroutine(routine, key, overrideIfExists, onFinished);

    public static void StopCoroutine(this IEnumerator routine) => CoroutineController.StopCoroutine(routine);

    public static void StopCoroutine(this IEnumerator routine, string key) => CoroutineController.StopCoroutine(key);
}

public static class ActionExtensions
{
    /// <summary>Runs the action after <paramref name="time"/> seconds of real time (keyed when a key is given, without override).</summary>
    public static void DoAfterGivenTime(this Action action, float time, string? key = null)
        => CoroutineController.DoAfterGivenTime(time, action, key, false, true);
}
