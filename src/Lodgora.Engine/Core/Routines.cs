using System.Collections;

namespace Lodgora.Engine;

/// <summary>Wait for N seconds of scaled game time (stands still at time scale 0).</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>
/// Wait for game-time seconds that its owner sets before each yield (read at the yield, like
/// <see cref="WaitForSeconds"/>): one object for a routine whose waits differ each time, such as a random pause.
/// </summary>
public sealed class WaitForSecondsSet
{
    public float Seconds { get; set; }
}

/// <summary>Wait for N seconds of real time.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Wait until the predicate holds; it is tested once a frame, starting the frame after the yield.</summary>
public sealed class WaitUntil(Func<bool> predicate)
{
    public Func<bool> Predicate { get; } = predicate;
}

public sealed class WaitWhile(Func<bool> predicate)
{
    public Func<bool> Predicate { get; } = predicate;
}

/// <summary>Resume at the end of this frame, after LateUpdate.</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>Resume after the next physics step.</summary>
public sealed class WaitForFixedUpdate
{
    public static readonly WaitForFixedUpdate Instance = new();
}

/// <summary>A running routine: a C# iterator advanced by the engine. Nested iterators run in place.</summary>
public sealed class Routine
{
    private readonly Stack<IEnumerator> _stack = new(2);
    internal Component? Owner;
    internal GameObject? OwnerObject;
    // started by RoutineRunner.StartUnheld: nobody holds the handle, so the runner uses it again once it ended
    internal readonly bool Reusable;
    // in the runner's list (a routine ended is taken out at the end of the frame)
    internal bool Listed;
    // the runner's pass in which this routine was started again in its old place: that pass does not resume it
    internal int _restartedInPass = -1;
    internal WaitKind _wait;
    internal double _until;
    internal int _notBeforeFrame;
    internal Func<bool>? _predicate;
    internal bool _predicateNegated;
    internal Routine? _awaited;

    /// <summary>"Namespace.Class.Method" of the iterator method that made the routine.</summary>
    public string Kind { get; private set; }
    public bool IsDone { get; private set; }
    public bool IsRunning => !IsDone;
    public event Action? Finished;

    internal Routine(IEnumerator body, Component? owner, bool reusable = false)
    {
        _stack.Push(body);
        Owner = owner;
        OwnerObject = owner?.GameObject;
        Kind = KindOf(body);
        Reusable = reusable;
    }

    /// <summary>Makes an ended reusable routine a new one running <paramref name="body"/>.</summary>
    internal void Reuse(IEnumerator body, Component? owner)
    {
        _stack.Clear();
        _stack.Push(body);
        Owner = owner;
        OwnerObject = owner?.GameObject;
        Kind = KindOf(body);
        IsDone = false;
        _wait = WaitKind.None;
        _until = 0;
        _notBeforeFrame = 0;
        _predicate = null;
        _predicateNegated = false;
        _awaited = null;
    }

    /// <summary>Stable identity of a routine's kind: the declaring class and method of its iterator.</summary>
    public static string KindOf(IEnumerator routine) => s_kinds.GetOrAdd(routine.GetType(), s_kindOfType);

    // one text per iterator type, made the first time a routine of it starts
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, string> s_kinds = new();
    private static readonly Func<Type, string> s_kindOfType = KindOfType;

    private static string KindOfType(Type type)
    {
        var name = type.Name;
        if (name.StartsWith('<'))
        {
            int end = name.IndexOf('>');
            var method = end > 1 ? name[1..end] : name;
            var declaring = type.DeclaringType?.FullName ?? type.Namespace ?? "";
            return declaring.Length > 0 ? $"{declaring}.{method}" : method;
        }
        return type.FullName ?? name;
    }

    public void Stop()
    {
        if (IsDone) return;
        Finish();
    }

    private void Finish()
    {
        IsDone = true;
        _stack.Clear();
        _predicate = null;
        _awaited = null;
        var f = Finished;
        Finished = null;
        f?.Invoke();
    }

