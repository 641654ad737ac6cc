using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>The medal bar of the daily or weekly tab with its chests.</summary>
public partial class MissionChestProgressElement : Component
{
    /// <summary>A new period: the medals of the set and its claimed chests start again from nothing.</summary>
    public static void ResetChests(TaskType type)
    {
        if (type == TaskType.WeeklyMission)
        {
            PlayerData.ClaimedWeeklyMedal = 0;
            PlayerData.ClaimedWeeklyChests.Clear();
        }
        else
        {
            PlayerData.ClaimedDailyMedal = 0;
            PlayerData.ClaimedDailyChests.Clear();
        }
    }
}
