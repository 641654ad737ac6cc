/*
 * Covers the number format of the HUD and the counters and button that show it on a started game.
 * The format cases call KiloFormatter directly; the others run the start-up first and read the HUD
 * elements of the scene.
 */
using Lodgora.Engine;
using Lodgora.Game;
using Lodgora.Tests.Foundation;

namespace Lodgora.Tests.Startup;

public sealed class HudTests : IDisposable
{
    private readonly GameTestHost _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Digits beyond the first decimal are cut, not rounded: 1999 gives 1.9K and 999999 stays
    /// 999.9K instead of turning into 1M. Negative values keep their thousands up to a higher
    /// limit, so -1234 is written out with a dot. int.MinValue has no positive counterpart in an
    /// int, so it guards against a plain negation.
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(999, "999")]
    [InlineData(1000, "1K")]
    [InlineData(1999, "1.9K")]
    [InlineData(12345, "12.3K")]
    [InlineData(999999, "999.9K")]
    [InlineData(1250000, "1.2M")]
    [InlineData(int.MaxValue, "2.1B")]
    [InlineData(-1234, "-1.234")]
    [InlineData(-123456, "-123.4K")]
    [InlineData(int.MinValue, "-2.1B")]
    public void KiloFormatShortensNumbers(int value, string expected) => Assert.Equal(expected, KiloFormatter.KiloFormat(value));

    /// <summary>
    /// The L suffix picks the long overload, where 9999 is still written out, while the int form
    /// shortens from 1000.
    /// </summary>
    [Theory]
    [InlineData(9999L, "9.999")]
    [InlineData(10000L, "10K")]
    [InlineData(1234567890123L, "1.2T")]
    public void TheLongFormStartsItsUnitsAtTenThousand(long value, string expected) => Assert.Equal(expected, KiloFormatter.KiloFormat(value));

    [Fact]
    public void TheSettingsButtonOpensTheSettingsPopup()
    {
        var run = new StartupRun(_game);
        run.RunToLateInitialized();
        _game.RunSeconds(0.5);
        var button = run.Scene.Hud.GetComponentInChildren<SettingsButtonElement>()!;
        _game.Host.Tap(button.GameObject);
        Assert.True(_game.Host.RunUntil(() => Nav.Popup!.ActivePopupView?.ContentType == GameContentTypes.SettingsPopup, 2));
    }

    [Fact]
    public void TheCashCounterCountsUpAndADelayedGainWaitsForTheCoins()
    {
        var run = new StartupRun(_game);
        run.RunToLateInitialized();
        var cash = run.Scene.Hud.mainCurrencyElement!;
        _game.RunSeconds(0.1);
        Assert.Equal("150", cash.ShownText);

        PlayerData.GainCurrency(850, "House");
        // 150 and 850 make 1000; the counter needs about a second to count up to it.
        _game.RunSeconds(1.1);
        Assert.Equal("1K", cash.ShownText);

        PlayerData.GainCurrency(500, "LeagueReward", AccrualType.Earned, updateWithDelay: true);
        // The amount itself changes at once and only the display waits. After 1.6 seconds the
        // counter still shows the old 1K, and 2.9 seconds after the gain it has reached 1.5K.
        Assert.Equal(1500, PlayerData.CurrencyAmount);
        _game.RunSeconds(1.6);
        Assert.Equal("1K", cash.ShownText);
        _game.RunSeconds(1.3);
        Assert.Equal("1.5K", cash.ShownText);
    }

    [Fact]
    public void TicketAndGemCountersShowOnceASecondHouseIsOwned()
    {
        // Written before the start, so that the start-up already finds two houses when the HUD
        // decides which counters to show.
        Prefs.SetInt("UnlockedHouseCount", 2);
        var run = new StartupRun(_game);
        run.RunToLateInitialized();
        Assert.True(_game.Host.RunUntil(() => run.Scene.Hud.ButtonsChecked, 3));
        Assert.True(run.Scene.Hud.ticketCurrencyElement!.GameObject.ActiveSelf);
        Assert.True(run.Scene.Hud.gemCurrencyElement!.GameObject.ActiveSelf);
        Assert.Equal("10", run.Scene.Hud.gemCurrencyElement.ShownText);
    }
}
