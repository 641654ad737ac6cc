/*
 * Entering stops the character, clears its action and starts a routine on the state controller
 * that plans again after each wait and switches to Idle once there is an action. Leaving or
 * releasing the state stops that routine, so no retry outlives the pause.
 */
using System.Collections;
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>Pause: no step could be had. Re-plans every 2 s of game time; after 10 s without a step the character is sent away.</summary>
public sealed class PauseState : AIState
{
    public const float RetrySeconds = 2f;
    private readonly WaitForSeconds _wait = new(RetrySeconds);
    private Routine? _routine;

    public override void EnterState(BaseStateController controller, State? previous)
    {
        var sc = Ai(controller);
        _stateController = sc;
        var ai = sc.AIBase;
        sc.Movement?.StopMovement();
        sc.Animation?.PlayAnimation("Pause", 0.1f);
        ai?.ResetAction();
        // The routine needs an active object and an enabled controller; without them no retries
        // run.
        if (ai is not null && sc.GameObject.ActiveInHierarchy && sc.Enabled) _routine = sc.StartRoutine(GetActionRoutine(sc, ai, ai.Stay));
    }

    private IEnumerator GetActionRoutine(AIStateController sc, AIBase ai, int stay)
    {
        if (ai.CurrentAction is not null)
        {
            sc.SwitchState(StateType.Idle);
            yield break;
        }
        int counter = 0;
        while (true)
        {
            yield return _wait;
            if (!ai.IsStay(stay)) yield break;
            ai.GenerateAction();
            if (!ai.IsStay(stay)) yield break;
            // Adds the seconds of one wait, so it must change together with RetrySeconds. It reads
            // 2, 4, 6, 8 and then 10 on the fifth try, where the limit is tested before the new
            // action is looked at.
            counter += 2;
            if (counter >= 10)
            {
                ai.LeaveNow();
                ai.AddDebugLog("pause state counter leave");
                // the seventh forced leave pooled the character: nothing of this stay may switch it any more
                if (ai.IsStay(stay)) sc.SwitchState(StateType.Idle);
                yield break;
            }
            if (ai.CurrentAction is not null)
            {
                sc.SwitchState(StateType.Idle);
                yield break;
            }
        }
    }

    public override void UpdateState(BaseStateController controller) { }

    public override void ExitState(BaseStateController controller)
    {
        _routine?.Stop();
        _routine = null;
    }

    public override void Release(AIStateController controller) => ExitState(controller);
}
