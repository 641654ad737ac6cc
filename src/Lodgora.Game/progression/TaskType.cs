using Lodgora.Engine;
namespace Lodgora.Game;

/// <summary>What a task is used as: a chain task, or a daily, weekly or achievement mission.</summary>
public enum TaskType { DefaultTask = 1, DailyMission = 11, WeeklyMission = 12, AchievementMission = 13 }
