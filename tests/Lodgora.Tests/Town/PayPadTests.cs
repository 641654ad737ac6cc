/*
 * Checks how standing on a pay pad moves coins from the wallet into the pad, step by step, until
 * the pad unlocks. Most tests prepare a save in a first run, restart, and walk the player onto the
 * golden pad under a price list given in the settings. They listen to AreaStateChanged, which
 * reports the state and paid amount of each step, and compare it with the wallet and the pad
 * records in PlayerData. The remaining tests cover the first house and the prices of the other
 * buildings.
 */
using Lodgora.Engine;
using Lodgora.Game;
using Lodgora.Tests.Foundation;

namespace Lodgora.Tests.Town;

public sealed class PayPadTests : IDisposable
{
    private readonly GameTestHost _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// The stats text is put into the JSON unescaped, so it must hold no quotes or backslashes.
    /// </summary>
    private static string Settings(string economyStats) => "{\"EconomyStats\":\"" + economyStats + "\"}";

    /// <summary>A save in which the first house is bought and the rent collected, so the golden pad is payable.</summary>
    private TownRun StartWithGoldenPadPayable(string economy, int wallet, int paidBefore = 0)
    {
        new TownRun(_game);
        TownRun.SetRecord("n_house_1", Map.Normal, AreaUnlockState.Unlocked, 50);
        // With nothing paid before, no record is written for the pad, so it starts as it would in
        // an untouched save.
        if (paidBefore > 0) TownRun.SetRecord("n_golden", Map.Normal, AreaUnlockState.Locked, paidBefore);
        TownRun.CompleteSteps("T00_BuyFirstHouse", "T07_CollectRent");
        PlayerData.SetCurrencyAmount(wallet);
        _game.Restart();
        // The price list goes in with this second run, because TownRun caches the settings before
        // it starts the town.
        var run = new TownRun(_game, Settings(economy));
        // Checks the prepared save first: if the pad were not Locked, the later payment assertions
        // would fail for a misleading reason.
        Assert.Equal(AreaUnlockState.Locked, run.Pad("n_golden").CurrentState);
        return run;
    }

    [Fact]
    public void AtAFirstStartTheFirstHouseCostsFiftyTakenInFiftySteps()
    {
        var run = new TownRun(_game);
        var pad = run.Pad("n_house_1");
        Assert.Equal(AreaUnlockState.Locked, pad.CurrentState);
        Assert.Equal("50", pad.PriceText);
        Assert.True(pad.Transform.Position.Z - run.Player.Transform.Position.Z > 10, "the pad lies north of the player");
        int steps = 0;
        // Each payment step raises this event once, so 50 events for a price of 50 mean one coin a
        // step.
        pad.AreaStateChanged += (_, _, _) => steps++;
        int unlocked = 0;
        // The event is static and reports any pad, so the handler filters for this one; the count
        // of 1 shows the unlock is announced only once.
        AreaManager.NewAreaUnlocked += (p, s) => { if (p == pad && s == AreaUnlockState.Unlocked) unlocked++; };

        run.WalkOnto(pad);
        Assert.True(_game.Host.RunUntil(() => pad.CurrentState == AreaUnlockState.Unlocked, 5));
        Assert.Equal(50, steps);
        Assert.Equal(1, unlocked);
        // 50 coins went into the pad, so the 100 left come from a starting wallet of 150.
        Assert.Equal(100, PlayerData.CurrencyAmount);
        Assert.True(pad.OnAreaUnlockedStep!.IsTutorialCompleted);
        var record = PlayerData.NewAreaLockSave.Single(r => r.AreaId == "n_house_1");
        Assert.Equal((AreaUnlockState.Unlocked, 50), (record.LockState, record.PaidAmount));
        // the pads the first house opens become payable
        Assert.True(_game.Host.RunUntil(() => run.Pad("n_house_2").CurrentState == AreaUnlockState.NotAvailable, 1));
        Assert.Empty(_game.Errors);
    }

    [Fact]
    public void AThousandIsTakenFromFiveThousandInAHundredStepsOfTen()
    {
        var run = StartWithGoldenPadPayable("AreaPriceList-{_list:[1000]}", 5000);
        var pad = run.Pad("n_golden");
        var steps = new List<(AreaUnlockState State, int Paid)>();
        pad.AreaStateChanged += (_, s, p) => steps.Add((s, p));
        var wallets = new List<int>();
        // The wallet is read inside the handler, so the test also fixes the order: the coins are
        // gone before the event is raised.
        pad.AreaStateChanged += (_, _, _) => wallets.Add(PlayerData.CurrencyAmount);

        run.WalkOnto(pad);
        Assert.True(_game.Host.RunUntil(() => pad.CurrentState == AreaUnlockState.Unlocked, 5));
        Assert.Equal(100, steps.Count);
        // Steps 1 to 99 report Locked; only the hundredth, which brings the paid amount to 1000,
        // reports Unlocked.
        Assert.All(steps.Take(99), s => Assert.Equal(AreaUnlockState.Locked, s.State));
        Assert.Equal((AreaUnlockState.Unlocked, 1000), steps[^1]);
        // The expected wallets run 4990, 4980 and so on down to 4000, ten coins less at each step.
        Assert.Equal(Enumerable.Range(1, 100).Select(i => 5000 - 10 * i), wallets);
        Assert.Equal(4000, PlayerData.CurrencyAmount);
        // The fill goes back to empty on unlocking; it does not stay at full.
        Assert.Equal(0f, pad.FillAmount);
    }

