using System.Numerics;

namespace Lodgora.Engine;

public enum ForceMode
{
    /// <summary>A continuous force (mass-dependent), applied over the next physics step.</summary>
    Force,
    /// <summary>An instant push (mass-dependent).</summary>
    Impulse,
    /// <summary>An instant change of velocity (mass-independent).</summary>
    VelocityChange,
    /// <summary>A continuous acceleration (mass-independent), applied over the next physics step.</summary>
    Acceleration,
}

[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 2,
    FreezePositionY = 4,
    FreezePositionZ = 8,
    FreezeRotationX = 16,
    FreezeRotationY = 32,
    FreezeRotationZ = 64,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

/// <summary>
/// A body moved by the physics on the ground plane. Non-kinematic bodies integrate their velocity at
/// every physics step and are pushed out of solid colliders and of each other (sharing the push and the
/// velocity by mass); kinematic bodies move only when set (<see cref="MovePosition"/> or the transform)
/// and push others without being pushed. There is no gravity: bodies keep their height unless moved.
/// The colliders on this object and its children move with it.
/// </summary>
public sealed class Rigidbody : Component
{
    public bool IsKinematic;
    /// <summary>Mass in kilograms (values at or below 0 count as 0.0001).</summary>
    public float Mass = 1f;
    /// <summary>Linear damping per second.</summary>
    public float Drag;
    /// <summary>Angular damping per second.</summary>
    public float AngularDrag = 0.05f;
    public RigidbodyConstraints Constraints;

    internal int _registryIndex = -1;
    internal readonly List<Collider> _colliders = new(2);
    private Vector3 _velocity;
    private Vector3 _angularVelocity;
    private Vector3 _force;
    internal Vector3 _kinematicVelocity;
    private Vector3 _movePosition;
    private Quaternion _moveRotation;
    private bool _hasMovePosition;
    private bool _hasMoveRotation;
    private bool _sleeping;

    /// <summary>Linear velocity in units per second (for a kinematic body: its last movement per step).</summary>
    public Vector3 Velocity
    {
        get => IsKinematic ? _kinematicVelocity : _velocity;
        set { _velocity = value; _sleeping = false; }
    }

    /// <summary>Angular velocity in radians per second about the world axes.</summary>
    public Vector3 AngularVelocity
    {
        get => _angularVelocity;
        set { _angularVelocity = value; _sleeping = false; }
    }

    public bool FreezeRotation
    {
        get => (Constraints & RigidbodyConstraints.FreezeRotation) == RigidbodyConstraints.FreezeRotation;
        set => Constraints = value ? Constraints | RigidbodyConstraints.FreezeRotation : Constraints & ~RigidbodyConstraints.FreezeRotation;
    }

    public Vector3 Position
    {
        get => Transform.Position;
        set => Transform.Position = value;
    }

    public Quaternion Rotation
    {
        get => Transform.Rotation;
        set => Transform.Rotation = value;
    }

    public bool IsSleeping => _sleeping;

    internal float SafeMass => Mass > 1e-4f ? Mass : 1e-4f;

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (IsKinematic || !IsFinite(force)) return;
        switch (mode)
        {
            case ForceMode.Force: _force += force; break;
            case ForceMode.Acceleration: _force += force * SafeMass; break;
            case ForceMode.Impulse: _velocity += force / SafeMass; break;
            case ForceMode.VelocityChange: _velocity += force; break;
        }
        _sleeping = false;
    }

    /// <summary>Moves the body to <paramref name="position"/> at the next physics step (kinematic bodies get the matching velocity).</summary>
    public void MovePosition(Vector3 position)
    {
        _movePosition = position;
        _hasMovePosition = true;
        _sleeping = false;
    }

    /// <summary>Turns the body to <paramref name="rotation"/> at the next physics step.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        _moveRotation = Quaternion.Normalize(rotation);
        _hasMoveRotation = true;
        _sleeping = false;
    }

    /// <summary>Stops the body until something wakes it (a force, a new velocity or a push).</summary>
    public void Sleep()
    {
        _velocity = Vector3.Zero;
        _angularVelocity = Vector3.Zero;
        _force = Vector3.Zero;
        _sleeping = true;
    }

    public void WakeUp() => _sleeping = false;

    protected internal override void OnEnable() => World.Physics.RegisterBody(this);

    protected internal override void OnDisable()
    {
        World.Physics.UnregisterBody(this);
        _force = Vector3.Zero;
        _hasMovePosition = _hasMoveRotation = false;
        _kinematicVelocity = Vector3.Zero;
    }

    protected internal override void OnDestroy() => World.Physics.UnregisterBody(this);

    internal void Integrate(float dt)
    {
        var t = Transform;
        _kinematicVelocity = Vector3.Zero;
        if (_hasMovePosition)
        {
            _hasMovePosition = false;
            var old = t.Position;
            t.Position = _movePosition;
            if (IsKinematic && dt > 0) _kinematicVelocity = (_movePosition - old) / dt;
        }
        if (_hasMoveRotation)
        {
            _hasMoveRotation = false;
            t.Rotation = _moveRotation;
        }
        if (IsKinematic || _sleeping)
        {
            _force = Vector3.Zero;
            return;
        }

        _velocity += _force / SafeMass * dt;
        _force = Vector3.Zero;
        if (Drag > 0) _velocity *= 1f / (1f + Drag * dt);
        _velocity = Constrain(_velocity, RigidbodyConstraints.FreezePositionX, RigidbodyConstraints.FreezePositionY, RigidbodyConstraints.FreezePositionZ);
        if (!IsFinite(_velocity)) _velocity = Vector3.Zero;
        if (_velocity != Vector3.Zero) t.Position += _velocity * dt;

        if (AngularDrag > 0) _angularVelocity *= 1f / (1f + AngularDrag * dt);
        _angularVelocity = Constrain(_angularVelocity, RigidbodyConstraints.FreezeRotationX, RigidbodyConstraints.FreezeRotationY, RigidbodyConstraints.FreezeRotationZ);
        if (!IsFinite(_angularVelocity)) _angularVelocity = Vector3.Zero;
        float angle = _angularVelocity.Length() * dt;
        if (angle > 1e-7f)
        {
            var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(_angularVelocity), angle);
            t.Rotation = Quaternion.Normalize(q * t.Rotation);
        }
    }

    /// <summary>Moves the body on the ground plane by a solver push (its colliders' shapes follow).</summary>
    internal void Push(Vector2 delta)
    {
        if (delta.LengthSquared() < 1e-14f) return;
        var d = new Vector3(delta.X, 0f, delta.Y);
        if ((Constraints & RigidbodyConstraints.FreezePositionX) != 0) d.X = 0;
        if ((Constraints & RigidbodyConstraints.FreezePositionZ) != 0) d.Z = 0;
        Transform.Position += d;
        var flat = new Vector2(d.X, d.Z);
        for (int i = 0; i < _colliders.Count; i++) _colliders[i]._shape.C += flat;
        _sleeping = false;
    }

    internal void AddFlatVelocity(Vector2 dv)
    {
        var v = new Vector3(dv.X, 0f, dv.Y);
        _velocity = Constrain(_velocity + v, RigidbodyConstraints.FreezePositionX, RigidbodyConstraints.FreezePositionY, RigidbodyConstraints.FreezePositionZ);
    }

    private Vector3 Constrain(Vector3 v, RigidbodyConstraints x, RigidbodyConstraints y, RigidbodyConstraints z)
    {
        if ((Constraints & x) != 0) v.X = 0;
        if ((Constraints & y) != 0) v.Y = 0;
        if ((Constraints & z) != 0) v.Z = 0;
        return v;
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
