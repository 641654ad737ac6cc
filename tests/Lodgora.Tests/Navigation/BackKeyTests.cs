/*
 * Plays the running game in a headless host and checks what the Escape key does over the settings
 * popup, over the rank phone and over a language list lying on the settings. Each test brings the
 * game up, opens a screen by tapping its button, sends Escape through PressBack and waits for the
 * screen's own state or the managers behind Nav to show the change. The tests end by requiring an
 * empty error list, so an error recorded on the way fails them even when the screens look right.
 */
using Lodgora.Engine;
using Lodgora.Game;
using Lodgora.Tests.Foundation;
using Lodgora.Tests.Startup;
using Lodgora.Tests.Town;

namespace Lodgora.Tests.Navigation;

public sealed class BackKeyTests : IDisposable
{
    private readonly GameTestHost _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// The key goes down in one frame and up in the next, with a step after each change, so a
    /// second PressBack counts as a fresh press and not as a held key.
    /// </summary>
    private void PressBack()
    {
        _game.World.Ui.KeyDown(Key.Escape);
        _game.Step();
        _game.World.Ui.KeyUp(Key.Escape);
        _game.Step();
    }

    [Fact]
    public void TheBackKeyClosesTheSettingsPopupAndThenLeavesTheTownAsItIs()
    {
        var run = new StartupRun(_game);
        run.RunToLateInitialized();
        _game.RunSeconds(0.5);
        _game.Host.Tap(run.Scene.Hud.GetComponentInChildren<SettingsButtonElement>()!.GameObject);
        Assert.True(_game.Host.RunUntil(() => Nav.Popup!.ActivePopupView?.ContentType == GameContentTypes.SettingsPopup, 2));
        // The popup is already the active one while it scales in, so this wait lets the opening
        // finish before the key arrives.
        _game.RunSeconds(0.5);

        PressBack();
        Assert.True(_game.Host.RunUntil(() => Nav.Popup!.ActiveView is null, 2), "the back key left the settings open");

        // no main menu to go back to: the town and its HUD stay
        PressBack();
        _game.RunSeconds(1);
        Assert.True(Nav.Panel!.CompareActiveContentType(GameContentTypes.InGamePanel));
        Assert.True(run.Scene.Hud.GameObject.ActiveInHierarchy);
        Assert.Empty(_game.Errors);
    }

    [Fact]
    public void TheBackKeySlidesTheRankPhoneAwayAndTheHudComesBack()
    {
        new TownRun(_game);
        var phone = Component.FindObjectOfType<PhoneRankPanelComponent>(true)!;
        _game.Host.Tap(Component.FindObjectOfType<RankPanelButtonElement>(true)!.GameObject);
        Assert.True(_game.Host.RunUntil(() => phone.IsOpen, 1));
        _game.RunSeconds(0.6);

        PressBack();
        // Both conditions are awaited: the phone must count as closed and its canvas must be gone
        // as well.
        Assert.True(_game.Host.RunUntil(() => !phone.IsOpen && !phone.CanvasShown, 2), "the back key left the rank phone open");
        Assert.False(PhonePanelBase.PhoneOpen);
        Assert.True(Nav.Panel!.CompareActiveContentType(GameContentTypes.InGamePanel));
        Assert.Empty(_game.Errors);
    }

    [Fact]
    public void OverTheSettingsTheBackKeyClosesTheLanguageListFirstThenTheSettings()
    {
        var run = new StartupRun(_game);
        run.RunToLateInitialized();
        _game.RunSeconds(0.5);
        _game.Host.Tap(run.Scene.Hud.GetComponentInChildren<SettingsButtonElement>()!.GameObject);
        Assert.True(_game.Host.RunUntil(() => Nav.Popup!.ActivePopupView?.ContentType == GameContentTypes.SettingsPopup, 2));
        _game.RunSeconds(0.5);
        var languageButton = run.Scene.Navigation.Settings!.GameObject.GetComponentsInChildren<Transform>(true).First(t => t.Name == "LanguageButton");
        _game.Host.Tap(languageButton.GameObject);
        Assert.True(_game.Host.RunUntil(() => Nav.Overlay!.ActiveView?.ContentType == GameContentTypes.LanguagesOverlay, 2));
        _game.RunSeconds(0.5);

        PressBack();
        Assert.True(_game.Host.RunUntil(() => Nav.Overlay!.ActiveView is null, 2), "the back key left the language list open");
        // One press may take only the topmost screen, so the settings must still be the active
        // popup here.
        Assert.Equal(GameContentTypes.SettingsPopup, Nav.Popup!.ActivePopupView?.ContentType);

        PressBack();
        Assert.True(_game.Host.RunUntil(() => Nav.Popup!.ActiveView is null, 2), "the second press left the settings open");
        Assert.Empty(_game.Errors);
    }
}
