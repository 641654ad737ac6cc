/*
 * Carries one piece of furniture to its slot without the player. Init clears the slot, places the
 * two men at the ends of the piece and sets the walking target; after PickupDelay, PickUp makes
 * the piece a child of the mover and lets the path agent walk. Update watches the distance, gives
 * the piece to the slot on arrival and calls Dispose, which ends this mover for good. The
 * animation controllers sit on the men as children and work out their walk values from their own
 * movement.
 */
using System.Collections;
using System.Numerics;
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>
/// Two cargo men carrying one bought piece into its slot by path finding, while the cargo boost runs. A copy of
/// the template is made for each piece and destroyed once the piece is in place.
/// </summary>
public class RewardedObjectMover : ObjectMover
{
    public const float PickupDelay = 2.5f;

    [SerializeField] private Transform? _secondCharPos = null;

    private readonly List<RewardedCargoCharAnimController> _charAnims = new();
    /// <summary>
    /// A separate object, not a child of the mover, so Dispose has to destroy it itself.
    /// </summary>
    private Transform? _target;
    private PathAgent? _pathAgent;
    private DestinationSetter? _destinationSetter;
    private Routine? _movedSignal;
    /// <summary>
    /// True only between PickUp and arrival; Update does nothing outside that span.
    /// </summary>
    private bool _carrying;
    private bool _disposed;
    private float _lastDistance;
    private readonly WaitForSeconds _second = new(1f);

    /// <summary>Whether the path agent keeps to the ground while it walks.</summary>
    public bool GravityEnabled
    {
        get => _pathAgent is { UseGravity: true };
        set { if (_pathAgent is not null) _pathAgent.UseGravity = value; }
    }

    public bool IsCarrying => _carrying;
    public Transform? HoldPoint => _playerHoldPos;
    public Transform? SecondCharPoint => _secondCharPos;
    public float LastDistance => _lastDistance;

    /// <summary>
    /// Has to run once before anything else here, with a slot that is not null. The order inside
    /// matters: the men's places need the old rotation, the footprint needs the piece's final turn.
    /// </summary>
    public override void Init(HouseObjectBase movingObject, ObjectSlot targetSlot)
    {
        // each carry walks to a point of its own: two crews at once must not share one
        if (_target is null || !Alive(_target)) _target = new GameObject("RewardedCargoMoverTarget").Transform;
        _target.Position = Transform.Position;

        _pathAgent = GetComponent<PathAgent>();
        _destinationSetter = GetComponent<DestinationSetter>();
        var stars = AStarManager.HasInstance ? AStarManager.Instance : null;
        if (_pathAgent is not null)
        {
            // A graph already set on the agent is kept; otherwise it is the one for the map of the
            // slot's house, or Map.Normal without a house.
            _pathAgent.Graph ??= stars?.GetGraph(targetSlot.House?.Map ?? Map.Normal);
            // The agent stands still until PickUp, though it is registered already.
            _pathAgent.IsStopped = true;
            stars?.AddAIPath(_pathAgent);
        }
        if (_destinationSetter is not null)
        {
            _destinationSetter.Agent ??= _pathAgent;
            stars?.AddAIDestinationSetter(_destinationSetter);
        }
        _charAnims.Clear();
        _charAnims.AddRange(GetComponentsInChildren<RewardedCargoCharAnimController>(true));

        _movingObject = movingObject;
        _targetSlot = targetSlot;
        // Another piece in the slot is removed first. The reference test spares the moving piece
        // if the slot already holds it.
        if (targetSlot.ActiveObject is { } old && !ReferenceEquals(old, movingObject))
        {
            old.StopAndDisablePlayerInteraction();
            targetSlot.RemoveCurrentObject();
        }
        movingObject.ToggleCollisionColliders(false);

        var box = movingObject.BoxCollider;
        var size = box?.Size ?? Vector3.One;
        var centre = box?.Center ?? Vector3.Zero;
        if (_holdTrigger is not null)
        {
            _holdTrigger.Size = size;
            _holdTrigger.Center = new Vector3(centre.X, centre.Y + size.Y / 2f, centre.Z);
        }
        bool sideways = size.X > size.Z;
        // -1 when the slot lies ahead, 1 when it is behind or exactly beside. The sign decides
        // which man takes which end: with the slot ahead, the first stands at the end away from
        // it.
        int sign = Vector3.Dot(Transform.Forward, targetSlot.Transform.Position - Transform.Position) > 0f ? -1 : 1;
        if (sign == 1) Transform.Rotation = MathX.Euler(0f, 180f, 0f);
        float length = sideways ? size.X : size.Z;
        // Half the long side, kept between 0.7 and 1.5: a length of 1 gives 0.7, 2 gives 1, and 4
        // gives 1.5.
        _reachThreshold = Math.Clamp(length * 0.5f, 0.7f, 1.5f);
        var forward = Transform.Forward;
        // Each man stands 0.6 beyond the end of the piece, so a length of 2 puts them 1.6 from the
        // middle, on opposite sides. The offsets are stored in local space because the mover's
        // rotation is reset below.
        var offset = forward * (length * 0.5f + 0.6f) * sign;
        if (_playerHoldPos is not null) _playerHoldPos.LocalPosition = Transform.InverseTransformDirection(offset);
        if (_secondCharPos is not null) _secondCharPos.LocalPosition = Transform.InverseTransformDirection(-offset);
        // A quarter turn brings the long side of a piece that is wide in X onto the line between
        // the men.
        if (sideways) movingObject.Transform.Rotation = MathX.Euler(0f, 90f, 0f) * movingObject.Transform.Rotation;

        // Comes after the turn, as Footprint uses the piece's rotation, and before FaceCentre,
        // which looks towards this position.
        Transform.SetPositionAndRotation(Footprint(movingObject), Quaternion.Identity);
        FaceCentre(_playerHoldPos);
        FaceCentre(_secondCharPos);
        // The men aim one unit in front of the slot, not at the slot itself.
        _target.Position = targetSlot.Transform.Position + targetSlot.Transform.Forward;
        SetPushPower();
        CoroutineController.DoAfterGivenTime(PickupDelay, () => { if (Alive(this) && !_disposed) PickUp(); });
    }

