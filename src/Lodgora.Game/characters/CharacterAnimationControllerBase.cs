using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>
/// A character's animation side: plays animator states by key with a blend ("Idle", "Moving", "Interact", "Pause",
/// "Wait") and swaps the clip behind a key at run time; the furniture's clip goes over the "InteractionOverride"
/// slot of the interaction state. A request for the key already playing is dropped. Without an animator it only
/// keeps the key it was last told to play.
/// </summary>
public class CharacterAnimationControllerBase : Component
{
    public const string InteractionOverride = "InteractionOverride";
    /// <summary>The float the walking speed drives (0 standing, 1 walking, 2 running).</summary>
    public const string SpeedParameter = "Speed";

    [SerializeField] private Animator? _animator = default;
    private readonly List<string> _overridenAnimations = new();

    /// <summary>The animator state last played.</summary>
    public string CurrentStateName { get; private set; } = "Idle";
    /// <summary>The clip over the interaction slot (none: the controller's own "Interact").</summary>
    public AnimationClip? CurrentClip { get; private set; }

    public Animator? Animator => _animator ??= GetComponent<Animator>();

    /// <summary>Every key whose clip has been replaced at least once.</summary>
    public IReadOnlyList<string> OverridenAnimations => _overridenAnimations;

    /// <summary>
    /// The controller of a character without one of its own: a looping state per activity ("Moving" blends by the
    /// walking speed, full walk when nothing sets it), the interaction state taking its clip from the
    /// "InteractionOverride" slot.
    /// </summary>
    public static AnimatorController BuildDefaultController()
    {
        var c = new AnimatorController();
        var b = c.AddLayer("Base");
        b.DefaultState = "Idle";
        b.AddState("Idle", 2f, Pose.Idle);
        b.AddState("Moving", 1f, Pose.Walk).BlendParameter = SpeedParameter;
        b.AddState("Interact", 3f, Pose.Interact, clip: InteractionOverride);
        b.AddState("Pause", 2f, Pose.Idle);
        b.AddState("Wait", 4f, Pose.Idle);
        c.AddParameter(SpeedParameter, AnimatorParameterType.Float, 1f);
        c.Prepare();
        return c;
    }

    protected override void Awake()
    {
        if (Animator is { Controller: null } animator) animator.Controller = BuildDefaultController();
    }

    /// <summary>At each (re)initialisation of the character: back to idle, every replaced clip given back.</summary>
    public virtual void Initialize()
    {
        CurrentStateName = "Idle";
        CurrentClip = null;
        var animator = Animator;
        if (animator?.Controller is null) return;
        // a pooled character may come back mid-stride: it starts standing
        animator.Play("Idle", 0, 0f);
        animator.ClearOverrides();
    }

    /// <summary>Plays the controller's own clip of <paramref name="key"/>; with <paramref name="playDefaultAnimation"/> a replaced clip is given back first.</summary>
    public void Play(string key, float transitionDuration, bool playDefaultAnimation)
    {
        if (key == CurrentStateName) return;
        if (playDefaultAnimation) ResetOverride(key);
        PlayAnimation(key, transitionDuration);
    }

    /// <summary>Plays <paramref name="key"/> with <paramref name="clip"/> under it.</summary>
    public void Play(string key, AnimationClip clip, float transitionDuration)
    {
        if (key == CurrentStateName) return;
        OverrideAnimation(key, clip);
        PlayAnimation(key, transitionDuration);
    }

    /// <summary>Plays <paramref name="stateName"/> over <paramref name="blend"/> seconds (dropped when it already plays).</summary>
    public virtual void PlayAnimation(string stateName, float blend)
    {
        if (stateName == CurrentStateName) return;
        CurrentStateName = stateName;
        var animator = Animator;
        if (animator?.Controller is null) return;
        if (blend < 0.01f) animator.Play(stateName, 0);
        else animator.CrossFadeInFixedTime(stateName, blend, 0);
    }

    /// <summary>Plays the interaction with <paramref name="clip"/> over the interaction slot (none: its own clip).</summary>
    public virtual void PlayInteraction(AnimationClip? clip, float blend)
    {
        CurrentClip = clip;
        var animator = Animator;
        if (clip is null) animator?.ClearOverride(InteractionOverride);
        else animator?.SetOverride(InteractionOverride, clip);
        PlayAnimation("Interact", blend);
    }

    /// <summary>Puts <paramref name="clip"/> under <paramref name="key"/> at once (none: the key's own clip).</summary>
    public void OverrideAnimation(string key, AnimationClip? clip)
    {
        if (clip is null)
        {
            ResetOverride(key);
            return;
        }
        if (!_overridenAnimations.Contains(key)) _overridenAnimations.Add(key);
        Animator?.SetOverride(key, clip);
        if (key == InteractionOverride) CurrentClip = clip;
    }

    /// <summary>Gives <paramref name="stateName"/>'s key its own clip back.</summary>
    public virtual void ResetOverride(string stateName)
    {
        Animator?.ClearOverride(stateName);
        if (stateName == "Interact" || stateName == InteractionOverride)
        {
            Animator?.ClearOverride(InteractionOverride);
            CurrentClip = null;
        }
    }

    /// <summary>Gives every replaced key its own clip back (the keys stay recorded).</summary>
    public void ResetOverrides()
    {
        foreach (var key in _overridenAnimations) ResetOverride(key);
    }

    /// <summary>The clip the animator now plays under <paramref name="stateName"/> (its override or its own).</summary>
    public AnimationClip? ClipOf(string stateName) => Animator is { Controller: not null } a ? a.GetClip(stateName) : null;
}
