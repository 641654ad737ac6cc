using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>
/// Base of the staff: takes its work from the house that called it (or from the trouble manager), walks at its
/// move-speed upgrade and works each piece for its work-speed upgrade's seconds; it leaves when no work is left,
/// never because a stay ran out. Staff do not occupy the points they walk to.
/// </summary>
public abstract partial class EmployeeBase : AIBase
{
    protected AIBase? _targetAi;

    public UpgradeStat? WorkSpeedUpgrade { get; protected set; }
    public UpgradeStat? MoveSpeedUpgrade { get; protected set; }

    /// <summary>The trouble character a guard is sent to.</summary>
    public AIBase? TargetAi => _targetAi;

    /// <summary>The work-speed upgrade's duration for this member's interactions (none: the points' own).</summary>
    public float? WorkSpeedOverride => WorkSpeedUpgrade?.Stat;

    /// <summary>The upgrade keys of this kind (move speed, work speed).</summary>
    protected abstract (string Move, string Work) UpgradeKeys { get; }

    public override void Initialize(int offer, Map map, bool isCalledByAgent, List<HouseObjectType>? prioritizedActions,
        List<HouseObjectType>? troubleActions, AIInteractionPool? interactionTypes, JobType jobType, string objectName,
        ObjectType objectType, float duration, bool isLoadedFromSave, bool isVoted, bool isGroupedCustomer)
    {
        _targetAi = null;
        base.Initialize(offer, map, isCalledByAgent, prioritizedActions, troubleActions, interactionTypes, jobType, objectName,
            objectType, duration, isLoadedFromSave, false, false);
        var upgrades = UpgradeManager.HasInstance ? UpgradeManager.Instance : null;
        var (move, work) = UpgradeKeys;
        MoveSpeedUpgrade = upgrades?.GetUpgrade(move);
        WorkSpeedUpgrade = upgrades?.GetUpgrade(work);
        if (MoveSpeedUpgrade is { Stat: > 0f } speed && AIMovementController is { } mover) mover.MovementSpeed = speed.Stat;
    }

    /// <summary>The next queued step, else new work, else the way out.</summary>
    public override void GenerateAction()
    {
        if (!GameObject.ActiveInHierarchy) return;
        // the stay counts down as a guest's does, though staff never leave because it ran out
        _isCounting = true;
        if (TakeFreshStart() && CurrentAction is not null) return;
        if (CurrentAction is not null)
        {
            _completedActions.Add(CurrentAction);
            ActiveActions.Remove(CurrentAction);
            if (ActiveActions.Count > 0)
            {
                CurrentAction = ActiveActions[0];
                return;
            }
        }
        if (IsLeft)
        {
            // the way out is walked: nothing more to do here
            ReturnToPool();
            return;
        }
        GetNewAction(_interactedObjects);
    }

    /// <summary>Draws a kind of work: a trouble from the trouble manager, or cleaning or repair from the house.</summary>
    public override void GetNewAction(List<HouseObjectType> interactedObjects)
    {
        var type = _interactionTypes?.GetRandomInteraction(false) ?? InteractionType.Use;
        if (type is InteractionType.Steal or InteractionType.Trouble)
        {
            var trouble = GetAIActivity(type, _jobType);
            if (trouble?.Recipient is { } recipient && Alive(recipient) && recipient.GameObject.ActiveInHierarchy)
            {
                _targetAi = recipient.AIBase;
                AddToActiveActions(recipient, trouble.InteractionType);
                OnTargetChosen();
                return;
            }
        }
        else
        {
            var work = GetRequestActivity(_prioritizedActions, interactedObjects, type);
            if (work is { Count: > 0 })
            {
                AddToActiveActions(work, type);
                return;
            }
        }
        PayAndLeave(interactedObjects);
    }

    /// <summary>Called when the trouble manager gave this member a character to go to.</summary>
    protected virtual void OnTargetChosen() { }

    /// <summary>Staff pay nothing: they take the staff way out.</summary>
    public override void PayAndLeave(List<HouseObjectType> interactedObjects)
    {
        IsLeft = true;
        AddToActiveActions(GetCombinedActivity(CombinedActionType.EmployeeExit), InteractionType.Use);
    }
}
