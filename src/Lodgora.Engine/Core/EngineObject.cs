namespace Lodgora.Engine;

/// <summary>
/// Base of everything that lives in the scene. C# references do not turn null when the thing they
/// point at is destroyed, so every scene object carries an explicit alive flag; use
/// <see cref="Alive"/> (or <see cref="IsAlive"/>) wherever a reference may have outlived its object.
/// </summary>
public abstract class EngineObject
{
    private static int s_nextId;

    internal bool _destroyed;

    public int InstanceId { get; } = Interlocked.Increment(ref s_nextId);

    public abstract string Name { get; set; }

    /// <summary>False once the object has been destroyed.</summary>
    public bool IsAlive => !_destroyed;

    /// <summary>True when <paramref name="obj"/> is not null and not destroyed.</summary>
    public static bool Alive(EngineObject? obj) => obj is not null && !obj._destroyed;

    /// <summary>Destroys a game object (with its children) or removes a component.</summary>
    public static void Destroy(EngineObject? obj)
    {
        switch (obj)
        {
            case null: return;
            case GameObject go: go.DestroyInternal(); break;
            case Transform t: t.GameObject.DestroyInternal(); break;
            case Component c: c.GameObject.RemoveComponentInternal(c); break;
        }
    }

    /// <summary>Deep copy of a template (or of a live object) placed at the root or under <paramref name="parent"/>.</summary>
    public static GameObject Instantiate(GameObject template, Transform? parent = null, bool worldPositionStays = false)
        => Cloner.Instantiate(template, parent, worldPositionStays);

    public static GameObject Instantiate(GameObject template, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null)
    {
        var go = Cloner.Instantiate(template, parent, false, activate: false);
        go.Transform.Position = position;
        go.Transform.Rotation = rotation;
        go.ActivateAfterInstantiate();
        return go;
    }

    /// <summary>Instantiates the template and returns the clone's component of the given type.</summary>
    public static T Instantiate<T>(T templateComponent, Transform? parent = null) where T : Component
    {
        var src = templateComponent.GameObject;
        // the copy holds only live components: count the live ones before the template's
        int index = 0;
        for (int i = 0; i < src.ComponentCount; i++)
        {
            var c = src.ComponentAt(i);
            if (ReferenceEquals(c, templateComponent)) break;
            if (!c._destroyed) index++;
        }
        var clone = Cloner.Instantiate(src, parent, false);
        return (T)clone.ComponentAt(index);
    }

    /// <summary>Keeps a root object (and its children) alive when a new scene is loaded.</summary>
    public static void DontDestroyOnLoad(GameObject go) => go.Transform.Root.GameObject.Persistent = true;

    public override string ToString() => $"{Name} ({GetType().Name})";
}

/// <summary>Marks a private field as editor-set: it is copied when a template is instantiated and can be set from content.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute { }

/// <summary>Keeps a public field out of template copies and content.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NonSerializedFieldAttribute : Attribute { }
