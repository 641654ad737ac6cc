/*
 * Turns the parsed JSON of one template file into GameObjects, starting at Read, which Resources
 * calls while a load is in progress. ReadNode walks the objects recursively and hands a node with
 * a "template" key to ReadNested, which clones another file's template. On the way, ids go into
 * one table and the transform and component field values are queued as actions; Read runs the
 * queue once the tree stands, and ValueReader calls back into ResolveRef for ids. Table and queue
 * are never emptied, so an instance serves a single Read.
 */
using System.Text.Json;

namespace Lodgora.Engine;

/// <summary>
/// Builds a template object tree from its JSON: objects, transforms and components first (so every id
/// exists), then the fields, which may refer to any id of the same file.
/// </summary>
internal sealed class TemplateReader
{
    /// <summary>
    /// Matched by exact case, so "Name" is refused as unknown. "$comment" passes the check and is
    /// then ignored.
    /// </summary>
    private static readonly HashSet<string> s_objectKeys = new(StringComparer.Ordinal)
    {
        "name", "id", "active", "tag", "layer", "position", "rotation", "scale",
        "transform", "transformFields", "rect", "components", "children", "$comment",
    };

    /// <summary>
    /// Without "components", "children" or the transform keys: a nested template can be named,
    /// tagged and placed here, but its inside is changed only in its own file.
    /// </summary>
    private static readonly HashSet<string> s_nestedKeys = new(StringComparer.Ordinal)
    {
        "template", "name", "id", "active", "tag", "layer", "position", "rotation", "scale", "$comment",
    };

    private static readonly HashSet<string> s_componentKeys = new(StringComparer.Ordinal)
    {
        "type", "id", "enabled", "fields", "$comment",
    };

    private readonly string _file;
    private readonly string _defaultName;
    private readonly World _world;
    private readonly ValueReader _values;
    private readonly Dictionary<string, EngineObject> _ids = new(StringComparer.Ordinal);
    /// <summary>
    /// Setters in document order: an object's transform, its components, then its children. They
    /// hold JsonElements of the caller's JsonDocument, so they must run before that document is
    /// disposed.
    /// </summary>
    private readonly List<Action> _fieldPass = new();

    /// <summary>The root object, as soon as it exists (so a failed build can be thrown away).</summary>
    public GameObject? Root { get; private set; }

    public TemplateReader(string file, string defaultName, World world)
    {
        _file = file;
        _defaultName = defaultName;
        _world = world;
        _values = new ValueReader(file, ResolveRef);
    }

    /// <summary>Builds the tree; <paramref name="built"/> runs after the objects exist and before the fields are set.</summary>
    public GameObject Read(JsonElement root, Action<GameObject> built)
    {
        using (_world.BeginTemplateScope())
        {
            var go = ReadNode(root, null, "$", isRoot: true);
            // Resources caches the root in this callback. A field set below may load an asset that
            // refers back to this template; it then finds the cached root, where otherwise it
            // would start building the same file again and fail.
            built(go);
            foreach (var set in _fieldPass) set();
            return go;
        }
    }

    /// <summary>
    /// Builds one object with everything below it and returns it. Parents exist before their
    /// children, and field values are only queued, so a component may refer to an id that appears
    /// further down the file.
    /// </summary>
    private GameObject ReadNode(JsonElement e, Transform? parent, string path, bool isRoot)
    {
        var props = _values.Props(e, path, "an object (a scene object)");
        // Looked for before the key check, because a nested template accepts a different set of
        // keys.
        foreach (var (key, value) in props)
            if (key == "template") return ReadNested(props, value, parent, path, isRoot);
        foreach (var (key, _) in props)
            if (!s_objectKeys.Contains(key)) throw _values.Error(ValueReader.Child(path, key), UnknownKey(key, s_objectKeys));

        var p = props.ToDictionary(kv => kv.Key, kv => kv.Value, StringComparer.Ordinal);
        var transform = MakeTransform(p, path);
        var name = p.TryGetValue("name", out var n) ? ReadString(n, ValueReader.Child(path, "name")) : isRoot ? _defaultName : "GameObject";
        var go = new GameObject(name, transform, _world);
        // Set before anything else on the node is read, so that an error further on still leaves
        // the caller a root to destroy.
        if (isRoot) Root = go;
        if (parent is not null) transform.SetParent(parent, false);
        ApplyCommon(go, p, path);

        var fieldsKey = p.ContainsKey("rect") ? "rect" : "transformFields";
        if (p.ContainsKey("rect") && p.ContainsKey("transformFields"))
            throw _values.Error(ValueReader.Child(path, "rect"), "write the transform's fields in either \"rect\" or \"transformFields\", not both");
        if (p.TryGetValue(fieldsKey, out var tf))
        {
            var tfPath = ValueReader.Child(path, fieldsKey);
            // The result is unused: a value that Props rejects is reported now, not in the middle
            // of the field pass.
            _values.Props(tf, tfPath);
            // Runs after ApplyCommon, so where these fields set something that "position",
            // "rotation" or "scale" also set, these win.
            _fieldPass.Add(() => _values.SetFields(transform, tf, tfPath));
        }

        if (p.TryGetValue("components", out var comps))
        {
            var compsPath = ValueReader.Child(path, "components");
            if (comps.ValueKind != JsonValueKind.Array) throw _values.Error(compsPath, $"expected an array of components, got {ValueReader.Describe(comps)}");
            int i = 0;
            foreach (var c in comps.EnumerateArray()) ReadComponent(go, c, $"{compsPath}[{i++}]");
        }
        if (p.TryGetValue("children", out var children))
        {
            var childrenPath = ValueReader.Child(path, "children");
            if (children.ValueKind != JsonValueKind.Array) throw _values.Error(childrenPath, $"expected an array of objects, got {ValueReader.Describe(children)}");
            int i = 0;
            foreach (var c in children.EnumerateArray()) ReadNode(c, transform, $"{childrenPath}[{i++}]", false);
        }
        return go;
    }

