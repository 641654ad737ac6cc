using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>
/// Base of the scene managers: one instance of T per scene, found on first use and remembered by the run. <see cref="OnAwake"/> runs
/// exactly once, when the instance is first discovered (by the engine creating it, or by another component
/// reading <see cref="Instance"/> during its own set-up). A second copy removes its scene object.
/// </summary>
public abstract class SingletonBehaviour<T> : Component where T : SingletonBehaviour<T>
{
    private sealed class RunState
    {
        public T? Instance;
    }

    private static RunState S => World.Current.Services.Get<RunState>();

    private static T? Cached
    {
        get
        {
            var cached = S.Instance;
            return cached is not null && EngineObject.Alive(cached) && cached.World == World.Current ? cached : null;
        }
    }

    public static T? Instance
    {
        get
        {
            if (Cached is { } cached) return cached;
            S.Instance = null;
            return Discover();
        }
    }

    /// <summary>True when the scene has a live instance, without logging when it has none.</summary>
    public static bool HasInstance => Cached is not null || World.Current.FindObjectOfType<T>() is not null;

    private static T? Discover()
    {
        var found = World.Current.FindObjectOfType<T>();
        if (found is null)
        {
            Log.Warning($"An instance of {typeof(T).FullName} is needed in the scene, but there is none.");
            return null;
        }
        S.Instance = found;
        found.RunOnAwake();
        return found;
    }

    private bool _onAwakeRan;

    private void RunOnAwake()
    {
        if (_onAwakeRan) return;
        _onAwakeRan = true;
        OnAwake();
    }

    protected sealed override void Awake()
    {
        var instance = Instance;
        if (instance is null)
        {
            // Searched once more: the component may only now be active and findable.
            instance = Discover();
        }
        if (instance is not null && !ReferenceEquals(instance, this)) Destroy(GameObject);
    }

    /// <summary>The manager's own set-up, run once when the instance is first discovered.</summary>
    protected virtual void OnAwake() { }
}

/// <summary>The same for plain objects: one instance per run, made with the default constructor on first use.</summary>
public abstract class Singleton<T> where T : class, new()
{
    private sealed class RunState
    {
        public readonly T Instance = new();
    }

    public static T Instance => World.Current.Services.Get<RunState>().Instance;
}
