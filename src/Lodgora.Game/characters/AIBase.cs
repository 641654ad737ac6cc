using System.Numerics;
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>
/// Base of every guest and staff member: its queue of steps, the stay it counts down, its link to the house that
/// admitted it (the request delegates the owner binds before <see cref="Initialize"/>), its vote flag and its
/// saved record. The state machine asks it for the next step whenever the character becomes idle.
/// </summary>
public partial class AIBase : Component
{
    [SerializeField] private Transform? _handTransform = default;

    public Func<List<HouseObjectType>, List<HouseObjectType>, InteractionType, List<Interaction>>? RequestActivity;
    public Func<List<InteractionType>, JobType, Map, Trouble?>? RequestAIActivity;
    public Func<CombinedActionType, AIBase, List<Interaction>?>? CombinedActivityRequest;
    public Func<InteractionType, JobType, AIInteractionController?, float, Trouble?>? GenerateTrouble;
    // a list rather than a delegate: the house, staff, troubles and indicators leave it as the stay ends
    private readonly HandlerList<AIBase> _aiLeft = new();
    public event Action<AIBase>? AiLeft { add => _aiLeft.Add(value); remove => _aiLeft.Remove(value); }
    public event Action? CustomerVoteSent;

    private AIInteractionController? _aiInteractionController;
    private CustomerHandController? _handController;
    private AIStateController? _stateController;
    private AIMovementController? _movementController;
    private CharacterAnimationControllerBase? _animationController;
    private AIVoteController? _voteController;
    protected AIInteractionPool? _interactionTypes;
    protected List<HouseObjectType> _prioritizedActions = new();
    protected List<HouseObjectType> _troubleActions = new();
    protected List<AIAction> _completedActions = new();
    protected List<HouseObjectType> _interactedObjects = new();
    protected JobType _jobType;
    protected ObjectType _objectType;
    protected float _duration;
    protected bool _isCounting;
    protected bool _isCalledByAgent;
    protected bool _aiLeftInvoked;
    protected bool _availableTip;
    protected bool _isTroubleOccured;
    protected int _forceLeaveCounter;
    protected string _durationRoutineKey = "";
    private int _stay;
    private bool _inStay;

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

    /// <summary>The step being carried out (normally the first queued one).</summary>
    public AIAction? CurrentAction { get; protected set; }
    /// <summary>The queued steps.</summary>
    public List<AIAction> ActiveActions { get; protected set; } = new();
    public IReadOnlyList<AIAction> CompletedActions => _completedActions;
    /// <summary>The furniture kind of every step queued during this stay, in order.</summary>
    public IReadOnlyList<HouseObjectType> InteractedObjects => _interactedObjects;

    /// <summary>True while the character walks (its state machine is in Move).</summary>
    public virtual bool IsMoving => _stateController is { } s && s.CurrentState == StateType.Move && s.IsRunning;

    /// <summary>
    /// A number that changes with every stay: a step deferred during one stay checks it and does nothing once the
    /// character went back to the pool (or was handed out again).
    /// </summary>
    public int Stay => _stay;

    /// <summary>True from <see cref="Initialize"/> until the character goes back to the pool.</summary>
    public bool InStay => _inStay;

    public Transform HandTransform => _handTransform ?? Transform;
    public AIInteractionController? AIInteractionController => _aiInteractionController ??= GetComponent<AIInteractionController>();
    public CustomerHandController? HandController => _handController ??= GetComponentInChildren<CustomerHandController>(true);
    public AIStateController? AIStateController => _stateController ??= GetComponent<AIStateController>();
    public AIMovementController? AIMovementController => _movementController ??= GetComponent<AIMovementController>();
    public CharacterAnimationControllerBase? AIAnimationController => _animationController ??= GetComponentInChildren<CharacterAnimationControllerBase>(true);
    public AIVoteController? VoteController => _voteController ??= GetComponent<AIVoteController>();
    public JobType JobType => _jobType;
    public ObjectType ObjectType => _objectType;
    /// <summary>The remaining stay in seconds.</summary>
    public float Duration => _duration;
    public List<HouseObjectType> PrioritizedActions => _prioritizedActions;
    public List<HouseObjectType> TroubleActions => _troubleActions;
    public AIInteractionPool? InteractionTypes => _interactionTypes;
    public bool IsCalledByAgent => _isCalledByAgent;
    public bool AvailableTip => _availableTip;
    public bool IsCounting => _isCounting;
    public int ForceLeaveCounter => _forceLeaveCounter;

