/*
 * Builds the list of offers a house gets on a kiosk visit. GenerateOffers decides the mix and
 * calls GenerateCustomerData once or twice; each call prices one lead guest, then fills the
 * remaining places with groups and single guests. Prices start from the economy figures and the
 * house's income modifier, then take the spread and the neighborhood's mood. The spread index is
 * shared by all calls on this manager, so each batch that finds a guest moves the next one along.
 */
using Lodgora.Engine;

namespace Lodgora.Game;

// The offers of a kiosk visit: prices from the economy table, the furniture bonus and a rotating spread.
public partial class CustomerSpawnManager
{
    private static readonly System.Collections.Immutable.ImmutableArray<int> BaseCustomerDiversityList = [-10, -5, 0, 5, 10];
    private static readonly System.Collections.Immutable.ImmutableHashSet<ObjectType> FirstOfferKinds =
    [
        ObjectType.Customer, ObjectType.CustomerFemale, ObjectType.Customer1, ObjectType.Customer2, ObjectType.Customer3,
        ObjectType.Customer4, ObjectType.Customer5, ObjectType.CustomerFemale1, ObjectType.CustomerFemale2, ObjectType.CustomerFemale3,
        ObjectType.SummerFemale1, ObjectType.SummerFemale2, ObjectType.SummerFemale3, ObjectType.SummerMale1, ObjectType.SummerMale2,
        ObjectType.SummerMale3, ObjectType.WinterFemale1, ObjectType.WinterFemale2, ObjectType.WinterFemale3, ObjectType.WinterMale1,
        ObjectType.WinterMale2, ObjectType.WinterMale3,
    ];

    private int _currentDiversityIndex;

    /// <summary>The offers of one kiosk visit: four, or three and a candidate VIP offer.</summary>
    public List<CustomerSpawnData> GenerateOffers(HouseController house, int groupCount, int maxGroupSize)
    {
        // Rolls 0 to 100, both included; a roll equal to the ratio still takes the VIP branch.
        int v = Rng.Range(0, 101);
        var offers = new List<CustomerSpawnData>();
        if (v > GameConfig.SpawnVipRatio.Value) offers.AddRange(GenerateCustomerData(house, groupCount, maxGroupSize, 4, false));
        else
        {
            offers.AddRange(GenerateCustomerData(house, groupCount, maxGroupSize, 3, false));
            var tutorial = TutorialManager.HasInstance ? TutorialManager.Instance : null;
            // Until the second-house tutorial is completed, or when it cannot be found, the flag
            // is false and the fourth offer is an ordinary one.
            offers.AddRange(GenerateCustomerData(house, groupCount, maxGroupSize, 1, tutorial?.BuySecondHouse?.IsTutorialCompleted ?? false));
        }
        return offers;
    }

    /// <summary>
    /// Shifts a price by the neighborhood's mood; it stays as it is when dirt or troubles are
    /// switched off or there is no manager. The shift of 25 keeps a multiple of 5 a multiple of 5.
    /// </summary>
    private int Happy(int offer)
    {
        if (!GameConfig.NeighborhoodDirtEnabled.Value || !PlayerData.NeighborhoodTroublesEnabled) return offer;
        var hood = NeighborhoodManager.HasInstance ? NeighborhoodManager.Instance : null;
        return hood?.HappinessStatus switch { HappinessStatus.Sad => offer - 25, HappinessStatus.Happy => offer + 25, _ => offer };
    }

    /// <summary>
    /// Without an economy manager the base price is 100.
    /// </summary>
    private static float Stat(AIData kind, Map map) => EconomyManager.HasInstance && EconomyManager.Instance is { } e ? e.GetStat(kind, map) : 100f;

