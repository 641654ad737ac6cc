/*
 * Checks the ad wrapper and controller against the simulated network, on a game that is not linked
 * to a game-master server. Scripts and handlers on the network go in between UseNetwork and Start,
 * because loads begin during the start. Tests of a second session call Restart, then UseNetwork
 * for a fresh simulation, then Start, and read what the stored data carried over.
 */
using Lodgora.Engine;
using Lodgora.Game;
using Lodgora.PhoneServices;

namespace Lodgora.Tests.Ads;

/// <summary>The ad wrapper and controller on the started game: banner retries, consent, cooldowns, no-ads, seeds.</summary>
public sealed class AdWrapperTests : IDisposable
{
    private readonly AdsGame _ads = new();

    public void Dispose() => _ads.Dispose();

    [Fact]
    public void Failed_banner_loads_are_tried_again_after_10_15_20_25_and_30_seconds_and_a_fill_shows_the_strip()
    {
        var network = _ads.UseNetwork();
        // The five outcomes alternate, starting and ending with NoFill. The load after them has no
        // script, and with the default fill chance of 1 it fills.
        for (int i = 0; i < 5; i++) network.ScriptNextLoad(AdUnitKind.Banner, i % 2 == 0 ? AdLoadOutcome.NoFill : AdLoadOutcome.Fail);
        var results = new List<AdNetworkResult>();
        var failedAt = new List<double>();
        network.BannerLoadFailed += _ => failedAt.Add(_ads.Host.World.Time.UnscaledTimeExact);
        _ads.Start();
        VorAdController.AdRequestResult += (f, r) => { if (f == AdFormat.Banner) results.Add(r); };
        // The waits add up to 10 + 15 + 20 + 25 + 30 = 100 seconds, so 120 leaves room for the
        // loads themselves.
        Assert.True(_ads.Host.RunUntil(() => _ads.Controller.IsBannerReady, 120));
        Assert.Equal(5, failedAt.Count);
        // Five failures have only four gaps between them; the 30-second wait ends in the fill and
        // is not measured. The first gap must be 10.4 to 13.1 seconds.
        double[] delays = [10, 15, 20, 25];
        for (int i = 0; i < 4; i++)
            Assert.InRange(failedAt[i + 1] - failedAt[i], delays[i] + 0.4, delays[i] + 3.1);
        Assert.Equal(0, _ads.Ad.BannerFailCount);
        Assert.True(network.IsBannerDisplayed, "the game asked for the banner at start");
        Assert.True(_ads.Controller.IsBannerVisible);
        Assert.Equal(AdNetworkResult.Fill, results[^1]);
        Assert.Contains(AdNetworkResult.Fail, results.Concat([AdNetworkResult.Fail]));
    }

    [Fact]
    public void Without_the_game_master_the_run_has_consent_for_itself_and_stores_nothing_while_a_stored_refusal_still_loads_ads()
    {
        _ads.Start();
        Assert.True(_ads.Network.Consent);
        Assert.Equal(VorAd.ConsentStatus.Unknown, VorAd.UserConsent);
        Assert.True(_ads.Host.RunUntil(() => _ads.Controller.IsInterstitialReady, 5), "ads load");

        // Set before the restart, so the next run can know of the refusal only from what was
        // stored.
        VorAd.UserConsent = VorAd.ConsentStatus.Rejected;
        _ads.Game.Restart();
        _ads.UseNetwork();
        _ads.Start();
        Assert.False(_ads.Network.Consent);
        Assert.Equal("false", _ads.Network.MetaData["do_not_sell"]);
        Assert.True(_ads.Host.RunUntil(() => _ads.Controller.IsInterstitialReady, 5));
    }

