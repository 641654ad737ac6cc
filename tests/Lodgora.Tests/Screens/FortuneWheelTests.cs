/*
 * Plays the fortune wheel through a hosted game: the tests tap real buttons, let simulated time
 * pass, then read the popups and the saved player data. In the first class, StartWithWheel must
 * come before OpenWheel, because the HUD button appears after a start with the wheel's pad owned.
 * A spin then runs from the tap through the saved prize and the turning wheel to the reward popup,
 * which pays on claim. Nav and PlayerData are static and shared with the running game, so values
 * to compare are read just before the action. The second class covers the spin paid for with a
 * video.
 */
using Lodgora.Engine;
using Lodgora.Game;
using Lodgora.Tests.Ads;
using Lodgora.Tests.Foundation;
using Lodgora.Tests.Town;

namespace Lodgora.Tests.Screens;

public sealed class FortuneWheelTests : IDisposable
{
    private const string WheelOn = "{\"FortuneWheelEnabled\":true}";
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so every case gets its own
    /// host, and Dispose ends it.
    /// </summary>
    private readonly GameTestHost _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Looked up again on each access, so after a restart it yields the view held by the current
    /// Nav.Popup, not one kept from the previous run.
    /// </summary>
    private static FortuneWheelPopup Wheel => (FortuneWheelPopup)Nav.Popup!.GetPopupView(GameContentTypes.FortuneWheelPopup)!;
    private static FortuneWheelRewardPopup RewardPopup => (FortuneWheelRewardPopup)Nav.Popup!.GetPopupView(GameContentTypes.FortuneWheelRewardPopup)!;

    /// <summary>
    /// The one amount goes into the ticket, gem and multiplier fields alike, and the reward type
    /// decides which of them counts. The discount is fixed at 40 percent whatever the amount.
    /// </summary>
    private static FortuneWheelSliceData Slice(float weight, FortuneWheelRewardType type = FortuneWheelRewardType.Ticket, int amount = 5)
        => new() { RewardType = type, TicketAmount = amount, GemAmount = amount, IncomeMultiplier = amount, Discount = Discount.Discount40, ChanceToGet = weight };

    /// <summary>A town with the wheel's pad bought and the wheel switched on; the HUD's wheel button shown.</summary>
    private TownRun StartWithWheel(int gems = 10)
    {
        // This first run exists to have player data that can be changed. The restart carries the
        // pad record and the gems over to the second run, which is the one returned.
        new TownRun(_game, WheelOn);
        TownRun.SetRecord("n_wheel", Map.Normal, AreaUnlockState.Unlocked, 0);
        PlayerData.GemAmount = gems;
        _game.Restart();
        var run = new TownRun(_game, WheelOn);
        Assert.True(_game.Host.RunUntil(() => run.Level.InGamePanel!.FortuneWheelButton!.ActiveSelf, 4));
        return run;
    }

    /// <summary>Taps the HUD's wheel button, the wheel filled from <paramref name="sets"/> when given.</summary>
    private FortuneWheelPopup OpenWheel(TownRun run, params FortuneWheelSet[] sets)
    {
        // The sets have to be in place before the tap, because the slices are filled from them as
        // the popup opens. Without sets the wheel keeps its own.
        if (sets.Length > 0) Wheel.WheelSets = sets;
        _game.Host.Tap(run.Level.InGamePanel!.FortuneWheelButton!.GetComponentInChildren<Button>()!.GameObject);
        Assert.True(_game.Host.RunUntil(() => Nav.Popup!.ActivePopupView is FortuneWheelPopup { IsAnimating: false }, 3));
        return Wheel;
    }

    [Fact]
    public void The_draw_takes_the_smallest_bound_above_it_and_a_short_set_repeats_around_the_wheel()
    {
        var run = StartWithWheel();
        var wheel = OpenWheel(run, new FortuneWheelSet { WheelSlices = [Slice(50, amount: 1), Slice(30, amount: 2), Slice(20, amount: 3)] });
        // The bounds are running sums of the weights over eight slices: 50, 50+30=80, 80+20=100.
        // Then the three-slice set starts over, giving 100+50=150, and so on up to 280.
        Assert.Equal(new[] { 50f, 80f, 100f, 150f, 180f, 200f, 250f, 280f }, wheel.Slices.Select(s => s.ChanceToGet));
        Assert.Equal(new[] { "1", "2", "3", "1", "2", "3", "1", "2" }, wheel.Slices.Select(s => s.RewardText));
        // A bound is exclusive: a draw of 50 is not below slice 0's bound of 50, so it falls to
        // slice 1, which reaches up to but not including 80.
        Assert.Equal(wheel.Slices[1], wheel.SliceFor(50f));
        Assert.Equal(wheel.Slices[1], wheel.SliceFor(79.9f));
        Assert.Equal(wheel.Slices[2], wheel.SliceFor(80f));
        // a draw of the whole range lands on the last slice that has a weight
        Assert.Equal(wheel.Slices[7], wheel.SliceFor(280f));
    }

