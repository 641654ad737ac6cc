/*
 * Listens for claimed missions and adds one step when the claimed TaskType is not
 * AchievementMission, so any other type passes, DefaultTask included.
 */
using Lodgora.Engine;
namespace Lodgora.Game;

/// <summary>Counts the claims of daily and weekly missions.</summary>
public class TaskCompleteMission : Task
{
    public override string IconGlyph => "✓";

    protected override void SubscribeTaskEvents() => MissionElement.MissionClaimed += OnEvent;

    protected override void UnsubscribeTaskEvents() => MissionElement.MissionClaimed -= OnEvent;

    private void OnEvent(Task mission) { if (mission.TaskType != TaskType.AchievementMission) IncreaseTaskProgress(1); }
}
