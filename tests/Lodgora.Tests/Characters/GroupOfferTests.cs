/*
 * Follows a group offer from the kiosk card to the guests standing in the house. The test opens
 * the kiosk twice and collects the generated offers through an event: the first visit must hold
 * single guests, the second one group card. It then spawns that group directly through the spawner
 * and compares the guests who arrive with the card's name, members and price.
 */
using Lodgora.Engine;
using Lodgora.Game;
using Lodgora.Tests.Foundation;
using Lodgora.Tests.Houses;

namespace Lodgora.Tests.Characters;

public sealed class GroupOfferTests : IDisposable
{
    private readonly GameTestHost _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void A_visit_that_allows_groups_shows_one_family_card_second_and_the_family_arrives_together_under_its_name_and_only_the_first_pays()
    {
        var run = new HouseRun(_game);
        var spawner = CustomerSpawnManager.Instance!;
        var visits = new List<List<CustomerSpawnData>>();
        // Subscribed before the first visit, so that visits[0] is the first list of offers and
        // visits[1] the second.
        CustomerSpawnManager.CustomerSpawnDataGenerated += (offers, _) => visits.Add(offers);
        run.House.SpawnCustomers(run.Player);
        _game.RunSeconds(0.5);
        Assert.All(visits[0], o => Assert.Equal(1, o.GroupSize));
        Assert.All(visits[0], o => Assert.False(string.IsNullOrEmpty(o.Description)));
        CustomerSpawnManager.ForceCloseKiosk();

        // a house with more than four pieces while another house is let asks for one group card
        spawner.OpenCustomerPopup(run.House, 1, 100);
        // Second visit, second card: the group is expected at index 1, and the count below proves
        // there is no other.
        var group = visits[1][1];
        Assert.True(group.GroupSize > 1);
        Assert.Equal(1, visits[1].Count(o => o.GroupSize > 1));
        Assert.Contains(group.Description, spawner.CustomerGroupSpawnData.SelectMany(g => g.Description));
        int members = group.AIData.Count;
        // Priced for one day, the same day count that is handed to SpawnCustomerGroup below; the
        // two must match for the comparison of offers to hold.
        int price = CustomerSpawnManager.PriceForDays(group.Offer, 1);

        spawner.SpawnCustomerGroup(group, run.House, false, 1);
        Assert.True(spawner.IsThereGroupedCustomerInAnyHouse(Map.Normal));
        Assert.True(_game.Host.RunUntil(() => run.House.InitializedCustomers.Count == members, 15), "the group did not arrive");
        var guests = run.House.InitializedCustomers.ToList();
        Assert.All(guests, g => Assert.Equal(group.Name, g.CharacterName));
        Assert.All(guests, g => Assert.True(g.IsGroupedCustomer));
        // Order matters here: a group of three must give price, 0, 0.
        Assert.Equal(new[] { price }.Concat(Enumerable.Repeat(0, members - 1)), guests.Select(g => g.Offer));
        Assert.Equal(group.AIData.Select(d => d.ObjectType), guests.Select(g => g.ObjectType));
        Assert.Empty(_game.Errors);
    }
}
