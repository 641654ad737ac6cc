using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>A technician: repairs the broken furniture of an empty house.</summary>
public class TechnicianAIController : EmployeeBase
{
    protected override (string Move, string Work) UpgradeKeys => GameConfig.ImprovedStaffUpgrades
        ? ("AbTechnicianMoveSpeedUpgrade", "AbTechnicianWorkSpeedUpgrade")
        : ("TechnicianMoveSpeedUpgrade", "TechnicianWorkSpeedUpgrade");
}
