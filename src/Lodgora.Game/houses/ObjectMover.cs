/*
 * Carries one furniture piece from its delivery spot to a target slot. Init wraps the mover around
 * the piece, works out where the player will stand and arms the grip as a trigger. The player's
 * entry leads to TakeHold, which empties the slot, attaches the player and sets _movingActive, and
 * from then on FixedUpdate turns input into force, rotation and a distance check. Arrive hands the
 * piece to the slot, frees the player, gives the mover back through Dispose and announces the end.
 * Because a mover can come from the pool, each use has to start with Init.
 */
using System.Numerics;
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>
/// The pooled pusher of delivered furniture: the player walks into its grip, pushes the object with the joystick,
/// and the object snaps into its slot once close enough.
/// </summary>
public class ObjectMover : Component
{
    /// <summary>
    /// Handlers of the two static events live in the current world's services, so subscribing and
    /// unsubscribing must happen while the same world is current.
    /// </summary>
    private sealed class State { public Action<HouseObjectType>? MovedFixedDistance; public Action<ObjectMover>? MoveEnded; }
    private static State S => World.Current.Services.Get<State>();

    /// <summary>
    /// Compared with a running sum of squared speeds, one per fixed step with input, not with a
    /// length in units. At a steady speed of 2 each step adds 4, so the event comes on the 51st
    /// step, when 204 exceeds 200.
    /// </summary>
    public const float DistanceEventThreshold = 200f;

    public static event Action<HouseObjectType>? ObjectMovedFixedDistance { add => S.MovedFixedDistance += value; remove => S.MovedFixedDistance -= value; }
    public static event Action<ObjectMover>? ObjectMoveEnded { add => S.MoveEnded += value; remove => S.MoveEnded -= value; }

    public event Action<ObjectMover, bool>? ObjectMoveStarted;
    public event Action<ObjectMover>? ObjectMoveEnd;

    [SerializeField] protected BoxCollider? _holdTrigger = default;
    [SerializeField] protected Transform? _playerHoldPos = default;
    [SerializeField] protected Rigidbody? _rb = default;
    [SerializeField] protected Transform? _indicatorCanvas = default;
    [SerializeField] protected Transform? _slotIndicator = default;
    [SerializeField] protected Transform? _slotIndicatorArrow = default;
    [SerializeField] protected float _moveSpeed = 120f;
    protected HouseObjectBase? _movingObject;
    protected ObjectSlot? _targetSlot;
    /// <summary>
    /// True from TakeHold until Arrive; FixedUpdate does nothing without it, and OnTriggerEnter
    /// ignores further contacts while it is set.
    /// </summary>
    protected bool _movingActive;
    private Joystick? _joystick;
    private float _distanceToTarget;
    [SerializeField] protected float _reachThreshold = 1f;
    protected PlayerController? _player;
    private bool _moveSideways;
    private int _posDirection = 1;
    private float _moveDistance;
    private LevelBehaviour? _levelBehaviour;
    private PlayerTutorialNavigator? _playerTutorialNavigator;
    private bool _isSoundPlaying;
    private Vector3 _outlineSize;
    private Tweener? _pulse;
    /// <summary>
    /// Keeps the upgrade subscription single and lets OnDisable remove just what OnEnable added.
    /// </summary>
    private bool _upgradeBound;

    public HouseObjectBase? MovingObject => _movingObject;
    public ObjectSlot? TargetSlot => _targetSlot;
    public bool MovingActive => _movingActive;
    public float ReachThreshold => _reachThreshold;
    public bool MoveSideways => _moveSideways;
    public float MoveSpeed => _moveSpeed;

    protected override void Awake() => _playerTutorialNavigator = World.FindObjectOfType<PlayerTutorialNavigator>(true);

    protected override void OnEnable()
    {
        if (_upgradeBound) return;
        PlayerUpgradeElement.OnPlayerUpgraded += SetPushPower;
        _upgradeBound = true;
    }

    protected override void OnDisable()
    {
        if (!_upgradeBound) return;
        PlayerUpgradeElement.OnPlayerUpgraded -= SetPushPower;
        _upgradeBound = false;
    }