    /// <summary>
    /// The "transform" key decides the type; "rect" alone implies RectTransform, and neither gives
    /// a plain Transform. With "transform": "Transform" plus "rect", the object gets a plain
    /// Transform and the rect values are set on that.
    /// </summary>
    private Transform MakeTransform(Dictionary<string, JsonElement> p, string path)
    {
        string? typeName = null;
        if (p.TryGetValue("transform", out var t)) typeName = ReadString(t, ValueReader.Child(path, "transform"));
        else if (p.ContainsKey("rect")) typeName = "RectTransform";
        if (typeName is null || typeName == nameof(Transform)) return new Transform();
        // Errors point at the key that chose the type.
        var where = p.ContainsKey("transform") ? ValueReader.Child(path, "transform") : ValueReader.Child(path, "rect");
        if (!ContentTypes.TryResolve(typeName, typeof(Transform), out var type, out var error)) throw _values.Error(where, error!);
        try { return (Transform)Activator.CreateInstance(type!, nonPublic: true)!; }
        catch (Exception ex) { throw _values.Error(where, $"could not create {type!.Name}: {Inner(ex).Message}"); }
    }

    /// <summary>
    /// Clones the template named by "template" and applies this node's keys to the copy, leaving
    /// the shared source unchanged. Ids written inside the source file are not added to this file's
    /// table; only an "id" given here can be referred to. As a root node, it makes this file a
    /// variant of the other template.
    /// </summary>
    private GameObject ReadNested(List<KeyValuePair<string, JsonElement>> props, JsonElement templateValue, Transform? parent, string path, bool isRoot)
    {
        foreach (var (key, _) in props)
            if (!s_nestedKeys.Contains(key))
                throw _values.Error(ValueReader.Child(path, key), $"a nested template takes only {string.Join(", ", s_nestedKeys.Where(k => k[0] != '$'))}; '{key}' is not one of them");
        var templatePath = ValueReader.Child(path, "template");
        // Refuses a template still under construction: in a.json, a child with "template": "a"
        // fails here, so a half-built tree is never cloned.
        var source = Resources.LoadNestedTemplate(ReadString(templateValue, templatePath), _file, templatePath);
        var go = Cloner.Instantiate(source, parent, false, activate: false);
        if (isRoot) Root = go;
        var p = props.ToDictionary(kv => kv.Key, kv => kv.Value, StringComparer.Ordinal);
        if (p.TryGetValue("name", out var n)) go.Name = ReadString(n, ValueReader.Child(path, "name"));
        else if (isRoot) go.Name = _defaultName;
        ApplyCommon(go, p, path);
        return go;
    }

    /// <summary>
    /// Shared by plain and nested objects. A missing key leaves the value alone, so a clone keeps
    /// what its source had. Position, rotation and scale are local to the parent.
    /// </summary>
    private void ApplyCommon(GameObject go, Dictionary<string, JsonElement> p, string path)
    {
        if (p.TryGetValue("id", out var id)) Register(ReadString(id, ValueReader.Child(path, "id")), go, ValueReader.Child(path, "id"));
        if (p.TryGetValue("tag", out var tag)) go.Tag = ReadString(tag, ValueReader.Child(path, "tag"));
        if (p.TryGetValue("layer", out var layer)) go.Layer = (int)_values.Read(layer, typeof(int), ValueReader.Child(path, "layer"))!;
        if (p.TryGetValue("position", out var pos)) go.Transform.LocalPosition = _values.ReadVector3(pos, ValueReader.Child(path, "position"));
        if (p.TryGetValue("rotation", out var rot)) go.Transform.LocalRotation = _values.ReadQuaternion(rot, ValueReader.Child(path, "rotation"));
        if (p.TryGetValue("scale", out var scale)) go.Transform.LocalScale = _values.ReadVector3(scale, ValueReader.Child(path, "scale"));
        if (p.TryGetValue("active", out var active)) go.SetActive((bool)_values.Read(active, typeof(bool), ValueReader.Child(path, "active"))!);
    }

