using System.Numerics;

namespace Lodgora.Engine;

/// <summary>
/// Base of the colliders. A collider takes part in the physics while it is enabled and its object is
/// active. <see cref="Center"/> is in the object's local space; the world shape follows the transform's
/// position, rotation (turns about the vertical are exact, other tilts use the axis-aligned box) and
/// lossy scale.
/// </summary>
public abstract class Collider : Component
{
    /// <summary>A trigger reports overlaps (OnTriggerEnter/Stay/Exit) and never blocks.</summary>
    public bool IsTrigger;

    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector3 Center;

    internal int _registryIndex = -1;
    internal int _enableGeneration;
    internal GroundShape _shape;
    internal Rigidbody? _body;
    internal CharacterController? _controller;
    internal int _stamp;
    internal bool _oversized;
    internal int _cx0, _cz0, _cx1, _cz1;
    /// <summary>Placed in the broad-phase grid; <see cref="_seenStamp"/> is its transform chain's stamp then.</summary>
    internal bool _inGrid;
    internal long _seenStamp;
    private Vector3 _seenCenter;

    /// <summary>The world-space box around the collider, computed from the transform now.</summary>
    public Bounds Bounds
    {
        get
        {
            ComputeShape(out var s);
            return s.Bounds;
        }
    }

    /// <summary>The rigid body this collider moves with: the nearest on its object or its parents.</summary>
    public Rigidbody? AttachedRigidbody => this is CharacterController ? null : GameObject.GetComponentInParent<Rigidbody>();

    /// <summary>True while the collider takes part in the physics.</summary>
    public bool IsRegistered => _registryIndex >= 0;

    internal abstract void ComputeShape(out GroundShape shape);

    /// <summary>True when a field the shape is made of changed since the last call (which remembers them).</summary>
    internal bool TakeShapeInputs()
    {
        bool changed = Center != _seenCenter;
        _seenCenter = Center;
        return TakeSizeInputs() | changed;
    }

    private protected abstract bool TakeSizeInputs();

    private protected static bool Take<T>(ref T seen, T now) where T : IEquatable<T>
    {
        if (seen.Equals(now)) return false;
        seen = now;
        return true;
    }

    protected internal sealed override void OnEnable() => World.Physics.Register(this);

    protected internal sealed override void OnDisable() => World.Physics.Unregister(this);

    protected internal sealed override void OnDestroy() => World.Physics.Unregister(this);

    /// <summary>Flat ground-plane frame of a transform: the world axes of its X and Z, or null when tilted.</summary>
    internal static bool FlatFrame(Quaternion rotation, out Vector2 u, out Vector2 v)
    {
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        if (MathF.Abs(up.Y) > 0.9999f)
        {
            var r = Vector3.Transform(Vector3.UnitX, rotation);
            var f = Vector3.Transform(Vector3.UnitZ, rotation);
            u = Vector2.Normalize(new Vector2(r.X, r.Z));
            v = Vector2.Normalize(new Vector2(f.X, f.Z));
            return true;
        }
        u = Vector2.UnitX;
        v = Vector2.UnitY;
        return false;
    }

    /// <summary>Axis-aligned shape around a rotated box of the given half extents.</summary>
    internal static GroundShape TiltedBox(Vector3 center, Vector3 half, Quaternion rotation)
    {
        var ax = Vector3.Abs(Vector3.Transform(Vector3.UnitX, rotation)) * half.X;
        var ay = Vector3.Abs(Vector3.Transform(Vector3.UnitY, rotation)) * half.Y;
        var az = Vector3.Abs(Vector3.Transform(Vector3.UnitZ, rotation)) * half.Z;
        var e = ax + ay + az;
        return GroundShape.Box(new Vector2(center.X, center.Z), Vector2.UnitX, Vector2.UnitY, e.X, e.Z, 0f, center.Y - e.Y, center.Y + e.Y);
    }

