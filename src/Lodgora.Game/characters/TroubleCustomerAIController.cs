using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>
/// A guest that causes troubles at furniture (the stereo, the oven, a wait spot): while its trouble runs the player
/// can end it by walking into it; a guard or crew member ends it on reaching it.
/// </summary>
public partial class TroubleCustomerAIController : CustomerBase
{
    public const float InterceptDelay = 0.1f;

    [SerializeField] private GameObject? _troubleTextCanvas = default;
    protected PlayerTroubleInteractionTrigger? _troubleInteractionTrigger;
    protected HouseObjectBase? _interactedObject;
    protected bool _isCaught;

    public bool IsCaught => _isCaught;
    public bool IsCaughtWithNet { get; set; }
    public PlayerTroubleInteractionTrigger? TroubleInteractionTrigger => _troubleInteractionTrigger;
    public HouseObjectBase? InteractedObject => _interactedObject;
    public bool IsTroubleTextShown => _troubleTextCanvas is not null && _troubleTextCanvas.ActiveSelf;

    public override void Initialize(int offer, Map map, bool isCalledByAgent, List<HouseObjectType>? prioritizedActions,
        List<HouseObjectType>? troubleActions, AIInteractionPool? interactionTypes, JobType jobType, string objectName,
        ObjectType objectType, float duration, bool isLoadedFromSave, bool isVoted, bool isGroupedCustomer)
    {
        base.Initialize(offer, map, isCalledByAgent, prioritizedActions, troubleActions, interactionTypes, jobType, objectName,
            objectType, duration, isLoadedFromSave, isVoted, false);
        _isCaught = false;
        _interactedObject = null;
        _troubleInteractionTrigger = GetComponentInChildren<PlayerTroubleInteractionTrigger>(true);
        _troubleInteractionTrigger?.Initialize(this, AIInteractionController, InteractionType.Trouble);
        IsCaughtWithNet = false;
        ToggleTroubleText(false);
    }

    /// <summary>The furniture this guest troubles (set by the furniture when the trouble starts there).</summary>
    public virtual void SetInteractedObject(HouseObjectBase houseObject) => _interactedObject = houseObject;

    /// <summary>Lets the player's trigger react, a moment after the trouble interaction began.</summary>
    public void ToggleInteractionTrigger(bool enabled)
    {
        int stay = Stay;
        CoroutineController.DoAfterGivenTime(InterceptDelay, () =>
        {
            if (!IsStay(stay)) return;
            CanInteractWithPlayer = true;
            _troubleInteractionTrigger?.ToggleTrigger(enabled);
        });
    }

    public void ToggleTroubleText(bool on)
    {
        if (_troubleTextCanvas is not null && _troubleTextCanvas.ActiveSelf != on) _troubleTextCanvas.SetActive(on);
    }

    /// <summary>A guard or crew member reached this guest.</summary>
    public override void Interact(InteractionType type, AIBase other)
    {
        if (type is not (InteractionType.Steal or InteractionType.Trouble)) return;
        _isTroubleOccured = true;
        StopTrouble(null);
    }

    /// <summary>The player reached this guest; ending an oven fire counts for the player's tasks.</summary>
    public override void Interact(InteractionType type, PlayerController player)
    {
        if (type is not (InteractionType.Steal or InteractionType.Trouble)) return;
        StopTrouble(_interactedObject as OvenHouseObject);
    }

    private void StopTrouble(OvenHouseObject? oven)
    {
        var pending = _spareStops.Count > 0 ? _spareStops.Pop() : new PendingStop(this);
        pending.Set(Stay, oven);
        CoroutineController.DoAfterGivenTime(InterceptDelay, pending.Run);
    }

    // spare "end the trouble a moment after the catch" steps of this guest, given back once they ran
    private readonly Stack<PendingStop> _spareStops = new(1);

    private sealed class PendingStop
    {
        private readonly TroubleCustomerAIController _owner;
        private int _stay;
        private OvenHouseObject? _oven;
        public readonly Action Run;

        public PendingStop(TroubleCustomerAIController owner)
        {
            _owner = owner;
            Run = Fire;
        }

        public void Set(int stay, OvenHouseObject? oven)
        {
            _stay = stay;
            _oven = oven;
        }

        private void Fire()
        {
            int stay = _stay;
            var oven = _oven;
            _oven = null;
            _owner._spareStops.Push(this);
            _owner.EndTrouble(stay, oven);
        }
    }

    private void EndTrouble(int stay, OvenHouseObject? oven)
    {
        if (!IsStay(stay)) return;
        oven?.OnOvenTroubleIntercepted();
        var controller = AIInteractionController;
        if (controller is not null && AIInteractionManager.HasInstance) AIInteractionManager.Instance?.InterceptTrouble(controller);
        if (_interactedObject is not null && Alive(_interactedObject)) _interactedObject.ResetObject(InteractionType.Steal);
        CurrentAction?.Target?.SetAsOccupied(false);
        ActiveActions.Clear();
        CurrentAction = null;
        AIMovementController?.StopMovement();
    }

    /// <summary>The catch is over: this guest is caught and its furniture set right.</summary>
    public override void OnInteractionComplete(InteractionType type)
    {
        _isCaught = true;
        if (_interactedObject is not null && Alive(_interactedObject)) _interactedObject.ResetObject(type);
        CurrentAction?.Target?.SetAsOccupied(false);
        base.OnInteractionComplete(type);
    }

    public override void ReturnToPool()
    {
        ToggleTroubleText(false);
        _troubleInteractionTrigger?.ToggleTrigger(false);
        base.ReturnToPool();
    }
}
