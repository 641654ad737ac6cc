namespace Lodgora.Engine;

/// <summary>
/// Handle of one running tween (or sequence). Made by the <see cref="Tween"/> factories; the setters return
/// the handle so they chain. A tween starts on the next tween update of its world: the start values are read
/// when its delay has passed, so a tween made now starts from wherever its target is then.
/// A killed handle stays a harmless object: its setters and controls do nothing useful any more.
/// </summary>
public abstract class Tweener
{
    // settings
    internal float _duration;
    internal float _delay;
    internal int _loops = 1;
    internal LoopType _loopType;
    internal Ease _ease = Ease.OutQuad;
    internal float _overshoot = EaseFunctions.DefaultOvershoot;
    internal Func<float, float>? _customEase;
    internal bool _relative, _speedBased, _snapping, _unscaled, _autoKill = true;
    internal float _timeScale = 1f;
    internal object? _target;
    internal EngineObject? _engineTarget;
    internal object? _id;
    internal bool _recyclable;
    // in the runner's lists (until the update after it ended), and kept among the runner's spares
    internal bool _listed, _spare;
    private Action? _onStart, _onUpdate, _onComplete, _onKill, _onStepComplete;

    // state
    internal Sequence? _parent;
    internal bool _started, _playing = true, _complete, _killed;
    internal bool _restingAtStart = true;
    internal float _delayElapsed, _loopTime;
    internal int _completedLoops;

    private protected Tweener(float duration)
    {
        _duration = float.IsFinite(duration) && duration > 0 ? duration : 0f;
    }

    /// <summary>Makes a tween taken back from the runner's spares the same as a new one of <paramref name="duration"/>.</summary>
    private protected void ResetForReuse(float duration)
    {
        _duration = float.IsFinite(duration) && duration > 0 ? duration : 0f;
        _delay = 0f;
        _loops = 1;
        _loopType = default;
        _ease = Ease.OutQuad;
        _overshoot = EaseFunctions.DefaultOvershoot;
        _customEase = null;
        _relative = _speedBased = _snapping = _unscaled = false;
        _autoKill = true;
        _timeScale = 1f;
        _target = null;
        _engineTarget = null;
        _id = null;
        _recyclable = false;
        _spare = false;
        _onStart = _onUpdate = _onComplete = _onKill = _onStepComplete = null;
        _parent = null;
        _started = _complete = _killed = false;
        _playing = true;
        _restingAtStart = true;
        _delayElapsed = _loopTime = 0f;
        _completedLoops = 0;
    }

    /// <summary>Ended and out of the runner, and neither a spare of the runner nor part of a sequence: its sole holder may run it again.</summary>
    internal bool CanServeAgain => _killed && !_listed && !_spare && _parent is null;

    // ------------------------------------------------------------------ settings

    public Tweener SetEase(Ease ease) { _ease = ease; _customEase = null; return this; }

    /// <summary>A Back ease with its own overshoot (default 1.70158).</summary>
    public Tweener SetEase(Ease ease, float overshoot) { _ease = ease; _overshoot = overshoot; _customEase = null; return this; }

    /// <summary>A curve of its own: progress 0..1 to eased 0..1. The tween still ends exactly on its end value.</summary>
    public Tweener SetEase(Func<float, float> curve) { _customEase = curve; return this; }

    /// <summary>Seconds before the tween starts (once, not per loop).</summary>
    public Tweener SetDelay(float seconds) { _delay = float.IsFinite(seconds) && seconds > 0 ? seconds : 0f; return this; }

    /// <summary>Number of loops; -1 loops without end. 0 counts as 1.</summary>
    public Tweener SetLoops(int count, LoopType type = LoopType.Restart)
    {
        _loops = count < 0 ? -1 : Math.Max(1, count);
        _loopType = type;
        return this;
    }

    /// <summary>The end value is an offset from the start value.</summary>
    public Tweener SetRelative(bool relative = true) { _relative = relative; return this; }

    /// <summary>The duration given to the factory is read as a speed in units (or degrees) per second.</summary>
    public Tweener SetSpeedBased(bool speedBased = true) { _speedBased = speedBased; return this; }

    /// <summary>Values are rounded to whole units.</summary>
    public Tweener SetSnapping(bool snapping = true) { _snapping = snapping; return this; }

    /// <summary>Runs in real time (true) or in game time that follows the time scale (false).</summary>
    public Tweener SetUnscaled(bool unscaled = true) { _unscaled = unscaled; return this; }

    /// <summary>A speed factor of this tween's own (1 = normal).</summary>
    public Tweener SetTimeScale(float scale) { _timeScale = float.IsFinite(scale) && scale > 0 ? scale : 0f; return this; }

