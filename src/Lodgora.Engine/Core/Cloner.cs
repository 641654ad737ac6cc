/*
 * Copies a game object tree in passes. Instantiate first has Build create blank counterparts of
 * the live objects and components, recording each source and its copy in a map. CopyFields then
 * fills the components through CloneValue, which looks scene references up in that map, so the map
 * must be complete first: a field may refer to something built later. OnCloned follows, and only
 * then is the root parented and switched on. Two static caches, each under its own lock, keep the
 * reflected fields per type.
 */
using System.Collections;
using System.Reflection;

namespace Lodgora.Engine;

/// <summary>Marks a class whose instances are shared assets: template copies keep the same reference.</summary>
public interface ISharedAsset { }

/// <summary>
/// Deep copies of object hierarchies. Editor-set fields (public fields and fields marked
/// <see cref="SerializeFieldAttribute"/>) are copied; references inside the copied hierarchy are remapped
/// to the copy; lists, arrays and [Serializable] data classes are copied; assets and outside objects are shared.
/// </summary>
public static class Cloner
{
    private static readonly Dictionary<Type, FieldInfo[]> s_fields = new();

    public static GameObject Instantiate(GameObject template, Transform? parent, bool worldPositionStays, bool activate = true)
    {
        // Alive is false for null as well, so a null template ends here with the same exception.
        if (!EngineObject.Alive(template)) throw new ArgumentException("Cannot instantiate a destroyed object.", nameof(template));
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var world = World.Current;
        var root = Build(template.Transform, null, map, world, isRoot: true);

        foreach (var (src, dst) in map)
            if (src is Component sc && dst is Component dc) CopyFields(sc, dc, map);
        // A separate loop, so each OnCloned sees the fields of all the copies filled, not only its
        // own.
        foreach (var (src, dst) in map)
            if (src is Component sc && dst is Component dc)
            {
                // A failing hook is logged against its copy and the loop goes on, so the remaining
                // components still get their call.
                try { dc.OnCloned(sc); }
                catch (Exception e) { Log.Exception(e, dc.GameObject); }
            }

        if (parent is not null) root.Transform.SetParent(parent, worldPositionStays);
        // Sets the field directly, since SetActive could announce the change to the world. With
        // activate false the caller must call ActivateAfterInstantiate itself, as the position
        // overload does once the copy is placed.
        root._activeSelf = template._activeSelf;
        if (activate) root.ActivateAfterInstantiate();
        return root;
    }

    private static GameObject Build(Transform src, Transform? parent, Dictionary<EngineObject, EngineObject> map, World world, bool isRoot)
    {
        var srcGo = src.GameObject;
        var transform = (Transform)Activator.CreateInstance(src.GetType())!;
        var go = new GameObject(srcGo.Name, transform, world) { Tag = srcGo.Tag, Layer = srcGo.Layer };
        // The root starts off whatever the template says, which keeps ActiveInHierarchy false for
        // the whole tree while it is half built; children take their own flag at once.
        go._activeSelf = !isRoot && srcGo._activeSelf;
        map[srcGo] = go;
        map[src] = transform;
        if (parent is not null) transform.SetParent(parent, false);
        // Keeps source order behind the transform, which the constructor put at index 0.
        // Instantiate<T> relies on it: for transform, destroyed A, live B it counts 1, and B's
        // copy sits at index 1.
        foreach (var c in srcGo._components)
        {
            if (c is Transform || c._destroyed) continue;
            var copy = (Component)Activator.CreateInstance(c.GetType())!;
            go.AddComponentInstance(copy);
            map[c] = copy;
        }
        foreach (var child in src._children)
            if (!child._gameObject._destroyed) Build(child, transform, map, world, false);
        return go;
    }

