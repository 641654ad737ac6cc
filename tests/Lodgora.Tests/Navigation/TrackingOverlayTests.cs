/*
 * Covers the overlay shown ahead of the system tracking prompt: how it holds the ad banner down,
 * how its answer is reported, and how its glow ends when another overlay takes its place. It is
 * opened the way the game does it, by raising the authorization signal of VorGmIDFAController. The
 * banner test runs on a full ads game, the others on NavigationScene through AskForTracking.
 */
using Lodgora.Engine;
using Lodgora.Game;

namespace Lodgora.Tests.Navigation;

/// <summary>The game's own pre-prompt before the system tracking prompt, on the real navigation root.</summary>
public class TrackingOverlayTests
{
    /// <summary>
    /// The common UI controller is initialised before the signal is raised. The overlay is active
    /// as soon as the raise returns, with no frame in between; only its animation has to be waited
    /// for.
    /// </summary>
    private static IDFAAuthorizationOverlay AskForTracking(NavigationScene s)
    {
        CommonUiController.Initialize();
        VorGmIDFAController.RaiseCustomUiAuthorizationInitiated(openedAtStart: true, isInitial: true);
        var overlay = Assert.IsType<IDFAAuthorizationOverlay>(Nav.Overlay!.ActiveView);
        Assert.True(s.Host.RunUntil(() => !overlay.IsAnimating, 2));
        return overlay;
    }

    [Fact]
    public void While_it_is_up_the_banner_stays_down_and_it_comes_back_when_the_overlay_closes()
    {
        using var ads = new Lodgora.Tests.Ads.AdsGame();
        ads.Start();
        // Without a banner on screen first, finding it down later would prove nothing.
        Assert.True(ads.Host.RunUntil(() => ads.Network.IsBannerDisplayed, 10), "no banner to begin with");
        VorGmIDFAController.RaiseCustomUiAuthorizationInitiated(openedAtStart: false, isInitial: false);
        var overlay = Assert.IsType<IDFAAuthorizationOverlay>(Nav.Overlay!.ActiveView);
        ads.Host.Step(2);
        Assert.False(ads.Network.IsBannerDisplayed);
        // something else brings the banner back up: within a tenth of a second it is down again
        ads.Controller.ToggleBannerVisibility(true);
        ads.Host.RunSeconds(0.15);
        Assert.False(ads.Network.IsBannerDisplayed);
        ads.Host.RunSeconds(0.5);
        ads.Host.Tap(NavigationScene.Find(overlay.GameObject, "LaterButton"));
        ads.Host.RunSeconds(0.5);
        Assert.Null(Nav.Overlay.ActiveView);
        Assert.True(ads.Network.IsBannerDisplayed);
        Assert.False(overlay.HidesBanner);
    }

    [Fact]
    public void The_later_answer_is_reported_with_the_ab_test_of_the_game_master_configuration()
    {
        using var s = new NavigationScene();
        // Shares the host of the scene and is declared after it, so it is disposed first.
        using var gm = new Lodgora.Tests.GameMaster.OnlineGame(s.Host);
        gm.Server.Config.AbTestId = 12;
        gm.Server.Config.AbTestGroup = 3;
        var reports = new List<(string Name, IReadOnlyDictionary<string, object> Values)>();
        // A named function, so that the finally block can remove the same handler from the static
        // event.
        void OnReport(string name, double? sum, IReadOnlyDictionary<string, object> values) => reports.Add((name, values));
        VorAnalyticsController.ReportSent += OnReport;
        try
        {
            var overlay = AskForTracking(s);
            s.Host.Tap(NavigationScene.Find(overlay.GameObject, "LaterButton"));
            s.Host.RunSeconds(0.5);
            Assert.Null(Nav.Overlay!.ActiveView);
            Assert.Empty(reports);

            // the report waits for the game-master client, whose handshake brings the A/B test
            gm.HandshakeWithoutScene();
            // The handshake may send other reports, so only those with the name of this event are
            // counted.
            var (name, values) = Assert.Single(reports, r => r.Name == IDFAAuthorizationOverlay.ReportEvent);
            Assert.Equal(12, values["AbTestId"]);
            Assert.Equal(3, values["AbTestGroup"]);
            Assert.Equal("Later", values["Result"]);
            // Comes from openedAtStart in AskForTracking and is reported as text, unlike the two
            // numbers.
            Assert.Equal("True", values["AtStart"]);
        }
        finally { VorAnalyticsController.ReportSent -= OnReport; }
    }

    [Fact]
    public void Replaced_by_another_overlay_its_glow_stops_at_full_colour()
    {
        using var s = new NavigationScene();
        var overlay = AskForTracking(s);
        var glow = NavigationScene.Find(overlay.GameObject, "Glow").GetComponent<Image>()!;
        s.Host.RunSeconds(0.3);
        // The glow must have left full colour before the replacement, or the checks below would
        // pass on one that never moved.
        Assert.True(glow.Color.A < 0.99f, glow.Color.ToString());

        var noInternet = Nav.Overlay!.Open(new OverlayParams(CommonContentTypes.NoInternetOverlay));
        Assert.Same(noInternet, Nav.Overlay.ActiveView);
        Assert.False(overlay.IsShown);
        // Ten looks over 1.5 seconds: a glow still pulsing could be at full colour once by chance,
        // but hardly every time.
        for (int i = 0; i < 10; i++)
        {
            Assert.Equal(1f, glow.Color.A);
            s.Host.RunSeconds(0.15);
        }
        Assert.Same(noInternet, Nav.Overlay.ActiveView);
    }
}
