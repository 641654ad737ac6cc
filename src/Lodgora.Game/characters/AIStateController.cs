using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>The state machine of every guest and staff character: Idle, Move, Interaction, Pause and Wait.</summary>
public class AIStateController : BaseStateController
{
    private IdleState? _idleState;
    private MoveState? _moveState;
    private InteractionState? _interactionState;
    private PauseState? _pauseState;
    private WaitState? _waitState;

    public AIBase? AIBase { get; set; }

    /// <summary>True once the machine switched for the current stay (false again when the character is pooled).</summary>
    public bool IsRunning => _currentState is not null;

    public State? Current => _currentState;

    /// <summary>Fresh states for a new stay: Move when the character already has a step, else Idle.</summary>
    public void Initialize(AIBase aiBase)
    {
        InitializeStates();
        AIBase = aiBase;
        CurrentState = aiBase.CurrentAction is not null ? StateType.Move : StateType.Idle;
        _currentState = null;
        _previousState = null;
        SwitchState(CurrentState);
    }

    protected override void InitializeStates()
    {
        _idleState = new IdleState();
        _moveState = new MoveState();
        // the last stay's pending switch to Idle ends with it, and its delay serves others again
        _interactionState?.Discard();
        _interactionState = new InteractionState();
        _pauseState = new PauseState();
        _waitState = new WaitState();
    }

    protected override State? GetState(StateType stateType)
    {
        switch (stateType)
        {
            case StateType.Idle: return _idleState;
            case StateType.Move: return _moveState;
            case StateType.Interaction: return _interactionState;
            case StateType.Pause:
                Log.Warning("ERROR: Switching to Pause State!", this);
                return _pauseState;
            case StateType.Wait: return _waitState;
            default: return null;
        }
    }

    /// <summary>The character goes back to the pool: the current state lets go of its target without exiting.</summary>
    public void Dispose()
    {
        if (_currentState is AIState s) s.Release(this);
        _currentState = null;
        _previousState = null;
    }

    /// <summary>The animation side of the character.</summary>
    internal CharacterAnimationControllerBase? Animation => AIBase?.AIAnimationController;

    internal AIMovementController? Movement => AIBase?.AIMovementController;
}
