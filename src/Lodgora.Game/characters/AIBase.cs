using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>
/// Base of every guest and staff member: the request delegates its house binds, the stay it counts down, its vote
/// flag and its saved record. The owner binds the delegates before <see cref="Initialize"/>.
/// </summary>
public partial class AIBase : Component
{
    [SerializeField] private Transform? _handTransform = default;

    public Func<List<HouseObjectType>, List<HouseObjectType>, InteractionType, List<Interaction>>? RequestActivity;
    public Func<List<InteractionType>, JobType, Map, Trouble?>? RequestAIActivity;
    public Func<CombinedActionType, AIBase, List<Interaction>?>? CombinedActivityRequest;
    public Func<InteractionType, JobType, AIInteractionController?, float, Trouble?>? GenerateTrouble;
    public event Action<AIBase>? AiLeft;
    public event Action? CustomerVoteSent;

    private AIInteractionController? _aiInteractionController;
    private CustomerHandController? _handController;
    protected AIInteractionPool? _interactionTypes;
    protected List<HouseObjectType> _prioritizedActions = new();
    protected List<HouseObjectType> _troubleActions = new();
    protected JobType _jobType;
    protected ObjectType _objectType;
    protected float _duration;
    protected bool _isCounting;
    protected bool _isCalledByAgent;
    protected bool _aiLeftInvoked;
    protected bool _availableTip;
    protected string _durationRoutineKey = "";

    public string DebugText = "";
    /// <summary>The character's display name, given at initialisation.</summary>
    public string CharacterName = "";
    public int Offer;
    public Map Map;
    public bool IsLeft;
    public bool VoteSent;
    public bool IsGroupedCustomer;
    /// <summary>Whether the player may catch this character now.</summary>
    public bool CanInteractWithPlayer;

    /// <summary>True while the character walks (its state machine is in Move).</summary>
    public virtual bool IsMoving => false;

    public Transform HandTransform => _handTransform ?? Transform;
    public AIInteractionController? AIInteractionController => _aiInteractionController ??= GetComponent<AIInteractionController>();
    public CustomerHandController? HandController => _handController ??= GetComponentInChildren<CustomerHandController>(true);
    public JobType JobType => _jobType;
    public ObjectType ObjectType => _objectType;
    /// <summary>The remaining stay in seconds.</summary>
    public float Duration => _duration;
    public List<HouseObjectType> PrioritizedActions => _prioritizedActions;
    public List<HouseObjectType> TroubleActions => _troubleActions;
    public AIInteractionPool? InteractionTypes => _interactionTypes;
    public bool IsCalledByAgent => _isCalledByAgent;
    public bool AvailableTip => _availableTip;

    public virtual void Initialize(int offer, Map map, bool isCalledByAgent, List<HouseObjectType>? prioritizedActions,
        List<HouseObjectType>? troubleActions, AIInteractionPool? interactionTypes, JobType jobType, string objectName,
        ObjectType objectType, float duration, bool isLoadedFromSave, bool isVoted, bool isGroupedCustomer)
    {
        _aiInteractionController = GetComponent<AIInteractionController>();
        _aiInteractionController?.Initialize(this);
        Offer = offer;
        Map = map;
        _isCalledByAgent = isCalledByAgent;
        _prioritizedActions = prioritizedActions is null ? new() : new(prioritizedActions);
        _troubleActions = troubleActions is null ? new() : new(troubleActions);
        _interactionTypes = interactionTypes;
        _jobType = jobType;
        CharacterName = objectName;
        _objectType = objectType;
        _duration = duration;
        _durationRoutineKey = objectName + Guid.NewGuid().ToString("D").ToLowerInvariant();
        IsLeft = false;
        _aiLeftInvoked = false;
        VoteSent = isVoted;
        IsGroupedCustomer = isGroupedCustomer;
        _isCounting = true;
    }

    protected override void Update()
    {
        if (!_isCounting || _duration <= 0f) return;
        _duration = MathF.Max(0f, _duration - Time.DeltaTime);
    }

    /// <summary>Ends the stay: the remaining duration becomes 0.</summary>
    public void EndDuration() => _duration = 0f;

    /// <summary>Shortens the stay by <paramref name="seconds"/>, never below 0.</summary>
    public void ReduceTimeWithAds(float seconds) => _duration = MathF.Max(0f, _duration - seconds);

    /// <summary>Posts the vote once, for a guest with an offer, and raises <see cref="CustomerVoteSent"/>.</summary>
    public void SendVote()
    {
        if (VoteSent || Offer == 0) return;
        VoteSent = true;
        CustomerVoteSent?.Invoke();
    }

    /// <summary>Rates the house by the broken and dirty furniture present on arrival.</summary>
    public virtual void CalculateVote(List<ObjectSlot> slots) { }

    /// <summary>Raises <see cref="AiLeft"/> once per stay.</summary>
    public void AILeftInvoke()
    {
        if (_aiLeftInvoked) return;
        _aiLeftInvoked = true;
        AiLeft?.Invoke(this);
    }

    public virtual void ReturnToPool()
    {
        AILeftInvoke();
        _isCounting = false;
        if (ObjectPoolManager.HasInstance) ObjectPoolManager.Instance?.ReturnObjectToPool(GameObject);
        else GameObject.SetActive(false);
    }

    /// <summary>Shows or hides what the character does while interacting (a drunk's vomit).</summary>
    public virtual void DoOnInteract(bool on) { }

    public CustomerSaveData GetSaveData()
        => new(CharacterName, _duration, _jobType, _objectType, Offer, _isCalledByAgent, VoteSent, IsGroupedCustomer);
}