    // the centre of the piece's box on the ground, in the piece's own turn
    private static Vector3 Footprint(HouseObjectBase piece)
    {
        // The height of the box centre is dropped: a centre of (1, 0.5, 0) on an unturned piece at
        // (4, 0, 2) gives (5, 0, 2). Without a box the piece's own position serves.
        var box = piece.BoxCollider;
        if (box is null) return piece.Transform.Position;
        var c = Vector3.Transform(box.Center, piece.Transform.Rotation);
        return piece.Transform.Position + new Vector3(c.X, 0f, c.Z);
    }

    private void FaceCentre(Transform? point)
    {
        if (point is null) return;
        var below = new Vector3(Transform.Position.X, 0f, Transform.Position.Z);
        var dir = below - point.Position;
        dir.Y = 0f;
        // The length test skips a point practically at the centre, where normalising would have no
        // direction to work with.
        if (dir.LengthSquared() > 1e-6f) point.Rotation = MathX.LookRotation(Vector3.Normalize(dir), Vector3.UnitY);
    }

    private void PickUp()
    {
        if (_movingObject is null || !Alive(_movingObject)) return;
        // The mover is placed again before parenting, because the piece may have moved during the
        // delay and parenting fixes the offset between them.
        Transform.Position = Footprint(_movingObject);
        _movingObject.Transform.SetParent(Transform, true);
        foreach (var anim in _charAnims) anim.SwitchToObjectMoveState();
        RaiseObjectMoveStarted(false);
        if (_destinationSetter is not null) _destinationSetter.Target = _target;
        if (_pathAgent is not null)
        {
            // Below the smallest reach threshold of 0.7, so Update can register the arrival before
            // the agent stops by itself.
            _pathAgent.EndReachedDistance = 0.5f;
            _pathAgent.IsStopped = false;
            if (_target is not null) _pathAgent.Destination = _target.Position;
            _pathAgent.SearchPath();
        }
        GravityEnabled = true;
        if (_rb is not null) _rb.IsKinematic = false;
        _carrying = true;
        _movedSignal = StartRoutine(MovedSignal());
    }

