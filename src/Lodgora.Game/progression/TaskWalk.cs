/*
 * Adds one to the task's progress whenever PlayerMovementController raises WalkedFixedDistance,
 * between the base class's subscribe and unsubscribe calls.
 */
using Lodgora.Engine;
namespace Lodgora.Game;

/// <summary>Counts each distance step the player walks.</summary>
public class TaskWalk : Task
{
    public override string IconGlyph => "➜";

    protected override void SubscribeTaskEvents() => PlayerMovementController.WalkedFixedDistance += OnEvent;

    protected override void UnsubscribeTaskEvents() => PlayerMovementController.WalkedFixedDistance -= OnEvent;

    private void OnEvent() => IncreaseTaskProgress(1);
}
