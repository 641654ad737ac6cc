using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>
/// The player's state machine: standing, walking, servicing furniture, held by the furniture mover, catching a
/// trouble character (by hand or with the net) and clearing a street trouble.
/// </summary>
public class PlayerStateController : BaseStateController
{
    private PlayerIdleState? _idle;
    private PlayerMoveState? _move;
    private PlayerInteractionState? _interaction;
    private PlayerObjectMoverState? _objectMover;
    private PlayerCatchState? _catch;
    private PlayerCatchWithNetState? _catchWithNet;
    private PlayerNeighborhoodInteractionState? _neighborhood;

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
        _interaction = new PlayerInteractionState();
        _objectMover = new PlayerObjectMoverState();
        _catch = new PlayerCatchState();
        _catchWithNet = new PlayerCatchWithNetState();
        _neighborhood = new PlayerNeighborhoodInteractionState();
    }

    protected override State? GetState(StateType stateType)
    {
        if (_idle is null) InitializeStates();
        PlayerStateChanged?.Invoke(stateType);
        return stateType switch
        {
            StateType.Move => _move,
            StateType.Interaction => _interaction,
            StateType.ObjectMover => _objectMover,
            StateType.Catch => _catch,
            StateType.CatchWithNet => _catchWithNet,
            StateType.NeighborhoodInteraction => _neighborhood,
            _ => _idle,
        };
    }

    /// <summary>The furniture the player is fixing or cleaning while in the interaction state.</summary>
    public HouseObjectBase? InteractionTarget => CurrentState == StateType.Interaction ? _interaction?.Target : null;

    public void SwitchToIdleState() => SwitchState(StateType.Idle);
    public void SwitchToMoveState() => SwitchState(StateType.Move);
    public void SwitchToInteractState() => SwitchState(StateType.Interaction);
    public void SwitchToObjectMoverState() => SwitchState(StateType.ObjectMover);
    public void SwitchToCatchState() => SwitchState(StateType.Catch);
    public void SwitchToCatchWithNetState() => SwitchState(StateType.CatchWithNet);

    /// <summary>Switches to clearing the street trouble and hands it to the state.</summary>
    public void SwitchToNeighborState(BaseDirtyNeighborhoodBehaviour trouble)
    {
        SwitchState(StateType.NeighborhoodInteraction);
        if (CurrentState == StateType.NeighborhoodInteraction && _neighborhood is not null) _neighborhood.SetNeighborhoodItem(trouble);
    }

    internal static PlayerController? Player(BaseStateController controller) => (controller as PlayerStateController)?.PlayerController;
}

/// <summary>The player stands.</summary>
public sealed class PlayerIdleState : State
{
    public override void EnterState(BaseStateController controller, State? previous)
        => PlayerStateController.Player(controller)?.PlayerAnimationController?.PlayIdle();

    public override void UpdateState(BaseStateController controller) { }
    public override void ExitState(BaseStateController controller) { }
}

/// <summary>The player walks along the joystick every frame.</summary>
public sealed class PlayerMoveState : State
{
    public override void EnterState(BaseStateController controller, State? previous)
        => PlayerStateController.Player(controller)?.PlayerAnimationController?.PlayMove();

    public override void UpdateState(BaseStateController controller)
    {
        var player = PlayerStateController.Player(controller);
        player?.PlayerMovementController?.Movement();
        player?.PlayerAnimationController?.UpdateMoveToRunAnimation();
    }

    public override void ExitState(BaseStateController controller) { }
}

/// <summary>The furniture mover carries the player; only the mover leaves this state.</summary>
public sealed class PlayerObjectMoverState : State
{
    private PlayerStateController? _stateController;

    public override void EnterState(BaseStateController controller, State? previous)
    {
        _stateController = controller as PlayerStateController;
        _stateController?.PlayerController?.PlayerAnimationController?.PlayObjectMove();
    }

    public override void UpdateState(BaseStateController controller)
        => _stateController?.PlayerController?.PlayerAnimationController?.UpdateMovementAnimation();

    public override void ExitState(BaseStateController controller) { }
}

/// <summary>The player holds a trouble character by hand.</summary>
public sealed class PlayerCatchState : State
{
    public override void EnterState(BaseStateController controller, State? previous)
        => PlayerStateController.Player(controller)?.PlayerAnimationController?.PlayCatch();

    public override void UpdateState(BaseStateController controller) { }
    public override void ExitState(BaseStateController controller) { }
}

/// <summary>The player throws the net over a thief: the net goes from the shoulder into the hand while it lasts, and
/// net and marker are put away when it ends.</summary>
public sealed class PlayerCatchWithNetState : State
{
    public override void EnterState(BaseStateController controller, State? previous)
    {
        var player = PlayerStateController.Player(controller);
        player?.PlayerAnimationController?.PlayCatchWithNet();
        var net = player?.PlayerCatchThiefController;
        net?.ToggleNetInHand(true);
        net?.ToggleNetOnShoulder(false);
    }

    public override void UpdateState(BaseStateController controller) { }

    public override void ExitState(BaseStateController controller)
    {
        var net = PlayerStateController.Player(controller)?.PlayerCatchThiefController;
        net?.ToggleNetInHand(false);
        net?.ToggleTargetSprite(false);
    }
}

/// <summary>The player clears a street trouble; leaving the state pauses the clearing.</summary>
public sealed class PlayerNeighborhoodInteractionState : State
{
    private PlayerStateController? _playerStateController;
    private BaseDirtyNeighborhoodBehaviour? _dirtyNeighborhoodBehaviour;

    public BaseDirtyNeighborhoodBehaviour? Trouble => _dirtyNeighborhoodBehaviour;

    public void SetNeighborhoodItem(BaseDirtyNeighborhoodBehaviour trouble) => _dirtyNeighborhoodBehaviour = trouble;

    public override void EnterState(BaseStateController controller, State? previous)
    {
        _playerStateController = controller as PlayerStateController;
        _playerStateController?.PlayerController?.PlayerAnimationController?.PlayCleanOrRepair();
    }

    public override void UpdateState(BaseStateController controller) { }

    public override void ExitState(BaseStateController controller)
    {
        if (_dirtyNeighborhoodBehaviour is not null && EngineObject.Alive(_dirtyNeighborhoodBehaviour)) _dirtyNeighborhoodBehaviour.OnPlayerExitedState();
    }
}
