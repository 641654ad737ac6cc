using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>
/// A character's animation side: plays animator states by name with a blend ("Idle", "Moving", "Interact", "Pause",
/// "Wait"), with a clip put over the "InteractionOverride" slot for interactions. Without an animator it only keeps
/// the state it was last told to play.
/// </summary>
public class CharacterAnimationControllerBase : Component
{
    public const string InteractionOverride = "InteractionOverride";

    [SerializeField] private Animator? _animator = default;

    /// <summary>The animator state last played.</summary>
    public string CurrentStateName { get; private set; } = "Idle";
    /// <summary>The clip over the interaction slot (none: the controller's own "Interact").</summary>
    public AnimationClip? CurrentClip { get; private set; }

    public Animator? Animator => _animator ??= GetComponent<Animator>();

    /// <summary>
    /// The controller of a character without one of its own: a looping state per activity, the interaction state
    /// taking its clip from the "InteractionOverride" slot.
    /// </summary>
    public static AnimatorController BuildDefaultController()
    {
        var c = new AnimatorController();
        var b = c.AddLayer("Base");
        b.DefaultState = "Idle";
        b.AddState("Idle", 2f, Pose.Idle);
        b.AddState("Moving", 1f, Pose.Walk);
        b.AddState("Interact", 3f, Pose.Interact, clip: InteractionOverride);
        b.AddState("Pause", 2f, Pose.Idle);
        b.AddState("Wait", 4f, Pose.Idle);
        c.Prepare();
        return c;
    }

    protected override void Awake()
    {
        if (Animator is { Controller: null } animator) animator.Controller = BuildDefaultController();
    }

    public virtual void Initialize()
    {
        CurrentStateName = "Idle";
        CurrentClip = null;
        Animator?.ClearOverrides();
    }

    /// <summary>Plays <paramref name="stateName"/> over <paramref name="blend"/> seconds.</summary>
    public virtual void PlayAnimation(string stateName, float blend)
    {
        CurrentStateName = stateName;
        var animator = Animator;
        if (animator?.Controller is null) return;
        if (blend <= 0f) animator.Play(stateName);
        else animator.CrossFadeInFixedTime(stateName, blend);
    }

    /// <summary>Plays the interaction with <paramref name="clip"/> over the interaction slot.</summary>
    public virtual void PlayInteraction(AnimationClip? clip, float blend)
    {
        CurrentClip = clip;
        var animator = Animator;
        if (clip is null) animator?.ClearOverride(InteractionOverride);
        else animator?.SetOverride(InteractionOverride, clip);
        PlayAnimation("Interact", blend);
    }

    /// <summary>Drops the clip put over a state's slot.</summary>
    public virtual void ResetOverride(string stateName)
    {
        Animator?.ClearOverride(stateName);
        if (stateName == "Interact" || stateName == InteractionOverride) CurrentClip = null;
    }
}