    /// <summary>Advances the iterator until its next wait; false when it has ended.</summary>
    internal void Advance(World world)
    {
        _wait = WaitKind.None;
        while (!IsDone && _stack.Count > 0)
        {
            var top = _stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                Log.Exception(e, Owner is not null && EngineObject.Alive(Owner) ? Owner : null);
                Finish();
                return;
            }
            if (IsDone) return;
            if (!moved)
            {
                _stack.Pop();
                continue;
            }
            if (SetWait(top.Current, world)) return;
        }
        if (!IsDone) Finish();
    }

    private bool SetWait(object? yielded, World world)
    {
        var time = world.Time;
        switch (yielded)
        {
            case IEnumerator nested:
                _stack.Push(nested);
                return false;
            case WaitForSeconds w:
                _wait = WaitKind.Scaled;
                _until = time.TimeExact + w.Seconds;
                break;
            case WaitForSecondsSet w:
                _wait = WaitKind.Scaled;
                _until = time.TimeExact + w.Seconds;
                break;
            case WaitForSecondsRealtime w:
                _wait = WaitKind.Real;
                _until = time.UnscaledTimeExact + w.Seconds;
                break;
            case WaitUntil w:
                _wait = WaitKind.Predicate;
                _predicate = w.Predicate;
                _predicateNegated = false;
                break;
            case WaitWhile w:
                _wait = WaitKind.Predicate;
                _predicate = w.Predicate;
                _predicateNegated = true;
                break;
            case WaitForEndOfFrame:
                _wait = WaitKind.EndOfFrame;
                break;
            case WaitForFixedUpdate:
                _wait = WaitKind.Fixed;
                break;
            case Routine r:
                _wait = WaitKind.Routine;
                _awaited = r;
                break;
            default:
                _wait = WaitKind.Frame;
                break;
        }
        _notBeforeFrame = time.InFrame ? time.FrameCount + 1 : time.FrameCount;
        return true;
    }

    /// <summary>True when the frame-phase wait is over.</summary>
    internal bool FrameWaitOver(World world)
    {
        var time = world.Time;
        switch (_wait)
        {
            case WaitKind.Frame: return time.FrameCount >= _notBeforeFrame;
            case WaitKind.Scaled: return time.FrameCount >= _notBeforeFrame && time.TimeExact >= _until - 1e-9;
            case WaitKind.Real: return time.FrameCount >= _notBeforeFrame && time.UnscaledTimeExact >= _until - 1e-9;
            case WaitKind.Predicate:
                if (time.FrameCount < _notBeforeFrame) return false;
                try { return _predicate!() != _predicateNegated; }
                catch (Exception e) { Log.Exception(e); Finish(); return false; }
            case WaitKind.Routine: return _awaited is null || _awaited.IsDone;
            default: return false;
        }
    }
}

internal enum WaitKind { None, Frame, Scaled, Real, Predicate, EndOfFrame, Fixed, Routine }

/// <summary>Runs the routines of a world. Game code starts them through components or <see cref="StartOnHost"/>.</summary>
public sealed class RoutineRunner
{
    private readonly World _world;
    private readonly List<Routine> _routines = new();
    private readonly Stack<Routine> _spare = new();
    private bool _dirty;

    internal RoutineRunner(World world) => _world = world;

    public int Count => _routines.Count;

    /// <summary>Starts a routine: it runs at once up to its first wait.</summary>
    public Routine Start(IEnumerator body, Component? owner) => Run(new Routine(body, owner), owner);

    /// <summary>
    /// Starts a routine as <see cref="Start"/> does, for a caller that keeps no handle to it (a timer that calls
    /// back, a fire-and-forget step): its routine object is used again for a later start once it ended, so a
    /// start allocates nothing in the engine.
    /// </summary>
    public void StartUnheld(IEnumerator body, Component? owner)
    {
        Routine r;
        if (_spare.Count > 0)
        {
            r = _spare.Pop();
            r.Reuse(body, owner);
        }
        else r = new Routine(body, owner, reusable: true);
        Run(r, owner);
    }

