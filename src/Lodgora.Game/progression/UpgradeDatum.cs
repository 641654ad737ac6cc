namespace Lodgora.Game;

/// <summary>One row of the upgrade table: the key, the maximum level, the base values and their modifiers.</summary>
[Serializable]
public class UpgradeDatum
{
    public string Key = "";
    public int MaxLevel;
    public float BaseStat;
    public float BaseCost;
    public List<ValueModifier> StatModifiers = new();
    public List<ValueModifier> CostModifiers = new();
    public bool SaveUpgrade;
}