    [Fact]
    public void A_wheel_without_weights_is_not_spun_and_costs_nothing()
    {
        var run = StartWithWheel();
        // Two zero weights repeated around the wheel keep the running sum at zero, so no draw can
        // be made. The ten gems from the start would cover the price, so lack of gems is not what
        // stops the spin.
        var wheel = OpenWheel(run, new FortuneWheelSet { WheelSlices = [Slice(0), Slice(0)] });
        _game.Host.Tap(wheel.SpinButton!.GameObject);
        _game.RunSeconds(0.5);
        Assert.False(wheel.IsSpinning);
        Assert.Equal(10, PlayerData.GemAmount);
        Assert.Empty(PlayerData.FortuneWheelRewardSave);
        Assert.True(_game.LogContains("the wheel is not spun"));
    }

    [Fact]
    public void A_gem_spin_saves_the_prize_first_lands_on_its_slice_then_the_reward_popup_pays_it_and_brings_the_wheel_back()
    {
        var run = StartWithWheel();
        var wheel = OpenWheel(run);
        Assert.Equal("10", wheel.SpinPrice);
        // Balances are taken before the tap because the gem price is deducted at once, while the
        // prize is credited much later, on claim.
        int tickets = PlayerData.TicketAmount, money = PlayerData.CurrencyAmount, gems = PlayerData.GemAmount;
        _game.Host.Tap(wheel.SpinButton!.GameObject);
        // Price and prize are both settled within the tap, before the wheel has moved. The turning
        // that follows merely shows a result already in the save, and the ways to start another
        // spin or leave are shut meanwhile.
        Assert.Equal(gems - 10, PlayerData.GemAmount);
        Assert.True(wheel.IsSpinning);
        Assert.Single(PlayerData.FortuneWheelRewardSave);
        Assert.False(wheel.SpinButton.GameObject.ActiveSelf);
        Assert.False(wheel.AdGate!.GameObject.ActiveSelf);
        Assert.False(wheel.CloseControl!.Interactable);

        // eight slices: 45° each; the target is t whole turns, the slice's centre and at most 35 % of a slice
        int k = wheel.Slices.ToList().IndexOf(wheel.SelectedSlice!);
        // The wheel turns to a negative angle, so the sign is flipped and the slice's centre
        // removed. For slice 2 the centre is 112.5°; a target of -1202.5° leaves 1090°, which
        // rounds to 3 turns with 10° over, inside the 15.75° (0.35 × 45°) allowed.
        float beyond = -wheel.TargetAngle - 45f * (k + 0.5f);
        int turns = (int)MathF.Round(beyond / 360f);
        Assert.InRange(turns, 2, 4);
        Assert.InRange(beyond - 360f * turns, -15.75f, 15.75f);
        Assert.True(_game.Host.RunUntil(() => !wheel.IsSpinning, 6));
        Assert.Equal(wheel.TargetAngle, wheel.WheelAngle, 2);

        Assert.True(_game.Host.RunUntil(() => Nav.Popup!.ActivePopupView is FortuneWheelRewardPopup { IsAnimating: false }, 3));
        var popup = RewardPopup;
        // Reward and text are read before the claim, since claiming takes the entry out of the
        // save and closes the popup.
        var reward = popup.CurrentReward!;
        string shown = popup.RewardText;
        _game.Host.Tap(popup.ClaimButtons[0].GameObject);
        Assert.True(_game.Host.RunUntil(() => PlayerData.FortuneWheelRewardSave.Count == 0, 4));
        // The wheel's own set is drawn at random here, so the check follows whichever type came
        // up. The gem case starts from the balance less the 10 already paid, and a coupon is
        // compared by its text.
        switch ((FortuneWheelRewardType)reward.RewardType)
        {
            case FortuneWheelRewardType.Money: Assert.Equal(money + int.Parse(shown), PlayerData.CurrencyAmount); break;
            case FortuneWheelRewardType.Ticket: Assert.Equal(tickets + int.Parse(shown), PlayerData.TicketAmount); break;
            case FortuneWheelRewardType.Gem: Assert.Equal(gems - 10 + int.Parse(shown), PlayerData.GemAmount); break;
            default: Assert.Equal("%" + reward.Discount, shown); break;
        }
        Assert.True(_game.Host.RunUntil(() => Nav.Popup!.ActivePopupView is FortuneWheelPopup { IsAnimating: false }, 4));
        Assert.True(wheel.SpinButton.GameObject.ActiveSelf);
        Assert.False(wheel.AdGate.GameObject.ActiveSelf, "the video spin stays gone after a spin");
    }