    public virtual void Init(HouseObjectBase movingObject, ObjectSlot targetSlot)
    {
        _movingObject = movingObject;
        _targetSlot = targetSlot;
        // Collision stays off for the whole push; the slot's GetMovedObject turns it on again when
        // the piece has slid into place.
        movingObject.ToggleCollisionColliders(false);
        var body = movingObject.BoxCollider;
        var size = body?.Size ?? Vector3.One;
        // The collider's middle in world space, not the piece's pivot, so that a grip centred on
        // zero covers the piece.
        var centre = body is null ? movingObject.Transform.Position : body.Transform.TransformPoint(body.Center);
        if (_holdTrigger is not null)
        {
            _holdTrigger.Size = size;
            _holdTrigger.Center = Vector3.Zero;
        }
        // Has to come before the direction test below, which reads this position and forward axis,
        // and before the piece is parented, or the piece would be dragged along by this move.
        Transform.SetPositionAndRotation(centre, Quaternion.Identity);
        _moveSideways = size.X > size.Z;
        _levelBehaviour = World.FindObjectOfType<LevelBehaviour>(true);
        _posDirection = Vector3.Dot(targetSlot.Transform.Position - Transform.Position, Transform.Forward) > 0f ? -1 : 1;
        // Half the side along the push axis, kept within 0.7 to 1.5: a side of 2.4 gives 1.2, a
        // side of 1 gives 0.5 and is raised to 0.7.
        _reachThreshold = Math.Clamp((_moveSideways ? size.X : size.Z) / 2f, 0.7f, 1.5f);
        if (_playerHoldPos is not null)
        {
            // The player stands 0.6 beyond the edge of the box, on the X axis for pieces wider
            // than deep and on the Z axis otherwise.
            var local = _moveSideways
                ? new Vector3(-(0.6f + size.X / 2f), 0f, 0f)
                : new Vector3(0f, 0f, 0.6f + size.Z / 2f);
            local *= _posDirection;
            // Lowered after the sign flip, so the point drops to the bottom of the box in both
            // directions. A size of (1, 1, 2) with direction -1 gives (0, -0.5, -1.6).
            local.Y -= size.Y / 2f;
            _playerHoldPos.LocalPosition = local;
            var below = new Vector3(Transform.Position.X, 0f, Transform.Position.Z);
            var dir = below - _playerHoldPos.Position;
            dir.Y = 0f;
            // A direction of almost no length is skipped, since normalizing it would give an
            // unusable rotation.
            if (dir.LengthSquared() > 1e-6f) _playerHoldPos.Rotation = MathX.LookRotation(Vector3.Normalize(dir), Vector3.UnitY);
        }
        movingObject.Transform.SetParent(Transform, true);
        _slotIndicator?.GameObject.SetActive(false);
        _slotIndicatorArrow?.GameObject.SetActive(false);
        if (_holdTrigger is not null)
        {
            // As a trigger the grip only reports the player; TakeHold makes it solid and the body
            // dynamic, so the piece can't be shoved before it is held.
            _holdTrigger.Enabled = true;
            _holdTrigger.IsTrigger = true;
        }
        if (_rb is not null) _rb.IsKinematic = true;
        // Read again on each Init, because a mover that was disabled was not subscribed and may
        // have missed upgrades.
        SetPushPower();
    }

    /// <summary>For kinds that carry a piece by themselves: announces that the carry started.</summary>
    protected void RaiseObjectMoveStarted(bool carried) => ObjectMoveStarted?.Invoke(this, carried);

    /// <summary>For kinds that carry a piece by themselves: announces that the piece is in its slot.</summary>
    protected void RaiseObjectMoveEnded()
    {
        ObjectMoveEnd?.Invoke(this);
        S.MoveEnded?.Invoke(this);
    }

    public void SetPushPower()
    {
        var upgrade = UpgradeManager.HasInstance ? UpgradeManager.Instance?.GetUpgrade("PlayerPushPowerUpgrade") : null;
        // Replaces the serialized speed; without an upgrade manager or upgrade the result is the
        // base of 120.
        _moveSpeed = (upgrade?.Stat ?? 0f) + 120f;
    }

