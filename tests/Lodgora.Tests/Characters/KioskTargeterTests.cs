/*
 * Checks the arrow that leads an idle player to an open kiosk, and holds setup helpers shared
 * inside the test assembly. TwoHousesAfterTheTutorial writes the progress into PlayerData,
 * restarts the host and builds a HouseRun on top of it. The test then closes the nearer kiosk,
 * walks to the farther one and accepts an offer, watching the arrow's target at each stage.
 */
using System.Numerics;
using Lodgora.Engine;
using Lodgora.Game;
using Lodgora.Tests.Foundation;
using Lodgora.Tests.Houses;
using Lodgora.Tests.Startup;
using Lodgora.Tests.Town;

namespace Lodgora.Tests.Characters;

public sealed class KioskTargeterTests : IDisposable
{
    /// <summary>
    /// The tutorial step names that CompleteSteps marks as done, so the tutorial does not guide the
    /// player during the test.
    /// </summary>
    internal static readonly string[] AllSteps =
    [
        "T00_BuyFirstHouse", "T01_CleanToilet", "T02_BuyBed", "T03_OpenBedBox", "T04_PlaceBed", "T05_AcceptGuest",
        "T06_GuestPays", "T07_CollectRent", "T08_MakeBed", "T09_Get2Tenants", "T10_BuySecondHouse", "T11_Buy2Furniture",
        "T12_RankUp", "T13_HireHelp", "T14_Get5Tenants", "T15_FixItem", "T16_BuildSecurity", "T17_BuyThirdHouse",
        "T18_GoToSummer",
    ];

    private readonly GameTestHost _game = new();

    public void Dispose() => _game.Dispose();

    internal static PlayerTutorialNavigator Arrow => Component.FindObjectOfType<PlayerTutorialNavigator>(true)!;

    /// <summary>The two first houses of the town bought and the tutorial over, as a save of an earlier run leaves them.</summary>
    internal static HouseRun TwoHousesAfterTheTutorial(GameTestHost game, string? settings = null)
    {
        // Progress has to be written before Restart, since the new run starts from it. Settings
        // are cached after Restart and before HouseRun, so that they are there when the town
        // starts.
        game.InitializeStats();
        PlayerData.FirstFindHouseMiniGameCompleted = true;
        PlayerData.TicketAmount = 30;
        TownRun.CompleteSteps(AllSteps);
        TownRun.SetRecord("n_house_1", Map.Normal, AreaUnlockState.Unlocked, 1);
        TownRun.SetRecord("n_house_2", Map.Normal, AreaUnlockState.Unlocked, 1);
        game.Restart();
        if (settings is not null) StartupRun.CacheSettings(settings);
        return new HouseRun(game);
    }

    /// <summary>
    /// Searches inactive objects too, and throws if no house has the id.
    /// </summary>
    internal static HouseController House(string id) => Component.FindObjectsOfType<HouseController>(true).First(h => h.HouseID == id);

    [Fact]
    public void An_idle_player_is_shown_the_nearest_open_kiosk_and_an_accepted_offer_takes_the_arrow_away()
    {
        var run = TwoHousesAfterTheTutorial(_game);
        var near = run.House.CustomerTrigger!.Transform;
        var far = House("N2").CustomerTrigger!.Transform;
        // Compares the Transform itself, not its position, so another target at the same place
        // would not pass.
        Assert.True(_game.Host.RunUntil(() => Arrow.Target == near, 6), "no arrow to the nearest kiosk");
        Assert.True(Arrow.IsArrowShown);

        // the house closes its kiosk (as when it is booked): the arrow moves on to the other one
        run.House.ToggleCustomerTrigger(false);
        // One frame is enough to clear the arrow; finding the next kiosk may take up to 6 s.
        _game.Step();
        Assert.Null(Arrow.Target);
        Assert.True(_game.Host.RunUntil(() => Arrow.Target == far, 6), "the arrow did not move on to the open kiosk");

        var phone = _game.World.FindObjectOfType<PhonePanelComponent>(true)!;
        run.Town.WalkTo(far.Position, 0.3f);
        Assert.True(_game.Host.RunUntil(() => phone.IsOpen, 2), "the kiosk brought no offers");
        _game.RunSeconds(0.5);
        phone.Accept(0);
        Assert.Null(Arrow.Target);
        Assert.False(Arrow.IsArrowShown);
        // guests on their way or in: the player has something to do, so no arrow comes back
        Assert.True(_game.Host.RunUntil(() => CustomerBase.ActiveCustomerCount > 0, 15), "the taxi brought nobody");
        // Moves the player six units off the kiosk, so that it stands idle in the street with
        // guests still active.
        run.Town.WalkTo(far.Position + new Vector3(0, 0, -6f), 0.3f);
        // Longer than the 6 s allowed above for the arrow to appear, so a missing guest check
        // would show up here.
        _game.RunSeconds(8);
        Assert.Null(Arrow.Target);
        Assert.Empty(_game.Errors);
    }
}
