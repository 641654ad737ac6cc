/*
 * Runs one complete stay, from an accepted offer to the guest's return to the pool. The offer is
 * built by hand and given to the spawner, which skips the kiosk and fixes the price at 100. Money
 * and vote totals are read before the spawn and compared after the guest is inactive, so the test
 * checks what the stay adds.
 */
using Lodgora.Engine;
using Lodgora.Game;
using Lodgora.Tests.Foundation;
using Lodgora.Tests.Houses;

namespace Lodgora.Tests.Characters;

public sealed class GuestStayTests : IDisposable
{
    private readonly GameTestHost _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Builds a one-guest offer whose action list is the one already held by its AIData.
    /// </summary>
    private static CustomerSpawnData Offer(AIData data, int price) => new("Sam Smith", null, "", data, data.PrioritizedActions, price, null);

    [Fact]
    public void An_accepted_guest_walks_in_uses_the_house_pays_into_the_stack_votes_and_goes_back_to_the_pool()
    {
        var run = new HouseRun(_game);
        var house = run.House;
        var spawner = CustomerSpawnManager.Instance!;
        var data = spawner.GetAIData(JobType.Standart, ObjectType.Customer, house.Map);
        var stack = house.GetComponentInChildren<PayHo>(true)!.MoneyStack!;
        int before = stack.StackAmount;
        int votesBefore = PlayerData.TotalVoteCount;

        spawner.SpawnCustomerGroup(Offer(data, 100), house, false, 1);
        Assert.True(_game.Host.RunUntil(() => house.InitializedCustomers.Count == 1, 15), "the taxi brought nobody");
        var guest = Assert.Single(house.InitializedCustomers);
        Assert.IsAssignableFrom<CustomerBase>(guest);
        int left = 0;
        guest.AiLeft += _ => left++;
        var start = guest.Transform.Position;

        // At most 900 steps of 0.1 s, or 90 s of game time, ending early once the guest is
        // inactive.
        for (int i = 0; i < 900 && guest.GameObject.ActiveSelf; i++) _game.RunSeconds(0.1);
        // The current action is not among the completed ones, so it is appended; that is where
        // Exit comes from.
        var steps = guest.CompletedActions.Select(a => a.Name).Append(guest.CurrentAction?.Name).ToList();

        Assert.False(guest.GameObject.ActiveSelf);
        Assert.Equal(1, left);
        Assert.Equal(new[] { "Reach", "Enter" }, steps.Take(2));
        Assert.Equal(new[] { "Pay", "Leave", "Exit" }, steps.TakeLast(3));
        // Reach, Enter, Pay, Leave and Exit make five, so a sixth step shows that the guest did
        // something inside the house.
        Assert.True(steps.Count > 5, string.Join(", ", steps));
        Assert.Equal(before + 100, stack.StackAmount);
        Assert.Equal(votesBefore + 1, PlayerData.TotalVoteCount);
        // The newest review stands at the end of the list.
        var review = PlayerData.NewLastTenRank[^1];
        Assert.Equal(guest.CharacterName, review.CustomerName);
        Assert.InRange(review.Vote, 1, 5);
        Assert.Empty(house.InitializedCustomers);
        Assert.Empty(_game.Errors);
        Assert.NotEqual(start, guest.Transform.Position);
    }
}
