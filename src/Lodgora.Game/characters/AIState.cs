namespace Lodgora.Game;

/// <summary>
/// A state of the guest and staff machine. Steps it defers (a delay, one physics interval, a tween delayed call)
/// are tied to the character's stay: they do nothing once the character went back to the pool.
/// </summary>
public abstract class AIState : State
{
    protected AIStateController? _stateController;

    /// <summary>The character went back to the pool while in this state: let go of targets, without exiting.</summary>
    public virtual void Release(AIStateController controller) { }

    protected static AIStateController Ai(BaseStateController controller) => (AIStateController)controller;
}
