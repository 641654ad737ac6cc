/*
 * Plays the game in several worlds within one process and checks that what happens in one does not
 * show in another. StartAndPlay runs a scripted session in its own GameTestHost and returns two
 * snapshots made by Observe, which the tests compare between runs made in turn or on three threads
 * at once. The narrower tests go through two worlds in turn: InSecondGame gives each of two full
 * starts an action, and Leftover supplies an action for a first bare host with a check for a
 * second. When worlds follow each other, a using disposes of each before the next is made.
 */
using Lodgora.Engine;
using Lodgora.Game;
using Lodgora.Tests.Foundation;
using Lodgora.Tests.Navigation;
using Lodgora.Tests.Startup;

namespace Lodgora.Tests.RunState;

/// <summary>
/// A world is a run: what one run did (screens opened, the language switched, listeners added, time played)
/// never reaches the next world in the same process, which starts as a fresh process would.
/// </summary>
public sealed class FreshRunTests
{
    /// <summary>What a run shows of itself, as "name=value" lines.</summary>
    private static List<string> Observe(GameTestHost game, StartupRun run) =>
    [
        "signals=" + string.Join(",", run.Signals.Select(s => s.Signal)),
        "language=" + Localization.CurrentLanguageCode,
        "panel=" + Nav.Panel?.ActiveView?.ContentType,
        "popup=" + Nav.Popup?.ActivePopupView?.ContentType,
        "overlay=" + Nav.Overlay?.ActiveView?.ContentType,
        "gm=" + VorGm.Status + "/" + VorGm.IsInitialized + "/" + VorGm.PlayerId,
        "gmController=" + VorGmControllerBase.IsInitialized,
        "settings=" + RemoteSettings.Provider.IsRemoteSettingsReceived + "/" + RemoteSettings.Provider.IsInitialized,
        "routines=" + string.Join(",", CoroutineController.Coroutines.Keys.Order(StringComparer.Ordinal)),
        "pendingTags=" + string.Join(",", VorPushNotificationController.PendingTags.Keys.Order(StringComparer.Ordinal)),
        "pressed=" + InputController.IsPressed,
        "debugLog=" + VorLog.IsDebugModeOn,
        "tweenDefaults=" + Tween.DefaultEase + "/" + Tween.DefaultUnscaled,
        "cash=" + PlayerData.CurrencyAmount,
        "quit=" + game.World.App.QuitRequested,
        "errors=" + string.Join(" | ", game.Errors.Select(e => e.Message)),
    ];

    /// <summary>
    /// Record equality would compare the two lists by reference, so the tests compare AtStart and
    /// AfterPlay one by one, which goes element by element.
    /// </summary>
    private sealed record Run(List<string> AtStart, List<string> AfterPlay);

    /// <summary>
    /// Starts the game on a fresh data folder and plays: the settings popup from the HUD, the language overlay
    /// and a switch to German, the back key (closing the popup, then to the main menu and once more there),
    /// and three minutes of game time.
    /// </summary>
    private static Run StartAndPlay()
    {
        // The host is disposed of only after the return expression has been evaluated, so the last
        // Observe still sees a living world.
        using var game = new GameTestHost();
        var run = new StartupRun(game);
        int languageChanges = 0;
        // Attached before the run, so a language change during start-up would count too; the total
        // must be exactly 1, from the tap on German.
        Localization.LanguageChanged += () => languageChanges++;
        run.RunToLateInitialized();
        // Waiting for the panel and for the end of the crossfade makes every run take its first
        // snapshot at the same settled point. Without it, equal runs could differ by timing alone.
        Assert.True(game.Host.RunUntil(() => Nav.Panel!.CompareActiveContentType(GameContentTypes.InGamePanel) && !run.Scene.Crossfade.IsCovering, 3));
        var atStart = Observe(game, run);

        game.Host.Tap(run.Scene.Hud.GetComponentInChildren<SettingsButtonElement>()!.GameObject);
        // The popup must be shown and no longer animating before its button is tapped.
        Assert.True(game.Host.RunUntil(() => run.Scene.Navigation.Settings is { IsShown: true, IsAnimating: false }, 2));
        game.Host.Tap(Find(run.Scene.Navigation.Settings!.GameObject, "LanguageButton"));
        Assert.True(game.Host.RunUntil(() => Nav.Overlay!.ActiveView?.ContentType == GameContentTypes.LanguagesOverlay, 2));
        game.RunSeconds(0.5);
        game.Host.Tap(Find(run.Scene.Navigation.Languages!.GameObject, "Language_de"));
        // The overlay is closed here, so that the back key below meets only the popup and the
        // panel.
        Nav.Overlay!.Close();
        game.RunSeconds(0.5);

        // a main menu to go back to: the back key's second step
        var menu = new GameObject(CommonContentTypes.MainMenuPanel);
        // The panel is made inactive before it is attached and registered, so that it does not
        // show until the back key leads to it.
        menu.SetActive(false);
        menu.Transform.SetParent(Nav.Panel!.Transform, false);
        Nav.Panel.AddDefinition(CommonContentTypes.MainMenuPanel, menu.AddComponent<ProbePanel>());
        Nav.HandleEscapeButton();
        // One press has to bring about both results, the popup gone and the main menu active, so
        // the wait covers them together.
        Assert.True(game.Host.RunUntil(() => Nav.Panel.CompareActiveContentType(CommonContentTypes.MainMenuPanel) && Nav.Popup!.ActiveView is null, 2));
        Nav.HandleEscapeButton();
        // The long stretch lets routines, cash and errors move on, so that a difference between
        // runs has time to reach the second snapshot.
        game.RunSeconds(180);

        Assert.Equal(1, languageChanges);
        return new Run(atStart, Observe(game, run));
    }