    /// <summary>Whether a step deferred during stay <paramref name="stay"/> may still act on this character.</summary>
    public bool IsStay(int stay) => Alive(this) && _inStay && _stay == stay && GameObject.ActiveInHierarchy;

    public void AddDebugLog(string line) => DebugText += "\n" + line;

    // ------------------------------------------------------------------ initialisation

    public virtual void Initialize(int offer, Map map, bool isCalledByAgent, List<HouseObjectType>? prioritizedActions,
        List<HouseObjectType>? troubleActions, AIInteractionPool? interactionTypes, JobType jobType, string objectName,
        ObjectType objectType, float duration, bool isLoadedFromSave, bool isVoted, bool isGroupedCustomer)
    {
        _stay++;
        _inStay = true;
        // the trail tells of one stay: a pooled character reused all day must not pile up lines without end
        DebugText = "";
        _isTroubleOccured = false;
        _jobType = jobType;
        IsGroupedCustomer = isGroupedCustomer;
        VoteSent = isVoted;
        _isCalledByAgent = isCalledByAgent;
        Offer = offer;
        Map = map;

        GetComponents();
        IsLeft = false;
        _aiLeftInvoked = false;
        CanInteractWithPlayer = false;

        if (prioritizedActions is not null) _prioritizedActions = new List<HouseObjectType>(prioritizedActions);
        if (interactionTypes is not null)
        {
            _interactionTypes = interactionTypes;
            _troubleActions = troubleActions ?? new List<HouseObjectType>();
        }

        _interactedObjects = new List<HouseObjectType>();
        CharacterName = objectName ?? "";
        _forceLeaveCounter = 0;
        _duration = duration;
        _durationRoutineKey = CharacterName + Guid.NewGuid().ToString("D").ToLowerInvariant();
        CurrentAction = null;
        _isCounting = false;
        _startCurrentWithoutCompleting = false;
        _objectType = objectType;
        ActiveActions = new List<AIAction>();
        _completedActions = new List<AIAction>();

        if (!isLoadedFromSave) Enter();

        _animationController?.Initialize();
        _movementController?.Initialize(this);
        _stateController?.Initialize(this);
        _aiInteractionController?.Initialize(this);
    }

    protected void GetComponents()
    {
        _stateController = GetComponent<AIStateController>();
        _animationController = GetComponentInChildren<CharacterAnimationControllerBase>(true);
        _movementController = GetComponent<AIMovementController>();
        _aiInteractionController = GetComponent<AIInteractionController>();
        _handController = GetComponentInChildren<CustomerHandController>(true);
        _voteController = GetComponent<AIVoteController>();
    }

    /// <summary>Queues the house's reach-and-enter chain.</summary>
    public virtual void Enter() => AddToActiveActions(GetCombinedActivity(CombinedActionType.ReachEnter), InteractionType.Use);

    // ------------------------------------------------------------------ planning

    /// <summary>Moves on to the next queued step, or plans one, or takes the pay chain once the stay is over.</summary>
    public virtual void GenerateAction()
    {
        if (!GameObject.ActiveInHierarchy) return;
        if (!_isCounting) _isCounting = true;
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

        if (_duration <= 0f)
        {
            PayAndLeave(_interactedObjects);
            return;
        }
        if (_duration <= 4f && IsGroupedCustomer) return;
        GetNewAction(_interactedObjects);
    }

    /// <summary>Draws an interaction type, asks the house for a point of that kind and queues it.</summary>
    public virtual void GetNewAction(List<HouseObjectType> interactedObjects)
    {
        var type = _interactionTypes?.GetRandomInteraction(_isTroubleOccured) ?? InteractionType.Use;
        if (TaskManager.HasInstance && TaskManager.Instance is { } tasks && tasks.CurrentTask is not null
            && ReferenceEquals(tasks.CurrentTask, tasks.Fix1ItemTask))
            type = InteractionType.Break;
        var answer = GetRequestActivity(_prioritizedActions, interactedObjects, type);
        if (answer is null || answer.Count == 0)
        {
            type = InteractionType.Use;
            answer = GetRequestActivity(_prioritizedActions, interactedObjects, type);
        }
        AddToActiveActions(answer, type);
        if (CurrentAction is null) AddDebugLog("current action is null");
    }

