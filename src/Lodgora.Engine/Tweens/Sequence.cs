namespace Lodgora.Engine;

/// <summary>
/// A timeline of tweens and callbacks. Tweens added to it belong to it: they no longer run on their own,
/// and they read their start values when the sequence first reaches them (so a move appended after another
/// move of the same object starts where the first one ended). Endless loops and speed-based durations
/// cannot be nested (they are played as one loop, in seconds). Sequences default to a linear ease.
/// </summary>
public sealed class Sequence : Tweener
{
    private struct Item
    {
        public float At;
        public Tweener? Tween;
        public Action? Callback;
    }

    private readonly List<Item> _items = new(4);
    private float _lastAt;
    private float _time = -1f;
    private int _renderLoop;

    internal Sequence() : base(0f) => _ease = Ease.Linear;

    public int ItemCount => _items.Count;

    /// <summary>Adds the tween at the current end of the sequence.</summary>
    public Sequence Append(Tweener tween) => Add(_duration, tween);

    /// <summary>Adds the tween at the start time of the last tween appended, joined or inserted.</summary>
    public Sequence Join(Tweener tween) => Add(_lastAt, tween);

    /// <summary>Adds the tween at <paramref name="at"/> seconds from the start of the sequence.</summary>
    public Sequence Insert(float at, Tweener tween) => Add(Math.Max(0f, at), tween);

    /// <summary>Adds the tween at the start, moving everything else later by its length.</summary>
    public Sequence Prepend(Tweener tween)
    {
        if (!CanOwn(tween)) return this;
        Shift(Span(tween));
        return Add(0f, tween);
    }

    public Sequence AppendInterval(float seconds)
    {
        if (seconds > 0f && float.IsFinite(seconds)) _duration += seconds;
        return this;
    }

    public Sequence PrependInterval(float seconds)
    {
        if (seconds > 0f && float.IsFinite(seconds)) Shift(seconds);
        return this;
    }

    public Sequence AppendCallback(Action callback) => InsertCallback(_duration, callback);

    public Sequence PrependCallback(Action callback) => InsertCallback(0f, callback);

    public Sequence InsertCallback(float at, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        at = Math.Max(0f, at);
        InsertSorted(new Item { At = at, Callback = callback });
        if (at > _duration) _duration = at;
        return this;
    }

    private Sequence Add(float at, Tweener tween)
    {
        if (!CanOwn(tween)) return this;
        if (tween._loops < 0)
        {
            Log.Warning("An endless tween was put into a sequence; it plays one loop there.");
            tween._loops = 1;
        }
        if (tween._speedBased)
        {
            Log.Warning("A speed-based tween was put into a sequence; its duration is read as seconds there.");
            tween._speedBased = false;
        }
        tween._parent = this;
        tween._recyclable = false;
        tween._playing = true;
        InsertSorted(new Item { At = at, Tween = tween });
        _lastAt = at;
        float end = at + Span(tween);
        if (end > _duration) _duration = end;
        return this;
    }

    private bool CanOwn(Tweener tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        if (ReferenceEquals(tween, this) || tween._parent is not null || tween._killed)
        {
            Log.Warning("A tween that is killed or already in a sequence cannot be added to a sequence.");
            return false;
        }
        return true;
    }

    private static float Span(Tweener t) => t._delay + t._duration * (t._loops < 0 ? 1 : t._loops);

    private void Shift(float seconds)
    {
        for (int i = 0; i < _items.Count; i++)
        {
            var it = _items[i];
            it.At += seconds;
            _items[i] = it;
        }
        _duration += seconds;
        _lastAt += seconds;
    }

    private void InsertSorted(Item item)
    {
        int i = _items.Count;
        while (i > 0 && _items[i - 1].At > item.At) i--;
        _items.Insert(i, item);
    }

    private protected override void Capture()
    {
        // Settings of the nested tweens may have changed after they were added.
        for (int i = 0; i < _items.Count; i++)
        {
            var it = _items[i];
            float end = it.Tween is null ? it.At : it.At + Span(it.Tween);
            if (end > _duration) _duration = end;
        }
        _speedBased = false;
    }

    private protected override void ApplyEased(float eased, float p, int loop) => Goto(eased * _duration, loop);

    private protected override void ApplyExact(bool atEnd, int loop) => Goto(atEnd ? _duration : 0f, loop);

    private void Goto(float time, int loop)
    {
        if (loop != _renderLoop)
        {
            _renderLoop = loop;
            if (_loopType != LoopType.Yoyo)
            {
                RewindChildren();
                _time = -1f;
            }
        }
        float previous = _time;
        _time = time;
        if (time >= previous)
        {
            for (int i = 0; i < _items.Count; i++)
            {
                var it = _items[i];
                if (it.Tween is { } child) child.GotoChild(time - it.At);
                else if (it.At > previous && it.At <= time) Invoke(it.Callback);
                if (_killed) return;
            }
        }
        else
        {
            for (int i = _items.Count - 1; i >= 0; i--)
            {
                var it = _items[i];
                it.Tween?.GotoChild(time - it.At);
                if (_killed) return;
            }
        }
    }

    private void RewindChildren()
    {
        for (int i = _items.Count - 1; i >= 0; i--)
        {
            var child = _items[i].Tween;
            if (child is not null && !child._killed) child.Rewind();
        }
    }

    internal override void Rewind()
    {
        RewindChildren();
        _time = -1f;
        _renderLoop = 0;
        _restingAtStart = true;
        _complete = false;
        _completedLoops = 0;
        _loopTime = 0f;
    }

    internal void KillChildren()
    {
        for (int i = 0; i < _items.Count; i++) _items[i].Tween?.KillInternal(false);
    }
}
