using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>The dog of a poop trouble: plays the animator state named after the pose.</summary>
public class DogBehaviour : Component
{
    private Animator? _animator;

    public PetAnims CurrentAnimation { get; private set; } = PetAnims.Idle_A;

    protected override void Awake() => _animator = GetComponentInChildren<Animator>(true);

    public void ChangeAnimation(PetAnims anim)
    {
        CurrentAnimation = anim;
        _animator?.Play(anim.ToString());
    }
}
