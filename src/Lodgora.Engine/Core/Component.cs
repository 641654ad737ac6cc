namespace Lodgora.Engine;

/// <summary>
/// A component on a game object. The engine calls its lifecycle methods (<see cref="Awake"/>,
/// <see cref="OnEnable"/>, <see cref="Start"/>, <see cref="FixedUpdate"/>, <see cref="Update"/>,
/// <see cref="LateUpdate"/>, <see cref="OnDisable"/>, <see cref="OnDestroy"/>); when each runs, and where UI
/// input, physics triggers, routines, tweens and the removal of destroyed objects fall between them, is the
/// frame order written down in docs/architecture.md.
/// </summary>
public abstract class Component : EngineObject
{
    internal GameObject _gameObject = null!;
    [SerializeField] internal bool _enabled = true;
    internal bool _awoken;
    internal bool _enableCalled;
    internal bool _started;
    internal bool _startQueued;
    internal bool _ticking;
    internal bool _tickListed;
    internal HookFlags _hooks;

    public GameObject GameObject => _gameObject;
    public Transform Transform => _gameObject.Transform;
    public World World => _gameObject.World;

    public override string Name
    {
        get => _gameObject.Name;
        set => _gameObject.Name = value;
    }

    /// <summary>Enabled flag of the component. Transforms and colliders without behaviour ignore it unless they say otherwise.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            _gameObject?.World.RefreshComponent(this);
        }
    }

    /// <summary>Enabled and its object is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && Alive(_gameObject) && _gameObject.ActiveInHierarchy;

    public string Tag => _gameObject.Tag;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerStay(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnCollisionEnter(Collider other) { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationFocus(bool focused) { }
    protected internal virtual void OnApplicationQuit() { }

    /// <summary>Called on a fresh copy after its fields were copied from the template, before Awake.</summary>
    protected internal virtual void OnCloned(Component source) { }

    public T? GetComponent<T>() where T : class => _gameObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => _gameObject.TryGetComponent(out component);
    public T[] GetComponents<T>() where T : class => _gameObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => _gameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => _gameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => _gameObject.GetComponentInParent<T>(includeInactive);
    public T AddComponent<T>() where T : Component, new() => _gameObject.AddComponent<T>();

    /// <summary>Starts a routine owned by this component: it stops when the object is deactivated or destroyed.</summary>
    public Routine StartRoutine(System.Collections.IEnumerator routine) => World.Routines.Start(routine, this);

    /// <summary>Starts <paramref name="routine"/> in place of <paramref name="previous"/> (see <see cref="RoutineRunner.Restart"/>).</summary>
    public Routine RestartRoutine(Routine? previous, System.Collections.IEnumerator routine) => World.Routines.Restart(previous, routine, this);

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines() => World.Routines.StopOwnedBy(this);

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class => World.Current.FindObjectOfType<T>(includeInactive);
    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class => World.Current.FindObjectsOfType<T>(includeInactive);
}

[Flags]
internal enum HookFlags
{
    None = 0,
    Update = 1,
    LateUpdate = 2,
    FixedUpdate = 4,
}
