/*
 * Relays the static MoversCalled event into steps of one; an event raised while the task is
 * unsubscribed adds nothing through this handler.
 */
using Lodgora.Engine;
namespace Lodgora.Game;

/// <summary>Counts each time the cargo boost is taken.</summary>
public class TaskCallMovers : Task
{
    public override string IconGlyph => "⛟";

    protected override void SubscribeTaskEvents() => RewardedCargoUIController.MoversCalled += OnEvent;

    protected override void UnsubscribeTaskEvents() => RewardedCargoUIController.MoversCalled -= OnEvent;

    private void OnEvent() => IncreaseTaskProgress(1);
}
