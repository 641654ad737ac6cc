using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>The player's state machine: standing, walking, servicing furniture, held by the furniture mover, clearing a street trouble.</summary>
public class PlayerStateController : BaseStateController
{
    private PlayerIdleState? _idle;
    private PlayerMoveState? _move;
    private PlayerObjectMoverState? _objectMover;
    private PlayerNeighborhoodInteractionState? _neighborhood;
    private PlayerInteractionState? _interaction;

    public PlayerController? PlayerController { get; private set; }

    /// <summary>Raised on every switch by type, with the new type, before the old state is left.</summary>
    public event Action<StateType>? PlayerStateChanged;

    public void Initialize(PlayerController player)
    {
        PlayerController = player;
        InitializeStates();
    }

    protected override void Start()
    {
        InitializeStates();
        SwitchToIdleState();
    }

    protected override void InitializeStates()
    {
        _idle = new PlayerIdleState();
        _move = new PlayerMoveState();
        _objectMover = new PlayerObjectMoverState();
        _neighborhood = new PlayerNeighborhoodInteractionState();
        _interaction = new PlayerInteractionState();
    }

    protected override State? GetState(StateType stateType)
    {
        if (_idle is null) InitializeStates();
        PlayerStateChanged?.Invoke(stateType);
        return stateType switch
        {
            StateType.Move => _move,
            StateType.ObjectMover => _objectMover,
            StateType.NeighborhoodInteraction => _neighborhood,
            StateType.Interaction => _interaction,
            _ => _idle,
        };
    }

    public void SwitchToIdleState() => SwitchState(StateType.Idle);
    public void SwitchToMoveState() => SwitchState(StateType.Move);
    public void SwitchToObjectMoverState() => SwitchState(StateType.ObjectMover);

    /// <summary>Switches to clearing the street trouble and hands it to the state.</summary>
    public void SwitchToNeighborState(BaseDirtyNeighborhoodBehaviour trouble)
    {
        SwitchState(StateType.NeighborhoodInteraction);
        if (CurrentState == StateType.NeighborhoodInteraction && _neighborhood is not null) _neighborhood.SetNeighborhoodItem(trouble);
    }
}

/// <summary>The player stands.</summary>
public sealed class PlayerIdleState : State
{
    public override void EnterState(BaseStateController controller, State? previous) { }
    public override void UpdateState(BaseStateController controller) { }
    public override void ExitState(BaseStateController controller) { }
}

/// <summary>The player walks along the joystick every frame.</summary>
public sealed class PlayerMoveState : State
{
    public override void EnterState(BaseStateController controller, State? previous) { }

    public override void UpdateState(BaseStateController controller)
        => (controller as PlayerStateController)?.PlayerController?.PlayerMovementController?.Movement();

    public override void ExitState(BaseStateController controller) { }
}

/// <summary>The furniture mover carries the player; only the mover leaves this state.</summary>
public sealed class PlayerObjectMoverState : State
{
    private PlayerStateController? _stateController;

    public override void EnterState(BaseStateController controller, State? previous) => _stateController = controller as PlayerStateController;
    public override void UpdateState(BaseStateController controller) { }
    public override void ExitState(BaseStateController controller) { }
}

/// <summary>The player clears a street trouble; leaving the state pauses the clearing.</summary>
public sealed class PlayerNeighborhoodInteractionState : State
{
    private PlayerStateController? _playerStateController;
    private BaseDirtyNeighborhoodBehaviour? _dirtyNeighborhoodBehaviour;

    public BaseDirtyNeighborhoodBehaviour? Trouble => _dirtyNeighborhoodBehaviour;

    public void SetNeighborhoodItem(BaseDirtyNeighborhoodBehaviour trouble) => _dirtyNeighborhoodBehaviour = trouble;

    public override void EnterState(BaseStateController controller, State? previous) => _playerStateController = controller as PlayerStateController;
    public override void UpdateState(BaseStateController controller) { }

    public override void ExitState(BaseStateController controller)
    {
        if (_dirtyNeighborhoodBehaviour is not null && EngineObject.Alive(_dirtyNeighborhoodBehaviour)) _dirtyNeighborhoodBehaviour.OnPlayerExitedState();
    }
}
