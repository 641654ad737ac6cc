using System.Collections;

namespace Lodgora.Engine;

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
