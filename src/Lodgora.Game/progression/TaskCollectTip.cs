using Lodgora.Engine;
namespace Lodgora.Game;

/// <summary>Counts the money of each collected tip (cut to what is left).</summary>
public class TaskCollectTip : Task
{
    public override string IconGlyph => "$";

    protected override void SubscribeTaskEvents() => DroppedMoneyBehaviour.TipCollected += OnEvent;

    protected override void UnsubscribeTaskEvents() => DroppedMoneyBehaviour.TipCollected -= OnEvent;

    private void OnEvent(int amount) => IncreaseTaskProgress(amount);
}
