/*
 * Adds one step per OvenTroubleCompleted event, whichever oven raised it, since the static event
 * passes no oven to filter on.
 */
using Lodgora.Engine;
namespace Lodgora.Game;

/// <summary>Counts each resolved oven trouble.</summary>
public class TaskExtinguishFire : Task
{
    public override string IconGlyph => "♨";

    protected override void SubscribeTaskEvents() => OvenHouseObject.OvenTroubleCompleted += OnEvent;

    protected override void UnsubscribeTaskEvents() => OvenHouseObject.OvenTroubleCompleted -= OnEvent;

    private void OnEvent() => IncreaseTaskProgress(1);
}
