using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>A character's state machine: holds the current state, switches by type and ticks the current state every frame.</summary>
public abstract class BaseStateController : Component
{
    protected State? _currentState;
    protected State? _previousState;

    /// <summary>How many switches this machine made since it was made (read by tools that watch a frame).</summary>
    public int SwitchCount { get; private set; }

    /// <summary>The type of the last requested switch.</summary>
    public StateType CurrentState { get; set; }

    public virtual void Initialize() => InitializeStates();

    protected abstract void InitializeStates();

    protected abstract State? GetState(StateType stateType);

    /// <summary>Exits the current state and enters the state of that type (the current one again when it is the same).</summary>
    public virtual void SwitchState(StateType stateType)
    {
        var next = GetState(stateType);
        CurrentState = stateType;
        if (next is null) throw new InvalidOperationException("Selected state does not exist!");
        SwitchState(next);
    }

    public virtual void SwitchState(State next)
    {
        SwitchCount++;
        _previousState = _currentState;
        _currentState?.ExitState(this);
        _currentState = next;
        next.EnterState(this, _previousState);
    }

    protected override void Update() => _currentState?.UpdateState(this);
}
