/*
 * Checks how the object pool fills, grows, hands out and takes back objects. The constructor
 * builds a pooled object and a configured manager as templates, then instantiates the manager, and
 * the tests work on that live copy through its Instance.
 */
using System.Numerics;
using Lodgora.Engine;
using Lodgora.Game;

namespace Lodgora.Tests.Foundation;

public sealed class PoolProbe : Component
{
    public int Enables;
    protected internal override void OnEnable() => Enables++;
}

public sealed class ObjectPoolTests : IDisposable
{
    private readonly GameTestHost _game = new();
    private readonly ObjectPoolManager _pool;

    public ObjectPoolTests()
    {
        GameObject taxi, manager;
        // The configuration has to be complete before the manager is instantiated below, because
        // the copy already holds its prefilled objects when the first test line runs.
        using (_game.World.BeginTemplateScope())
        {
            taxi = new GameObject("Taxi", typeof(PoolProbe));
            manager = new GameObject("Pool", typeof(ObjectPoolManager));
            var config = manager.GetComponent<ObjectPoolManager>()!.Configuration;
            config.Add(new PooledObject { ObjectType = ObjectType.Taxi, ObjectPrefab = taxi, PoolSize = 2 });
            // With a size of 0 the first coin spawn finds nothing to reuse and has to create its
            // object.
            config.Add(new PooledObject { ObjectType = ObjectType.UICoin, ObjectPrefab = taxi, PoolSize = 0 });
        }
        EngineObject.Instantiate(manager);
        _pool = ObjectPoolManager.Instance!;
    }

    public void Dispose() => _game.Dispose();

    [Fact]
    public void The_pool_is_prefilled_grows_by_one_and_reuses_returned_objects()
    {
        Assert.Equal(2, _pool.ObjectsOf(ObjectType.Taxi).Count);
        Assert.All(_pool.ObjectsOf(ObjectType.Taxi), go => Assert.False(go.ActiveSelf));

        var a = _pool.SpawnObject(ObjectType.Taxi, new Vector3(1, 0, 2), Quaternion.Identity)!;
        var b = _pool.SpawnObject(ObjectType.Taxi, Vector3.Zero, Quaternion.Identity)!;
        // The two prefilled objects are in use, so the third spawn adds exactly one: 2 + 1 = 3.
        var c = _pool.SpawnObject(ObjectType.Taxi, Vector3.Zero, Quaternion.Identity)!;
        Assert.Equal(3, _pool.ObjectsOf(ObjectType.Taxi).Count);
        Assert.True(a.ActiveInHierarchy);
        Assert.Null(a.Transform.Parent);
        Assert.Equal(new Vector3(1, 0, 2), a.Transform.Position);

        _pool.ReturnAllObjectsOfType(ObjectType.Taxi);
        Assert.All(new[] { a, b, c }, go => Assert.False(go.ActiveSelf));
        Assert.Same(_pool.Transform, b.Transform.Parent);

        // c is already back in the pool. Returning it twice must not enter it twice, which the
        // count of 3 below confirms.
        _pool.ReturnObjectToPool(c);
        var again = _pool.SpawnObject<PoolProbe>(ObjectType.Taxi, Vector3.Zero, Quaternion.Identity)!;
        // The first free entry is handed out, not the one returned last.
        Assert.Same(a, again.GameObject);
        Assert.Equal(3, _pool.ObjectsOf(ObjectType.Taxi).Count);
    }

    [Fact]
    public void Destroyed_entries_are_dropped_and_the_next_one_is_still_examined()
    {
        var first = _pool.ObjectsOf(ObjectType.Taxi)[0];
        var second = _pool.ObjectsOf(ObjectType.Taxi)[1];
        EngineObject.Destroy(first);
        // Returning a destroyed object must not bring its entry back to life.
        _pool.ReturnObjectToPool(first);

        Assert.Same(second, _pool.SpawnObject(ObjectType.Taxi, Vector3.Zero, Quaternion.Identity));
        Assert.Single(_pool.ObjectsOf(ObjectType.Taxi));
    }

    [Fact]
    public void A_spawn_under_a_parent_keeps_the_world_placement_and_unknown_kinds_log()
    {
        var parent = new GameObject("Row");
        parent.Transform.Position = new Vector3(5, 0, 0);
        var coin = _pool.SpawnObject<PoolProbe>(ObjectType.UICoin, parent.Transform)!;
        Assert.Same(parent.Transform, coin.Transform.Parent);
        // The parent stands at x = 5, yet the coin's world position is zero, so its local x has to
        // be -5.
        Assert.Equal(Vector3.Zero, coin.Transform.Position);
        Assert.True(coin.IsActiveAndEnabled);

        Assert.Null(_pool.SpawnObject(ObjectType.Poof, Vector3.Zero, Quaternion.Identity));
        Assert.True(_game.LogContains("Pooled Objects does not contain key Poof!", LogLevel.Error));
        // The pooled object has no such component. That throws, while an unconfigured kind only
        // logs an error and gives null.
        Assert.Throws<InvalidOperationException>(() => _pool.SpawnObject<ObjectPoolManager>(ObjectType.Taxi, Vector3.Zero, Quaternion.Identity));
    }
}
