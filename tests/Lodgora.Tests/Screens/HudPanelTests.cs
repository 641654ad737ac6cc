/*
 * Checks which buttons and counters the HUD shows, and what its texts read, for a given save,
 * remote settings and language. Tests that need an existing save change it through Saved, which
 * plays a first run and restarts, and then start the run they examine. The HUD decides on its
 * buttons some time after the start, so the tests wait for ButtonsChecked before judging
 * visibility. Some then alter a setting, a pad or the language and expect the HUD to follow
 * without a restart.
 */
using Lodgora.Engine;
using Lodgora.Game;
using Lodgora.Tests.Foundation;
using Lodgora.Tests.Startup;
using Lodgora.Tests.Town;

namespace Lodgora.Tests.Screens;

public sealed class HudPanelTests : IDisposable
{
    private readonly GameTestHost _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>A first run that changes the save, then a restart.</summary>
    private void Saved(Action change)
    {
        // The run has to exist before the change, which works on the running game's static player
        // data. The restart then carries it into the next start.
        new TownRun(_game);
        change();
        _game.Restart();
    }

    private InGamePanel StartChecked(string? settings = null)
    {
        var run = new TownRun(_game, settings);
        var hud = run.Start.Scene.Hud;
        // Before this check has run, a hidden button proves nothing, as the HUD has not yet
        // decided about it.
        Assert.True(_game.Host.RunUntil(() => hud.ButtonsChecked, 3));
        return hud;
    }

    [Fact]
    public void AFirstStartShowsOnlyTheCountersItOwns()
    {
        var hud = StartChecked();
        Assert.All(new[] { hud.MissionButton, hud.MapButton, hud.FortuneWheelButton, hud.LeaderboardButton, hud.SkinButton,
            hud.ShopButton, hud.PlayerUpgradeButton, hud.NoAdsButton, hud.SpecialOfferButton, hud.TimeScaleButton },
            b => Assert.False(b!.ActiveSelf));
        Assert.False(hud.TicketCurrencyElement!.GameObject.ActiveSelf);
        Assert.False(hud.GemCurrencyElement!.GameObject.ActiveSelf);
        Assert.True(hud.MainCurrencyElement!.GameObject.ActiveSelf);
        Assert.True(hud.GroupsShown);
    }

    [Fact]
    public void ABoughtSkinPadAndASecondHouseShowTheirButtons()
    {
        Saved(() =>
        {
            // Records the pad as already bought, so the next start finds it owned without any
            // walking or paying.
            TownRun.SetRecord("n_helper", Map.Normal, AreaUnlockState.Unlocked, 0);
            PlayerData.UnlockedHouseCount = 2;
        });
        var hud = StartChecked();
        Assert.True(hud.SkinButton!.ActiveSelf);
        Assert.True(hud.ShopButton!.ActiveSelf);
        Assert.True(hud.PlayerUpgradeButton!.ActiveSelf);
        Assert.True(hud.TicketCurrencyElement!.GameObject.ActiveSelf);
    }

    [Fact]
    public void AMapSwitchArrivingAfterTheCheckShowsTheMapButton()
    {
        Saved(() => TownRun.SetRecord("n_map", Map.Normal, AreaUnlockState.Unlocked, 0));
        var hud = StartChecked();
        // Owning the pad is not enough while the map setting has not arrived. Receiving it has to
        // update the button within the call, as no step is run in between.
        Assert.False(hud.MapButton!.ActiveSelf);
        RemoteSettings.Receive("{\"MapUIEnabled\":true}");
        Assert.True(hud.MapButton.ActiveSelf);
    }

    [Fact]
    public void TheWheelPadWithAPendingRewardShowsTheWheelASecondLaterAndAsksForTheRewardPopup()
    {
        Saved(() => TownRun.SetRecord("n_wheel", Map.Normal, AreaUnlockState.Unlocked, 0));
        StartupRun.CacheSettings("{\"FortuneWheelEnabled\":true}");
        // Uses StartupRun directly so the test can stop between late initialization and the HUD's
        // button check. The reward has to be pending before that check, or the startup path would
        // find nothing to offer.
        var run = new StartupRun(_game);
        run.RunToLateInitialized();
        PlayerData.FortuneWheelRewardSave.Add(new FortuneWheelRewardData());
        var hud = run.Scene.Hud;
        Assert.True(_game.Host.RunUntil(() => hud.ButtonsChecked, 3));
        // The check itself leaves the wheel button hidden. It comes about a second later, and 1.1
        // seconds takes the test just past that.
        Assert.False(hud.FortuneWheelButton!.ActiveSelf);
        _game.RunSeconds(1.1);
        Assert.True(hud.FortuneWheelButton.ActiveSelf);
        // Another popup may be open at this moment, so a place in the queue counts as much as
        // being shown.
        Assert.True(Nav.Popup!.ActivePopupView is FortuneWheelRewardPopup || Nav.Popup.ExistsInQueue(GameContentTypes.FortuneWheelRewardPopup));
    }

