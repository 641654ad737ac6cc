using System.Numerics;
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>
/// Feeds a walking character's speed into its animator: at every physics step the displacement in the character's
/// own axes is smoothed (a fifth of the way per step) and its forward part, times the factor, clamped to 0..2, is
/// the animator float "Speed".
/// </summary>
public class CharacterBlendTreeAnimationController : Component
{
    private static readonly int SpeedId = Animator.StringToHash(CharacterAnimationControllerBase.SpeedParameter);

    [SerializeField] private Animator? _animator = default;
    [SerializeField] private float _forwardSpeedFactor = 30f;

    private Vector3 _lastPos;
    private Vector3 _deltaPos;
    private float _walkSpeed;
    private Transform? _mover;

    /// <summary>The last speed value sent.</summary>
    public float WalkSpeed => _walkSpeed;

    public Animator? Animator => _animator ??= GetComponent<Animator>() ?? GetComponentInParent<Animator>(true);

    /// <summary>The object that walks: the character the model belongs to.</summary>
    private Transform Mover => _mover ??= (GetComponentInParent<AIBase>(true)?.Transform ?? Transform);

    protected override void OnEnable()
    {
        _lastPos = Mover.Position;
        _deltaPos = Vector3.Zero;
    }

    protected override void FixedUpdate()
    {
        var mover = Mover;
        var position = mover.Position;
        var moved = position - _lastPos;
        // a jump of more than a metre in one step is a placement (spawned, taken by a car), not a stride
        if (moved.LengthSquared() > 1f) moved = Vector3.Zero;
        var local = Vector3.Transform(moved, Quaternion.Inverse(mover.Rotation));
        _deltaPos += (local - _deltaPos) * 0.2f;
        _lastPos = position;
        _walkSpeed = Math.Clamp(_deltaPos.Z * _forwardSpeedFactor, 0f, 2f);
        Animator?.SetFloat(SpeedId, _walkSpeed);
    }
}