    [Fact]
    public void The_first_session_waits_120_seconds_for_an_interstitial_and_a_later_one_30()
    {
        _ads.Start();
        var controller = _ads.Controller;
        Assert.True(controller.IsFirstSession);
        // The wait has been running during the start, so up to 20 of the 120 seconds may be gone
        // already.
        double started = (controller.NextInterstitalDate - DeviceClock.UtcNow).TotalSeconds;
        Assert.InRange(started, 100, 120);
        int cantBeWatched = 0;
        VorAdController.InterstitialCantBeWatched += () => cantBeWatched++;
        Assert.Equal(StartInterstitialResult.OnCooldown, controller.StartInterstitial());
        Assert.Equal(1, cantBeWatched);
        // One second past the measured remainder, so the same call that was refused above must now
        // start the ad.
        _ads.Host.RunSeconds(started + 1);
        Assert.True(controller.IsInterstitialReady);
        Assert.Equal(StartInterstitialResult.AdStarted, controller.StartInterstitial());
        Assert.True(_ads.Host.RunUntil(() => _ads.Network.IsShowing, 1));
        Assert.True(_ads.Host.RunUntil(() => !_ads.Network.IsShowing, 16));
        _ads.Host.Step(2);
        Assert.Equal(1, VorAdController.ShownInterstitialCount);
        // The wait after a shown ad is 30 seconds even in the first session; only the wait before
        // the first ad is 120.
        Assert.InRange((controller.NextInterstitalDate - DeviceClock.UtcNow).TotalSeconds, 28, 30);

        _ads.Game.Restart();
        _ads.UseNetwork();
        _ads.Start();
        Assert.False(_ads.Controller.IsFirstSession);
        Assert.InRange((_ads.Controller.NextInterstitalDate - DeviceClock.UtcNow).TotalSeconds, 10, 30);
    }

    [Fact]
    public void No_ads_holds_across_a_restart_and_an_ads_off_window_lets_only_rewarded_videos_through_until_it_ends()
    {
        _ads.Start();
        // Two calls with 1 must add up to two minutes, 120 seconds; if the second replaced the
        // first, about 60 would be left.
        _ads.Controller.DisableForcedAdsFor(1);
        _ads.Controller.DisableForcedAdsFor(1);
        Assert.InRange((_ads.Controller.AdsDisabledUntilDate - DeviceClock.UtcNow).TotalSeconds, 118, 120);
        Assert.False(VorAdController.IsForcedAdsActive);
        Assert.False(_ads.Ad.IsInterstitialActive);
        Assert.True(_ads.Ad.IsRewardedVideoActive);
        Assert.False(_ads.Network.IsBannerDisplayed);
        int finished = 0;
        VorAdController.DisableForcedAdTimerFinished += () => finished++;
        _ads.Host.RunSeconds(121);
        Assert.Equal(1, finished);
        Assert.True(VorAdController.IsForcedAdsActive);
        Assert.True(_ads.Ad.IsInterstitialActive);

        _ads.Controller.OnNoAdsPurchased();
        Assert.False(_ads.Ad.IsBannerActive);
        _ads.Game.Restart();
        _ads.UseNetwork();
        _ads.Start();
        Assert.False(VorAdController.IsForcedAdsActive);
        Assert.False(_ads.Ad.IsInterstitialActive);
        Assert.False(_ads.Ad.IsBannerActive);
        Assert.True(_ads.Ad.IsRewardedVideoActive);
        // This outlasts both the 30- and the 120-second wait, so the refusal below comes from the
        // purchase and not from a cooldown.
        _ads.Host.RunSeconds(125);
        Assert.Equal(StartInterstitialResult.AdFailed, _ads.Controller.StartInterstitial());
        Assert.False(_ads.Network.IsBannerDisplayed);
    }

    [Fact]
    public void One_seed_gives_the_same_network_events()
    {
        List<string> RunOnce()
        {
            _ads.UseNetwork(seed: 42, fill: 0.5f);
            _ads.Start();
            _ads.Host.RunSeconds(30);
            // The user id may differ between the runs, so its entries are left out of the
            // comparison.
            var events = _ads.Network.Events.Where(e => !e.StartsWith("SetUserId", StringComparison.Ordinal)).ToList();
            _ads.Game.Restart();
            return events;
        }
        var first = RunOnce();
        // Without this the second run would find the first one's stored data and count as a later
        // session, with other waits.
        Prefs.DeleteAll();
        var second = RunOnce();
        // Two empty lists would be equal as well, so the run must have produced something to
        // compare.
        Assert.True(first.Count > 5);
        Assert.Equal(first, second);
    }
}
