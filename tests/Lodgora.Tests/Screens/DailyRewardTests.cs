/*
 * Plays the seven-day reward calendar on chosen days of January 2026. StartOn saves a claim count
 * and a last claim day, restarts the game and sets the clock, after which the popup either opens
 * by itself or is opened by the test. The tests then read the state of the cards, and two of them
 * claim a card and follow the payout, the coin and ticket flights and the closing of the popup.
 */
using Lodgora.Engine;
using Lodgora.Game;
using Lodgora.Tests.Foundation;
using Lodgora.Tests.Town;

namespace Lodgora.Tests.Screens;

public sealed class DailyRewardTests : IDisposable
{
    private const string DailyOn = "{\"DailyLoginEnabled\":true}";
    private readonly GameTestHost _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Ten in the morning local time, turned into UTC for the clock, lands on the wanted calendar
    /// day in whatever time zone the test runs.
    /// </summary>
    private static DateTime Local(int day, int hour = 10) => new DateTime(2026, 1, day, hour, 0, 0, DateTimeKind.Local).ToUniversalTime();

    private static DailyRewardPanel Popup => (DailyRewardPanel)Nav.Popup!.GetPopupView(InGamePanel.DailyRewardPopup)!;

    /// <summary>A player whose first guest came, with a calendar state, who starts the game on a day of January 2026.</summary>
    private TownRun StartOn(int day, int claimCount, int? lastClaimDay)
    {
        // This first run is there to give the saved state a player. The restart then makes the
        // second run read that state as a returning player would, with the clock moved before it
        // starts.
        new TownRun(_game, DailyOn);
        PlayerData.FirstCustomerSpawned = true;
        PlayerData.DailyLoginClaimCount = claimCount;
        // With no claim day given, the date is left as a new player has it.
        if (lastClaimDay is { } d) PlayerData.LastDailyLogin = new DateTime(2026, 1, d);
        _game.Restart();
        _game.Host.Clock.Set(Local(day));
        return new TownRun(_game, DailyOn);
    }

    /// <summary>
    /// One letter per card: three claimed cards with the fourth ready to claim read CCCE...
    /// </summary>
    private static string Looks(DailyRewardPanel popup)
        => string.Concat(popup.Items.Select(c => c.Status switch { DailyRewardStatus.Claimed => 'C', DailyRewardStatus.Earned => 'E', _ => '.' }));

    [Theory]
    // a new player: card 1 claimable
    [InlineData(5, 0, null, true, "E......")]
    // card 7 claimed today: all ticked, nothing to claim; the next day card 1 again
    [InlineData(5, 0, 5, false, "CCCCCCC")]
    [InlineData(6, 0, 5, true, "E......")]
    // card 3 claimed on Monday, back on Friday: card 4
    [InlineData(9, 3, 5, true, "CCCE...")]
    // back on the day of a mid-week claim: the next card waits
    [InlineData(7, 3, 7, false, "CCC....")]
    // the clock set back before the last claim: nothing until that day comes again
    [InlineData(4, 3, 7, false, "CCC....")]
    public void The_calendar_offers_the_next_card_on_a_new_day_only(int today, int count, int? lastClaim, bool opensItself, string looks)
    {
        StartOn(today, count, lastClaim);
        _game.RunSeconds(1);
        // Another popup may be showing first, so waiting in the queue counts as opening by itself.
        Assert.Equal(opensItself, Nav.Popup!.ActivePopupView is DailyRewardPanel || Nav.Popup.ExistsInQueue(InGamePanel.DailyRewardPopup));
        if (!opensItself) DailyRewardPanel.OpenDailyRewardPanel();
        Assert.True(_game.Host.RunUntil(() => Nav.Popup.ActivePopupView is DailyRewardPanel, 5));
        var popup = Popup;
        Assert.Equal(looks, Looks(popup));
        Assert.Equal(opensItself, popup.ClaimButton!.GameObject.ActiveSelf);
        Assert.Equal(opensItself, popup.CurrentItem is { IsPulsing: true });
        Assert.Equal(Enumerable.Range(1, 7).Select(i => "DAY " + i), popup.Items.Select(c => c.Title));
    }

    [Fact]
    public void A_claim_pays_money_and_tickets_flies_the_tickets_after_the_coins_and_moves_the_calendar_on()
    {
        // Four cards claimed, the last one yesterday, so card 5 is due: twice the average reward
        // in money, and 5 tickets.
        StartOn(9, 4, 8);
        Assert.True(_game.Host.RunUntil(() => Nav.Popup!.ActivePopupView is DailyRewardPanel { IsAnimating: false }, 6));
        var popup = Popup;
        var card = popup.CurrentItem!;
        Assert.Equal((2, 5), (card.MoneyAmount, card.TicketAmount));
        int average = EconomyManager.Instance!.GetAverageCurrencyReward();
        // The average can be 0 this early in a game; the expected payout then uses the panel's
        // default.
        if (average == 0) average = DailyRewardPanel.DefaultAverageReward;
        int money = PlayerData.CurrencyAmount, tickets = PlayerData.TicketAmount;
        var animators = popup.GetComponentsInChildren<MovingCoinAnimator>(true);

        _game.Host.Tap(card.ClaimButton!.GameObject);
        Assert.Equal(money + 2 * average, PlayerData.CurrencyAmount);
        Assert.Equal(tickets + 5, PlayerData.TicketAmount);
        Assert.Equal(5, PlayerData.DailyLoginClaimCount);
        Assert.Equal(new DateTime(2026, 1, 9), PlayerData.LastDailyLogin);
        Assert.True(card.ClaimedShown);
        Assert.False(popup.ClaimButton!.GameObject.ActiveSelf);
        // The first animator flies the money and the second the tickets. The tickets start once
        // the money has landed, and the popup stays open until they have flown too.
        Assert.True(animators[0].IsPending);
        Assert.False(animators[1].IsPending);
        Assert.True(_game.Host.RunUntil(() => animators[1].IsPending, 4));
        Assert.False(animators[0].IsPending);
        Assert.True(Nav.Popup!.ActivePopupView is DailyRewardPanel);
        Assert.True(_game.Host.RunUntil(() => Nav.Popup.ActivePopupView is not DailyRewardPanel, 4));
    }

    [Fact]
    public void After_the_seventh_card_the_calendar_starts_again()
    {
        // Six cards claimed, so the seventh is due, which has an element type of its own with a
        // second icon.
        StartOn(12, 6, 11);
        Assert.True(_game.Host.RunUntil(() => Nav.Popup!.ActivePopupView is DailyRewardPanel { IsAnimating: false }, 6));
        var popup = Popup;
        Assert.IsType<DaySevenItemElement>(popup.CurrentItem);
        Assert.NotNull(((DaySevenItemElement)popup.CurrentItem!).SecondaryIcon);
        _game.Host.Tap(popup.ClaimButton!.GameObject);
        // The count wraps from 6 to 0 instead of reaching 7. A count of 0 with a claim today
        // therefore means a full calendar, the CCCCCCC row of the theory above.
        Assert.Equal(0, PlayerData.DailyLoginClaimCount);
        Assert.True(_game.Host.RunUntil(() => Nav.Popup!.ActivePopupView is not DailyRewardPanel, 8));
    }
}
