/*
 * Contract of a machine state: entered with the possibly null previous state, updated, then exited
 * by its controller.
 */
namespace Lodgora.Game;

/// <summary>One state of a character's machine.</summary>
public abstract class State
{
    protected int _stateRepeatCount;

    public abstract void EnterState(BaseStateController controller, State? previous);
    public abstract void UpdateState(BaseStateController controller);
    public abstract void ExitState(BaseStateController controller);
}
