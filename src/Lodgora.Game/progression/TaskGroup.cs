using Lodgora.Engine;
namespace Lodgora.Game;

/// <summary>The mission group of a task; a draw takes at most one mission of a group other than none.</summary>
public enum TaskGroup
{
    NoGroup = 0, RewardedGroup = 1, MakeBedGroup = 2, SpendCashGroup = 3, CleanToiletGroup = 4,
    SpendTicketGroup = 5, CollectTipGroup = 6, GetTenantsGroup = 7,
}
