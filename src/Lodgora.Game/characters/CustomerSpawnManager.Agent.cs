namespace Lodgora.Game;

public partial class CustomerSpawnManager
{
    /// <summary>
    /// The guest the agent brings: one offer drawn for the house, spawned at once as called by the agent; null
    /// when the house gets no offer.
    /// </summary>
    public CustomerSpawnData? RewardedAgentAutoSpawnCustomer(HouseController house, int groupCount, int maxGroupSize)
    {
        var offers = GenerateOffers(house, groupCount, maxGroupSize);
        if (offers.Count == 0) return null;
        var offer = offers[0];
        SpawnCustomerGroup(offer, house, true, 1);
        return offer;
    }
}
