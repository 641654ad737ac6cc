namespace Lodgora.Engine;

/// <summary>
/// The listeners of one event, kept so that adding and removing them (also while they are being called) allocates
/// nothing once the list has grown to its size: a .NET event makes a new delegate each time one of three or more
/// listeners leaves. It behaves as an event does: listeners are called in the order they were added, a call reaches
/// those present when it began (one removed meanwhile is still called, one added meanwhile is not), a removal takes
/// the last matching listener, and a listener's exception ends the call. A call made from inside a call reaches the
/// listeners present then.
/// </summary>
public abstract class HandlerListBase<TDelegate> where TDelegate : Delegate
{
    private TDelegate?[] _items = new TDelegate?[4];
    // removed during a call; dropped from the list when the outermost call ends
    private bool[] _removed = new bool[4];
    private int _count, _live, _depth;
    private bool _compact;

    /// <summary>Listeners present now.</summary>
    public int Count => _live;

    public void Add(TDelegate? handler)
    {
        if (handler is null) return;
        if (handler.HasSingleTarget) { Append(handler); return; }
        foreach (var d in handler.GetInvocationList()) Append((TDelegate)d);
    }

    public void Remove(TDelegate? handler)
    {
        if (handler is null) return;
        if (handler.HasSingleTarget) { RemoveLast(handler); return; }
        var parts = handler.GetInvocationList();
        for (int i = parts.Length - 1; i >= 0; i--) RemoveLast((TDelegate)parts[i]);
    }

    private void Append(TDelegate handler)
    {
        if (_count == _items.Length)
        {
            Array.Resize(ref _items, _count * 2);
            Array.Resize(ref _removed, _count * 2);
        }
        _items[_count] = handler;
        _removed[_count] = false;
        _count++;
        _live++;
    }

    private void RemoveLast(TDelegate handler)
    {
        for (int i = _count - 1; i >= 0; i--)
        {
            if (_removed[i] || !handler.Equals(_items[i])) continue;
            _live--;
            if (_depth > 0)
            {
                _removed[i] = true;
                _compact = true;
                return;
            }
            _count--;
            Array.Copy(_items, i + 1, _items, i, _count - i);
            _items[_count] = null;
            return;
        }
    }

    /// <summary>Starts a call: the number of entries it goes through.</summary>
    private protected int BeginCall()
    {
        _depth++;
        return _count;
    }

    /// <summary>The entry's listener for the call under way (null when that call is a nested one and should skip it).</summary>
    private protected TDelegate? At(int i) => _depth > 1 && _removed[i] ? null : _items[i];

    private protected void EndCall()
    {
        if (--_depth > 0 || !_compact) return;
        _compact = false;
        int w = 0;
        for (int r = 0; r < _count; r++)
        {
            if (_removed[r]) continue;
            _items[w] = _items[r];
            _removed[w] = false;
            w++;
        }
        Array.Clear(_items, w, _count - w);
        Array.Clear(_removed, w, _count - w);
        _count = w;
    }
}

/// <summary>Listeners of an event with one argument (see <see cref="HandlerListBase{TDelegate}"/>).</summary>
public sealed class HandlerList<T> : HandlerListBase<Action<T>>
{
    public void Invoke(T arg)
    {
        int n = BeginCall();
        try
        {
            for (int i = 0; i < n; i++) At(i)?.Invoke(arg);
        }
        finally { EndCall(); }
    }
}

/// <summary>Listeners of an event with three arguments (see <see cref="HandlerListBase{TDelegate}"/>).</summary>
public sealed class HandlerList<T1, T2, T3> : HandlerListBase<Action<T1, T2, T3>>
{
    public void Invoke(T1 arg1, T2 arg2, T3 arg3)
    {
        int n = BeginCall();
        try
        {
            for (int i = 0; i < n; i++) At(i)?.Invoke(arg1, arg2, arg3);
        }
        finally { EndCall(); }
    }
}
