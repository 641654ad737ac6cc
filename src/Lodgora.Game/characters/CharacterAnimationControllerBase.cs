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
        ClearWaiting();
        var animator = Animator;
        if (animator?.Controller is null) return;
        // a pooled character may come back mid-stride: it starts standing
        animator.Play("Idle", 0, 0f);
        animator.ClearOverrides();
    }

    /// <summary>Plays the controller's own clip of <paramref name="key"/>; with <paramref name="playDefaultAnimation"/> a replaced clip is given back first.</summary>
    public void Play(string key, float transitionDuration, bool playDefaultAnimation)
        => Request(key, transitionDuration, playDefaultAnimation ? PlayKind.OwnClip : PlayKind.AsIs, null);

    /// <summary>Plays <paramref name="key"/> with <paramref name="clip"/> under it.</summary>
    public void Play(string key, AnimationClip clip, float transitionDuration) => Request(key, transitionDuration, PlayKind.WithClip, clip);

    /// <summary>
    /// Plays <paramref name="stateName"/>, blending over <paramref name="blend"/> of the playing state's length (dropped
    /// when it already plays).
    /// </summary>
    public virtual void PlayAnimation(string stateName, float blend) => Request(stateName, blend, PlayKind.AsIs, null);

    private enum PlayKind : byte { AsIs, OwnClip, WithClip }

    // a play asked for while the base layer is still blending waits for the blend to end; only the last one asked for
    private string? _waitingKey;
    private float _waitingBlend;
    private PlayKind _waitingKind;
    private AnimationClip? _waitingClip;

    /// <summary>The state asked for that waits for the running blend to end (none: nothing waits).</summary>
    public string? WaitingStateName => _waitingKey;

    private void Request(string key, float blend, PlayKind kind, AnimationClip? clip)
    {
        if (key == CurrentStateName)
        {
            // the character is asked back to what it plays: a play still waiting would leave it in the wrong state
            ClearWaiting();
            return;
        }
        var animator = Animator;
        if (animator?.Controller is not null && animator.IsInTransition(0))
        {
            _waitingKey = key;
            _waitingBlend = blend;
            _waitingKind = kind;
            _waitingClip = clip;
            return;
        }
        ClearWaiting();
        Start(key, blend, kind, clip);
    }

    private void ClearWaiting()
    {
        _waitingKey = null;
        _waitingClip = null;
    }

    private void Start(string key, float blend, PlayKind kind, AnimationClip? clip)
    {
        CurrentStateName = key;
        if (kind == PlayKind.OwnClip) ResetOverride(key);
        else if (kind == PlayKind.WithClip && clip is not null) OverrideAnimation(key, clip);
        var animator = Animator;
        if (animator?.Controller is null) return;
        // the blend is a share of the length of the state being left
        if (blend < 0.01f) animator.Play(key, 0);
        else animator.CrossFade(key, blend, 0);
    }

    protected override void Update()
    {
        if (_waitingKey is not { } key) return;
        var animator = Animator;
        if (animator?.Controller is not null && animator.IsInTransition(0)) return;
        var (blend, kind, clip) = (_waitingBlend, _waitingKind, _waitingClip);
        ClearWaiting();
        Start(key, blend, kind, clip);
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
