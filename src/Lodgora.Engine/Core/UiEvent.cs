/*
 * Calls listeners in the order they were added. Invoke walks a copy, or calls a lone listener
 * directly, so listeners added or removed during a call take effect from the next Invoke.
 */
namespace Lodgora.Engine;

/// <summary>A C# event with the listener calls screens and buttons use (add, remove, remove all, invoke).</summary>
public sealed class UiEvent
{
    private readonly List<Action> _listeners = new();

    /// <summary>
    /// The same action added twice is called twice, and RemoveListener takes off one entry per
    /// call.
    /// </summary>
    public void AddListener(Action a) => _listeners.Add(a);
    public void RemoveListener(Action a) => _listeners.Remove(a);
    public void RemoveAllListeners() => _listeners.Clear();
    public int ListenerCount => _listeners.Count;

    public void Invoke()
    {
        var snapshot = _listeners.Count == 1 ? null : _listeners.ToArray();
        if (snapshot is null) { if (_listeners.Count == 1) Call(_listeners[0]); return; }
        foreach (var a in snapshot) Call(a);
    }

    private static void Call(Action a)
    {
        // A listener that throws is logged, and the ones after it still run.
        try { a(); }
        catch (Exception e) { Log.Exception(e); }
    }
}

public sealed class UiEvent<T>
{
    private readonly List<Action<T>> _listeners = new();

    public void AddListener(Action<T> a) => _listeners.Add(a);
    public void RemoveListener(Action<T> a) => _listeners.Remove(a);
    public void RemoveAllListeners() => _listeners.Clear();
    public int ListenerCount => _listeners.Count;

    public void Invoke(T value)
    {
        foreach (var a in _listeners.ToArray())
        {
            try { a(value); }
            catch (Exception e) { Log.Exception(e); }
        }
    }
}