    /// <summary>What the tween belongs to: killed by <see cref="Tween.Kill"/> with it, and ended quietly when it is a destroyed scene object.</summary>
    public Tweener SetTarget(object? target)
    {
        _target = target;
        _engineTarget = target as EngineObject;
        return this;
    }

    public Tweener SetId(object? id) { _id = id; return this; }

    /// <summary>
    /// For a tween whose handle the caller drops at once (it keeps none and chains nothing on later): once the tween
    /// ended or was killed, its object is used again for a later tween of its kind, so a move, turn, scale, jump or
    /// delay made again and again allocates nothing. A tween put into a sequence is never used again.
    /// </summary>
    public Tweener SetRecyclable() { _recyclable = _parent is null; return this; }

    /// <summary>With auto-kill off, a finished tween stays alive and can be restarted.</summary>
    public Tweener SetAutoKill(bool autoKill = true) { _autoKill = autoKill; return this; }

    /// <summary>Runs from the given value to the current one instead: the target jumps to the given value now. Call it last.</summary>
    public Tweener From() { ApplyFrom(); return this; }

    public Tweener OnStart(Action callback) { _onStart = callback; return this; }
    public Tweener OnUpdate(Action callback) { _onUpdate = callback; return this; }
    public Tweener OnComplete(Action callback) { _onComplete = callback; return this; }
    public Tweener OnKill(Action callback) { _onKill = callback; return this; }
    public Tweener OnStepComplete(Action callback) { _onStepComplete = callback; return this; }

    // ------------------------------------------------------------------ state

    /// <summary>Not killed (a finished tween with auto-kill is killed).</summary>
    public bool IsActive => !_killed;
    public bool IsPlaying => !_killed && _playing && !_complete;
    public bool IsComplete => _complete;
    public bool IsStarted => _started;
    /// <summary>Seconds played, over all loops, without the delay.</summary>
    public float Elapsed => _completedLoops * _duration + (_complete ? 0f : _loopTime);
    /// <summary>Seconds of one loop (for a speed-based tween: known once it has started).</summary>
    public float Duration => _duration;
    /// <summary>Seconds of all loops without the delay; infinity for endless loops.</summary>
    public float FullDuration => _loops < 0 ? float.PositiveInfinity : _duration * _loops;
    public float Delay => _delay;
    public int Loops => _loops;
    public int CompletedLoops => _completedLoops;
    public object? Target => _target;
    public object? Id => _id;

    /// <summary>A routine wait that ends when the tween finished or was killed.</summary>
    public WaitUntil WaitForCompletion() => new(() => _killed || _complete);

    // ------------------------------------------------------------------ controls

    /// <summary>Stops the tween. With <paramref name="complete"/> it first jumps to its end (and its completion callback runs).</summary>
    public void Kill(bool complete = false)
    {
        if (_killed) return;
        if (complete)
        {
            Complete();
            if (_killed) return;
        }
        KillInternal(true);
    }

    /// <summary>Jumps to the end value and runs the completion callbacks. An endless loop ends at the end of its current loop.</summary>
    public void Complete()
    {
        if (_killed || _complete || _parent is not null) return;
        if (!_started)
        {
            _delayElapsed = _delay;
            Startup();
            if (_killed) return;
        }
        _completedLoops = _loops > 0 ? _loops : _completedLoops + 1;
        _loopTime = _duration;
        Finish();
    }

    public void Pause() => _playing = false;

    public void Play()
    {
        if (!_killed) _playing = true;
    }

    /// <summary>Back to the start value and plays again, delay included (needs auto-kill off once it has finished).</summary>
    public void Restart()
    {
        if (_killed) return;
        Rewind();
        _delayElapsed = 0f;
        _playing = true;
    }

    // ------------------------------------------------------------------ subclass hooks

    /// <summary>Reads start values (and turns a speed into a duration).</summary>
    private protected abstract void Capture();

    /// <summary>Writes the value at eased progress <paramref name="eased"/> (raw progress <paramref name="p"/>) of loop <paramref name="loop"/>.</summary>
    private protected abstract void ApplyEased(float eased, float p, int loop);

    /// <summary>Writes the exact start or end value of loop <paramref name="loop"/>.</summary>
    private protected abstract void ApplyExact(bool atEnd, int loop);

    private protected virtual void ApplyFrom() { }

    /// <summary>Puts the tween back before its first loop.</summary>
    internal virtual void Rewind()
    {
        if (_started && !_restingAtStart) ApplyExact(false, 0);
        _restingAtStart = true;
        _complete = false;
        _completedLoops = 0;
        _loopTime = 0f;
    }

    // ------------------------------------------------------------------ running

