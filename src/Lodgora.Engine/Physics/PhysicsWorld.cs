namespace Lodgora.Engine;

/// <summary>The physics of one world: run once per physics step, after FixedUpdate.</summary>
public sealed class PhysicsWorld
{
    private readonly World _world;

    internal PhysicsWorld(World world) => _world = world;

    internal void Step(float dt) { _ = _world; _ = dt; }
}
