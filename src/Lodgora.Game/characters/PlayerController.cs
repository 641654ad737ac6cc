using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>
/// The player's character: turns the person's drags (or the walking keys) into its states, remembers the street
/// trouble it stands in and offers <see cref="ForceStop"/>, which screens, portals and camera moves use to halt it.
/// </summary>
public class PlayerController : Component
{
    private sealed class AIState { public Action<AIBase>? Interacted; }
    private static AIState Handled => World.Current.Services.Get<AIState>();

    /// <summary>Raised when the player starts handling a trouble character.</summary>
    public static event Action<AIBase>? InteractedWithAI { add => Handled.Interacted += value; remove => Handled.Interacted -= value; }

    public static void RaiseInteractedWithAI(AIBase character) => Handled.Interacted?.Invoke(character);

    private bool _inputExists = true;
    private bool _keyWalking;
    private BaseDirtyNeighborhoodBehaviour? _currentNeighborhoodBehaviour;

    public PlayerStateController? PlayerStateController { get; private set; }
    public PlayerMovementController? PlayerMovementController { get; private set; }
    public PlayerCamera? PlayerCamera { get; private set; }

    /// <summary>The street trouble whose trigger the character stands in (set and cleared by the trouble).</summary>
    public BaseDirtyNeighborhoodBehaviour? CurrentNeighborhoodBehaviour
    {
        get => _currentNeighborhoodBehaviour;
        set => _currentNeighborhoodBehaviour = value;
    }

    protected override void Awake()
    {
        PlayerStateController = GetComponent<PlayerStateController>();
        PlayerMovementController = GetComponent<PlayerMovementController>();
        PlayerCamera = GetComponent<PlayerCamera>();
        PlayerStateController?.Initialize(this);
    }

    protected override void OnEnable()
    {
        InputController.DragBegin += OnDragBegin;
        InputController.DragEnd += OnDragEnd;
        HouseObjectBase.ObjectRemoved += ResetInteraction;
    }

    protected override void OnDisable()
    {
        InputController.DragBegin -= OnDragBegin;
        InputController.DragEnd -= OnDragEnd;
        HouseObjectBase.ObjectRemoved -= ResetInteraction;
    }

    public StateType CurrentState => PlayerStateController?.CurrentState ?? StateType.Idle;

    public void SetNeighborhoodInteraction(BaseDirtyNeighborhoodBehaviour? trouble) => _currentNeighborhoodBehaviour = trouble;

    /// <summary>Ends the current touch and, unless the furniture mover holds the character, makes it stand.</summary>
    public void ForceStop()
    {
        if (InputController.HasInstance && InputController.Instance is { } input)
            input.HandlePointerUp(new PointerEventData());
        _keyWalking = false;
        if (CurrentState != StateType.ObjectMover) PlayerStateController?.SwitchToIdleState();
    }

    private void OnDragBegin(System.Numerics.Vector3 _) => BeginWalking();

    private void BeginWalking()
    {
        if (!_inputExists || CurrentState == StateType.ObjectMover) return;
        if (PlayerMovementController is null || PlayerMovementController.IsStopped) return;
        PlayerStateController?.SwitchToMoveState();
    }

    private void OnDragEnd(PointerEventData _) => EndWalking();

    /// <summary>Letting go: service furniture in reach, else clear the street trouble in reach, else stand.</summary>
    private void EndWalking()
    {
        if (!_inputExists || CurrentState == StateType.ObjectMover) return;
        if (HasInteractionInReach())
        {
            StartInteraction();
            return;
        }
        var trouble = _currentNeighborhoodBehaviour;
        if (trouble is null || !Alive(trouble) || World.Time.TimeScale == 0f)
        {
            PlayerStateController?.SwitchToIdleState();
            return;
        }
        PlayerStateController?.SwitchToNeighborState(trouble);
        trouble.StartCleaning();
    }

    /// <summary>The walking keys act as a drag: pressed they start walking, released they let go.</summary>
    protected override void Update()
    {
        if (InputController.IsPressed) { _keyWalking = false; return; }
        bool keys = World.Ui.KeyboardDirection.LengthSquared() > 1e-6f;
        if (keys && !_keyWalking)
        {
            if (CurrentState == StateType.Move) return;
            BeginWalking();
            _keyWalking = CurrentState == StateType.Move;
        }
        else if (!keys && _keyWalking)
        {
            _keyWalking = false;
            if (CurrentState == StateType.Move) EndWalking();
        }
    }

    /// <summary>True while at least one piece of furniture in reach needs the player's service.</summary>
    public bool HasInteraction { get; private set; }

    /// <summary>The furniture in reach that needs the player's service, in the order it was offered.</summary>
    public List<HouseObjectBase> Interactables { get; } = new();

    /// <summary>Offers a piece of furniture to the player (listed again when already listed).</summary>
    public void SetInteraction(HouseObjectBase houseObject)
    {
        Interactables.Add(houseObject);
        HasInteraction = true;
    }

    /// <summary>Withdraws one listing of a piece of furniture.</summary>
    public void ResetInteraction(HouseObjectBase houseObject)
    {
        Interactables.Remove(houseObject);
        if (Interactables.Count == 0) HasInteraction = false;
    }

    private bool HasInteractionInReach() => HasInteraction;

    private void StartInteraction() => PlayerStateController?.SwitchState(StateType.Interaction);
}