    internal static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));
}

/// <summary>A box of <see cref="Size"/> (local units) around <see cref="Collider.Center"/>.</summary>
public class BoxCollider : Collider
{
    public Vector3 Size = Vector3.One;
    private Vector3 _seenSize;

    private protected override bool TakeSizeInputs() => Take(ref _seenSize, Size);

    internal override void ComputeShape(out GroundShape shape)
    {
        var t = Transform;
        var pos = t.TransformPoint(Center);
        var rot = t.Rotation;
        var half = Vector3.Abs(Size * t.LossyScale) * 0.5f;
        if (FlatFrame(rot, out var u, out var v))
            shape = GroundShape.Box(new Vector2(pos.X, pos.Z), u, v, half.X, half.Z, 0f, pos.Y - half.Y, pos.Y + half.Y);
        else
            shape = TiltedBox(pos, half, rot);
    }
}

/// <summary>A sphere of <see cref="Radius"/> (scaled by the largest scale axis).</summary>
public class SphereCollider : Collider
{
    public float Radius = 0.5f;
    private float _seenRadius;

    private protected override bool TakeSizeInputs() => Take(ref _seenRadius, Radius);

    internal override void ComputeShape(out GroundShape shape)
    {
        var t = Transform;
        var pos = t.TransformPoint(Center);
        float r = MathF.Abs(Radius) * MaxAbs(t.LossyScale);
        shape = GroundShape.Point(new Vector2(pos.X, pos.Z), r, pos.Y - r, pos.Y + r);
    }
}

/// <summary>A capsule of <see cref="Radius"/> and total <see cref="Height"/> along the local axis <see cref="Direction"/> (0 X, 1 Y, 2 Z).</summary>
public class CapsuleCollider : Collider
{
    public float Radius = 0.5f;
    public float Height = 2f;
    public int Direction = 1;
    private (float, float, int) _seenSize;

    private protected override bool TakeSizeInputs() => Take(ref _seenSize, (Radius, Height, Direction));

    internal override void ComputeShape(out GroundShape shape)
    {
        var t = Transform;
        var pos = t.TransformPoint(Center);
        var rot = t.Rotation;
        var scale = Vector3.Abs(t.LossyScale);
        int dir = Math.Clamp(Direction, 0, 2);
        float axisScale = dir == 0 ? scale.X : dir == 1 ? scale.Y : scale.Z;
        float radiusScale = dir == 0 ? MathF.Max(scale.Y, scale.Z) : dir == 1 ? MathF.Max(scale.X, scale.Z) : MathF.Max(scale.X, scale.Y);
        float r = MathF.Abs(Radius) * radiusScale;
        float h = MathF.Max(MathF.Abs(Height) * axisScale, 2f * r);
        float halfSegment = h * 0.5f - r;
        var localAxis = dir == 0 ? Vector3.UnitX : dir == 1 ? Vector3.UnitY : Vector3.UnitZ;
        var axis = Vector3.Transform(localAxis, rot);
        if (MathF.Abs(axis.Y) > 0.999f)
            shape = GroundShape.Point(new Vector2(pos.X, pos.Z), r, pos.Y - h * 0.5f, pos.Y + h * 0.5f);
        else if (MathF.Abs(axis.Y) < 0.001f)
        {
            var u = Vector2.Normalize(new Vector2(axis.X, axis.Z));
            shape = GroundShape.Box(new Vector2(pos.X, pos.Z), u, new Vector2(-u.Y, u.X), halfSegment, 0f, r, pos.Y - r, pos.Y + r);
        }
        else
        {
            var e = Vector3.Abs(axis) * halfSegment + new Vector3(r);
            shape = GroundShape.Box(new Vector2(pos.X, pos.Z), Vector2.UnitX, Vector2.UnitY, e.X, e.Z, 0f, pos.Y - e.Y, pos.Y + e.Y);
        }
    }
}