    /// <summary>
    /// Starts <paramref name="body"/> in place of <paramref name="previous"/>, the caller's only handle to it, which it
    /// gives up here: the previous routine is stopped, and its routine object is used again when it has already left
    /// the runner, so a routine that is started again and again allocates nothing in the engine.
    /// </summary>
    public Routine Restart(Routine? previous, IEnumerator body, Component? owner)
    {
        if (previous is null) return Start(body, owner);
        previous.Stop();
        if (previous.Reusable) return Start(body, owner);
        if (previous.Listed)
        {
            // still in the list (it ended or was stopped this frame): it runs again in its place, which the pass
            // under way skips, as it would skip a routine added behind it
            if (owner is not null && (!EngineObject.Alive(owner) || !owner.GameObject.ActiveInHierarchy)) return Start(body, owner);
            previous.Reuse(body, owner);
            previous._restartedInPass = _inPass ? _pass : -1;
            previous.Advance(_world);
            if (previous.IsDone) _dirty = true;
            return previous;
        }
        previous.Reuse(body, owner);
        return Run(previous, owner);
    }

    private Routine Run(Routine r, Component? owner)
    {
        if (owner is not null && (!EngineObject.Alive(owner) || !owner.GameObject.ActiveInHierarchy))
        {
            Log.Error($"Routine {r.Kind} couldn't be started because the object '{(EngineObject.Alive(owner) ? owner.Name : "destroyed")}' is inactive.");
            r.Stop();
            return r;
        }
        _routines.Add(r);
        r.Listed = true;
        r.Advance(_world);
        if (r.IsDone) _dirty = true;
        return r;
    }

    /// <summary>Starts a routine that belongs to no object: it runs until it ends or is stopped.</summary>
    public Routine StartOnHost(IEnumerator body) => Start(body, null);

    internal void StopOwnedBy(Component c)
    {
        // a stopped routine's Finished handler may start another one: walk by index
        for (int i = 0; i < _routines.Count; i++)
        {
            var r = _routines[i];
            if (r.Owner == c && !r.IsDone) { r.Stop(); _dirty = true; }
        }
    }

    internal void StopOwnedByObject(GameObject go)
    {
        if (_routines.Count == 0) return;
        for (int i = 0; i < _routines.Count; i++)
        {
            var r = _routines[i];
            if (r.OwnerObject == go && !r.IsDone) { r.Stop(); _dirty = true; }
        }
    }

    public void StopAll()
    {
        foreach (var r in _routines.ToArray()) r.Stop();
        _routines.Clear();
    }

    internal void ResumeFrame() => Resume(WaitKind.None);
    internal void ResumeEndOfFrame() => Resume(WaitKind.EndOfFrame);
    internal void ResumeFixed() => Resume(WaitKind.Fixed);

    private int _pass;
    private bool _inPass;

    private void Resume(WaitKind phase)
    {
        int count = _routines.Count;
        _pass++;
        _inPass = true;
        try { ResumeListed(phase, count); }
        finally { _inPass = false; }
    }

    private void ResumeListed(WaitKind phase, int count)
    {
        for (int i = 0; i < count; i++)
        {
            var r = _routines[i];
            if (r.IsDone) { _dirty = true; continue; }
            if (r._restartedInPass == _pass) continue;
            bool due = phase switch
            {
                WaitKind.EndOfFrame => r._wait == WaitKind.EndOfFrame,
                WaitKind.Fixed => r._wait == WaitKind.Fixed,
                _ => r._wait is not (WaitKind.EndOfFrame or WaitKind.Fixed) && r.FrameWaitOver(_world),
            };
            if (!due) continue;
            var probe = _world._probe;
            probe?.Enter("routine", r.Kind);
            r.Advance(_world);
            probe?.Exit();
            if (r.IsDone) _dirty = true;
        }
    }

    internal void Compact()
    {
        if (!_dirty) return;
        int kept = 0;
        for (int i = 0; i < _routines.Count; i++)
        {
            var r = _routines[i];
            if (!r.IsDone) _routines[kept++] = r;
            else
            {
                r.Listed = false;
                if (r.Reusable) _spare.Push(r);
            }
        }
        _routines.RemoveRange(kept, _routines.Count - kept);
        _dirty = false;
    }
}
