namespace Lodgora.Game;

/// <summary>A day card of the login calendar: waiting, claimable today, or claimed.</summary>
public enum DailyRewardStatus
{
    Initial = 0,
    Earned = 1,
    Claimed = 2,
}