    private IEnumerator MovedSignal()
    {
        // Goes by time, not distance: one signal per second until Dispose stops the routine.
        while (true)
        {
            yield return _second;
            InvokeObjectMovedFixedDistance();
        }
    }

    // the men carry it: the player does not take hold of it
    protected override void OnTriggerEnter(Collider other) { }

    /// <summary>
    /// The empty override keeps the base class's fixed step from running; the path agent does the
    /// moving.
    /// </summary>
    protected override void FixedUpdate() { }

    protected override void Update()
    {
        if (_disposed || _targetSlot is null || _target is null || !_carrying) return;
        _lastDistance = MathX.FlatDistance(Transform.Position, _target.Position);
        if (_lastDistance >= _reachThreshold) return;
        // Kept in locals, so the hand-over does not depend on fields that Dispose clears.
        var slot = _targetSlot;
        var piece = _movingObject;
        _carrying = false;
        // The piece has been a child of this object since PickUp, and Dispose destroys this
        // object, so the hand-over has to come first.
        if (piece is not null && Alive(piece)) slot.GetMovedObject(piece);
        RaiseObjectMoveEnded();
        GravityEnabled = false;
        if (_rb is not null) _rb.IsKinematic = true;
        Dispose();
    }

    public override void Dispose()
    {
        // A second call does nothing, and the flag also stops a delayed PickUp from starting after
        // disposal.
        if (_disposed) return;
        _disposed = true;
        _movedSignal?.Stop();
        _movedSignal = null;
        if (AStarManager.HasInstance && AStarManager.Instance is { } stars)
        {
            if (_pathAgent is not null) stars.RemoveAIPath(_pathAgent);
            if (_destinationSetter is not null) stars.RemoveAIDestinationSetter(_destinationSetter);
        }
        _movingObject = null;
        _targetSlot = null;
        if (_target is not null && Alive(_target)) Destroy(_target.GameObject);
        _target = null;
        Destroy(GameObject);
    }
}

/// <summary>The walk of one cargo man: walk and strafe values from how he moved, and his carrying pose.</summary>
public class RewardedCargoCharAnimController : Component
{
    /// <summary>
    /// Both factors fit a movement multiplied by the frame time, not a speed, so they have to
    /// change together with that formula in Update.
    /// </summary>
    [SerializeField] private float _forwardFactor = 1_000_000f;
    [SerializeField] private float _strafeFactor = 8_000f;

    private Animator? _animator;
    private Vector3 _smoothed;
    private Vector3 _lastPosition;

    public float Walk { get; private set; }
    public float Strafe { get; private set; }
    public bool IsCarryPose { get; private set; }

    protected override void Awake()
    {
        _animator = GetComponentInChildren<Animator>(true);
        // Without this, the first frame would count the whole way from the origin as movement.
        _lastPosition = Transform.Position;
    }

    protected override void Update()
    {
        float dt = World.Time.DeltaTime;
        var local = Transform.InverseTransformDirection((Transform.Position - _lastPosition) * dt);
        // Closes a share of the gap per frame: a tenth at 0.02 s, all of it from 0.2 s on. The
        // clamp prevents overshooting on long frames.
        _smoothed += (local - _smoothed) * Math.Clamp(dt * 5f, 0f, 1f);
        _lastPosition = Transform.Position;
        Walk = Math.Clamp(_smoothed.Z * _forwardFactor, -1f, 1f);
        Strafe = Math.Clamp(-_smoothed.X * _strafeFactor, -1f, 1f);
        if (_animator is null) return;
        _animator.SetFloat("Strafe", Strafe);
        _animator.SetFloat("Walk", Walk);
    }

    /// <summary>Puts the man into his carrying pose.</summary>
    public void SwitchToObjectMoveState()
    {
        // Set even without an animator; nothing in this class takes the pose back.
        IsCarryPose = true;
        if (_animator is null) return;
        _animator.SetLayerWeight(1, 1f);
        _animator.Play("ObjectMove");
    }

    /// <summary>Plays any state of the man's animator.</summary>
    public void PlayState(int stateHash)
    {
        _animator?.Play(stateHash);
    }
}
