/*
 * Follows a level from Complete to the GameEnded signal. The constructor starts the game and swaps
 * the level-end panel for ClaimingPanel, which keeps the parameters it is opened with; Claim then
 * runs their completion callback, and that ends the game. The signals are collected in two lists
 * that belong to the test and so live on over a restart, while the run and the panel have to be
 * fetched again by Start.
 */
using Lodgora.Engine;
using Lodgora.Game;
using Lodgora.Tests.Foundation;

namespace Lodgora.Tests.Startup;

/// <summary>The level-end path, from a completed level through the level-end panel to the start-up controller.</summary>
public sealed class LevelEndTests : IDisposable
{
    /// <summary>Stands in for the level-end panel: shows the result and, when the player claims, runs the completion.</summary>
    private sealed class ClaimingPanel : PanelView
    {
        public GameOverPanelParams? Shown;

        public override void Open(PanelParams parameters)
        {
            // Other parameter types give null, which the tests would see as a panel not shown.
            Shown = parameters as GameOverPanelParams;
            base.Open(parameters);
        }

        /// <summary>
        /// Does nothing before the panel was opened, so a test has to wait for Shown first.
        /// </summary>
        public void Claim() => Shown?.OnCompleted?.Invoke();
    }

    private readonly GameTestHost _game = new();
    private readonly List<string> _reports = new();
    private readonly List<bool> _ended = new();

    /// <summary>
    /// Field initializers run before this body, so the host and the lists are there when Start uses
    /// them.
    /// </summary>
    public LevelEndTests() => (_run, _panel) = Start();

    /// <summary>A start of the game up to play, with the stand-in level-end panel and the signals listened to.</summary>
    private (StartupRun, ClaimingPanel) Start()
    {
        var run = new StartupRun(_game);
        run.RunToLateInitialized();
        _game.RunSeconds(0.6);
        var panels = run.Scene.Navigation.Panels!;
        var go = new GameObject(GameContentTypes.GameOverPanel);
        go.Transform.SetParent(panels.Transform, false);
        go.SetActive(false);
        var panel = go.AddComponent<ClaimingPanel>();
        // the stand-in takes the place of the game's own level-end panel
        panels.Definitions.Remove(GameContentTypes.GameOverPanel);
        panels.AddDefinition(GameContentTypes.GameOverPanel, panel);
        // Start subscribes again after each restart. The exact lists expected below hold only
        // because a restart drops the earlier handlers; otherwise one ending would be noted twice.
        VorAnalyticsController.ReportSent += (name, _, _) => _reports.Add(name);
        InGameController.GameEnded += _ended.Add;
        return (run, panel);
    }

    public void Dispose() => _game.Dispose();

    private StartupRun _run;
    private ClaimingPanel _panel;

    /// <summary>
    /// Read through the current run each time, so after a restart it gives the new level.
    /// </summary>
    private LevelBehaviour Level => _run.Scene.InGameController.CurrentLevel!;

    [Fact]
    public void A_completed_level_shows_the_level_end_panel_a_second_later_and_its_claim_ends_the_game()
    {
        Assert.False(PlayerData.FirstLevelCompleted);
        Level.Complete(isSuccess: true, earnedCoin: 250);
        _game.RunSeconds(0.9);
        // At 0.9 seconds the play panel is still the active one; the level-end panel must follow
        // within the next half second.
        Assert.True(Nav.Panel!.CompareActiveContentType(GameContentTypes.InGamePanel));
        Assert.True(_game.Host.RunUntil(() => Nav.Panel.CompareActiveContentType(GameContentTypes.GameOverPanel), 0.5));
        Assert.True(_game.LogContains("GameoverPanel"));
        Assert.Equal((true, 250), (_panel.Shown!.IsSuccess, _panel.Shown.EarnedCoin));
        // Opening the panel ends nothing yet: the signal and the first-level flag wait for the
        // claim.
        Assert.Empty(_ended);

        _panel.Claim();
        Assert.Equal([true], _ended);
        Assert.True(PlayerData.FirstLevelCompleted);
        // Other reports may be sent as well, so the list is filtered by name and must hold this
        // one exactly once.
        Assert.Equal(["FirstLevelCompleted"], _reports.Where(r => r == "FirstLevelCompleted"));
    }

    [Fact]
    public void Only_the_first_level_ever_ended_is_reported_also_after_a_restart()
    {
        Level.Complete(isSuccess: false);
        Assert.True(_game.Host.RunUntil(() => _panel.Shown is not null, 2));
        // Without an earnedCoin argument the panel gets -1, which keeps "not given" apart from a
        // real 0.
        Assert.Equal(-1, _panel.Shown!.EarnedCoin);
        _panel.Claim();
        Assert.Equal([false], _ended);
        // A lost level counts too: the flag says that a level was ended, not that it was won.
        Assert.True(PlayerData.FirstLevelCompleted);

        _game.Restart();
        (_run, _panel) = Start();
        // The list still holds the report of the first level, which would hide whether the second
        // one sent another.
        _reports.Clear();
        Assert.True(PlayerData.FirstLevelCompleted);
        Level.Complete(isSuccess: true);
        Assert.True(_game.Host.RunUntil(() => _panel.Shown is not null, 2));
        _panel.Claim();
        Assert.Equal([false, true], _ended);
        Assert.DoesNotContain("FirstLevelCompleted", _reports);
    }
}