    /// <summary>A batch of <paramref name="count"/> offers: the first a standard guest (a VIP with the rating flag), then single guests.</summary>
    public List<CustomerSpawnData> GenerateCustomerData(HouseController house, int groupCount, int maxGroupSize, int count, bool rating)
    {
        var result = new List<CustomerSpawnData>();
        var list = ZoneList(house.Map);
        var standard = list.Where(d => d.JobType == JobType.Standart && FirstOfferKinds.Contains(d.ObjectType)).ToList();
        // With no VIP kinds loaded, a rating offer draws from the standard guests, and the next
        // line widens an empty pool to the whole zone list.
        var pool = rating && _vipCustomerData.Count > 0 ? _vipCustomerData : standard;
        if (pool.Count == 0) pool = list;
        // An empty batch is a valid result, so callers must check before taking the first offer.
        if (pool.Count == 0) return result;
        var k = pool[Rng.Range(0, pool.Count)];
        var rank = RankManager.HasInstance ? RankManager.Instance : null;
        var requirement = rank?.GetHouseReqRatingWithHousePriceLevel(house.HouseCostLevel);
        int s = (int)Stat(k, house.Map);
        int p;
        // For example, a stat of 103 and a modifier of 4 give 107, rounded down to 105.
        if (!rating) p = RoundDown5(s + (int)house.CalculateHouseIncomeModifier(k.JobType));
        else
        {
            float am = EconomyManager.HasInstance && EconomyManager.Instance is { } e ? e.GetEconomyStatValue(EconomyStatKey.AreaMultiplier, house.Map, 1) : 1f;
            int L = house.HouseCostLevel;
            // Grows by 100 per cost level before the area multiplier: level 2 with a multiplier of
            // 1 gives 50 * 7 = 350.
            int baseOffer = (int)(am * 50f * (2 * L + 3));
            float f = GameConfig.CustomerIncomeMultiplier.Value ? L * 0.2f + 1.6f : 1f;
            f *= house.CalculateHouseIncomeModifier(k.JobType);
            p = RoundDown5(baseOffer + (int)f);
        }
        p += BaseCustomerDiversityList[_currentDiversityIndex];
        // Moves on once per batch. Starting at index 0, the lead guest gets -10, the rest of this
        // batch gets -5, and the next batch's lead gets -5 too.
        _currentDiversityIndex = (_currentDiversityIndex + 1) % BaseCustomerDiversityList.Length;
        string description = Describe(k);
        string name = CustomerNameGenerator.GenerateRandomName(k.Gender) ?? "";
        // The requirement is what makes an offer count as VIP, so without a rank manager even a
        // rating offer is an ordinary one.
        result.Add(new CustomerSpawnData(name, k.Icon, description, k, k.PrioritizedActions, Happy(p), rating ? requirement : null));

        int r = count - 1;
        // Batches of one, such as the VIP offer, end here.
        if (r == 0) return result;
        // While the zone's group flag is set no further group is offered, and the places go to
        // single guests instead.
        if (IsThereGroupedCustomerInAnyHouse(house.Map)) groupCount = 0;
        // With four offers, three places remain; a group count of 1 then gives one group and two
        // singles.
        int groups = _customerGroupSpawnData.Count == 0 ? 0 : Math.Max(0, Math.Min(r, groupCount));
        int singles = Math.Max(0, r - groups);
        var slotKinds = house.HouseObjectsSlots.Select(sl => sl.HouseObjectType).ToHashSet();
        // Once the first guest has come, a kind is suitable when the house has a slot for every
        // piece it asks for, whether or not that slot is active. Before that, and in rating
        // batches, four job types are left out instead.
        var suitable = !rating && PlayerData.FirstCustomerSpawned
            ? list.Where(d => d.PrioritizedActions.Count == 0 || d.PrioritizedActions.All(slotKinds.Contains)).ToList()
            : list.Where(d => d.JobType is not (JobType.Athlete or JobType.Cook or JobType.Drunk or JobType.Thief)).ToList();
        if (suitable.Count == 0) suitable = standard;
        var singleKinds = new List<AIData>(singles);
        // Kinds are drawn with repeats allowed. If even the standard list is empty, nothing is
        // added and the batch comes out shorter than asked.
        for (int i = 0; i < singles && suitable.Count > 0; i++) singleKinds.Add(suitable[Rng.Range(0, suitable.Count)]);
        int d0 = BaseCustomerDiversityList[_currentDiversityIndex];

        for (int i = 0; i < groups; i++)
        {
            var g = _customerGroupSpawnData[Rng.Range(0, _customerGroupSpawnData.Count)];
            // The drawn size is capped by the largest group the caller allows.
            int size = Math.Min(g.GroupSize.GetRandomValueInRange(), maxGroupSize);
            float am = EconomyManager.HasInstance && EconomyManager.Instance is { } e ? e.GetEconomyStatValue(EconomyStatKey.AreaMultiplier, house.Map, 1) : 1f;
            int price = Happy((int)(am * GameConfig.GroupCustomerBaseOffer.Value) + (int)house.CalculateHouseIncomeModifier(k.JobType) + d0);
            string family = CustomerNameGenerator.GetFamilyName();
            string text = g.Description.Count > 0 ? g.Description[Rng.Range(0, g.Description.Count)] : "";
            // The member list is copied because the offer keeps the list it is given, which would
            // otherwise be the group asset's own.
            result.Add(new CustomerSpawnData(family, g.Icon, text, new List<AIData>(g.PossibleSpawns), size, g.Requirements, price, null));
        }

        foreach (var kind in singleKinds)
        {
            string n = CustomerNameGenerator.GenerateRandomName(kind.Gender) ?? "";
            string text = Describe(kind);
            // The spread is added after rounding; its steps are multiples of 5, so the price stays
            // one.
            int price = Happy(RoundDown5((int)Stat(kind, house.Map) + (int)house.CalculateHouseIncomeModifier(kind.JobType)) + d0);
            result.Add(new CustomerSpawnData(n, kind.Icon, text, kind, kind.PrioritizedActions, price, rating ? requirement : null));
        }
        return result;
    }

    /// <summary>
    /// Gives an empty card text when there is no description manager.
    /// </summary>
    private static string Describe(AIData kind)
        => DescriptionManager.HasInstance && DescriptionManager.Instance is { } d ? d.GetRandomDesc(kind.DescriptionType) : "";
}