    internal bool TargetAlive => _engineTarget is null || !_engineTarget._destroyed;

    internal void Startup()
    {
        _started = true;
        Capture();
        Invoke(_onStart);
    }

    /// <summary>One frame of a top-level tween.</summary>
    internal void Tick(float dt)
    {
        if (_killed || !_playing || _complete) return;
        if (!TargetAlive)
        {
            KillInternal(false);
            return;
        }
        dt *= _timeScale;
        if (_delayElapsed < _delay)
        {
            _delayElapsed += dt;
            if (_delayElapsed < _delay) return;
            dt = _delayElapsed - _delay;
            _delayElapsed = _delay;
        }
        if (!_started)
        {
            Startup();
            if (_killed || _complete) return;
        }

        _loopTime += dt;
        int guard = 0;
        while (_loopTime >= _duration)
        {
            _completedLoops++;
            if (_loops > 0 && _completedLoops >= _loops)
            {
                _loopTime = _duration;
                Finish();
                return;
            }
            _loopTime = _duration > 0f ? _loopTime - _duration : 0f;
            RenderLoopEnd(_completedLoops - 1);
            Invoke(_onStepComplete);
            if (_killed || _complete) return;
            if (_duration <= 0f || ++guard > 1000)
            {
                _loopTime = 0f;
                break;
            }
        }
        RenderAt(_completedLoops, _duration > 0f ? _loopTime / _duration : 1f);
        Invoke(_onUpdate);
    }

    /// <summary>Places a tween owned by a sequence at <paramref name="t"/> seconds after its insertion point.</summary>
    internal void GotoChild(float t)
    {
        if (_killed) return;
        if (!TargetAlive)
        {
            KillInternal(false);
            return;
        }
        float local = t - _delay;
        int loops = _loops < 0 ? 1 : _loops;
        if (!_started)
        {
            if (local < 0f || (local == 0f && _duration > 0f)) return;
            Startup();
            if (_killed) return;
        }
        float full = _duration * loops;
        if (local >= full)
        {
            if (_complete) return;
            _completedLoops = loops;
            _loopTime = _duration;
            _complete = true;
            _restingAtStart = false;
            RenderLoopEnd(loops - 1);
            Invoke(_onUpdate);
            Invoke(_onStepComplete);
            Invoke(_onComplete);
            return;
        }
        _complete = false;
        if (local <= 0f)
        {
            if (!_restingAtStart)
            {
                _completedLoops = 0;
                _loopTime = 0f;
                ApplyExact(false, 0);
                _restingAtStart = true;
                Invoke(_onUpdate);
            }
            return;
        }
        int loop = Math.Min((int)(local / _duration), loops - 1);
        float frac = local / _duration - loop;
        if (loop > _completedLoops) Invoke(_onStepComplete);
        _completedLoops = loop;
        _loopTime = frac * _duration;
        RenderAt(loop, frac);
        Invoke(_onUpdate);
    }

    private void Finish()
    {
        _complete = true;
        RenderLoopEnd(_completedLoops - 1);
        Invoke(_onUpdate);
        Invoke(_onStepComplete);
        Invoke(_onComplete);
        if (_autoKill && !_killed) KillInternal(true);
    }

    private void RenderAt(int loop, float frac)
    {
        bool backward = _loopType == LoopType.Yoyo && (loop & 1) == 1;
        float p = backward ? 1f - frac : frac;
        _restingAtStart = false;
        if (p >= 1f) ApplyExact(true, loop);
        else if (p <= 0f) ApplyExact(false, loop);
        else ApplyEased(_customEase is null ? EaseFunctions.Evaluate(_ease, p, _overshoot) : _customEase(p), p, loop);
    }

    private void RenderLoopEnd(int loop)
    {
        bool backward = _loopType == LoopType.Yoyo && (loop & 1) == 1;
        _restingAtStart = false;
        ApplyExact(!backward, loop);
    }

    internal void KillInternal(bool callbacks)
    {
        if (_killed) return;
        _killed = true;
        _playing = false;
        if (this is Sequence s) s.KillChildren();
        if (callbacks) Invoke(_onKill);
    }

    private protected void Invoke(Action? callback)
    {
        if (callback is null) return;
        // with an allocation probe on, a callback's bytes are booked to the callback rather than to the tween
        var probe = World.HasCurrent ? World.Current._probe : null;
        probe?.Enter("tween callback", callback);
        try { callback(); }
        catch (Exception e) { Log.Exception(e, _engineTarget); }
        probe?.Exit();
    }

    internal bool Matches(object targetOrId)
        => ReferenceEquals(_target, targetOrId) || (_id is not null && _id.Equals(targetOrId));
}
