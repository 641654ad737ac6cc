/*
 * Lets the bag controller put out a bag, walks the player to it and settles it with a video, with
 * tickets or by declining. The order is Start, WaitForBag, WalkTo, then taps on the popup that
 * opens at the bag. Results are read from PlayerData and from ShownBag, which is null while no bag
 * is out.
 */
using Lodgora.Engine;
using Lodgora.Game;
using Lodgora.Tests.Navigation;

namespace Lodgora.Tests.Ads;

/// <summary>Money bags in the town: one a minute in the player's zone, its money for a video, declined or collected.</summary>
public sealed class MoneyBagTests : IDisposable
{
    private readonly AdsGame _ads = new();

    public void Dispose() => _ads.Dispose();

    /// <summary>
    /// Needs a started game. The limit of 65 seconds counts from this call, so it covers a full
    /// minute with five seconds to spare.
    /// </summary>
    private MoneyBagBehaviour WaitForBag()
    {
        var bags = MoneyBagController.Instance!;
        Assert.True(_ads.Host.RunUntil(() => bags.ShownBag is not null, 65), "no bag within a minute");
        return bags.ShownBag!;
    }

    private static CollectWithAdPopup Popup(MoneyBagBehaviour bag) => bag._collectWithAdPopup!;

    /// <summary>
    /// The pay is 350 times the houses, with at least one house counted and a cap of 2500: 0 houses
    /// give 350, 2 give 700, and 10 would give 3500 but are cut to 2500, shown as 2.5K.
    /// </summary>
    [Theory]
    [InlineData(0, "350")]
    [InlineData(2, "700")]
    [InlineData(10, "2.5K")]
    public void A_bag_comes_after_a_minute_in_the_players_zone_and_pays_350_a_house_for_a_watched_video(int houses, string shown)
    {
        _ads.Start();
        PlayerData.UnlockedHouseCount = houses;
        _ads.Host.RunSeconds(50);
        Assert.Null(MoneyBagController.Instance!.ShownBag);
        var bag = WaitForBag();
        Assert.Contains(MoneyBagController.Instance!._moneyBagPositionList.First(p => p.Map == Map.Normal).Positions, p => p == bag.GameObject);

        _ads.WalkTo(bag.Transform.Position);
        var popup = Popup(bag);
        Assert.True(popup.IsOpen, "standing at the bag opens its popup");
        Assert.Equal(shown, popup._moneyAmountText!.Value);
        _ads.RunUntilRewardedReady();
        int money = PlayerData.CurrencyAmount;
        _ads.Host.Tap(popup._rewardedButton!.RewardedButton!.GameObject);
        Assert.True(_ads.Host.RunUntil(() => _ads.Network.IsShowing, 2));
        Assert.True(_ads.Host.RunUntil(() => !_ads.Network.IsShowing, 35));
        _ads.Host.RunSeconds(1);
        Assert.Equal(money + Math.Clamp(350 * Math.Max(1, houses), 350, 2500), PlayerData.CurrencyAmount);
        Assert.False(popup.IsOpen);
        // Well short of the next minute, so a bag found now would be the collected one left
        // standing.
        _ads.Host.RunSeconds(5);
        Assert.Null(MoneyBagController.Instance!.ShownBag);
    }

    [Fact]
    public void Two_taps_on_collect_a_little_apart_pay_one_bag_for_one_price_and_the_popup_grows_and_shrinks()
    {
        _ads.Start();
        // Enough for two collections at 10 tickets each, so a second tap that counted could be
        // paid for and would leave 0 instead of 10.
        PlayerData.TicketAmount = 20;
        var bag = WaitForBag();
        var popup = Popup(bag);
        _ads.WalkTo(bag.Transform.Position);
        Assert.True(popup.IsOpen);
        _ads.Host.RunSeconds(0.35);
        Assert.Equal(CollectWithAdPopup.OpenScale, popup.Transform.LocalScale.X, 3);
        Assert.True(popup._ticketGroup!.ActiveSelf);

        int money = PlayerData.CurrencyAmount;
        var collect = popup._rewardedButton!.RewardedButton!.GameObject;
        _ads.Host.Tap(collect);
        _ads.Host.RunSeconds(0.15);
        _ads.Host.Tap(collect);
        _ads.Host.RunSeconds(1);
        Assert.Equal(10, PlayerData.TicketAmount);
        Assert.Equal(money + 350, PlayerData.CurrencyAmount);
        // The tickets pay for the bag, so no video may start.
        Assert.False(_ads.Network.IsShowing);
        Assert.False(popup.IsOpen);
        Assert.Equal(0f, popup.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void Walking_away_closes_the_popup_and_declining_removes_the_bag_until_the_next_minute()
    {
        _ads.Start();
        var bag = WaitForBag();
        _ads.WalkTo(bag.Transform.Position);
        Assert.True(Popup(bag).IsOpen);
        // Four units take the player out of the popup's reach but leave the bag standing, so going
        // back opens the popup again.
        _ads.WalkTo(bag.Transform.Position + new System.Numerics.Vector3(0, 0, 4));
        Assert.False(Popup(bag).IsOpen);
        _ads.WalkTo(bag.Transform.Position);
        Assert.True(Popup(bag).IsOpen);
        _ads.Host.RunSeconds(2.2);
        _ads.Host.Tap(Popup(bag)._noThanksButton!);
        _ads.Host.Step(2);
        Assert.Null(MoneyBagController.Instance!.ShownBag);
        // Still inside the minute after the decline, which shows that the wait starts over before
        // the next bag.
        _ads.Host.RunSeconds(55);
        Assert.Null(MoneyBagController.Instance!.ShownBag);
        WaitForBag();
    }
}