    /// <summary>Editor-set fields of a component type, base classes included.</summary>
    public static FieldInfo[] EditorFields(Type type)
    {
        lock (s_fields)
        {
            if (s_fields.TryGetValue(type, out var cached)) return cached;
            var list = new List<FieldInfo>();
            // Walks level by level because GetFields on a derived type leaves out private fields
            // of its bases. Stopping at EngineObject keeps the destroyed flag out of the copy.
            for (var t = type; t is not null && t != typeof(EngineObject) && t != typeof(object); t = t.BaseType)
            {
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (IsEditorField(f)) list.Add(f);
            }
            // Puts base-class fields ahead of derived ones.
            list.Reverse();
            var result = list.ToArray();
            s_fields[type] = result;
            return result;
        }
    }

    /// <summary>
    /// Exclusions come first: a readonly or non-serialized field stays out even when marked
    /// SerializeField. Component's _enabled passes by its mark, while the unmarked internal _awoken
    /// does not.
    /// </summary>
    private static bool IsEditorField(FieldInfo f)
    {
        if (f.IsInitOnly || f.IsLiteral || f.IsStatic) return false;
        if (typeof(Delegate).IsAssignableFrom(f.FieldType)) return false;
        if (f.IsDefined(typeof(NonSerializedFieldAttribute)) || f.IsDefined(typeof(NonSerializedAttribute))) return false;
        if (f.IsDefined(typeof(SerializeFieldAttribute))) return true;
        return f.IsPublic;
    }

    private static void CopyFields(Component src, Component dst, Dictionary<EngineObject, EngineObject> map)
    {
        foreach (var f in EditorFields(src.GetType()))
            f.SetValue(dst, CloneValue(f.GetValue(src), map));
    }

    private static object? CloneValue(object? value, Dictionary<EngineObject, EngineObject> map)
    {
        switch (value)
        {
            case null: return null;
            // A reference to anything not in the map, such as an outside object, keeps pointing at
            // the original.
            case EngineObject eo: return map.TryGetValue(eo, out var mapped) ? mapped : eo;
            case string: return value;
            case ISharedAsset: return value;
        }
        var type = value.GetType();
        if (type.IsValueType) return value;
        // Elements go through the same rules: [own child, null, outside object] becomes [copied
        // child, null, same outside object].
        if (value is Array array)
        {
            var copy = Array.CreateInstance(type.GetElementType()!, array.Length);
            for (int i = 0; i < array.Length; i++) copy.SetValue(CloneValue(array.GetValue(i), map), i);
            return copy;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var list = (IList)Activator.CreateInstance(type)!;
            foreach (var item in (IList)value) list.Add(CloneValue(item, map));
            return list;
        }
        if (type.IsDefined(typeof(SerializableAttribute), false) && !typeof(Delegate).IsAssignableFrom(type))
        {
            // Used only when there is no public parameterless constructor. Data objects are not
            // entered in the map, so one held by two fields becomes two copies.
            var copy = System.Runtime.CompilerServices.RuntimeHelpers.GetUninitializedObject(type);
            var ctor = type.GetConstructor(Type.EmptyTypes);
            if (ctor is not null) copy = ctor.Invoke(null);
            foreach (var f in DataFields(type)) f.SetValue(copy, CloneValue(f.GetValue(value), map));
            return copy;
        }
        return value;
    }

    private static readonly Dictionary<Type, FieldInfo[]> s_dataFields = new();

    /// <summary>
    /// Wider than EditorFields: private and readonly fields count too, whatever their attributes.
    /// Delegate fields are left out, so they keep what the constructor gave them.
    /// </summary>
    private static FieldInfo[] DataFields(Type type)
    {
        lock (s_dataFields)
        {
            if (s_dataFields.TryGetValue(type, out var cached)) return cached;
            var list = new List<FieldInfo>();
            for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (!f.IsStatic && !f.IsLiteral && !typeof(Delegate).IsAssignableFrom(f.FieldType)) list.Add(f);
            var result = list.ToArray();
            s_dataFields[type] = result;
            return result;
        }
    }
}
