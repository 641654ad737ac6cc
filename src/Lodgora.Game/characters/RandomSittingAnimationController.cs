using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>A seated town figure: a random sitting pose whenever it appears.</summary>
public partial class RandomSittingAnimationController : Component
{
    [SerializeField] private Animator? _animator = default;

    public int Pose { get; private set; }

    protected override void OnEnable() => SetRandomSittingAnimation();

    public void SetRandomSittingAnimation()
    {
        Pose = Rng.Range(0, 15);
        (_animator ?? GetComponentInChildren<Animator>(true))?.SetInteger("Sitting", Pose);
    }
}
