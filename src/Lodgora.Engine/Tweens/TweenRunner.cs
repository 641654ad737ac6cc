using System.Numerics;

namespace Lodgora.Engine;

/// <summary>
/// Runs the tweens of one world, once a frame after the routines. Tweens made or killed inside tween
/// callbacks are safe: new ones start on the next frame, killed ones are dropped at the end of the update.
/// Running tweens cost no allocation per frame.
/// </summary>
public sealed class TweenRunner
{
    private readonly World _world;
    private readonly List<Tweener> _tweens = new(64);
    private readonly List<Tweener> _added = new(16);
    private bool _updating;
    // ended tweens marked recyclable, by kind, for the factories to use again (room for a busy scene's from the start)
    private readonly Stack<TransformVectorTweener> _spareVectors = new(64);
    private readonly Stack<TransformRotationTweener> _spareRotations = new(64);
    private readonly Stack<TimerTweener> _spareTimers = new(64);
    private readonly Stack<JumpTweener> _spareJumps = new(16);

    internal JumpTweener TakeJump(Transform t, bool local, Vector3 to, float power, int count, float duration)
        => _spareJumps.Count > 0 ? _spareJumps.Pop().Reuse(t, local, to, power, count, duration) : new JumpTweener(t, local, to, power, count, duration);

    internal TransformVectorTweener TakeVector(Transform t, TransformChannel channel, Vector3 to, float duration)
        => _spareVectors.Count > 0 ? _spareVectors.Pop().Reuse(t, channel, to, duration) : new TransformVectorTweener(t, channel, to, duration);

    internal TransformRotationTweener TakeRotation(Transform t, bool local, Quaternion to, float duration)
        => _spareRotations.Count > 0 ? _spareRotations.Pop().Reuse(t, local, to, duration) : new TransformRotationTweener(t, local, to, duration);

    internal TimerTweener TakeTimer(float duration)
        => _spareTimers.Count > 0 ? _spareTimers.Pop().Reuse(duration) : new TimerTweener(duration);

    /// <summary>Keeps a tween that left the runner for reuse when it was marked recyclable and belongs to no sequence.</summary>
    private void Recycle(Tweener t)
    {
        if (!t._recyclable || t._parent is not null) return;
        t._recyclable = false;
        switch (t)
        {
            case TransformVectorTweener v: _spareVectors.Push(v); break;
            case TransformRotationTweener r: _spareRotations.Push(r); break;
            case TimerTweener timer: _spareTimers.Push(timer); break;
            case JumpTweener jump: _spareJumps.Push(jump); break;
            default: return;
        }
        t._spare = true;
    }

    internal TweenRunner(World world)
    {
        _world = world;
        // the spares start full, as a pool is made ready before play: a busy scene's first crowded moment takes
        // objects made here instead of making them in the middle of its frames
        for (int i = 0; i < SparesAtStart; i++)
        {
            _spareVectors.Push(Spare(new TransformVectorTweener(null!, TransformChannel.Position, default, 0f)));
            _spareRotations.Push(Spare(new TransformRotationTweener(null!, false, default, 0f)));
            _spareTimers.Push(Spare(new TimerTweener(0f)));
            if (i < SparesAtStart / 4) _spareJumps.Push(Spare(new JumpTweener(null!, false, default, 0f, 1, 0f)));
        }
    }

    /// <summary>Spare moves, turns and delays a world starts with (and a quarter as many jumps).</summary>
    public const int SparesAtStart = 64;

    private static T Spare<T>(T t) where T : Tweener
    {
        t._spare = true;
        t._killed = true;
        return t;
    }

    public World World => _world;

    /// <summary>Ease of this world's new tweens that set none (see <see cref="Tween.DefaultEase"/>).</summary>
    public Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>Whether this world's new tweens run in real time (see <see cref="Tween.DefaultUnscaled"/>).</summary>
    public bool DefaultUnscaled { get; set; }

    /// <summary>
    /// The timer behind <paramref name="handle"/> made ready for a new wait when its owner may use it again: it ended
    /// and has left the runner, and it is no spare or sequence part. Otherwise a timer as <see cref="TakeTimer"/> gives.
    /// </summary>
    internal TimerTweener TakeTimer(Tweener? handle, float duration)
    {
        if (handle is TimerTweener t && t.CanServeAgain) return t.Reuse(duration);
        // the holder gives the old handle up: once it has left the runner it serves as a spare
        Release(handle);
        return TakeTimer(duration);
    }

    /// <summary>
    /// The sole holder of <paramref name="handle"/> gives it up (the tween itself runs on, if it still runs): its object
    /// joins the spares once it has left the runner, or now when it already has.
    /// </summary>
    internal void Release(Tweener? handle)
    {
        if (handle is null || handle._spare || handle._parent is not null) return;
        handle._recyclable = true;
        if (!handle._listed && handle._killed) Recycle(handle);
    }

