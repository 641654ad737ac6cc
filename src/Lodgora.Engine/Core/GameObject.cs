namespace Lodgora.Engine;

/// <summary>A named scene object: a transform, components, an active flag and children.</summary>
public sealed class GameObject : EngineObject
{
    private string _name;
    internal bool _activeSelf = true;
    internal readonly List<Component> _components = new(4);
    internal bool _isTemplate;
    internal bool _persistent;

    public World World { get; }
    public Transform Transform { get; }
    public string Tag { get; set; } = "Untagged";
    public int Layer { get; set; }

    /// <summary>Creates an active root object in the current world (or a template object while a template scope is open).</summary>
    public GameObject(string name = "GameObject") : this(name, (Transform?)null, null) { }

    /// <summary>Creates an object whose transform is of a given kind (a layout rectangle for UI).</summary>
    public GameObject(string name, Transform? transform, World? world = null)
    {
        _name = name;
        World = world ?? World.Current;
        _isTemplate = World.InTemplateScope;
        Transform = transform ?? new Transform();
        Transform._gameObject = this;
        _components.Add(Transform);
        World.Register(this);
    }

    /// <summary>Creates an object with components already added (they wake together, as in a template copy).</summary>
    public GameObject(string name, params Type[] components) : this(name, (Transform?)null, null)
    {
        foreach (var type in components) AddComponent(type);
    }

    public override string Name
    {
        get => _name;
        set => _name = value ?? "";
    }

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            if (_destroyed || _isTemplate) return false;
            for (var t = Transform; t is not null; t = t._parent)
                if (!t._gameObject._activeSelf) return false;
            return true;
        }
    }

    public bool IsTemplate => _isTemplate;

    /// <summary>Survives scene loads (set through <see cref="EngineObject.DontDestroyOnLoad"/> on the root).</summary>
    public bool Persistent
    {
        get => Transform.Root.GameObject._persistent;
        set => _persistent = value;
    }

    /// <summary>
    /// A template read from the content is shared by every world and never changes once built: the engine's calls
    /// that would change it (switching it, adding or removing components, destroying it, moving it in the hierarchy)
    /// refuse, so a world that needs a changed template changes a copy of its own.
    /// </summary>
    internal void GuardShared(string what)
    {
        if (World.IsContentWorld && !ReferenceEquals(World.CurrentOrNull, World))
            throw new InvalidOperationException($"'{Name}' is a template every world shares; {what} a copy of the world's own (Resources.LoadCopy) instead.");
    }

    public int ComponentCount => _components.Count;
    internal Component ComponentAt(int index) => _components[index];
    internal int IndexOfComponent(Component c) => _components.IndexOf(c);

    public void SetActive(bool value)
    {
        if (_activeSelf == value || _destroyed) return;
        GuardShared("switch on or off");
        bool wasActive = ActiveInHierarchy;
        _activeSelf = value;
        bool isActive = ActiveInHierarchy;
        if (wasActive != isActive) World.HierarchyActivationChanged(this, isActive);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponentInstance(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a component type", nameof(type));
        return AddComponentInstance((Component)Activator.CreateInstance(type)!);
    }

    internal Component AddComponentInstance(Component c)
    {
        if (c is Transform) throw new InvalidOperationException("An object has exactly one transform.");
        GuardShared("add a component to");
        c._gameObject = this;
        _components.Add(c);
        World.ComponentAdded(c);
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (!c._destroyed && c is T t) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
            if (!c._destroyed && type.IsInstanceOfType(c)) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components)
            if (!c._destroyed && c is T t) list.Add(t);
        return list.ToArray();
    }

    public void GetComponents<T>(List<T> into) where T : class
    {
        foreach (var c in _components)
            if (!c._destroyed && c is T t) into.Add(t);
    }

    /// <summary>First component of the type on this object or its descendants, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy && !_isTemplate) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in Transform._children)
        {
            var go = child._gameObject;
            if (!includeInactive && !go._activeSelf) continue;
            var found = go.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false) where T : class
        => CollectInChildren(into, includeInactive);

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !_activeSelf) return;
        GetComponents(list);
        foreach (var child in Transform._children) child._gameObject.CollectInChildren(list, includeInactive);
    }

    /// <summary>First component of the type on this object or its ancestors.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t is not null; t = t._parent)
        {
            var go = t._gameObject;
            if (!includeInactive && !go.ActiveInHierarchy && !go._isTemplate) continue;
            var c = go.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>Active object by name (a path "A/B" looks below the root named A).</summary>
    public static GameObject? Find(string name) => World.Current.Find(name);

    public static GameObject? FindWithTag(string tag) => World.Current.FindWithTag(tag);

    internal void DestroyInternal()
    {
        if (_destroyed) return;
        GuardShared("destroy");
        World.DestroyObject(this);
    }

    internal void RemoveComponentInternal(Component c)
    {
        if (c._destroyed || c is Transform) return;
        GuardShared("remove a component from");
        World.DestroyComponent(c);
        if (World.DefersComponentRemoval) World.DeferComponentRemoval(c);
        else _components.Remove(c);
    }

    internal void ActivateAfterInstantiate() => World.ActivateNewHierarchy(this);
}
