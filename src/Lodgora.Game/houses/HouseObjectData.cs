using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>One buyable piece of furniture: kind, tier, template and icons, with its coin and ticket prices.</summary>
public class HouseObjectData : DataAsset
{
    public Sprite? Icon;
    public Sprite? GeneratedIcon;
    public HouseObjectBase? HouseObjectPrefab;
    public ObjectTier ObjectTier = ObjectTier.Tier1;
    public HouseObjectType HouseObjectType;

    /// <summary>The rendered icon when there is one, else the plain icon.</summary>
    public Sprite? GetGeneratedIcon() => GeneratedIcon ?? Icon;

    /// <summary>The coin price in a zone: the furniture price table at this tier, truncated.</summary>
    public int GetObjectPrice(Map map)
    {
        var economy = EconomyManager.Instance;
        return economy is null ? 0 : (int)economy.GetEconomyStatValue(EconomyStatKey.HouseObjectPriceList, map, (int)ObjectTier);
    }

    /// <summary>The ticket price in a house: zone multiplier × the house's income factor × the ticket base, truncated.</summary>
    public int GetObjectReqTicket(HouseController house)
    {
        var economy = EconomyManager.Instance;
        if (economy is null) return 0;
        float v = economy.GetEconomyStatValue(EconomyStatKey.AreaMultiplier, house.Map, 1);
        v *= economy.GetHouseObjectIncomeFactorByHouse(house.HouseCostLevel);
        v *= GameConfig.HouseObjectTicketCostBase.Value;
        return (int)v;
    }
}
