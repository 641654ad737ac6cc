using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>One interaction type at one point: animation, where the character stands, ends and animates, and how long it lasts.</summary>
[Serializable]
public class InteractionData
{
    public InteractionType InteractionType;
    public AnimationType AnimationType;
    public AnimationType ReactionAnimationType;
    public Transform? InteractionStartPoint;
    [SerializeField] private Transform? _interactionEndPoint = default;
    public Transform? AnimationPoint;
    /// <summary>Base duration in seconds; 0 takes the animation's default (then kept here).</summary>
    public float DurationOverride;
    private float _initialDuration;
    private bool _isOverriden;
    private AnimationClip? _animationClip;
    private AnimationClip? _reactionClip;
    [SerializeField] private ParticleEffect? _particle = default;

    /// <summary>Where the character is put when done: the end point, or the start point when none is set.</summary>
    public Transform? InteractionEndPoint => _interactionEndPoint ?? InteractionStartPoint;

    public bool IsOverriden => _isOverriden;

    /// <summary>A random length in [0.5, 1.5] times the base duration.</summary>
    public float Duration()
    {
        float b = DurationOverride;
        if (b == 0f)
        {
            b = AnimationManager.GetAnimationAndDuration(AnimationType).Duration;
            DurationOverride = b;
        }
        return Rng.Range(0.5f * b, 1.5f * b);
    }

    public AnimationClip? Animation() => _animationClip ??= AnimationManager.GetAnimationAndDuration(AnimationType).Clip;

    public AnimationClip? ReactionAnimation() => _reactionClip ??= AnimationManager.GetAnimationAndDuration(ReactionAnimationType).Clip;

    public void OverrideDuration(float value)
    {
        _isOverriden = true;
        _initialDuration = DurationOverride;
        DurationOverride = value;
    }

    public void ResetDuration()
    {
        _isOverriden = false;
        DurationOverride = _initialDuration;
    }

    public void PlayInteractionParticle()
    {
        if (_particle is not null && EngineObject.Alive(_particle)) _particle.Play();
    }
}
