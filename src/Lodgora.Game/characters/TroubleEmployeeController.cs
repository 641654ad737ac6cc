using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>
/// A crew member called when a trouble timed out (police officer, fireman): runs to the troublemaker, ends the
/// trouble, fines the player (at most 50, never more than the balance) and walks back to its car.
/// </summary>
public partial class TroubleEmployeeController : EmployeeBase
{
    public const int MaxFine = 50;

    [SerializeField] private bool _canIntercept = true;
    /// <summary>Replaces the "Moving" walk while the crew member is on the job (a run unless the figure brings its own).</summary>
    public AnimationClip? Running;
    private InteractionPoint? _entryPoint;

    public bool CanIntercept => _canIntercept;
    public InteractionPoint? EntryPoint => _entryPoint;

    public void SetEntryPoint(InteractionPoint point) => _entryPoint = point;

    public override void Initialize(int offer, Map map, bool isCalledByAgent, List<HouseObjectType>? prioritizedActions,
        List<HouseObjectType>? troubleActions, AIInteractionPool? interactionTypes, JobType jobType, string objectName,
        ObjectType objectType, float duration, bool isLoadedFromSave, bool isVoted, bool isGroupedCustomer)
    {
        base.Initialize(offer, map, isCalledByAgent, prioritizedActions, troubleActions, interactionTypes, jobType, objectName,
            objectType, duration, isLoadedFromSave, isVoted, isGroupedCustomer);
        Running ??= AnimationManager.GetAnimationAndDuration(AnimationType.Run).Clip;
        AIAnimationController?.OverrideAnimation("Moving", Running);
    }

    /// <summary>Crews keep their own pace: no staff upgrades apply to them.</summary>
    protected override (string Move, string Work) UpgradeKeys => ("", "");

    /// <summary>Reached a guest that is not caught yet: the trouble ends and the player pays the fine.</summary>
    public override void Interact(InteractionType type, AIBase other)
    {
        base.Interact(type, other);
        int fine = Math.Min(PlayerData.CurrencyAmount, MaxFine);
        if (fine <= 0) return;
        PlayerData.PayCurrency(fine, other.JobType.ToString(), "Fine", 1);
        if (FloatingTextManager.HasInstance)
            FloatingTextManager.Instance?.SpawnFloatingText(Transform.Position, "-$" + fine.ToString(System.Globalization.CultureInfo.InvariantCulture), Color.Red);
    }

    /// <summary>Walks back to the drop point of its car (or takes the zone's way out).</summary>
    public override void PayAndLeave(List<HouseObjectType> interactedObjects)
    {
        IsLeft = true;
        AIAnimationController?.ResetOverride("Moving");
        if (_entryPoint is not null)
            AddToActiveActions(new List<Interaction> { new(_entryPoint, HouseObjectType.Leave) }, InteractionType.Use);
        else AddToActiveActions(GetCombinedActivity(CombinedActionType.LeaveExit), InteractionType.Use);
    }

    public override void ReturnToPool()
    {
        _entryPoint = null;
        base.ReturnToPool();
    }
}
