/*
 * Checks the cash counter, the coin flight that goes with a gain, and two list helpers. The screen
 * tests start the game through Start, change the wallet or launch coins, then step frames and
 * compare shown text and callback times. The expected sums build on an opening balance of 150.
 */
using Lodgora.Engine;
using Lodgora.Game;
using Lodgora.Tests.Foundation;
using Lodgora.Tests.Startup;

namespace Lodgora.Tests.Screens;

public sealed class CounterAndCoinTests : IDisposable
{
    private readonly GameTestHost _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Runs the start-up to its late-initialised point and a little beyond, so the HUD is there
    /// when a test asks for it.
    /// </summary>
    private StartupRun Start()
    {
        var run = new StartupRun(_game);
        run.RunToLateInitialized();
        _game.RunSeconds(0.2);
        return run;
    }

    [Fact]
    public void TheCashCounterCountsThroughTheThousandMark()
    {
        var run = Start();
        var cash = run.Scene.Hud.MainCurrencyElement!;
        PlayerData.GainCurrency(800, "House");
        _game.RunSeconds(1.2);
        // 150 at the start plus 800 gives 950, just under the mark that the next gain of 500
        // crosses.
        Assert.Equal("950", cash.ShownText);

        PlayerData.GainCurrency(500, "House");
        var seen = new List<string>();
        for (int i = 0; i < 70; i++)
        {
            _game.Step();
            // Keeps a text when it differs from the one before, so the list shows the order of the
            // displayed values without repeats.
            if (seen.Count == 0 || seen[^1] != cash.ShownText) seen.Add(cash.ShownText);
        }
        Assert.Contains("999", seen);
        Assert.Contains("1K", seen);
        Assert.True(seen.IndexOf("999") < seen.IndexOf("1K"));
        // The text shortens 1450 to 1.4K, while CurrentCoin below keeps the full amount.
        Assert.Equal("1.4K", seen[^1]);
        Assert.Equal(1450, cash.CurrentCoin);
    }

    [Fact]
    public void TenCoinsLandBetweenTheFirstAndLastCallbackOnceEach()
    {
        var run = Start();
        var hud = run.Scene.Hud;
        var cash = (CurrencyElement)hud.MainCurrencyElement!;
        var start = UiKit.Rect(hud.Transform, "RewardSpot", new System.Numerics.Vector2(10, 10));
        var coins = MovingCoinAnimator.Create(hud.Transform, start, cash.CoinIcon);
        _game.Step();
        var calls = new List<(string Name, float At)>();
        float t0 = Time.UnscaledTime;
        coins.Move(() => calls.Add(("first", Time.UnscaledTime - t0)), () => calls.Add(("last", Time.UnscaledTime - t0)));
        _game.RunSeconds(1.6);
        // Nothing may land by 1.6 s; the first callback is due at about 1.75 s and the last at
        // about 2.2 s, both inside the next 1.5 s.
        Assert.Empty(calls);
        Assert.Contains(coins.Coins, c => c.ActiveSelf);
        _game.RunSeconds(1.5);
        Assert.Equal(["first", "last"], calls.Select(c => c.Name));
        Assert.InRange(calls[0].At, 1.70f, 1.80f);
        Assert.InRange(calls[1].At, 2.15f, 2.27f);
        Assert.All(coins.Coins, c => Assert.False(c.ActiveSelf));
        Assert.Equal(1f, coins.GetDuration());
    }

    [Fact]
    public void ClosingTheScreenMidFlightRunsBothCallbacksAtOnceAndNeverAgain()
    {
        var run = Start();
        var hud = run.Scene.Hud;
        var cash = (CurrencyElement)hud.MainCurrencyElement!;
        var coins = MovingCoinAnimator.Create(hud.Transform, hud.Transform, cash.CoinIcon);
        _game.Step();
        var calls = new List<string>();
        coins.Move(() => calls.Add("first"), () => calls.Add("last"));
        _game.RunSeconds(0.5);
        // Hiding the object has to run both callbacks within this call, as no frame is stepped
        // before the check.
        coins.GameObject.SetActive(false);
        Assert.Equal(["first", "last"], calls);
        // Shown again for longer than a whole flight, so a callback left waiting would turn up as
        // a third entry.
        coins.GameObject.SetActive(true);
        _game.RunSeconds(3);
        Assert.Equal(["first", "last"], calls);
    }

    [Fact]
    public void ADelayedGainStartsCountingWhenTheFirstCoinLands()
    {
        var run = Start();
        var cash = run.Scene.Hud.MainCurrencyElement!;
        PlayerData.GainCurrency(100, "Chest", AccrualType.Earned, updateWithDelay: true);
        _game.RunSeconds(1.7);
        // The wallet has its 100 already, but the text waits for the first coin, due shortly after
        // 1.7 s.
        Assert.Equal("150", cash.ShownText);
        _game.RunSeconds(0.3);
        Assert.NotEqual("150", cash.ShownText);
        _game.RunSeconds(1);
        Assert.Equal("250", cash.ShownText);
    }

    /// <summary>
    /// The second number works as an end index, not a length: 2 and 5 give items 2, 3 and 4, and an
    /// end before the start gives an empty list.
    /// </summary>
    [Theory]
    [InlineData(2, 5, new[] { 2, 3, 4 })]
    [InlineData(0, 6, new[] { 0, 1, 2, 3, 4, 5 })]
    [InlineData(4, 3, new int[0])]
    public void SubsetEndsBeforeItsCount(int start, int count, int[] expected)
        => Assert.Equal(expected, new List<int> { 0, 1, 2, 3, 4, 5 }.Subset(start, count));

    [Fact]
    public void IndexOfComparesByIdentity()
    {
        var a = new System.Text.StringBuilder("x");
        var list = new List<System.Text.StringBuilder> { new("x"), a };
        // Called by class name because the list's own IndexOf would win over an extension method.
        Assert.Equal(1, ListExtensions.IndexOf(list, a));
        Assert.Equal(-1, ListExtensions.IndexOf(list, new System.Text.StringBuilder("x")));
    }
}
