using System.Numerics;

namespace Lodgora.Engine;

[Flags]
public enum CollisionFlags
{
    None = 0,
    Sides = 1,
    Above = 2,
    Below = 4,
}

/// <summary>
/// An upright capsule moved by <see cref="Move"/>: it collides with the solid colliders (enabled,
/// not triggers) and slides along them. It stays on or above the ground height of the physics world
/// (<see cref="PhysicsWorld.GroundHeight"/>); obstacles lower than <see cref="StepOffset"/> above its
/// feet are stepped over. Rigid bodies treat it as an immovable body. The capsule ignores the
/// transform's rotation; its radius scales with the larger of X and Z scale, its height with Y.
/// </summary>
public sealed class CharacterController : Collider
{
    public float Height = 2f;
    public float Radius = 0.5f;
    /// <summary>How close to the ground the feet count as grounded.</summary>
    public float SkinWidth = 0.08f;
    public float StepOffset = 0.3f;
    /// <summary>When off, rigid bodies and other controllers pass through this one (its own moves still collide; triggers still report).</summary>
    public bool DetectCollisions = true;

    private Vector3 _velocity;
    private bool _grounded;
    private CollisionFlags _flags;

    /// <summary>The last move divided by the frame time it was made in.</summary>
    public Vector3 Velocity => _velocity;
    public bool IsGrounded => _grounded;
    public CollisionFlags CollisionFlags => _flags;

    /// <summary>Moves by <paramref name="motion"/>, colliding and sliding; returns which sides were touched.</summary>
    public CollisionFlags Move(Vector3 motion)
    {
        if (!IsActiveAndEnabled)
        {
            Log.Warning("Move called on an inactive character controller.", this);
            return CollisionFlags.None;
        }
        if (!float.IsFinite(motion.X) || !float.IsFinite(motion.Y) || !float.IsFinite(motion.Z)) motion = Vector3.Zero;
        var start = Transform.Position;
        var end = World.Physics.MoveController(this, start, motion, out _flags, out _grounded);
        Transform.Position = end;
        World.Physics.RefreshProxy(this);
        float dt = World.Time.DeltaTime;
        _velocity = dt > 0 ? (end - start) / dt : Vector3.Zero;
        return _flags;
    }

    /// <summary>Moves at <paramref name="speed"/> units per second on the ground (vertical speed ignored) for this frame; true when grounded.</summary>
    public bool SimpleMove(Vector3 speed)
    {
        float dt = World.Time.DeltaTime;
        float ground = World.Physics.GroundHeight;
        float feet = Feet(Transform.Position);
        Move(new Vector3(speed.X * dt, MathF.Min(0f, ground - feet), speed.Z * dt));
        return _grounded;
    }

    internal float ScaledRadius(Vector3 scale) => MathF.Abs(Radius) * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z));

    internal float ScaledHeight(Vector3 scale, float r) => MathF.Max(MathF.Abs(Height) * MathF.Abs(scale.Y), 2f * r);

    /// <summary>World height of the capsule's lowest point when the transform is at <paramref name="position"/>.</summary>
    internal float Feet(Vector3 position)
    {
        var scale = Transform.LossyScale;
        float r = ScaledRadius(scale);
        return position.Y + Center.Y * scale.Y - ScaledHeight(scale, r) * 0.5f;
    }

    internal void ShapeAt(Vector3 position, out GroundShape shape)
    {
        var scale = Transform.LossyScale;
        float r = ScaledRadius(scale);
        float h = ScaledHeight(scale, r);
        var c = position + Center * scale;
        shape = GroundShape.Point(new Vector2(c.X, c.Z), r, c.Y - h * 0.5f, c.Y + h * 0.5f);
    }

    internal override void ComputeShape(out GroundShape shape) => ShapeAt(Transform.Position, out shape);

    // a controller's shape is made again at every step anyway
    private protected override bool TakeSizeInputs() => false;
}
