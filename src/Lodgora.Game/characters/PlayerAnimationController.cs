using System.Numerics;
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>
/// Drives the player's animator: one named state per activity on layer 0 (a state already playing is not
/// restarted), the upper-body layer for pushing and carrying, the "Run" blend while walking and the
/// "Walk"/"Strafe" blend while the furniture mover carries the character.
/// </summary>
public class PlayerAnimationController : Component
{
    public const string DefaultIdle = "Idle";

    private static readonly int WalkHash = Animator.StringToHash("Walk");
    private static readonly int StrafeHash = Animator.StringToHash("Strafe");
    private static readonly int RunHash = Animator.StringToHash("Run");

    [SerializeField] private Animator? _animator = default;
    [SerializeField] private float _forwardSpeedFactor = 1000000f;
    [SerializeField] private float _strafeSpeedFactor = 8000f;

    private string _currentState = DefaultIdle;
    private Vector3 _lastPos;
    private Vector3 _deltaPos;
    private float _walkSpeed;
    private float _strafeSpeed;
    private PlayerMovementController? _movement;

    /// <summary>The animator state last asked for.</summary>
    public string CurrentState => _currentState;

    public Animator? Animator => _animator;

    protected override void Awake()
    {
        _animator ??= GetComponentInChildren<Animator>(true);
        if (_animator is not null && _animator.Controller is null) _animator.Controller = BuildController();
        _movement = GetComponent<PlayerMovementController>();
        _lastPos = Transform.Position;
    }

    /// <summary>
    /// The player's own controller: one looping state per activity on the base layer ("Moving" blends by "Run"),
    /// the arms' carrying layer above it.
    /// </summary>
    public static AnimatorController BuildController()
    {
        var c = new AnimatorController();
        var b = c.AddLayer("Base");
        b.DefaultState = DefaultIdle;
        b.AddState(DefaultIdle, 2f, Pose.Idle);
        b.AddState("Moving", 1f, Pose.Walk).BlendParameter = "Run";
        b.AddState("Interact", 2f, Pose.Interact);
        b.AddState("CleanRepair", 4f, Pose.Clean);
        b.AddState("Pushing", 1f, Pose.Push);
        b.AddState("ObjectMove", 1f, Pose.Carry);
        b.AddState("Catch", 2f, Pose.Catch);
        b.AddState("CatchWithNet", 2f, Pose.Catch);
        var upper = c.AddLayer("UpperBody", 0f);
        upper.DefaultState = "Carry";
        upper.AddState("Carry", 1f, Pose.Carry);
        c.AddParameter("Run", AnimatorParameterType.Float).AddParameter("Walk", AnimatorParameterType.Float).AddParameter("Strafe", AnimatorParameterType.Float);
        c.Prepare();
        return c;
    }

    public void PlayIdle() => SwitchAnimationState(DefaultIdle, 0.1f, 0f);
    public void PlayInteract() => SwitchAnimationState("Interact", 0f, 0f);
    public void PlayCleanOrRepair() => SwitchAnimationState("CleanRepair", 0f, 0f);
    public void PlayMove() => SwitchAnimationState("Moving", 0f, 0f);
    public void PlayPushing() => SwitchAnimationState("Pushing", 0.1f, 1f);
    public void PlayObjectMove() => SwitchAnimationState("ObjectMove", 0.1f, 1f);
    public void PlayCatch() => SwitchAnimationState("Catch", 0.1f, null);
    public void PlayCatchWithNet() => SwitchAnimationState("CatchWithNet", 0.1f, null);

    private void SwitchAnimationState(string state, float transition, float? upperWeight)
    {
        if (upperWeight is float w && _animator is { LayerCount: > 1 } layered) layered.SetLayerWeight(1, w);
        if (state == _currentState) return;
        _currentState = state;
        if (_animator?.Controller is null) return;
        if (transition < 0.01f) _animator.Play(state, 0);
        else _animator.CrossFadeInFixedTime(state, transition, 0);
    }

    /// <summary>"Run" follows the joystick's deflection.</summary>
    public void UpdateMoveToRunAnimation()
    {
        var direction = _movement?.Direction ?? Vector2.Zero;
        _animator?.SetFloat(RunHash, direction.Length());
    }

    /// <summary>While carried: "Walk" and "Strafe" follow the character's own displacement in its local axes.</summary>
    public void UpdateMovementAnimation()
    {
        float dt = Time.DeltaTime;
        var position = Transform.Position;
        var world = (position - _lastPos) * dt;
        var local = Vector3.Transform(world, Quaternion.Inverse(Transform.Rotation));
        _deltaPos = Vector3.Lerp(_deltaPos, local, Math.Clamp(dt * 5f, 0f, 1f));
        _lastPos = position;
        _walkSpeed = Math.Clamp(_deltaPos.Z * _forwardSpeedFactor, -1f, 1f);
        _strafeSpeed = Math.Clamp(-_deltaPos.X * _strafeSpeedFactor, -1f, 1f);
        _animator?.SetFloat(StrafeHash, _strafeSpeed);
        _animator?.SetFloat(WalkHash, _walkSpeed);
    }
}
