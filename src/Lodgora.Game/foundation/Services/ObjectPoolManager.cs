using System.Numerics;
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>One pool of the configuration: a kind, the template its objects are made from, and how many are made in advance.</summary>
[Serializable]
public sealed class PooledObject
{
    public ObjectType ObjectType;
    public GameObject? ObjectPrefab;
    public int PoolSize;
}

/// <summary>
/// Reusable scene objects by kind: filled from the configured list when the manager is first found, one more
/// object made whenever a kind has no free one, never shrunk. An object is free while it is inactive.
/// </summary>
public partial class ObjectPoolManager : SingletonBehaviour<ObjectPoolManager>
{
    [SerializeField] private List<PooledObject> _objectPool = new();

    private readonly Dictionary<ObjectType, List<GameObject>> _pooledObjectsDictionary = new();

    /// <summary>The configuration (editor content).</summary>
    public List<PooledObject> Configuration => _objectPool;

    protected override void OnAwake()
    {
        foreach (var record in _objectPool)
        {
            if (record is null) continue;
            var list = ListOf(record.ObjectType);
            if (record.ObjectPrefab is null) continue;
            for (int i = 0; i < record.PoolSize; i++) list.Add(Make(record.ObjectPrefab));
        }
    }

    /// <summary>Every object made for the kind so far, free or in use.</summary>
    public IReadOnlyList<GameObject> ObjectsOf(ObjectType kind)
        => _pooledObjectsDictionary.TryGetValue(kind, out var list) ? list : Array.Empty<GameObject>();

    private List<GameObject> ListOf(ObjectType kind)
    {
        if (!_pooledObjectsDictionary.TryGetValue(kind, out var list))
        {
            list = new List<GameObject>();
            _pooledObjectsDictionary[kind] = list;
        }
        return list;
    }

    private GameObject Make(GameObject template)
    {
        var go = Instantiate(template, Transform);
        go.SetActive(false);
        return go;
    }

    /// <summary>Takes a free object of the kind (or makes one), places it at the scene root and activates it.</summary>
    public GameObject? SpawnObject(ObjectType kind, Vector3 position, Quaternion rotation)
    {
        var go = Take(kind, typed: false);
        if (go is null) return null;
        Place(go, position, rotation);
        return go;
    }

    public T? SpawnObject<T>(ObjectType kind, Vector3 position, Quaternion rotation) where T : class
    {
        var go = Take(kind, typed: true);
        if (go is null) return null;
        var component = go.GetComponent<T>() ?? throw new InvalidOperationException("Spawned object does not contain the specified component!");
        Place(go, position, rotation);
        return component;
    }

    /// <summary>Spawns at the origin, then moves the object under <paramref name="parent"/> keeping its world placement.</summary>
    public T? SpawnObject<T>(ObjectType kind, Transform parent) where T : class
    {
        var go = Take(kind, typed: true);
        if (go is null) return null;
        var component = go.GetComponent<T>() ?? throw new InvalidOperationException("Spawned object does not contain the specified component!");
        Place(go, Vector3.Zero, Quaternion.Identity);
        go.Transform.SetParent(parent, true);
        return component;
    }

    /// <summary>A free pooled object of the kind (the pool grows when none is free); the message of a missing kind is built only then.</summary>
    private GameObject? Take(ObjectType kind, bool typed)
    {
        if (!_pooledObjectsDictionary.TryGetValue(kind, out var list))
        {
            Log.Error(typed ? "Pool does not contain specified key, " + kind + "!" : $"Pooled Objects does not contain key {kind}!");
            return null;
        }
        for (int i = 0; i < list.Count;)
        {
            var go = list[i];
            if (!Alive(go)) { list.RemoveAt(i); continue; }
            if (!go.ActiveSelf) return go;
            i++;
        }
        var template = TemplateOf(kind);
        if (template is null || !Alive(template))
        {
            Log.Error($"The pool of {kind} has no template to make an object from.");
            return null;
        }
        var made = Make(template);
        list.Add(made);
        return made;
    }

    // apart from the search above: a lambda there would make its closure at every take, free objects or not
    private GameObject? TemplateOf(ObjectType kind) => _objectPool.FirstOrDefault(p => p is not null && p.ObjectType == kind)?.ObjectPrefab;

    private static void Place(GameObject go, Vector3 position, Quaternion rotation)
    {
        go.Transform.SetParent(null, true);
        go.Transform.SetPositionAndRotation(position, rotation);
        go.SetActive(true);
    }

    /// <summary>Puts the object back under the pool, inactive; a destroyed object is ignored.</summary>
    public void ReturnObjectToPool(GameObject? go)
    {
        if (!Alive(go)) return;
        go!.Transform.SetParent(Transform, true);
        go.SetActive(false);
    }

    public void ReturnAllObjectsToPool()
    {
        foreach (var list in _pooledObjectsDictionary.Values)
            foreach (var go in list.ToArray()) ReturnObjectToPool(go);
    }

    public void ReturnAllObjectsOfType(ObjectType kind)
    {
        if (!_pooledObjectsDictionary.TryGetValue(kind, out var list)) return;
        foreach (var go in list.ToArray()) ReturnObjectToPool(go);
    }
}