    internal void Add(Tweener tween)
    {
        tween._listed = true;
        if (_updating) _added.Add(tween);
        else _tweens.Add(tween);
    }

    internal void Update(float scaledDelta, float unscaledDelta)
    {
        _updating = true;
        try
        {
            var list = _tweens;
            for (int i = 0; i < list.Count; i++)
            {
                var t = list[i];
                if (t._killed || t._parent is not null) continue;
                _world._probe?.Enter("tween", (object?)t._engineTarget?.GetType() ?? t.GetType());
                try { t.Tick(t._unscaled ? unscaledDelta : scaledDelta); }
                catch (Exception e)
                {
                    Log.Exception(e, t._engineTarget);
                    t.KillInternal(false);
                }
                _world._probe?.Exit();
            }
        }
        finally { _updating = false; }
        Compact();
    }

    private void Compact()
    {
        var list = _tweens;
        int w = 0;
        for (int r = 0; r < list.Count; r++)
        {
            var t = list[r];
            if (t._killed || t._parent is not null)
            {
                t._listed = false;
                if (t._killed) Recycle(t);
                continue;
            }
            if (w != r) list[w] = t;
            w++;
        }
        if (w < list.Count) list.RemoveRange(w, list.Count - w);
        for (int i = 0; i < _added.Count; i++)
        {
            var t = _added[i];
            if (!t._killed && t._parent is null) list.Add(t);
            else
            {
                t._listed = false;
                if (t._killed) Recycle(t);
            }
        }
        _added.Clear();
    }

    /// <summary>Tweens that are alive (not killed) and not inside a sequence.</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _tweens.Count; i++) if (IsTop(_tweens[i])) n++;
            for (int i = 0; i < _added.Count; i++) if (IsTop(_added[i])) n++;
            return n;
        }
    }

    /// <summary>Tweens running now: alive, not paused and not finished.</summary>
    public int PlayingCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _tweens.Count; i++) if (IsTop(_tweens[i]) && _tweens[i].IsPlaying) n++;
            for (int i = 0; i < _added.Count; i++) if (IsTop(_added[i]) && _added[i].IsPlaying) n++;
            return n;
        }
    }

    private static bool IsTop(Tweener t) => !t._killed && t._parent is null;

    /// <summary>Kills every tween whose target or id is <paramref name="targetOrId"/>; returns how many.</summary>
    public int Kill(object targetOrId, bool complete = false)
    {
        int n = 0;
        n += KillIn(_tweens, targetOrId, complete);
        n += KillIn(_added, targetOrId, complete);
        return n;
    }

    private static int KillIn(List<Tweener> list, object targetOrId, bool complete)
    {
        int n = 0, count = list.Count;
        for (int i = 0; i < count && i < list.Count; i++)
        {
            var t = list[i];
            if (!IsTop(t) || !t.Matches(targetOrId)) continue;
            t.Kill(complete);
            n++;
        }
        return n;
    }

    /// <summary>True while a tween with that target or id is alive and not finished (paused ones count).</summary>
    public bool IsTweening(object targetOrId)
    {
        for (int i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (IsTop(t) && !t._complete && t.Matches(targetOrId)) return true;
        }
        for (int i = 0; i < _added.Count; i++)
        {
            var t = _added[i];
            if (IsTop(t) && !t._complete && t.Matches(targetOrId)) return true;
        }
        return false;
    }

    /// <summary>Kills every tween of the world; with <paramref name="complete"/> each first jumps to its end.</summary>
    public void KillAll(bool complete)
    {
        int a = _tweens.Count, b = _added.Count;
        for (int i = 0; i < a && i < _tweens.Count; i++) if (IsTop(_tweens[i])) _tweens[i].Kill(complete);
        for (int i = 0; i < b && i < _added.Count; i++) if (IsTop(_added[i])) _added[i].Kill(complete);
    }

    /// <summary>Sends every tween to its end (callbacks run); tweens with auto-kill off stay alive.</summary>
    public void CompleteAll()
    {
        int a = _tweens.Count, b = _added.Count;
        for (int i = 0; i < a && i < _tweens.Count; i++) if (IsTop(_tweens[i])) _tweens[i].Complete();
        for (int i = 0; i < b && i < _added.Count; i++) if (IsTop(_added[i])) _added[i].Complete();
    }

    /// <summary>Pauses or resumes every tween with that target or id.</summary>
    public int SetPaused(object targetOrId, bool paused)
    {
        int n = 0;
        foreach (var list in new[] { _tweens, _added })
            for (int i = 0; i < list.Count; i++)
            {
                var t = list[i];
                if (!IsTop(t) || !t.Matches(targetOrId)) continue;
                if (paused) t.Pause(); else t.Play();
                n++;
            }
        return n;
    }
}
