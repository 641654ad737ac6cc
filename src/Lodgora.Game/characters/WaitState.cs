using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>Wait: stands and waits; entered from itself more than three times in a row it sends the character away.</summary>
public sealed class WaitState : AIState
{
    public override void EnterState(BaseStateController controller, State? previous)
    {
        var sc = Ai(controller);
        _stateController = sc;
        if (previous == this)
        {
            _stateRepeatCount++;
            Log.Info(nameof(WaitState) + "-state repeated-" + _stateRepeatCount);
            if (_stateRepeatCount > 3) sc.AIBase?.LeaveNow();
        }
        else _stateRepeatCount = 0;
        sc.Animation?.PlayAnimation("Wait", 0.1f);
    }

    public override void UpdateState(BaseStateController controller) { }

    public override void ExitState(BaseStateController controller) => Ai(controller).Animation?.ResetOverride("Wait");

    public int RepeatCount => _stateRepeatCount;
}
