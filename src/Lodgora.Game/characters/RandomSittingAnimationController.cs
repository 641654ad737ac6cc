using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>A seated town figure: a random sitting pose whenever it appears.</summary>
public partial class RandomSittingAnimationController : Component
{
    [SerializeField] private Animator? _animator = default;
    private Animator[]? _looks;

    public int Pose { get; private set; }

    protected override void OnEnable() => SetRandomSittingAnimation();

    public void SetRandomSittingAnimation()
    {
        Pose = Rng.Range(0, 15);
        if (_animator is not null)
        {
            TownFigureAnimator.Ensure(_animator);
            _animator.SetInteger(TownFigureAnimator.Sitting, Pose);
            return;
        }
        // every look of the figure holds the pose, whichever of them shows
        _looks ??= GetComponentsInChildren<Animator>(true);
        foreach (var animator in _looks)
        {
            TownFigureAnimator.Ensure(animator);
            animator.SetInteger(TownFigureAnimator.Sitting, Pose);
        }
    }
}
