namespace Lodgora.Engine;

/// <summary>
/// The state of one run, owned by its <see cref="World"/>: each kind of state is one object, made on first
/// use and gone with the world. Game code keeps no mutable statics; a static facade reads its state through
/// <c>World.Current.Services.Get&lt;TState&gt;()</c>, so a new world always starts fresh. Safe to reach from
/// another thread (a background writer logging, say); the state objects themselves guard their own data.
/// </summary>
public sealed class RunServices
{
    private readonly Dictionary<Type, object> _items = new();
    private readonly Lock _lock = new();

    /// <summary>The run's instance of <typeparamref name="T"/>, made with its default constructor on first use.</summary>
    public T Get<T>() where T : class, new()
    {
        // made under the lock (which the same thread may enter again: a state's set-up may reach other state)
        lock (_lock)
        {
            if (_items.TryGetValue(typeof(T), out var found)) return (T)found;
            var made = new T();
            _items[typeof(T)] = made;
            return made;
        }
    }

    /// <summary>The run's instance of <typeparamref name="T"/>, made by <paramref name="create"/> on first use.</summary>
    public T Get<T>(Func<T> create) where T : class
    {
        ArgumentNullException.ThrowIfNull(create);
        lock (_lock)
        {
            if (_items.TryGetValue(typeof(T), out var found)) return (T)found;
            var made = create();
            _items[typeof(T)] = made;
            return made;
        }
    }

    public bool TryGet<T>(out T? value) where T : class
    {
        lock (_lock)
        {
            if (_items.TryGetValue(typeof(T), out var found)) { value = (T)found; return true; }
        }
        value = null;
        return false;
    }

    /// <summary>Puts <paramref name="value"/> in place of the run's instance of <typeparamref name="T"/>.</summary>
    public void Set<T>(T value) where T : class
    {
        ArgumentNullException.ThrowIfNull(value);
        lock (_lock) _items[typeof(T)] = value;
    }

    public bool Remove<T>() where T : class
    {
        lock (_lock) return _items.Remove(typeof(T));
    }

    public bool Has<T>() where T : class
    {
        lock (_lock) return _items.ContainsKey(typeof(T));
    }
}
