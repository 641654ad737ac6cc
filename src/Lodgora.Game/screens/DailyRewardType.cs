namespace Lodgora.Game;

/// <summary>The seven days of the login calendar.</summary>
public enum DailyRewardType
{
    Day1 = 0,
    Day2 = 1,
    Day3 = 2,
    Day4 = 3,
    Day5 = 4,
    Day6 = 5,
    Day7 = 6,
}
