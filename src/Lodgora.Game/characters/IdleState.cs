/*
 * Entering this state sets up one delayed callback that asks the character for an action and
 * switches to Move or Pause on the result; the stay number captured on entry lets the callback
 * drop out once that stay is over.
 */
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>Idle: stands for up to 0.1 s, then asks the character for its next step (Move) or pauses.</summary>
public sealed class IdleState : AIState
{
    public override void EnterState(BaseStateController controller, State? previous)
    {
        var sc = Ai(controller);
        _stateController = sc;
        sc.Animation?.PlayAnimation("Idle", 0.05f);
        var ai = sc.AIBase;
        if (ai is null) return;
        int stay = ai.Stay;
        CoroutineController.DoAfterGivenTime(Rng.Range(0f, 0.1f), () =>
        {
            if (!ai.IsStay(stay)) return;
            ai.GenerateAction();
            // Planning may itself end the stay, so the check is repeated before switching.
            if (!ai.IsStay(stay)) return;
            if (ai.CurrentAction is not null) sc.SwitchState(StateType.Move);
            else
            {
                ai.AddDebugLog("paused");
                sc.SwitchState(StateType.Pause);
            }
        });
    }

    public override void UpdateState(BaseStateController controller) { }

    public override void ExitState(BaseStateController controller) { }
}
