/*
 * Checks the kiosk where the player takes in guests and the countdown shown while a group stays.
 * Every test starts from a first house whose tutorial is past placing the bed, because the kiosk
 * is active from that state on. A free house answers the player with a request for the offer
 * popup; an occupied one shows a short hint instead. The countdown starts when group members are
 * added and then reads their remaining stays as the game runs.
 */
using System.Numerics;
using Lodgora.Game;
using Lodgora.Tests.Foundation;

namespace Lodgora.Tests.Houses;

public sealed class KioskTests : IDisposable
{
    private readonly GameTestHost _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Completes the tutorial steps through their links instead of playing them. CheckHouseState
    /// then makes the house look at its state again, and the run gives the kiosk time to turn on.
    /// </summary>
    private static HouseRun BedPlacedFirstHouse(GameTestHost game)
    {
        var run = new HouseRun(game);
        foreach (var id in new[] { "T01_CleanToilet", "T02_BuyBed", "T03_OpenBedBox", "T04_PlaceBed" }) TutorialStepLink.Resolve(null, id)!.OnTutorialCompleted();
        run.House.CheckHouseState();
        game.RunSeconds(0.5);
        return run;
    }

    [Fact]
    public void The_kiosk_of_a_free_house_asks_for_offers_and_an_occupied_one_hints_once_a_second()
    {
        var run = BedPlacedFirstHouse(_game);
        var kiosk = run.House.CustomerTrigger!;
        Assert.True(kiosk.HouseCustomerTriggerActive);
        var asked = new List<HouseController>();
        CustomerSpawnManager.Instance!.CustomerPopupRequested += (h, groups, max) => asked.Add(h);
        var off = kiosk.Transform.Position + new Vector3(-2.5f, 0, 0);
        // The player steps away and the list is cleared, so only the next arrival at the kiosk is
        // counted.
        run.Town.WalkTo(off, 0.3f);
        asked.Clear();
        run.Town.WalkTo(kiosk.Transform.Position, 0.3f);
        Assert.Equal(new[] { run.House }, asked);
        run.Town.WalkTo(off, 0.3f);

        run.AdmitGuest();
        _game.RunSeconds(0.3);
        Assert.False(kiosk.HouseCustomerTriggerActive);
        var texts = FloatingTextManager.Instance!.ShownTexts;
        // Two calls in a row give one text, and a call 1.2 seconds later adds the second. The list
        // was fetched once and grows with new texts. None of these calls asks for offers, so asked
        // still holds one entry.
        run.House.SpawnCustomers(run.Player);
        run.House.SpawnCustomers(run.Player);
        Assert.Equal(new[] { "Clean the house!" }, texts);
        _game.RunSeconds(1.2);
        run.House.SpawnCustomers(run.Player);
        Assert.Equal(2, texts.Count);
        Assert.Single(asked);
    }

    [Fact]
    public void A_groups_countdown_shows_the_first_stay_and_then_follows_the_longest()
    {
        var run = BedPlacedFirstHouse(_game);
        var data = CustomerSpawnManager.Instance!.GetAIData(JobType.Standart, ObjectType.Customer, Map.Normal);
        var stays = new[] { 300f, 280f, 310f };
        for (int i = 0; i < 3; i++)
        {
            CustomerSpawnManager.Instance.SpawnSingleCustomer(data, out var g, run.House.Transform.Position);
            run.House.AddCustomerToHouse(g!, data, "M" + i, stays[i], i == 0 ? 500 : 0, false, false, false, true);
        }
        var countdown = run.House.HouseRentCountdownUI!;
        Assert.True(countdown.IsCountdownRunning);
        // The text starts from the first member's 300 seconds, although the third stays for 310.
        Assert.Equal("05:00", countdown.TimeText);
        Assert.Equal("-3 min", countdown.ReduceText);
        _game.RunSeconds(2.05);
        // After about two seconds the longest stay is near 308. The lower bound of 300 rules out
        // the first member, who is below it by now. The display may be up to one second ahead of
        // the guests.
        int longest = (int)countdown.Customers.Max(c => c.Duration);
        Assert.InRange(longest, 300, 310);
        Assert.InRange(countdown.RemainingTime, longest, longest + 1);

        // Taking 100 seconds from the third member leaves about 207, so the first is now the
        // longest at about 297, shown as 04:57.
        countdown.Customers[2].ReduceTimeWithAds(100f);
        _game.RunSeconds(1.05);
        Assert.InRange(countdown.RemainingTime, 290, 300);
        Assert.Equal($"{countdown.RemainingTime / 60:00}:{countdown.RemainingTime % 60:00}", countdown.TimeText);
    }

    [Fact]
    public void A_groups_countdown_turns_to_face_the_camera()
    {
        var run = BedPlacedFirstHouse(_game);
        var countdown = run.House.HouseRentCountdownUI!;
        var root = countdown.Transform.GetChild(0);
        var camera = Lodgora.Engine.Camera.Main!;
        // The two rotations must differ before guests arrive, or the final comparison would pass
        // without any turning.
        Assert.NotEqual(camera.Transform.Rotation, root.Rotation);
        var data = CustomerSpawnManager.Instance!.GetAIData(JobType.Standart, ObjectType.Customer, Map.Normal);
        for (int i = 0; i < 2; i++)
        {
            CustomerSpawnManager.Instance.SpawnSingleCustomer(data, out var g, run.House.Transform.Position);
            run.House.AddCustomerToHouse(g!, data, "M" + i, 120f, i == 0 ? 500 : 0, false, false, false, true);
        }
        _game.RunSeconds(0.3);
        // A dot product near 1 means the same orientation; the margin allows for rounding.
        Assert.True(Quaternion.Dot(camera.Transform.Rotation, root.Rotation) > 0.9999f);
    }

    [Fact]
    public void The_occupied_kiosks_hint_is_written_in_the_players_language()
    {
        var run = BedPlacedFirstHouse(_game);
        // The language is changed after the house has started, so the hint must be translated when
        // it is shown.
        Lodgora.Engine.Localization.SetLanguage("de");
        run.AdmitGuest();
        _game.RunSeconds(0.3);
        // the kiosk is off while guests are in, so the house is asked as the kiosk would ask it
        run.House.SpawnCustomers(run.Player);
        Assert.Equal(new[] { "Putze das Haus!" }, FloatingTextManager.Instance!.ShownTexts);
    }
}