    /// <summary>
    /// First throws when no object has the name, so a renamed button fails here and not later as a
    /// null.
    /// </summary>
    private static GameObject Find(GameObject under, string name)
        => under.GetComponentsInChildren<Transform>(true).First(t => t.Name == name).GameObject;

    [Fact]
    public void After_a_played_run_a_second_world_starts_and_plays_exactly_as_the_first()
    {
        var first = StartAndPlay();
        var second = StartAndPlay();

        // These lines prove that the play took effect. Without them, two runs in which no tap
        // worked would also be equal. Contains looks for a whole element, so "errors=" means that
        // the list of errors is empty.
        Assert.Contains("language=de", first.AfterPlay);
        Assert.Contains("panel=" + CommonContentTypes.MainMenuPanel, first.AfterPlay);
        Assert.Contains("errors=", first.AtStart);
        Assert.Equal(first.AtStart, second.AtStart);
        Assert.Equal(first.AfterPlay, second.AfterPlay);
    }

    [Fact]
    public async System.Threading.Tasks.Task Three_runs_played_at_once_on_their_own_threads_each_play_exactly_as_a_run_alone()
    {
        // The run alone is finished before the threads start and serves as the measure for all
        // three.
        var alone = StartAndPlay();
        // The barrier's count must equal the number of tasks: with fewer tasks than participants,
        // SignalAndWait would block for good. LongRunning asks for a thread per task, so the
        // blocked waits do not hold up pool threads, and the starts overlap as closely as they
        // can.
        using var together = new Barrier(3);
        var runs = await System.Threading.Tasks.Task.WhenAll(Enumerable.Range(0, 3).Select(_ => System.Threading.Tasks.Task.Factory.StartNew(() =>
        {
            together.SignalAndWait();
            return StartAndPlay();
        }, TaskCreationOptions.LongRunning)));

        foreach (var run in runs)
        {
            // This holds only if the static classes that Observe reads answer for the world of the
            // calling thread.
            Assert.Equal(alone.AtStart, run.AtStart);
            Assert.Equal(alone.AfterPlay, run.AfterPlay);
        }
    }

    /// <summary>Two full starts of the game, one after the other in the same process.</summary>
    private static void InSecondGame(Action<GameTestHost, StartupRun> inFirst, Action<GameTestHost, StartupRun> inSecond)
    {
        // The using sits inside the loop, so the first game is disposed of before the second is
        // built, and each action runs only after start-up has finished.
        foreach (var act in new[] { inFirst, inSecond })
        {
            using var game = new GameTestHost();
            var run = new StartupRun(game);
            run.RunToLateInitialized();
            act(game, run);
        }
    }

    [Fact]
    public void The_update_required_popup_opens_in_every_run()
    {
        void UpdateRequired(GameTestHost game, StartupRun run)
        {
            // The popup opens some time after the event, so the test runs the game for up to 5
            // seconds; on failure the message names the popup that was active instead.
            VorGmControllerBase.RaiseUpdateRequired();
            Assert.True(game.Host.RunUntil(() => Nav.Popup!.ActivePopupView is { ContentType: CommonContentTypes.UpdateRequiredPopup, IsShown: true }, 5),
                "no update-required popup; active: " + Nav.Popup!.ActivePopupView?.ContentType);
        }
        InSecondGame(UpdateRequired, UpdateRequired);
    }