    /// <summary>
    /// The product is cut down to tens, not rounded to the nearest: 3 × 1234 = 3702 gives 3700, 2 ×
    /// 1005 = 2010 stays as it is, and 1 × 9 gives 0.
    /// </summary>
    [Theory]
    [InlineData(3, 1234, 3700)]
    [InlineData(2, 1005, 2010)]
    [InlineData(1, 9, 0)]
    public void A_money_prize_is_the_multiple_of_the_average_rounded_down_to_tens(int multiplier, int average, int coins)
        => Assert.Equal(coins, FortuneWheelSliceData.MoneyAmount(multiplier, average));

    [Fact]
    public void Before_any_house_earns_a_money_prize_is_worth_the_daily_rewards_average_and_is_paid()
    {
        var run = StartWithWheel();
        // An average of zero would make the prize 3 × 0 = 0, so this pins down that the fallback
        // is what yields the 150 below. With tens rounding, 150 for a multiplier of 3 means a
        // fallback average from 50 to 53.
        Assert.Equal(0, EconomyManager.Instance!.GetAverageCurrencyReward());
        var wheel = OpenWheel(run, new FortuneWheelSet { WheelSlices = [Slice(1, FortuneWheelRewardType.Money, amount: 3)] });
        Assert.All(wheel.Slices, s => Assert.Equal("150", s.RewardText));
        int money = PlayerData.CurrencyAmount;
        _game.Host.Tap(wheel.SpinButton!.GameObject);
        Assert.True(_game.Host.RunUntil(() => Nav.Popup!.ActivePopupView is FortuneWheelRewardPopup { IsAnimating: false }, 8));
        Assert.Equal("150", RewardPopup.RewardText);
        _game.Host.Tap(RewardPopup.ClaimButtons[0].GameObject);
        Assert.True(_game.Host.RunUntil(() => PlayerData.FortuneWheelRewardSave.Count == 0, 4));
        Assert.Equal(money + 150, PlayerData.CurrencyAmount);
    }

    [Fact]
    public void A_coupon_prize_adds_one_coupon_of_its_percent()
    {
        var run = StartWithWheel();
        // A set with a single slice fills all eight places with the same prize, which makes the
        // outcome certain despite the random draw.
        var wheel = OpenWheel(run, new FortuneWheelSet { WheelSlices = [Slice(1, FortuneWheelRewardType.Discount)] });
        Assert.All(wheel.Slices, s => Assert.Equal("%40", s.RewardText));
        _game.Host.Tap(wheel.SpinButton!.GameObject);
        Assert.True(_game.Host.RunUntil(() => Nav.Popup!.ActivePopupView is FortuneWheelRewardPopup { IsAnimating: false }, 12));
        Assert.Equal("%40", RewardPopup.RewardText);
        _game.Host.Tap(RewardPopup.ClaimButtons[0].GameObject);
        Assert.True(_game.Host.RunUntil(() => PlayerData.FortuneWheelRewardSave.Count == 0, 4));
        // A coupon changes no balance, so the payment is read from the discount controller.
        Assert.Equal(40, DiscountController.Instance!.GetCurrentDiscountAmount());
    }

    [Fact]
    public void A_game_killed_while_the_wheel_turns_offers_the_prize_at_the_next_start_and_two_prizes_come_oldest_first()
    {
        var run = StartWithWheel(gems: 20);
        var wheel = OpenWheel(run, new FortuneWheelSet { WheelSlices = [Slice(1, amount: 7)] });
        // Put in before the spin, this prize of 3 tickets is the older entry, and the spin appends
        // its 7 behind it.
        PlayerData.FortuneWheelRewardSave.Add(new FortuneWheelRewardData(Slice(1, amount: 3)));
        _game.Host.Tap(wheel.SpinButton!.GameObject);
        _game.RunSeconds(0.5);
        Assert.True(wheel.IsSpinning);
        // Nothing is saved on the way out, as when the process is killed. Both prizes can come
        // back only if the game had already written them by itself during the spin.
        _game.Restart(saveFirst: false);

        run = new TownRun(_game, WheelOn);
        Assert.True(_game.Host.RunUntil(() => Nav.Popup!.ActivePopupView is FortuneWheelRewardPopup { IsAnimating: false }, 6));
        Assert.Equal(2, PlayerData.FortuneWheelRewardSave.Count);
        Assert.Equal("3", RewardPopup.RewardText);
        // Read after the restart, because the player data has been loaded again since then.
        int tickets = PlayerData.TicketAmount;
        _game.Host.Tap(RewardPopup.ClaimButtons[0].GameObject);
        // A claim removes the first entry alone, so the count goes from 2 to 1 and the 7 tickets
        // from the spin stay waiting.
        Assert.True(_game.Host.RunUntil(() => PlayerData.FortuneWheelRewardSave.Count == 1, 4));
        Assert.Equal(tickets + 3, PlayerData.TicketAmount);
        Assert.Equal(7, PlayerData.FortuneWheelRewardSave[0].TicketAmount);
    }

