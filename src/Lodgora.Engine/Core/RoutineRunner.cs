using System.Collections;

namespace Lodgora.Engine;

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
