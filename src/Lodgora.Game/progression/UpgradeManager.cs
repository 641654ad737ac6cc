namespace Lodgora.Game;

/// <summary>The value of one upgrade at its current level.</summary>
public partial class UpgradeStat
{
    public string Key = "";
    public float Stat;
}

/// <summary>The upgrade table.</summary>
public partial class UpgradeManager : SingletonBehaviour<UpgradeManager>
{
    private readonly List<UpgradeStat> _upgrades = new();

    /// <summary>The upgrade of that key (the last entry of the key wins), or none.</summary>
    public UpgradeStat? GetUpgrade(string key) => _upgrades.LastOrDefault(u => u.Key == key);
}
