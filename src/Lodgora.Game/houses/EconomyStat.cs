namespace Lodgora.Game;

/// <summary>One economy table: the values of a key, entry 0 being tier 1 (for the zone multipliers: the zone's number).</summary>
[Serializable]
public sealed class EconomyStat
{
    public EconomyStatKey EconomyStatKey;
    public List<float> StatValues = new();

    public EconomyStat() { }

    public EconomyStat(EconomyStatKey key, IEnumerable<float> values)
    {
        EconomyStatKey = key;
        StatValues = new List<float>(values);
    }
}
