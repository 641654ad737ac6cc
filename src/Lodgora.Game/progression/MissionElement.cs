using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>
/// One mission row of the mission popup: shows the mission's progress and, once it is complete, lets the player
/// claim its reward (medals for daily and weekly missions, gems for achievements).
/// </summary>
public partial class MissionElement : Component
{
    public const string AchievementSource = "AchievementMission";

    private sealed class State
    {
        public Action<Task>? Claimed;
        public Action<MissionElement?, Task>? AchievementClaimed;
    }
    private static State S => World.Current.Services.Get<State>();

    /// <summary>Raised with the mission when its reward is claimed.</summary>
    public static event Action<Task>? MissionClaimed { add => S.Claimed += value; remove => S.Claimed -= value; }

    /// <summary>Raised with the row and the mission when an achievement is claimed; the manager walks its chain on.</summary>
    public static event Action<MissionElement?, Task>? AchievementMissionClaimed { add => S.AchievementClaimed += value; remove => S.AchievementClaimed -= value; }

    private Task? _task;
    private bool _isClaimed;

    public Task? Task => _task;
    public bool IsClaimed => _isClaimed;

    /// <summary>Not claimed yet and complete.</summary>
    public bool IsReadyToClaim => _task is not null && !_isClaimed && _task.IsTaskCompleted();

    /// <summary>Shows the row for a mission (a chain's next mission after a claim).</summary>
    public virtual void Reconstruct(Task task)
    {
        _task = task;
        _isClaimed = task.IsMissionClaimed();
    }

    /// <summary>
    /// Pays the mission's reward once: the id joins the claimed list, medals or gems are added and the claim is
    /// announced. A mission already claimed, or not complete, pays nothing.
    /// </summary>
    public static bool ClaimMission(MissionElement? row, Task mission)
    {
        if (!mission.IsTaskCompleted() || mission.IsMissionClaimed()) return false;
        PlayerData.ClaimedMissionIDs.Add(mission.TaskData.TaskID);
        switch (mission.TaskType)
        {
            case TaskType.AchievementMission:
                PlayerData.GainGems(mission.Reward, AchievementSource, AccrualType.Earned, true);
                S.AchievementClaimed?.Invoke(row, mission);
                break;
            case TaskType.WeeklyMission:
                PlayerData.ClaimedWeeklyMedal += mission.Reward;
                break;
            default:
                PlayerData.ClaimedDailyMedal += mission.Reward;
                break;
        }
        if (row is not null && mission.FollowupTask is null) row._isClaimed = true;
        S.Claimed?.Invoke(mission);
        return true;
    }
}
