using Lodgora.Engine;
namespace Lodgora.Game;

/// <summary>What a task is used as: a chain task, or a daily, weekly or achievement mission.</summary>
public enum TaskType { DefaultTask = 1, DailyMission = 11, WeeklyMission = 12, AchievementMission = 13 }

/// <summary>The mission group of a task; a draw takes at most one mission of a group other than none.</summary>
public enum TaskGroup
{
    NoGroup = 0, RewardedGroup = 1, MakeBedGroup = 2, SpendCashGroup = 3, CleanToiletGroup = 4,
    SpendTicketGroup = 5, CollectTipGroup = 6, GetTenantsGroup = 7,
}

/// <summary>The difficulty of a mission.</summary>
public enum TaskDifficulty { Easy = 1, Medium = 2, Hard = 3 }

/// <summary>A task kind that can say it cannot be done now; the chain and the mission draw drop it then.</summary>
public interface IMayBeImpossible
{
    bool IsPossible();
}
