using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>
/// One usable spot of a house object: the furniture side of <see cref="IInteractable"/>. It owns the state of the
/// furniture at that spot and decides what each kind of interaction leaves behind.
/// </summary>
public class InteractionPoint : Component, IInteractable
{
    private sealed class State { public Action<HouseObjectType, ObjectState, ObjectState, bool>? Completed; }
    private static State S => World.Current.Services.Get<State>();

    /// <summary>Raised for every non-forced completion at a point of furniture made from a data asset (kind, before, after, player helped).</summary>
    public static event Action<HouseObjectType, ObjectState, ObjectState, bool>? InteractionCompleted
    {
        add => S.Completed += value;
        remove => S.Completed -= value;
    }

    private readonly HandlerList<InteractionType, float, bool> _interactionComplete = new();
    [SerializeField] private ObjectState _objectState = ObjectState.Clean;
    private ObjectState _originalState;
    private HouseObjectBase? _houseObjectBase;
    [SerializeField] private bool _canGetDirty = true;
    private InteractableType _interactableType = InteractableType.Object;
    [SerializeField] private List<InteractionData> _interactions = new();
    private bool _subscribed;

    public ObjectState ObjectState { get => _objectState; set => _objectState = value; }
    public ObjectState OriginalState => _originalState;
    public bool CanGetDirty => _canGetDirty;
    public HouseObjectBase? HouseObjectBase => _houseObjectBase;
    public IReadOnlyList<InteractionData> Interactions => _interactions;
    public InteractableType InteractableType { get => _interactableType; set => _interactableType = value; }

    // a list rather than a delegate: a guest's state leaving it at the end of every use allocates nothing
    public event Action<InteractionType, float, bool>? InteractionComplete
    {
        add => _interactionComplete.Add(value);
        remove => _interactionComplete.Remove(value);
    }

    public void Init(HouseObjectBase owner) => _houseObjectBase = owner;

    protected override void OnEnable()
    {
        if (_subscribed) return;
        _interactionComplete.Add(_onOwnComplete);
        _subscribed = true;
    }

    protected override void OnDisable()
    {
        if (!_subscribed) return;
        _interactionComplete.Remove(_onOwnComplete);
        _subscribed = false;
    }

    public Transform GetInteractionPoint(InteractionType type) => GetInteractionData(type).InteractionStartPoint ?? Transform;

    public AnimationType GetAnimationToPlay(InteractionType type) => GetInteractionData(type).AnimationType;

    /// <summary>The record of <paramref name="type"/>, or the first record.</summary>
    public InteractionData GetInteractionData(InteractionType type)
    {
        foreach (var d in _interactions)
            if (d.InteractionType == type) return d;
        if (_interactions.Count == 0) _interactions.Add(new InteractionData { InteractionType = type, InteractionStartPoint = Transform });
        return _interactions[0];
    }

    /// <summary>True when the point has a record of its own for <paramref name="type"/>.</summary>
    public bool HasInteractionData(InteractionType type) => _interactions.Any(d => d.InteractionType == type);

    public virtual void Interact(InteractionType type, AIBase aiChar) => _houseObjectBase?.Interact(type, aiChar, this, 0f);

    public void SetAsOccupied(bool occupied)
    {
        if (occupied)
        {
            if (_objectState == ObjectState.Occupied) return;
            _originalState = _objectState;
            _objectState = ObjectState.Occupied;
        }
        else if (_objectState == ObjectState.Occupied)
        {
            _objectState = _originalState;
        }
    }

    public void EndInteraction(InteractionType type)
    {
        _houseObjectBase?.KillAllTweens();
        _interactionComplete.Invoke(type, 0f, true);
    }

    /// <summary>Replays the interaction that yields <paramref name="state"/>.</summary>
    public void SetStartState(ObjectState state)
    {
        if (_interactionComplete.Count == 0) return;
        var type = state switch
        {
            ObjectState.Stolen => InteractionType.Steal,
            ObjectState.Broken => InteractionType.Break,
            ObjectState.Dirty => InteractionType.Use,
            _ => InteractionType.Clean,
        };
        _interactionComplete.Invoke(type, 0f, false);
    }

    /// <summary>State := the immediate rule of <paramref name="type"/>.</summary>
    public void SetObjectState(InteractionType type) => _objectState = InteractionResult.Immediate(type, _canGetDirty);

    /// <summary>Invokes the completion chain (type, delay, forced).</summary>
    public void InvokeInteractionComplete(InteractionType type, float delay, bool isForced) => _interactionComplete.Invoke(type, delay, isForced);

    private void OnInteractionComplete(InteractionType type, float delay, bool isForced)
    {
        if (isForced) return;
        var owner = _houseObjectBase;
        if (owner is not null && EngineObject.Alive(owner) && owner.HouseObjectData is { } data && S.Completed is { } completed)
            completed(data.HouseObjectType, _objectState, InteractionResult.Immediate(type, _canGetDirty), owner.PlayerHelpedInteraction);
        if (owner is not null) owner.PlayerHelpedInteraction = false;
        // one physics interval later the state settles; the completions wait in order, with one step made once
        _settling.Enqueue(type);
        CoroutineController.DoAfterFixedUpdate(_settleAfterStep);
    }

    private readonly Queue<InteractionType> _settling = new(2);
    // made with the point: its first completion, mid-game, allocates nothing
    private readonly Action<InteractionType, float, bool> _onOwnComplete;
    private readonly Action _settleAfterStep;

    public InteractionPoint()
    {
        _onOwnComplete = OnInteractionComplete;
        _settleAfterStep = SettleAfterStep;
    }

    private void SettleAfterStep()
    {
        if (_settling.Count == 0) return;
        var type = _settling.Dequeue();
        if (!EngineObject.Alive(this)) return;
        _objectState = InteractionResult.GetInteractionResult(type, _canGetDirty, _originalState);
    }
}