    public void InvokeObjectMovedFixedDistance()
    {
        if (_movingObject?.HouseObjectData is { } d) S.MovedFixedDistance?.Invoke(d.HouseObjectType);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (_movingObject is null || _movingActive || _targetSlot is null) return;
        var player = PlayerColliders.PlayerOf(other);
        if (player is null) return;
        TakeHold(player);
    }

    private void TakeHold(PlayerController player)
    {
        Platform.Haptics.Medium();
        _player = player;
        player.PlayerStateController?.SwitchToObjectMoverState();
        // The player becomes a child of the mover, so its own collision is off during the push;
        // Arrive switches it on again.
        if (player.GetComponent<CharacterController>() is { } cc) cc.DetectCollisions = false;
        if (_holdTrigger is not null) _holdTrigger.IsTrigger = false;
        if (_rb is not null) _rb.IsKinematic = false;
        _movingActive = true;
        _joystick = World.FindObjectOfType<Joystick>(true);
        var body = _movingObject!.BoxCollider;
        var size = body?.Size ?? Vector3.One;
        if (_holdTrigger is not null) { _holdTrigger.Size = size; _holdTrigger.Center = Vector3.Zero; }
        // The old furniture goes as soon as the push starts, not on arrival, so the slot is empty
        // in the meantime.
        _targetSlot!.RemoveCurrentObject();
        var slotPos = _targetSlot.Transform.Position;
        if (_slotIndicator is not null)
        {
            // Parented to the slot so the marker stays put while the mover travels; Arrive takes
            // it back.
            _slotIndicator.SetParent(_targetSlot.Transform, true);
            _slotIndicator.Position = new Vector3(slotPos.X, 0.5f, slotPos.Z);
            _slotIndicator.Rotation = _targetSlot.Transform.Rotation;
            _slotIndicator.GameObject.SetActive(true);
            _outlineSize = new Vector3(1.25f * size.X, 1f, 1.25f * size.Z);
            _slotIndicator.LocalScale = _outlineSize;
            // Loops without end between full and 70 percent size, so the tween is kept for Arrive
            // to kill.
            _pulse = Tween.Scale(_slotIndicator, new Vector3(0.7f * _outlineSize.X, 1f, 0.7f * _outlineSize.Z), 0.5f).SetLoops(-1, LoopType.Yoyo);
        }
        if (_slotIndicatorArrow is not null)
        {
            _slotIndicatorArrow.SetParent(_targetSlot.Transform, true);
            _slotIndicatorArrow.Position = new Vector3(slotPos.X, 0.5f, slotPos.Z);
            _slotIndicatorArrow.Rotation = Quaternion.Identity;
            _slotIndicatorArrow.GameObject.SetActive(true);
        }
        if (GameConfig.ShowObjectMovingIndicator.Value)
            CoroutineController.DoAfterGivenTime(1f, () =>
            {
                // Checked again after the one-second wait, as the piece may already have arrived
                // by then.
                if (_movingActive && _player is not null && _targetSlot is not null) _playerTutorialNavigator?.Initialize(_player, _targetSlot.Transform, false, 10f);
            });
        _moveDistance = 0f;
        if (_playerHoldPos is not null)
        {
            // Keeps the world position first, so the two tweens glide the player to the hold point
            // in half a second instead of a jump.
            player.Transform.SetParent(_playerHoldPos, true);
            Tween.MoveLocal(player.Transform, Vector3.Zero, 0.5f).SetRecyclable();
            Tween.RotateLocalQuaternion(player.Transform, Quaternion.Identity, 0.5f).SetRecyclable();
        }
        ObjectMoveStarted?.Invoke(this, false);
    }