    [Fact]
    public void The_first_back_press_on_the_main_menu_of_a_new_world_does_not_quit()
    {
        // The first world ends with a quit after two presses. If the time of its last press or the
        // quit request carried over, the first press in the second world would already find the
        // application quitting.
        foreach (var world in new[] { 1, 2 })
        {
            using var scene = new NavTestScene();
            scene.AddPanel(CommonContentTypes.MainMenuPanel);
            scene.Panels.ChangePanel(CommonContentTypes.MainMenuPanel);
            Assert.True(scene.Host.RunUntil(() => scene.Panels.CompareActiveContentType(CommonContentTypes.MainMenuPanel), 2));

            Nav.HandleEscapeButton();
            Assert.False(scene.Host.World.App.QuitRequested, $"world {world}: the first back press quit");
            // Half a second keeps the second press inside the one-second window in which it quits.
            scene.Host.RunSeconds(0.5);
            Nav.HandleEscapeButton();
            Assert.True(scene.Host.World.App.QuitRequested, $"world {world}: a second press within a second did not quit");
        }
    }

    /// <summary>Something a run leaves behind, and how the next run shows whether it got it.</summary>
    public static TheoryData<string> Leftovers => new()
    {
        "analytics report listener", "tracking status listener", "tracking pre-prompt listener", "tracking callback",
        "store initialised", "random seed", "debug log switch", "tween defaults", "language",
    };

    /// <summary>
    /// Both actions capture the same heard and seeded variables, so they must come from one call:
    /// Leave runs in the first world and Check in the second. A listener that survived would raise
    /// heard above 0.
    /// </summary>
    private static (Action Leave, Action Check) Leftover(string what)
    {
        int heard = 0;
        int[] seeded = [];
        // With 32 draws out of a million values each, two unrelated sequences are practically
        // never equal.
        int[] Draw() => Enumerable.Range(0, 32).Select(_ => Rng.Range(0, 1_000_000)).ToArray();
        return what switch
        {
            "analytics report listener" => (
                () => VorAnalyticsController.ReportSent += (_, _, _) => heard++,
                () => { VorAnalyticsController.Report("level_up"); Assert.Equal(0, heard); }),
            "tracking status listener" => (
                () => VorGmIDFAController.AuthorizationStatusChanged += _ => heard++,
                () => { VorGmIDFAController.RaiseAuthorizationStatusChanged(IDFAAuthorizationStatus.Authorized); Assert.Equal(0, heard); }),
            "tracking pre-prompt listener" => (
                () => VorGmIDFAController.IDFACustomUiAuthorizationInitiated += (_, _) => heard++,
                () => { VorGmIDFAController.RaiseCustomUiAuthorizationInitiated(true, true); Assert.Equal(0, heard); }),
            "tracking callback" => (
                () => VorGmIDFAController.RaiseCustomUiAuthorizationInitiated(true, true, () => heard++),
                () => { VorGmIDFAController.ExecuteCallback(); Assert.Equal(0, heard); }),
            "store initialised" => (
                () => VorGMPurchaseController.StoreInitialized = true,
                () => Assert.False(VorGMPurchaseController.StoreInitialized)),
            "random seed" => (
                () => { Rng.Seed(7); seeded = Draw(); },
                () =>
                {
                    // what the seeded generator would have given next, had its seed carried over
                    var carried = new Random(7);
                    // The first world has already used up this many values, so the copy is moved
                    // past them before the comparison. This relies on Rng.Range drawing as
                    // Random.Next does.
                    for (int i = 0; i < seeded.Length; i++) carried.Next(0, 1_000_000);
                    Assert.NotEqual(Enumerable.Range(0, 32).Select(_ => carried.Next(0, 1_000_000)).ToArray(), Draw());
                    // Seeding again must repeat the first world's draws, which shows that the seed
                    // does govern Draw and that the inequality above means something.
                    Rng.Seed(7);
                    Assert.Equal(seeded, Draw());
                }),
            "debug log switch" => (
                () => VorLog.IsDebugModeOn = true,
                () => Assert.False(VorLog.IsDebugModeOn)),
            "tween defaults" => (
                () => { Tween.DefaultUnscaled = true; Tween.DefaultEase = Ease.Linear; },
                () => Assert.Equal((false, Ease.OutQuad), (Tween.DefaultUnscaled, Tween.DefaultEase))),
            "language" => (
                () => Assert.True(Localization.SetLanguage("de")),
                () => Assert.Equal("en", Localization.CurrentLanguageCode)),
            _ => throw new ArgumentOutOfRangeException(nameof(what)),
        };
    }

    /// <summary>
    /// The cases are plain strings, so each is listed by name; a name added to Leftovers also needs
    /// an arm in Leftover, which throws for one it does not know.
    /// </summary>
    [Theory]
    [MemberData(nameof(Leftovers))]
    public void What_a_run_leaves_behind_does_not_reach_the_next_world(string what)
    {
        var (leave, check) = Leftover(what);
        // The first host is gone before the second is made; no game is started in either, so only
        // the action itself can leave a trace.
        using (new HeadlessHost()) leave();
        using (new HeadlessHost()) check();
    }
}
