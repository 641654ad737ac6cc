namespace Lodgora.Game;

/// <summary>The saved level of one upgrade; two records are equal when key and level are (the list removes by value).</summary>
[Serializable]
public partial class UpgradeLevelData : IEquatable<UpgradeLevelData>
{
    public string UpgradeKey = "";
    public int UpgradeLevel;

    public UpgradeLevelData() { }

    public UpgradeLevelData(string upgradeKey, int upgradeLevel)
    {
        UpgradeKey = upgradeKey ?? "";
        UpgradeLevel = upgradeLevel;
    }

    public bool Equals(UpgradeLevelData? other)
        => other is not null && string.Equals(UpgradeKey, other.UpgradeKey, StringComparison.Ordinal) && UpgradeLevel == other.UpgradeLevel;

    public override bool Equals(object? obj) => Equals(obj as UpgradeLevelData);

    public override int GetHashCode() => HashCode.Combine(UpgradeKey, UpgradeLevel);
}