    [Fact]
    public void SevenCoinsPayOneStepAndTheNextVisitGoesOnFromThem()
    {
        var run = StartWithGoldenPadPayable("AreaPriceList-{_list:[1000]}", 7);
        var pad = run.Pad("n_golden");
        run.WalkOnto(pad);
        _game.RunSeconds(1);
        // A step at this price is 10 coins, but a wallet of 7 is still taken whole as a smaller
        // step.
        Assert.Equal(0, PlayerData.CurrencyAmount);
        Assert.Equal(7, pad.PaidAmount);
        Assert.Equal(AreaUnlockState.Locked, pad.CurrentState);
        run.WalkOff(pad);

        _game.Restart();
        // The same price list is given again, so the price left after the restart is 1000 - 7 =
        // 993.
        run = new TownRun(_game, "{\"EconomyStats\":\"AreaPriceList-{_list:[1000]}\"}");
        pad = run.Pad("n_golden");
        Assert.Equal((AreaUnlockState.Locked, 7), (pad.CurrentState, pad.PaidAmount));
        Assert.Equal("993", pad.PriceText);
        // 7 of 1000 is a fill of 0.007, compared to four decimals.
        Assert.Equal(0.007f, pad.FillAmount, 4);
        PlayerData.SetCurrencyAmount(2000);
        run.WalkOnto(pad);
        Assert.True(_game.Host.RunUntil(() => pad.CurrentState == AreaUnlockState.Unlocked, 5));
        // Only the missing 993 is taken, which leaves 1007; the 7 coins of the first visit are not
        // charged again.
        Assert.Equal(2000 - 993, PlayerData.CurrencyAmount);
    }

    [Fact]
    public void LeavingWithinHalfASecondTakesNothing()
    {
        var run = StartWithGoldenPadPayable("AreaPriceList-{_list:[1000]}", 5000);
        var pad = run.Pad("n_golden");
        // stop right on the pad's south edge, stand a moment, walk back off
        run.WalkTo(pad.Transform.Position + new System.Numerics.Vector3(0, 0, -1.3f), tolerance: 0.1f);
        // The short stand and the walk back over the edge must together stay under the half second
        // before payment begins.
        _game.RunSeconds(0.1);
        run.WalkOff(pad);
        _game.RunSeconds(1);
        Assert.Equal(5000, PlayerData.CurrencyAmount);
        Assert.Equal(0, pad.PaidAmount);
        // standing on the same spot longer does pay
        run.WalkTo(pad.Transform.Position + new System.Numerics.Vector3(0, 0, -1.3f), tolerance: 0.1f);
        // The same spot now does take money, so the untouched wallet above is due to the short
        // stay and not to the place.
        _game.RunSeconds(1);
        Assert.True(PlayerData.CurrencyAmount < 5000);
    }

    /// <summary>
    /// In both rows the pad already holds more than it costs: 1200 against 1000, and 5 against the
    /// minimum price of 1.
    /// </summary>
    [Theory]
    [InlineData("AreaPriceList-{_list:[1000]}", 1200, 1000)]  // a price lowered below what was paid
    [InlineData("AreaPriceList-{_list:[0]}", 5, 1)]           // a table value of 0: the price is never below 1
    public void APadPaidInFullUnlocksAtItsNextStepTakingNoMoney(string economy, int paidBefore, int price)
    {
        var run = StartWithGoldenPadPayable(economy, 500, paidBefore);
        var pad = run.Pad("n_golden");
        Assert.Equal(price, pad.GetTotalValue());
        var steps = new List<(AreaUnlockState, int)>();
        pad.AreaStateChanged += (_, s, p) => steps.Add((s, p));
        run.WalkOnto(pad);
        Assert.True(_game.Host.RunUntil(() => pad.CurrentState == AreaUnlockState.Unlocked, 3));
        // One step is still needed to unlock, and it reports the price instead of the larger
        // amount paid: 1200 becomes 1000, and 5 becomes 1.
        Assert.Equal(new[] { (AreaUnlockState.Unlocked, price) }, steps);
        Assert.Equal(500, PlayerData.CurrencyAmount);
        // The saved record is cut down to the price as well.
        Assert.Equal(price, PlayerData.NewAreaLockSave.Single(r => r.AreaId == "n_golden").PaidAmount);
        Assert.Empty(_game.Errors);
    }

    [Fact]
    public void StaffBuildingPricesFollowTheirZoneAndTruncatedFactor()
    {
        var run = new TownRun(_game);
        Assert.Equal(400, run.Pad("n_helper").GetTotalValue());
        Assert.Equal(600, run.Pad("n_security").GetTotalValue());
        Assert.Equal(1600, run.Pad("s_helper").GetTotalValue());
        // Without the truncation the price would be 600 x 2 x 1.4 = 1680, so 1200 tells the two
        // calculations apart.
        Assert.Equal(1200, run.Pad("s_security").GetTotalValue()); // 600 x 2 x trunc(1.4)
        // The helper price grows to 4 and then 9 times its Normal price of 400, while security
        // grows to 2 and then 6 times its 600.
        Assert.Equal(3600, run.Pad("w_helper").GetTotalValue());
        Assert.Equal(3600, run.Pad("w_security").GetTotalValue());
        Assert.Equal(3000, run.Pad("portal_to_summer").GetTotalValue());
        Assert.Equal(100, run.Pad("n_house_2").GetTotalValue());
        // the home portals of the far zones are open from the first start, paying nothing
        Assert.Equal(AreaUnlockState.Unlocked, run.Pad("portal_summer_home").CurrentState);
        Assert.Equal(AreaUnlockState.NotAvailable, run.Pad("portal_to_summer").CurrentState);
    }
}