    [Fact]
    public void BuyingTheWheelPadInPlayWithARewardPendingShowsTheWheelASecondLaterAndAsksForTheRewardPopup()
    {
        Saved(() =>
        {
            // The pad starts locked and the player gets coins enough to buy it by walking onto it,
            // so the purchase happens during play.
            TownRun.SetRecord("n_wheel", Map.Normal, AreaUnlockState.Locked, 0);
            PlayerData.CurrencyAmount = 100_000;
        });
        var run = new TownRun(_game, "{\"FortuneWheelEnabled\":true}");
        var hud = run.Start.Scene.Hud;
        Assert.True(_game.Host.RunUntil(() => hud.ButtonsChecked, 3));
        // Added after the HUD's check, so it is the purchase, not the startup path, that must
        // bring up the reward popup.
        PlayerData.FortuneWheelRewardSave.Add(new FortuneWheelRewardData());
        var pad = run.Pad("n_wheel");
        run.WalkOnto(pad);
        Assert.True(_game.Host.RunUntil(() => pad.CurrentState == AreaUnlockState.Unlocked, 20), "the wheel pad was not bought");
        Assert.False(hud.FortuneWheelButton!.ActiveSelf);
        _game.RunSeconds(1.1);
        Assert.True(hud.FortuneWheelButton.ActiveSelf);
        Assert.True(Nav.Popup!.ActivePopupView is FortuneWheelRewardPopup || Nav.Popup.ExistsInQueue(GameContentTypes.FortuneWheelRewardPopup));
    }

    [Theory]
    [InlineData("en", "LEVEL 1")]
    [InlineData("de", "STUFE 1")]
    [InlineData("fr", "NIVEAU 1")]
    public void TheLevelLineReadsInThePlayersLanguage(string language, string line)
    {
        var hud = StartChecked();
        Assert.Equal("LEVEL 1", hud.LevelLine);
        // The line must change with the language alone: no step or restart runs before it is read.
        Localization.SetLanguage(language);
        Assert.Equal(line, hud.LevelLine);
    }

    [Theory]
    [MemberData(nameof(Navigation.ScreenTextFitTests.Languages), MemberType = typeof(Navigation.ScreenTextFitTests))]
    public void TheRankButtonShowsItsWholeRankInEveryLanguage(string language)
    {
        StartChecked();
        // as the languages overlay does
        var (found, nationality) = LanguageController.Instance!.GetNationalityByCode(language);
        Assert.True(found);
        // Setting the nationality on the game controller switches the text language too, which the
        // next assertion confirms before any text is measured.
        GameController.Instance!.CurrentLocalization = nationality;
        Assert.Equal(language, Localization.CurrentLanguageCode);
        var button = Component.FindObjectOfType<RankPanelButtonElement>(true)!;
        var rank = button.GetComponentsInChildren<Text>(true).First(t => t.GameObject.Name == "Rank");
        // Value holds the full text whatever the space. DrawnText is what layout made of it, so a
        // step and a built draw list must come first, and a text too long for the button would
        // then show an ellipsis.
        _game.Host.Step();
        _game.Host.World.Ui.BuildDrawList();
        Assert.Equal(Localization.Get("Profile&Settings/Lvl", ("Level", 1)), rank.Value);
        Assert.False(rank.DrawnText.Contains(TextLayout.Ellipsis), $"{language}: \"{rank.Value}\" drawn as \"{rank.DrawnText}\"");
    }

    [Fact]
    public void TheTKeyFlipsTheTimeScaleButtonOnly()
    {
        var hud = StartChecked();
        _game.Host.PressKey(Key.T);
        _game.Step();
        Assert.True(hud.TimeScaleButton!.ActiveSelf);
        // The key brings up the button without touching the speed, which stays at 1. A second
        // press hides the button again.
        Assert.Equal(1f, Time.TimeScale);
        _game.Host.PressKey(Key.T);
        _game.Step();
        Assert.False(hud.TimeScaleButton.ActiveSelf);
    }
}