    /// <summary>Queues one step per interaction; the first queued step becomes current.</summary>
    public virtual void AddToActiveActions(List<Interaction>? interactions, InteractionType type)
    {
        if (interactions is null || interactions.Count == 0)
        {
            CurrentAction = null;
            return;
        }
        foreach (var interaction in interactions)
        {
            InteractionType actionType;
            if (type == InteractionType.Trouble)
                actionType = _troubleActions.Contains(interaction.HouseObjectType)
                    ? InteractionType.Trouble
                    : _interactionTypes?.GetRandomInteraction(true) ?? InteractionType.Use;
            else if (interaction.HouseObjectType == HouseObjectType.Wait)
                actionType = type == InteractionType.Clean ? InteractionType.Clean : InteractionType.Use;
            else actionType = type;
            ActiveActions.Add(new AIAction(interaction.InteractionPoint, actionType, interaction.HouseObjectType.ToString()));
            _interactedObjects.Add(interaction.HouseObjectType);
        }
        CurrentAction = ActiveActions.Count > 0 ? ActiveActions[0] : null;
    }

    /// <summary>Queues one step at a target; with no target the current step is cleared.</summary>
    public virtual void AddToActiveActions(IInteractable? target, InteractionType type)
    {
        if (target is null)
        {
            CurrentAction = null;
            return;
        }
        ActiveActions.Add(new AIAction(target, type, type.ToString()));
        CurrentAction = ActiveActions[0];
    }

    /// <summary>Forgets the current step (it stays queued only when it was not the current one).</summary>
    public void ResetAction()
    {
        if (CurrentAction is not null) ActiveActions.Remove(CurrentAction);
        CurrentAction = null;
    }

    public List<Interaction>? GetRequestActivity(List<HouseObjectType> prioritized, List<HouseObjectType> completed, InteractionType type)
        => RequestActivity?.Invoke(prioritized, completed, type);

    public List<Interaction>? GetCombinedActivity(CombinedActionType type) => CombinedActivityRequest?.Invoke(type, this);

    public Trouble? GetAIActivity(InteractionType type, JobType job)
    {
        if (RequestAIActivity is null) return null;
        var types = new List<InteractionType>();
        if (_interactionTypes is not null) foreach (var t in _interactionTypes.Interactiontypes) types.Add(t.InteractionType);
        return RequestAIActivity(types, _jobType, Map);
    }

    // ------------------------------------------------------------------ stay countdown

    protected override void Update()
    {
        if (!_isCounting || _duration <= 0f) return;
        _duration = MathF.Max(0f, _duration - Time.DeltaTime);
    }

    // ------------------------------------------------------------------ leaving

    /// <summary>Takes the house's pay, leave and exit chain; a guest whose arrival vote was 5 tips.</summary>
    public virtual void PayAndLeave(List<HouseObjectType> interactedObjects)
    {
        IsLeft = true;
        Vector3? lastSpot = null;
        if (CurrentAction?.Target is { } target) lastSpot = target.GetInteractionData(CurrentAction.InteractionType).InteractionStartPoint?.Position;
        AddToActiveActions(GetCombinedActivity(CombinedActionType.PayLeaveExit), InteractionType.Use);
        if (_availableTip)
        {
            _availableTip = false;
            PayTip(lastSpot);
        }
    }

    /// <summary>Ends the stay: the remaining duration becomes 0 and, unless already leaving, the pay chain is queued.</summary>
    public void EndDuration()
    {
        _duration = 0f;
        if (!IsLeft) PayAndLeave(new List<HouseObjectType>());
    }

    /// <summary>Shortens the stay by <paramref name="seconds"/>, never below 0.</summary>
    public void ReduceTimeWithAds(float seconds) => _duration = MathF.Max(0f, _duration - seconds);

    /// <summary>
    /// Sends the character away early: it forgets what it does and takes the pay chain from its first step (the
    /// desk); after six such calls in one stay the seventh returns it to the pool at once.
    /// </summary>
    public virtual void LeaveNow()
    {
        if (_forceLeaveCounter > 5)
        {
            ReturnToPool();
            return;
        }
        _forceLeaveCounter++;
        ResetAction();
        int queuedBefore = ActiveActions.Count;
        PayAndLeave(new List<HouseObjectType>());
        // with nothing else queued the chain's first step (the desk) is current and not yet done: the next plan
        // must walk to it rather than count it as done
        _startCurrentWithoutCompleting = CurrentAction is not null && queuedBefore == 0;
    }