    protected override void FixedUpdate()
    {
        if (!_movingActive || _movingObject is null || _targetSlot is null) return;
        var input = _joystick?.Direction ?? Vector2.Zero;
        // The keyboard counts only while the joystick is at rest.
        if (input.LengthSquared() == 0f && World.Ui.KeyboardDirection is { } k && k.LengthSquared() > 0f) input = k;
        float step = Time.FixedDeltaTime;
        if (input.LengthSquared() > 0f)
        {
            var dir = new Vector3(input.X, 0f, input.Y);
            // With a body the speed is a force; without one the position moves directly, at 120 /
            // 40 = 3 units per second for full input.
            if (_rb is not null) _rb.AddForce(dir * _moveSpeed * step);
            else Transform.Position += dir * (_moveSpeed / 40f) * step;
            var face = dir;
            // The wanted rotation puts the hold point behind the push. With direction 1 and no
            // sideways grip the player is at +Z, so pushing toward +Z turns the mover to look
            // along -Z. A sideways grip sits on X and needs the quarter turn, and direction -1
            // mirrors the result.
            if (_moveSideways) face = Vector3.Transform(face, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f));
            if (_posDirection == -1) face = -face;
            var look = MathX.LookRotation(-face, Vector3.UnitY);
            // Blends by half the step time, so a step of 0.02 s covers 1 percent of the remaining
            // turn and heavy pieces swing slowly.
            var rot = Quaternion.Slerp(Transform.Rotation, look, 0.5f * step);
            if (_rb is not null) _rb.MoveRotation(rot); else Transform.Rotation = rot;
            float speed = _rb?.Velocity.Length() ?? _moveSpeed / 40f;
            _moveDistance += speed * speed;
            if (_moveDistance > DistanceEventThreshold)
            {
                _moveDistance = 0f;
                InvokeObjectMovedFixedDistance();
            }
            if (!_isSoundPlaying) { _isSoundPlaying = true; SoundManager.Instance?.PlayFurnitureDrag(); }
        }
        else if (_isSoundPlaying)
        {
            // Stops the sound once, on the first step without input, rather than on every idle
            // step.
            _isSoundPlaying = false;
            SoundManager.Instance?.StopFurnitureDrag();
        }

        // TakeHold gives the indicator the slot's X and Z, so both choices aim at the same spot on
        // the floor.
        var target = _slotIndicator is not null && _slotIndicator.GameObject.ActiveSelf ? _slotIndicator.Position : _targetSlot.Transform.Position;
        _distanceToTarget = MathX.FlatDistance(Transform.Position, target);
        if (_distanceToTarget < _reachThreshold) Arrive();
    }

    private void Arrive()
    {
        _playerTutorialNavigator?.Stop(false);
        var slot = _targetSlot!;
        var moved = _movingObject!;
        // Moves the piece under the slot; this must precede Dispose, or the piece would be pooled
        // or destroyed with the mover.
        slot.GetMovedObject(moved);
        _movingActive = false;
        if (_player is not null)
        {
            // The player leaves the mover's hierarchy before Dispose for the same reason.
            _player.Transform.SetParent(_levelBehaviour?.Transform, true);
            _player.PlayerStateController?.SwitchToIdleState();
            if (_player.GetComponent<CharacterController>() is { } cc) cc.DetectCollisions = true;
        }
        _pulse?.Kill();
        _pulse = null;
        // Returned to the mover so that it goes to the pool complete and the next TakeHold finds
        // its markers.
        if (_slotIndicator is not null) { _slotIndicator.GameObject.SetActive(false); _slotIndicator.SetParent(Transform, false); }
        if (_slotIndicatorArrow is not null) { _slotIndicatorArrow.GameObject.SetActive(false); _slotIndicatorArrow.SetParent(Transform, false); }
        _player = null;
        Dispose();
        // listeners ask the mover which piece it placed (the furnish task looks up its house), so the piece is
        // let go only after they heard
        ObjectMoveEnd?.Invoke(this);
        S.MoveEnded?.Invoke(this);
        // With no piece and no slot, OnTriggerEnter and FixedUpdate do nothing until the next
        // Init.
        _movingObject = null;
        _targetSlot = null;
        // FixedUpdate can't end the drag sound any more once _movingActive is false, so it is
        // ended here.
        if (_isSoundPlaying) { _isSoundPlaying = false; SoundManager.Instance?.StopFurnitureDrag(); }
        SoundManager.Instance?.PlayPlaceItem();
    }

    public virtual void Dispose()
    {
        // Goes back to the pool only if the pool is configured for movers; otherwise the object is
        // destroyed.
        if (ObjectPoolManager.HasInstance && ObjectPoolManager.Instance is { } pool && pool.Configuration.Any(p => p.ObjectType == ObjectType.ObjectMover))
            pool.ReturnObjectToPool(GameObject);
        else Destroy(GameObject);
    }
}
