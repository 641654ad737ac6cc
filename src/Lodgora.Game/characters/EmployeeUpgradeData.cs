using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>One upgrade card of the staff popup: a job's speed upgrades in one zone.</summary>
public class EmployeeUpgradeData : DataAsset
{
    public Sprite? Icon;
    public string Name = "";
    public JobType JobType;
    public List<string> UpgradeKeys = new();
    /// <summary>The keys used instead while the improved staff upgrades are switched on.</summary>
    public List<string> AbUpgradeKeys = new();
    public Sprite? WorkIcon;
    public string WorkSpeed = "";
    public Sprite? MovementIcon;
    public string MovementSpeed = "";
    public Map Map;

    /// <summary>The keys in force now.</summary>
    public List<string> ActiveUpgradeKeys => GameConfig.ImprovedStaffUpgrades && AbUpgradeKeys.Count > 0 ? AbUpgradeKeys : UpgradeKeys;
}
