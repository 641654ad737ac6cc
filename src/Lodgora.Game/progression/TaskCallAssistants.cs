/*
 * Progress rises by one per AssistantCalled event, heard only between the two subscription hooks,
 * which must name the same handler for the removal to work.
 */
using Lodgora.Engine;
namespace Lodgora.Game;

/// <summary>Counts each start of the agent boost.</summary>
public class TaskCallAssistants : Task
{
    public override string IconGlyph => "☎";

    protected override void SubscribeTaskEvents() => RewardedAgentTimeController.AssistantCalled += OnEvent;

    protected override void UnsubscribeTaskEvents() => RewardedAgentTimeController.AssistantCalled -= OnEvent;

    private void OnEvent() => IncreaseTaskProgress(1);
}
