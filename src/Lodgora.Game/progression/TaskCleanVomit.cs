using Lodgora.Engine;
namespace Lodgora.Game;

/// <summary>Counts each clean-up of the vomit at a waiting spot.</summary>
public class TaskCleanVomit : Task
{
    public override string IconGlyph => "✧";

    protected override void SubscribeTaskEvents() => WaitHo.VomitCleaned += OnEvent;

    protected override void UnsubscribeTaskEvents() => WaitHo.VomitCleaned -= OnEvent;

    private void OnEvent() => IncreaseTaskProgress(1);
}
