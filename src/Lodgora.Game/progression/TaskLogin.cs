using Lodgora.Engine;
namespace Lodgora.Game;

/// <summary>Counts the days the player plays: each new local day at start and each daily redraw on a passing day.</summary>
public class TaskLogin : Task
{
    public override string IconGlyph => "☀";

    protected override void SubscribeTaskEvents()
    {
        MissionManager.LoginDayPassed += OnDayPassed;
        MissionManager.MissionsReconstructed += OnReconstructed;
    }

    protected override void UnsubscribeTaskEvents()
    {
        MissionManager.LoginDayPassed -= OnDayPassed;
        MissionManager.MissionsReconstructed -= OnReconstructed;
    }

    private void OnDayPassed() => IncreaseTaskProgress(1);

    private void OnReconstructed(TaskType type, bool dayPassed)
    {
        if (type == TaskType.DailyMission && dayPassed) IncreaseTaskProgress(1);
    }
}
