using System.Numerics;
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>
/// A pooled vehicle: drives in to a stop at 4 m/s with its wheels slowing over the last metre, reports its drop
/// point to the caller, and when told to leave speeds its wheels up and drives to the exit in 4 s, then goes back to
/// the pool.
/// </summary>
public partial class VehicleController : Component
{
    public const float DriveSpeed = 4f;
    public const float ExitDuration = 4f;

    [SerializeField] private VehicleExitHo? _vehicleExitPoint = default;
    [SerializeField] private List<Transform> _wheels = new();
    [SerializeField] private float _defaultVelocity = 4f;
    [SerializeField] private Vector3 _rotationVector = new(100f, 0f, 0f);
    private float _velocity = 4f;
    private Transform? _exitPoint;
    private Tweener? _speedUpTween;
    private Tweener? _moveTween;

    public event Action<VehicleController>? Exited;

    /// <summary>The staff member being carried.</summary>
    public AIBase? Employee { get; protected set; }
    public VehicleExitHo? VehicleExitPoint => _vehicleExitPoint;
    /// <summary>The wheel spin factor now.</summary>
    public float Velocity => _velocity;
    /// <summary>True from the call until the vehicle reached its stop.</summary>
    public bool IsDrivingIn { get; private set; }
    /// <summary>True from <see cref="Exit"/> until the vehicle is back in the pool.</summary>
    public bool IsLeaving { get; private set; }

    public void Enter(Transform? stop, Transform? exit, Action<VehicleExitHo?, VehicleController>? onArrived)
        => DriveIn(stop, exit, () => onArrived?.Invoke(_vehicleExitPoint, this));

    public void Enter(Transform? stop, Transform? exit, Action<VehicleExitHo?>? onArrived)
        => DriveIn(stop, exit, () => onArrived?.Invoke(_vehicleExitPoint));

    private void DriveIn(Transform? stop, Transform? exit, Action arrived)
    {
        _exitPoint = exit;
        StopTweens();
        IsLeaving = false;
        _velocity = _defaultVelocity;
        var target = stop?.Position ?? Transform.Position;
        IsDrivingIn = true;
        _moveTween = Tween.Move(Transform, target, DriveSpeed).SetSpeedBased().SetTarget(this)
            .OnUpdate(() =>
            {
                float d = Vector3.Distance(Transform.Position, target);
                if (d < 1f) _velocity = _defaultVelocity * d;
            })
            .OnComplete(() =>
            {
                IsDrivingIn = false;
                _velocity = 0f;
                arrived();
            });
    }

    /// <summary>Drives off to the exit and goes back to the pool.</summary>
    public virtual void Exit()
    {
        if (IsLeaving || !GameObject.ActiveSelf) return;
        StopTweens();
        IsLeaving = true;
        IsDrivingIn = false;
        _speedUpTween = Tween.To(() => _velocity, v => _velocity = v, _defaultVelocity, 0.5f).SetTarget(this);
        var to = _exitPoint?.Position ?? Transform.Position + Transform.Forward * 20f;
        _moveTween = Tween.Move(Transform, to, ExitDuration).SetEase(Ease.InOutExpo).SetTarget(this)
            .OnComplete(() =>
            {
                StopTweens();
                IsLeaving = false;
                ReleaseLoad();
                Exited?.Invoke(this);
                var pool = ObjectPoolManager.HasInstance ? ObjectPoolManager.Instance : null;
                if (pool is not null) pool.ReturnObjectToPool(GameObject);
                else GameObject.SetActive(false);
            });
    }

    /// <summary>Lets off whatever is still aboard before the vehicle goes back to the pool.</summary>
    protected virtual void ReleaseLoad()
    {
        if (Employee is not { } member) return;
        Employee = null;
        if (Alive(member) && member.Transform.Parent == Transform) member.Transform.SetParent(null, true);
    }

    /// <summary>Carries a staff member: parented to the vehicle at its centre.</summary>
    public virtual void SetEmployee(AIBase member)
    {
        Employee = member;
        member.Transform.SetParent(Transform, false);
        member.Transform.LocalPosition = Vector3.Zero;
        member.Transform.LocalRotation = Quaternion.Identity;
    }

    /// <summary>Lets the carried staff member jump off to <paramref name="target"/>.</summary>
    public void DeliverEmployee(Transform target)
    {
        if (Employee is not { } member) return;
        member.Transform.SetParent(null, true);
        Tween.RotateQuaternion(member.Transform, target.Rotation, 0.8f).SetRecyclable();
        Tween.Jump(member.Transform, target.Position, 1f, 1, 0.8f).SetRecyclable();
        Employee = null;
    }

    private void StopTweens()
    {
        // this vehicle alone holds its moves: their objects serve again
        Tween.Release(_moveTween);
        _speedUpTween?.Kill();
        _moveTween = null;
        _speedUpTween = null;
    }

    protected override void FixedUpdate()
    {
        if (_velocity <= 0f) return;
        var step = _rotationVector * (_velocity * Time.FixedDeltaTime);
        if (step == Vector3.Zero) return;
        var turn = MathX.Euler(step.X, step.Y, step.Z);
        foreach (var wheel in _wheels)
            if (wheel is not null) wheel.LocalRotation *= turn;
    }

    protected override void OnDisable()
    {
        StopTweens();
        IsDrivingIn = false;
        IsLeaving = false;
    }
}
