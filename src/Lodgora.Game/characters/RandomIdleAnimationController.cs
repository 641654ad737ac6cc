using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>A standing town figure: a random idle pose whenever it appears.</summary>
public partial class RandomIdleAnimationController : Component
{
    [SerializeField] private Animator? _animator = default;

    public int Pose { get; private set; }

    protected override void OnEnable() => SetRandomIdleAnimation();

    public void SetRandomIdleAnimation()
    {
        Pose = Rng.Range(0, 10);
        (_animator ?? GetComponentInChildren<Animator>(true))?.SetInteger("Idle", Pose);
    }
}
