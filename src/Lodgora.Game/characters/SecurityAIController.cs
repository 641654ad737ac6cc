/*
 * Sends a guard away once its target is gone, by listening to the AiLeft event of one target at a
 * time. Initialize and OnTargetChosen begin listening through Watch; a new target, the guard's own
 * leaving and its return to the pool end it through Unwatch. _watched remembers whose event to
 * detach from.
 */
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>A guard, a fireman or a police officer: runs to a trouble character and ends its trouble.</summary>
public class SecurityAIController : EmployeeBase
{
    private AIBase? _watched;

    protected override (string Move, string Work) UpgradeKeys => ("GuardMoveSpeedUpgrade", "GuardWorkSpeedUpgrade");

    public override void Initialize(int offer, Map map, bool isCalledByAgent, List<HouseObjectType>? prioritizedActions,
        List<HouseObjectType>? troubleActions, AIInteractionPool? interactionTypes, JobType jobType, string objectName,
        ObjectType objectType, float duration, bool isLoadedFromSave, bool isVoted, bool isGroupedCustomer)
    {
        Unwatch();
        base.Initialize(offer, map, isCalledByAgent, prioritizedActions, troubleActions, interactionTypes, jobType, objectName,
            objectType, duration, isLoadedFromSave, isVoted, isGroupedCustomer);
        var running = AnimationManager.GetAnimationAndDuration(AnimationType.Run).Clip;
        if (running is not null) AIAnimationController?.OverrideAnimation("Moving", running);
        if (_targetAi is not null) Watch(_targetAi);
    }

    protected override void OnTargetChosen()
    {
        if (_targetAi is not null) Watch(_targetAi);
    }

    private Action<AIBase>? _onTroubleAILeft;

    /// <summary>
    /// Dropping the previous watch first keeps the handler attached once, even when Initialize and
    /// OnTargetChosen pass the same target.
    /// </summary>
    private void Watch(AIBase target)
    {
        Unwatch();
        _watched = target;
        target.AiLeft += _onTroubleAILeft ??= OnTroubleAILeft;
    }

    private void Unwatch()
    {
        if (_watched is not null) _watched.AiLeft -= _onTroubleAILeft;
        _watched = null;
    }

    /// <summary>The target left or was caught: the guard goes back.</summary>
    private void OnTroubleAILeft(AIBase target)
    {
        target.AiLeft -= _onTroubleAILeft;
        Unwatch();
        // A guard that is already leaving, or not in its stay, is not sent off again.
        if (InStay && !IsLeft) PayAndLeave(_interactedObjects);
    }

    public override void PayAndLeave(List<HouseObjectType> interactedObjects)
    {
        // Detaching first keeps the target's later departure from calling back into a guard
        // already on its way out.
        Unwatch();
        IsLeft = true;
        AddToActiveActions(GetCombinedActivity(CombinedActionType.LeaveExit), InteractionType.Use);
    }

    public override void ReturnToPool()
    {
        // Detached before pooling, so a former target's departure cannot reach a guard that is
        // pooled or reused.
        Unwatch();
        base.ReturnToPool();
    }
}
