/*
 * Plays the pay desk of a house in a running game: the number of bills an offer throws, a guest
 * who pays and leaves, and a guest who passes without paying. The two guest tests start the
 * PayLeaveExit interaction by hand, step the game clock, and then read the stack amount, the vote
 * and whether the house still has customers. The test framework makes a new object for each test
 * case, so a case gets its own game and Dispose tears it down.
 */
using Lodgora.Engine;
using Lodgora.Game;
using Lodgora.Tests.Foundation;

namespace Lodgora.Tests.Houses;

public sealed class PayDeskTests : IDisposable
{
    private readonly GameTestHost _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// The bill count rises in steps and depends on the guest type: offers of 49 and 100 both give
    /// 2, 250 to 1000 give 5, and the same 1000 gives 10 for the VIP type.
    /// </summary>
    [Theory]
    [InlineData(49, ObjectType.Customer, 2)]
    [InlineData(100, ObjectType.Customer, 2)]
    [InlineData(250, ObjectType.Customer, 5)]
    [InlineData(300, ObjectType.Customer, 5)]
    [InlineData(1000, ObjectType.Customer, 5)]
    [InlineData(1000, ObjectType.VipCustomerMale, 10)]
    public void Bills_thrown_for_an_offer(int offer, ObjectType guest, int bills) => Assert.Equal(bills, PayHo.BillCount(offer, guest));

    private static InteractionPoint Desk(HouseController house)
        => house.CombinedActions.First(c => c.CombinedActionType == CombinedActionType.PayLeaveExit).Interactions[0].InteractionPoint!;

    [Fact]
    public void A_paying_guest_throws_its_offer_onto_the_stack_votes_and_leaves()
    {
        var run = new HouseRun(_game);
        var stack = _game.World.FindObjectsOfType<MoneyStack>(true).Single(s => s.StackId == "stack_N1");
        int before = stack.StackAmount;
        var guest = run.AdmitGuest("Bea", offer: 300);
        int votes = 0;
        guest.CustomerVoteSent += () => votes++;
        var chain = guest.CombinedActivityRequest!(CombinedActionType.PayLeaveExit, guest)!;
        chain[0].InteractionPoint!.Interact(InteractionType.Use, guest);
        // No time passes between the interaction and these checks, so the money and the vote must
        // both arrive inside the Interact call. The guest is still in the house at this point and
        // needs game time to leave.
        Assert.Equal(before + 300, stack.StackAmount);
        Assert.Equal(1, votes);
        Assert.True(guest.VoteSent);
        Assert.True(run.House.IsThereAnyCustomers());
        _game.RunSeconds(5.0);
        Assert.False(run.House.IsThereAnyCustomers());
        Assert.Equal(1, run.House.NumberOfCustomersAccepted);
        Assert.True(TutorialStepLink.Resolve(null, "T06_GuestPays")!.IsTutorialCompleted);
    }

    [Fact]
    public void A_guest_that_already_voted_passes_the_desk_without_paying()
    {
        var run = new HouseRun(_game);
        var stack = _game.World.FindObjectsOfType<MoneyStack>(true).Single(s => s.StackId == "stack_N1");
        int before = stack.StackAmount;
        var data = CustomerSpawnManager.Instance!.GetAIData(JobType.Standart, ObjectType.Customer, Map.Normal);
        CustomerSpawnManager.Instance.SpawnSingleCustomer(data, out var guest, run.House.Transform.Position);
        run.House.AddCustomerToHouse(guest!, data, "Cy", 100, 200, true, false, true, false);
        var forced = new List<bool>();
        var desk = Desk(run.House);
        desk.InteractionComplete += (t, d, f) => forced.Add(f);
        desk.Interact(InteractionType.Use, guest!);
        _game.RunSeconds(0.2);
        // Exactly one entry means the desk completes once, with true as the last event argument.
        // The stack is unchanged and the guest stays in the house.
        Assert.Equal(new[] { true }, forced);
        Assert.Equal(before, stack.StackAmount);
        Assert.True(run.House.IsThereAnyCustomers());
    }
}
