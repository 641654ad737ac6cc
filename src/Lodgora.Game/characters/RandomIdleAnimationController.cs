using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>A standing town figure: a random idle pose whenever it appears.</summary>
public partial class RandomIdleAnimationController : Component
{
    [SerializeField] private Animator? _animator = default;
    private Animator[]? _looks;

    public int Pose { get; private set; }

    protected override void OnEnable() => SetRandomIdleAnimation();

    public void SetRandomIdleAnimation()
    {
        Pose = Rng.Range(0, 10);
        if (_animator is not null)
        {
            TownFigureAnimator.Ensure(_animator);
            _animator.SetInteger(TownFigureAnimator.Idle, Pose);
            return;
        }
        // every look of the figure holds the pose, whichever of them shows
        _looks ??= GetComponentsInChildren<Animator>(true);
        foreach (var animator in _looks)
        {
            TownFigureAnimator.Ensure(animator);
            animator.SetInteger(TownFigureAnimator.Idle, Pose);
        }
    }
}
