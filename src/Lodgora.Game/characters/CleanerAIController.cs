using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>A cleaner: cleans the dirty furniture of an empty house.</summary>
public class CleanerAIController : EmployeeBase
{
    protected override (string Move, string Work) UpgradeKeys => GameConfig.ImprovedStaffUpgrades
        ? ("AbCleanerMoveSpeedUpgrade", "AbCleanerWorkSpeedUpgrade")
        : ("CleanerMoveSpeedUpgrade", "CleanerWorkSpeedUpgrade");
}