    private void ReadComponent(GameObject go, JsonElement e, string path)
    {
        var props = _values.Props(e, path, "an object (a component)");
        foreach (var (key, _) in props)
            if (!s_componentKeys.Contains(key)) throw _values.Error(ValueReader.Child(path, key), UnknownKey(key, s_componentKeys));
        var p = props.ToDictionary(kv => kv.Key, kv => kv.Value, StringComparer.Ordinal);
        var typePath = ValueReader.Child(path, "type");
        if (!p.TryGetValue("type", out var typeValue)) throw _values.Error(path, "a component needs a \"type\"");
        var typeName = ReadString(typeValue, typePath);
        if (!ContentTypes.TryResolve(typeName, typeof(Component), out var type, out var error)) throw _values.Error(typePath, error!);
        // The object got its transform when it was constructed, so a second one is refused here.
        if (typeof(Transform).IsAssignableFrom(type))
            throw _values.Error(typePath, $"{type!.Name} is a transform: choose it with the object's \"transform\" key");
        Component component;
        try { component = go.AddComponent(type!); }
        catch (Exception ex) { throw _values.Error(typePath, $"could not create {type!.Name}: {Inner(ex).Message}"); }
        if (p.TryGetValue("id", out var id)) Register(ReadString(id, ValueReader.Child(path, "id")), component, ValueReader.Child(path, "id"));
        if (p.TryGetValue("enabled", out var enabled)) component.Enabled = (bool)_values.Read(enabled, typeof(bool), ValueReader.Child(path, "enabled"))!;
        if (p.TryGetValue("fields", out var fields))
        {
            var fieldsPath = ValueReader.Child(path, "fields");
            _values.Props(fields, fieldsPath);
            // Deferred, unlike "id" and "enabled", because the values may name ids not registered
            // yet.
            _fieldPass.Add(() => _values.SetFields(component, fields, fieldsPath));
        }
    }

    /// <summary>
    /// Objects and components share one set of ids, compared by exact case: "door" and "Door" are
    /// two ids, while an object and a component both called "door" clash.
    /// </summary>
    private void Register(string id, EngineObject target, string path)
    {
        if (id.Length == 0) throw _values.Error(path, "an id cannot be empty");
        if (!_ids.TryAdd(id, target)) throw _values.Error(path, $"the id '{id}' is used twice in this file");
    }

    /// <summary>
    /// Finds the target of an id and fits it to the field's type, or throws with the JSON path of
    /// the reference. Ids of other files are out of reach.
    /// </summary>
    private object? ResolveRef(string id, Type fieldType, string path)
    {
        if (!_ids.TryGetValue(id, out var target))
            throw _values.Error(path, $"unknown reference id '{id}' (ids are looked up in this file only)");
        switch (target)
        {
            case GameObject go:
                // The order matters for broad types: a field typed as a base of GameObject gets
                // the object itself, not its transform or a component.
                if (fieldType.IsAssignableFrom(typeof(GameObject))) return go;
                if (fieldType.IsInstanceOfType(go.Transform)) return go.Transform;
                var c = go.GetComponent(fieldType);
                if (c is not null) return c;
                throw _values.Error(path, $"the object '{id}' ({go.Name}) has no {fieldType.Name}");
            case Component comp:
                if (fieldType.IsInstanceOfType(comp)) return comp;
                // A component id also serves a GameObject field, giving the owner. Other
                // components on that owner are not searched; refer to the object's id for those.
                if (fieldType == typeof(GameObject)) return comp.GameObject;
                throw _values.Error(path, $"'{id}' is a {comp.GetType().Name}, not a {fieldType.Name}");
        }
        throw _values.Error(path, $"'{id}' cannot be used here");
    }

    private string ReadString(JsonElement e, string path)
        => e.ValueKind == JsonValueKind.String ? e.GetString()! : throw _values.Error(path, $"expected a string, got {ValueReader.Describe(e)}");

    /// <summary>
    /// A key that differs only in case gets a suggestion: "Children" yields "did you mean
    /// 'children'?". Otherwise the allowed keys are listed, without those starting with '$'.
    /// </summary>
    private static string UnknownKey(string key, HashSet<string> allowed)
    {
        var similar = allowed.FirstOrDefault(k => string.Equals(k, key, StringComparison.OrdinalIgnoreCase));
        return similar is null
            ? $"unknown key '{key}' (allowed: {string.Join(", ", allowed.Where(k => k[0] != '$'))})"
            : $"unknown key '{key}' (did you mean '{similar}'?)";
    }

    /// <summary>
    /// Reflection wraps a constructor's exception in TargetInvocationException, whose own message
    /// says nothing of the cause; this takes out the real one.
    /// </summary>
    private static Exception Inner(Exception e) => e is System.Reflection.TargetInvocationException { InnerException: { } inner } ? inner : e;
}