    private bool _startCurrentWithoutCompleting;

    /// <summary>True once: the current step was queued by a forced leave and must be carried out, not counted as done.</summary>
    internal bool TakeFreshStart()
    {
        bool fresh = _startCurrentWithoutCompleting;
        _startCurrentWithoutCompleting = false;
        return fresh;
    }

    private void PayTip(Vector3? spot)
    {
        var from = Transform.Position;
        Tween.Delay(0.5f, () =>
        {
            var pool = ObjectPoolManager.HasInstance ? ObjectPoolManager.Instance : null;
            var coin = pool?.SpawnObject<DroppedMoneyBehaviour>(ObjectType.TipMoney, from, Quaternion.Identity);
            if (coin is null) return;
            coin.Transform.LocalRotation = MathX.Euler(0f, 45f, 0f);
            var to = spot is { } s ? s + new Vector3(0f, 0.15f, 0f) : new Vector3(from.X, 0.15f, from.Z);
            Tween.Jump(coin.Transform, to, 1f, 1, 1f).SetRecyclable();
            coin.StartTipRoutine();
        }, unscaled: true).SetRecyclable();
    }

    /// <summary>Posts the vote once, for a guest with an offer, and raises <see cref="CustomerVoteSent"/>.</summary>
    public void SendVote()
    {
        if (VoteSent || Offer == 0) return;
        VoteSent = true;
        VoteController?.SendVote();
        CustomerVoteSent?.Invoke();
    }

    /// <summary>Rates the house by the broken and dirty furniture present on arrival; arms the tip at 5 points.</summary>
    public virtual void CalculateVote(List<ObjectSlot> slots)
    {
        var votes = VoteController;
        if (votes is null) return;
        if (votes.CalculateVotePoint(slots, _isCalledByAgent) == 5) _availableTip = true;
    }

    /// <summary>Raises <see cref="AiLeft"/> once per stay.</summary>
    public void AILeftInvoke()
    {
        if (_aiLeftInvoked) return;
        _aiLeftInvoked = true;
        _aiLeft.Invoke(this);
    }

    /// <summary>Ends the stay: <see cref="AiLeft"/> (once), a puff, every deferred step of the stay dropped, back to the pool.</summary>
    public virtual void ReturnToPool()
    {
        if (!_inStay && !GameObject.ActiveSelf) return;
        AILeftInvoke();
        _inStay = false;
        _stay++;
        _isCounting = false;
        var pool = ObjectPoolManager.HasInstance ? ObjectPoolManager.Instance : null;
        var poof = pool?.SpawnObject(ObjectType.Poof, Transform.Position + new Vector3(0f, 0.5f, 0f), Quaternion.Identity);
        if (poof is not null) Tween.Delay(0.5f, () => pool?.ReturnObjectToPool(poof), unscaled: true).SetRecyclable();
        if (IsGroupedCustomer) AddDebugLog("return to pool grouped");
        _stateController?.Dispose();
        _movementController?.Dispose();
        if (pool is not null) pool.ReturnObjectToPool(GameObject);
        else GameObject.SetActive(false);
    }

    // ------------------------------------------------------------------ hooks

    public virtual void Interact(InteractionType type, AIBase other) { }

    public virtual void Interact(InteractionType type, PlayerController player) { }

    /// <summary>A character-to-character interaction completed: plan again.</summary>
    public virtual void OnInteractionComplete(InteractionType type)
    {
        if (_inStay && GameObject.ActiveInHierarchy) _stateController?.SwitchState(StateType.Idle);
    }

    /// <summary>Shows or hides what the character does while interacting (a drunk's vomit).</summary>
    public virtual void DoOnInteract(bool on) { }

    public virtual Trouble? StartTrouble(InteractionType type, JobType job, AIInteractionController? recipient, float startTimer)
        => GenerateTrouble?.Invoke(type, job, recipient, startTimer);

    public JobType GetJobType() => _jobType;

    public ObjectType GetObjectType() => _objectType;

    public CustomerSaveData GetSaveData()
        => new(CharacterName, _duration, _jobType, _objectType, Offer, _isCalledByAgent, VoteSent, IsGroupedCustomer);
}
