using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>
/// Base of the scene managers: one instance of T per scene, found on first use. <see cref="OnAwake"/> runs
/// exactly once, when the instance is first discovered (by the engine creating it, or by another component
/// reading <see cref="Instance"/> during its own set-up). A second copy removes its scene object.
/// </summary>
public abstract class SingletonBehaviour<T> : Component where T : SingletonBehaviour<T>
{
    private static T? s_instance;

    public static T? Instance
    {
        get
        {
            if (s_instance is not null && EngineObject.Alive(s_instance) && s_instance.World == World.Current) return s_instance;
            s_instance = null;
            return Discover();
        }
    }

    /// <summary>True when the scene has a live instance, without logging when it has none.</summary>
    public static bool HasInstance => (s_instance is not null && EngineObject.Alive(s_instance) && s_instance.World == World.Current)
                                      || World.Current.FindObjectOfType<T>() is not null;

    private static T? Discover()
    {
        var found = World.Current.FindObjectOfType<T>();
        if (found is null)
        {
            Log.Warning($"An instance of {typeof(T).FullName} is needed in the scene, but there is none.");
            return null;
        }
        s_instance = found;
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

/// <summary>The same for plain objects: one instance made with the default constructor on first use.</summary>
public abstract class Singleton<T> where T : class, new()
{
    private static readonly Lazy<T> s_instance = new(() => new T());

    public static T Instance => s_instance.Value;
}
