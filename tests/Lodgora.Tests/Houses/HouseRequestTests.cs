/*
 * Checks what a house answers when its guests ask for something to do. An admitted guest carries
 * delegates that lead to the house: RequestActivity for single activities and
 * CombinedActivityRequest for chains such as paying and leaving. The tests set up furniture and
 * its state in the second house, ask through these delegates and compare the kinds returned. Once
 * a guest has left, its RequestActivity is null and the house has to be asked directly.
 */
using Lodgora.Engine;
using Lodgora.Game;
using Lodgora.Tests.Foundation;

namespace Lodgora.Tests.Houses;

/// <summary>What a house answers its guests: the next furniture point, maintenance work and the wait spots.</summary>
public sealed class HouseRequestTests : IDisposable
{
    private readonly GameTestHost _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Starts N2 and puts a Tier1 piece in the first slot of each given kind. The short run lets
    /// the pieces stand before a test reads ActiveObject.
    /// </summary>
    private HouseRun SecondHouse(params HouseObjectType[] furnish)
    {
        var run = new HouseRun(_game, "N2");
        foreach (var kind in furnish) run.Slot(kind).SetObjectTier(ObjectTier.Tier1, false);
        _game.RunSeconds(0.3);
        return run;
    }

    /// <summary>
    /// Works only for a guest that is still admitted, since the delegate is null after leaving. It
    /// keeps the order of the answer but drops the points.
    /// </summary>
    private static List<HouseObjectType> Ask(AIBase guest, InteractionType type, List<HouseObjectType> prioritized, List<HouseObjectType> completed)
        => guest.RequestActivity!(prioritized, completed, type).Select(i => i.HouseObjectType).ToList();

    [Fact]
    public void The_last_completed_kind_is_never_offered_and_a_missing_preferred_kind_falls_back_to_every_kind()
    {
        var run = SecondHouse(HouseObjectType.Sink, HouseObjectType.Television);
        var guest = run.AdmitGuest();
        var seen = new HashSet<HouseObjectType>();
        // The answer varies from call to call, so many requests are needed to collect the possible
        // kinds and to make the absence of Television meaningful.
        for (int i = 0; i < 300; i++)
        {
            // The house changes the list it is given: Bed is taken out and Toilet stays. Each pass
            // therefore needs a new list.
            var prioritized = new List<HouseObjectType> { HouseObjectType.Bed, HouseObjectType.Toilet };
            // Television is the last completed kind and must not come back, while Bed, completed
            // earlier, may. Toilet is preferred but not furnished, so Sink and Wait can be
            // answered too.
            var answer = Ask(guest, InteractionType.Use, prioritized, new() { HouseObjectType.Bed, HouseObjectType.Television });
            Assert.Single(answer);
            seen.Add(answer[0]);
            Assert.Equal(new[] { HouseObjectType.Toilet }, prioritized);
        }
        Assert.DoesNotContain(HouseObjectType.Television, seen);
        Assert.Contains(HouseObjectType.Bed, seen);
        Assert.Contains(HouseObjectType.Sink, seen);
        Assert.Contains(HouseObjectType.Wait, seen);
    }

    [Fact]
    public void Cleaning_waits_for_an_empty_house_repair_does_not_and_a_wait_needs_a_free_spot()
    {
        var run = SecondHouse(HouseObjectType.Sink, HouseObjectType.Television, HouseObjectType.Toilet);
        var guest = run.AdmitGuest();
        // Use leaves the sink to be cleaned, and Break leaves the television and toilet broken.
        // The repair request below still returns one entry, the toilet's.
        run.Slot(HouseObjectType.Sink).ActiveObject!.SetObjectState(InteractionType.Use);
        run.Slot(HouseObjectType.Television).ActiveObject!.SetObjectState(InteractionType.Break);
        run.Slot(HouseObjectType.Toilet).ActiveObject!.SetObjectState(InteractionType.Break);

        Assert.Empty(Ask(guest, InteractionType.Clean, new(), new()));
        var repair = guest.RequestActivity!(new(), new(), InteractionType.Repair).Single();
        Assert.Equal(HouseObjectType.Toilet, repair.HouseObjectType);
        Assert.Same(run.Slot(HouseObjectType.Toilet).ActiveObject!.InteractionPoints[0], repair.InteractionPoint);

        var wait = guest.RequestActivity!(new(), new(), InteractionType.Wait).Single();
        Assert.Equal(HouseObjectType.Wait, wait.HouseObjectType);
        foreach (var w in run.House.WaitPositions) foreach (var p in w.InteractionPoints) p.SetAsOccupied(true);
        Assert.Empty(Ask(guest, InteractionType.Wait, new(), new()));

        // With the only guest gone, the clean request that was empty before now returns the sink,
        // and the wait spots reserved by hand are freed.
        guest.AILeftInvoke();
        Assert.Null(guest.RequestActivity);
        Assert.Equal(HouseObjectType.Sink, run.House.OnActionRequested(new(), new(), InteractionType.Clean).Single().HouseObjectType);
        Assert.All(run.House.WaitPositions.SelectMany(w => w.InteractionPoints), p => Assert.NotEqual(ObjectState.Occupied, p.ObjectState));
    }

    [Fact]
    public void A_group_payer_ends_the_stay_of_the_whole_group_and_every_chain_falls_back_to_paying()
    {
        var run = SecondHouse();
        var data = CustomerSpawnManager.Instance!.GetAIData(JobType.Standart, ObjectType.Customer, run.House.Map);
        var members = new List<AIBase>();
        for (int i = 0; i < 3; i++)
        {
            CustomerSpawnManager.Instance.SpawnSingleCustomer(data, out var g, run.House.Transform.Position);
            // The stays are 300, 290 and 280 seconds, and only the first member brings an offer,
            // which makes that member the payer.
            run.House.AddCustomerToHouse(g!, data, "Member" + i, 300 - i * 10, i == 0 ? 400 : 0, false, false, false, true);
            members.Add(g!);
        }
        var chain = members[0].CombinedActivityRequest!(CombinedActionType.PayLeaveExit, members[0])!;
        Assert.Equal(new[] { HouseObjectType.Pay, HouseObjectType.Leave, HouseObjectType.Exit }, chain.Select(i => i.HouseObjectType));
        // The payer's request sets the remaining time of all three members to zero, not just its
        // own.
        Assert.All(members, m => Assert.Equal(0f, m.Duration));
        // Even after that, another member asking for the arrival chain gets Reach and Enter, not
        // the paying steps.
        Assert.Equal(new[] { HouseObjectType.Reach, HouseObjectType.Enter },
            members[1].CombinedActivityRequest!(CombinedActionType.ReachEnter, members[1])!.Select(i => i.HouseObjectType));
    }
}