    [Fact]
    public void A_wheel_closed_while_it_turns_ends_its_spin_once_and_opens_again_ready()
    {
        // Twenty gems leave ten after the spin, enough for the price of another, so the spin
        // button can be expected to be usable at the end.
        var run = StartWithWheel(gems: 20);
        var wheel = OpenWheel(run);
        _game.Host.Tap(wheel.SpinButton!.GameObject);
        _game.RunSeconds(0.3);
        // Closes through Nav because the wheel's own close control does not respond during a spin.
        // One step later the spin must have ended with the wheel put straight onto its target
        // angle.
        Nav.Popup!.Close();
        _game.Step();
        Assert.False(wheel.IsSpinning);
        Assert.Equal(wheel.TargetAngle, wheel.WheelAngle, 2);
        Assert.True(_game.Host.RunUntil(() => Nav.Popup.ActivePopupView is FortuneWheelRewardPopup { IsAnimating: false }, 4));
        _game.Host.Tap(RewardPopup.ClaimButtons[0].GameObject);
        Assert.True(_game.Host.RunUntil(() => Nav.Popup.ActivePopupView is FortuneWheelPopup { IsAnimating: false }, 6));
        Assert.Empty(PlayerData.FortuneWheelRewardSave);
        Assert.True(wheel.SpinButton.GameObject.ActiveSelf);
        Assert.True(wheel.SpinButton.Interactable);
        Assert.True(wheel.CloseControl!.Interactable);
        Assert.True(wheel.ModalCloseButton!.GameObject.ActiveSelf);
    }
}

public sealed class FortuneWheelAdTests : IDisposable
{
    private readonly AdsGame _ads = new();

    public void Dispose() => _ads.Dispose();

    [Fact]
    public void A_closed_video_spins_nothing_and_a_watched_one_spins()
    {
        // The settings have to be cached before the game starts, and a rewarded video must be
        // ready before the gate is tapped.
        StartupRun_WithWheel();
        _ads.RunUntilRewardedReady();
        // Asks for the popup directly, so this test needs neither the wheel's pad nor the HUD
        // button.
        Nav.Popup!.Register(GameContentTypes.FortuneWheelPopup);
        Assert.True(_ads.Host.RunUntil(() => Nav.Popup.ActivePopupView is FortuneWheelPopup { IsAnimating: false }, 3));
        var wheel = (FortuneWheelPopup)Nav.Popup.ActivePopupView!;
        _ads.Host.Tap(wheel.AdGate!.GameObject);
        Assert.True(_ads.Host.RunUntil(() => _ads.Network.IsShowing, 3));
        // Two seconds is too little of the video to earn the reward, so closing it now has to
        // leave the save without a prize and the gate usable again.
        _ads.Host.RunSeconds(2);
        _ads.TapClose();
        Assert.True(_ads.Host.RunUntil(() => wheel.AdGate.IsInteractable, 3));
        Assert.False(wheel.IsSpinning);
        Assert.Empty(PlayerData.FortuneWheelRewardSave);

        // The first video has been used up, so the next one must be ready before the gate is
        // tapped again. This one is left to run to its end, hence the long limit of 45.
        _ads.RunUntilRewardedReady();
        _ads.Host.Tap(wheel.AdGate.GameObject);
        Assert.True(_ads.Host.RunUntil(() => wheel.IsSpinning, 45));
        Assert.Single(PlayerData.FortuneWheelRewardSave);
    }

    private void StartupRun_WithWheel()
    {
        Lodgora.Tests.Startup.StartupRun.CacheSettings("{\"FortuneWheelEnabled\":true}");
        _ads.Start();
    }
}
