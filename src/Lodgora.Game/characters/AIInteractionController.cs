using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>The interaction target side of a character: what other characters and the player can do with it.</summary>
public partial class AIInteractionController : Component, IInteractable
{
    [SerializeField] private List<InteractionData> _aiInteractionData = new();

    public AIBase? AIBase { get; private set; }
    public InteractableType InteractableType { get => InteractableType.AI; set { } }
    private readonly HandlerList<InteractionType, float, bool> _interactionComplete = new();

    public event Action<InteractionType, float, bool>? InteractionComplete
    {
        add => _interactionComplete.Add(value);
        remove => _interactionComplete.Remove(value);
    }

    /// <summary>Tells the listeners the interaction with this character is over.</summary>
    internal void RaiseInteractionComplete(InteractionType type, float delay, bool forced) => _interactionComplete.Invoke(type, delay, forced);

    public void Initialize(AIBase aiBase) => AIBase = aiBase;

    public Transform GetInteractionPoint(InteractionType type) => Transform;

    public AnimationType GetAnimationToPlay(InteractionType type) => GetInteractionData(type).AnimationType;

    public InteractionData GetInteractionData(InteractionType type)
    {
        foreach (var d in _aiInteractionData)
            if (d.InteractionType == type) return d;
        if (_aiInteractionData.Count == 0) _aiInteractionData.Add(new InteractionData { InteractionType = type, InteractionStartPoint = Transform });
        return _aiInteractionData[0];
    }

    /// <summary>
    /// A staff member reached this (trouble) character: the trouble stops, the member does its part (a caught
    /// character just sends it away), and after the record's time both are told the interaction is over.
    /// </summary>
    public void Interact(InteractionType type, AIBase aiChar)
    {
        var target = AIBase;
        if (target is null) return;
        target.CanInteractWithPlayer = false;
        target.Interact(type, aiChar);
        // a guest already caught (by the player a moment before) only sends the staff member away; the reaction and
        // the count still run, and the staff member's part of them finds it gone
        if (target is TroubleCustomerAIController { IsCaught: true }) aiChar.LeaveNow();
        else aiChar.Interact(type, target);
        var record = GetInteractionData(type);
        PlayReaction(target, record);
        int stay = target.Stay;
        if (!GameObject.ActiveInHierarchy)
        {
            Finish(type, aiChar, target);
            return;
        }
        // A target that leaves before the time has run (it stepped out at its exit in the moment it was reached) must not
        // leave the staff member waiting in its interaction for good: the member's part ends then and there.
        int staffStay = aiChar.Stay;
        bool over = false;
        void TargetLeft(AIBase _)
        {
            if (over) return;
            over = true;
            target.AiLeft -= TargetLeft;
            if (!aiChar.IsStay(staffStay)) return;
            RaiseInteractionComplete(type, 0f, false);
            aiChar.OnInteractionComplete(type);
        }
        target.AiLeft += TargetLeft;
        StartRoutine(Countdown(record.Duration(), () =>
        {
            if (over) return;
            over = true;
            target.AiLeft -= TargetLeft;
            if (target.IsStay(stay)) Finish(type, aiChar, target);
        }));
    }

    private static readonly WaitForSeconds OneSecond = new(1f);

    private static System.Collections.IEnumerator Countdown(float seconds, Action done)
    {
        float left = seconds;
        while (left > 0f)
        {
            yield return OneSecond;
            left -= 1f;
        }
        done();
    }

    private void Finish(InteractionType type, AIBase staff, AIBase target)
    {
        RaiseInteractionComplete(type, 0f, false);
        staff.OnInteractionComplete(type);
        target.OnInteractionComplete(type);
    }

    /// <summary>The player caught this character: it stops its trouble and is caught once the record's time has run.</summary>
    public void Interact(InteractionType type, PlayerController player)
    {
        var target = AIBase;
        if (target is null) return;
        target.AIAnimationController?.ResetOverride("Wait");
        target.Interact(type, player);
        var record = GetInteractionData(type);
        PlayReaction(target, record, afterFixedStep: true);
        int stay = target.Stay;
        CoroutineController.DoAfterGivenTime(record.Duration(), () =>
        {
            if (!target.IsStay(stay)) return;
            RaiseInteractionComplete(type, 0f, false);
            target.OnInteractionComplete(type);
        });
    }

    /// <summary>The reached character plays the record's reaction: 0.1 s later for a staff member, one physics step later for the player.</summary>
    private static void PlayReaction(AIBase target, InteractionData record, bool afterFixedStep = false)
    {
        int stay = target.Stay;
        Action play = () =>
        {
            if (!target.IsStay(stay)) return;
            var clip = AnimationManager.GetAnimationAndDuration(record.ReactionAnimationType).Clip;
            target.AIAnimationController?.PlayInteraction(clip, 0f);
        };
        if (afterFixedStep) CoroutineController.DoAfterFixedUpdate(play);
        else CoroutineController.DoAfterGivenTime(0.1f, play);
    }

    public void SetAsOccupied(bool occupied) { }

    private bool _ending;

    /// <summary>
    /// Stops what this character is doing: the interaction of its current step ends at that step's own target (a
    /// piece of furniture, another character); a character with no step stands.
    /// </summary>
    public void EndInteraction(InteractionType type)
    {
        var target = AIBase;
        if (target is null || _ending) return;
        _ending = true;
        try
        {
            if (target.CurrentAction?.Target is { } current) current.EndInteraction(type);
            else target.AIStateController?.SwitchState(StateType.Idle);
        }
        finally { _ending = false; }
    }
}
