using System.Text.Json.Nodes;
using Lodgora.Engine;
using Lodgora.Game;
using Lodgora.PhoneServices;
using Lodgora.Tests.Ads;

namespace Lodgora.Tests.GameMaster;

/// <summary>
/// The attribution, social, app-analytics and audio-ad forwarders on the started game, online against the local
/// game-master server: what each outside service is told while the player watches ads and buys.
/// </summary>
public sealed class MarketingForwarderTests : IDisposable
{
    private readonly AdsGame _ads = new();

    public void Dispose() => _ads.Dispose();

    private static StandInAttribution Attribution => (StandInAttribution)PlatformServices.Attribution;
    private static StandInSocial Social => (StandInSocial)PlatformServices.Social;
    private static StandInAppAnalytics AppAnalytics => (StandInAppAnalytics)PlatformServices.AppAnalytics;
    private static StandInAudioAd AudioAd => (StandInAudioAd)PlatformServices.AudioAd;

    /// <summary>
    /// Cuts off the calls made before a mark: with 12 calls noted and 15 recorded now, the last 3
    /// are returned. The result is a copy, so calls recorded later do not appear in it, and a mark
    /// at the end gives an empty list.
    /// </summary>
    private static List<string> After(IReadOnlyList<string> calls, int from) => calls.Skip(from).ToList();

    private RewardedButtonBehaviour Gate()
    {
        var go = UiKit.ScreenCanvas("ForwarderGate", 20).GameObject;
        var gate = go.AddComponent<RewardedButtonBehaviour>();
        gate.RewardedButton = UiKit.Button<Button>(go.Transform, "WatchButton", new System.Numerics.Vector2(200, 80), Color.White, 10f);
        // The same text is passed to StartRewarded by the tests and expected as Reason in the
        // RewardedVideoDetails event, so change them together.
        gate.Reason = "ForwarderTest";
        return gate;
    }

    [Fact]
    public void A_watched_video_reaches_all_three_outlets_and_a_bought_product_the_social_one_at_its_catalogue_price()
    {
        _ads.Online();
        _ads.Start();
        Assert.True(_ads.Host.RunUntil(() => VorGMPurchaseController.StoreInitialized, 5));
        _ads.RunUntilRewardedReady();
        // Lets calls still trailing from the start arrive before the marks are taken; otherwise
        // they would count as results of the video.
        _ads.Host.RunSeconds(2);
        int a = Attribution.Calls.Count, s = Social.Calls.Count, f = AppAnalytics.Calls.Count;
        // Null means that no result has come yet, which keeps an unfinished video apart from one
        // that ended unwatched. The result itself is proved by Result=Watched in the event below.
        bool? watched = null;
        Gate().StartRewarded("ForwarderTest", _ => { });
        VorAdController.RewardedVideoFinished += (_, r, _) => watched = r == AdUserResult.Watched;
        Assert.True(_ads.Host.RunUntil(() => watched is not null, 40));
        _ads.Host.Step(3);

        var attribution = After(Attribution.Calls, a);
        Assert.Contains("LogEvent RewardedAttempt", attribution);
        Assert.Contains("LogEvent RewardedShow", attribution);
        Assert.Contains("LogEvent RewardedVideoDetails {Reason=ForwarderTest, Result=Watched}", attribution);
        // Only the call's name and ad unit are fixed, which leaves the revenue amount open.
        Assert.Contains(attribution, c => c.StartsWith("LogAdRevenue ", StringComparison.Ordinal) && c.Contains("ad_unit=rewarded_video", StringComparison.Ordinal));

        var social = After(Social.Calls, s);
        int rewardedWatched = social.IndexOf("LogAppEvent rewarded_watched");
        // Has to be checked before the next line: IndexOf gives -1 for a missing entry, and -1 + 1
        // would quietly test the first call in the list instead.
        Assert.True(rewardedWatched >= 0);
        Assert.StartsWith("LogPurchase ", social[rewardedWatched + 1]);
        Assert.Contains("LogAppEvent RewardedShow", social);

        var analytics = After(AppAnalytics.Calls, f);
        Assert.Contains("LogEvent RewardedShow", analytics);
        int impression = analytics.FindIndex(c => c.StartsWith("LogEvent ad_impression {ad_platform=", StringComparison.Ordinal) && c.Contains("ad_unit_name=rewarded_video", StringComparison.Ordinal));
        Assert.True(impression >= 0);
        // The custom event has to follow its ad_impression directly; another call between the two
        // fails the test.
        Assert.StartsWith("LogEvent custom_ad_impression {", analytics[impression + 1]);

        // A watched video logs a LogPurchase of its own, as checked above, so the mark is moved to
        // leave only the product's purchase in view.
        s = Social.Calls.Count;
        ((StandInStore)PlatformServices.Store).Script(StoreOutcome.Buy);
        PurchaseManager.Instance!.Find(IAPProduct.NoAdsId)!.OnPurchaseClicked();
        Assert.True(_ads.Host.RunUntil(() => PlayerData.NoAdsPurchased, 5));
        // Comparing the whole filtered list demands exactly one purchase, so a product reported
        // twice fails as well as a wrong price.
        Assert.Equal(["LogPurchase 4.99 USD"], After(Social.Calls, s).Where(c => c.StartsWith("LogPurchase", StringComparison.Ordinal)));
    }

    [Fact]
    public void Attribution_starts_with_its_connectors_reports_store_purchases_itself_and_hears_the_app_opened_from_a_link()
    {
        _ads.Online();
        _ads.Start();
        // Switched on only after the start, whose first expected call is SetIsDebug False.
        VorLog.IsDebugModeOn = true;
        Assert.True(_ads.Host.RunUntil(() => VorGMPurchaseController.StoreInitialized, 5));
        // Events and ad revenue may fall between the set-up calls, so they are filtered out. The
        // first eight of the rest must then match in order, and calls after them are ignored.
        var setUp = Attribution.Calls.Where(c => !c.StartsWith("LogEvent", StringComparison.Ordinal) && !c.StartsWith("LogAdRevenue", StringComparison.Ordinal)).Take(8).ToList();
        Assert.Equal(["SetIsDebug False", "StartAdRevenueConnector", "SetCustomerUserId " + Lodgora.Engine.Platform.MaskId(DeviceUtility.DeviceUniqueId),
            "InitSdk " + Application.Identifier, "ConfigurePurchaseConnector GooglePlay", "BuildPurchaseConnector", "StartObservingTransactions", "StartSdk"], setUp);

        ((StandInStore)PlatformServices.Store).Script(StoreOutcome.Buy);
        PurchaseManager.Instance!.Find(IAPProduct.NoAdsId)!.OnPurchaseClicked();
        Assert.True(_ads.Host.RunUntil(() => PlayerData.NoAdsPurchased, 5));
        // The product id is expected in lower case here. The space after 4.99 closes the price, so
        // that 4.995 would not match.
        Assert.Single(Attribution.Calls, c => c.StartsWith("PurchaseRevenue " + IAPProduct.NoAdsId.ToLowerInvariant() + " 4.99 ", StringComparison.Ordinal));

        Attribution.OpenFromLink("lodgora://town", "{\"af_status\":\"Non-organic\"}");
        // The second link carries no data and has to end in the failure message. The count of one
        // below shows that only the link with data is taken as received.
        Attribution.OpenFromLink("lodgora://town", null);
        _ads.Host.Step(3);
        Assert.Equal(1, _ads.Host.LogEntries.Count(e => e.Message.EndsWith("Deeplink is received!", StringComparison.Ordinal)));
        Assert.True(_ads.Host.LogContains("[onAppOpenAttribution]: {\"af_status\":\"Non-organic\"}"));
        Assert.True(_ads.Host.LogContains("[onAppOpenAttributionFailure]: no attribution data"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_bought_product_reaches_the_engines_analytics_as_a_transaction_unless_that_service_is_off(bool enabled)
    {
        var engine = (StandInEngineAnalytics)PlatformServices.EngineAnalytics;
        // Set before the start, so the service is already on or off when the game comes up.
        engine.Enabled = enabled;
        _ads.Online();
        _ads.Start();
        Assert.True(_ads.Host.RunUntil(() => VorGMPurchaseController.StoreInitialized, 5));
        ((StandInStore)PlatformServices.Store).Script(StoreOutcome.Buy);
        PurchaseManager.Instance!.Find(IAPProduct.NoAdsId)!.OnPurchaseClicked();
        Assert.True(_ads.Host.RunUntil(() => PlayerData.NoAdsPurchased, 5));
        _ads.Host.Step(3);
        string transaction = "Transaction " + IAPProduct.NoAdsId.ToLowerInvariant() + " 4.99 ";
        if (enabled)
        {
            Assert.Single(engine.Calls, c => c.StartsWith(transaction, StringComparison.Ordinal));
            // The custom event keeps the product id as the catalogue spells it, while the
            // transaction above carries it in lower case.
            Assert.Single(engine.Calls, c => c.StartsWith("CustomEvent Transaction {Content_ID=" + IAPProduct.NoAdsId + ",", StringComparison.Ordinal));
        }
        else Assert.DoesNotContain(engine.Calls, c => c.StartsWith(transaction, StringComparison.Ordinal) || c.StartsWith("CustomEvent PaymentInit", StringComparison.Ordinal));
    }

    [Fact]
    public void A_failed_dependency_check_drops_the_ad_revenue_but_keeps_the_other_app_analytics_events()
    {
        _ads.UseNetwork();
        // Has to be in place before the start, during which the dependency check logs its error.
        AppAnalytics.DependencyStatus = 2;
        _ads.Online();
        _ads.Start();
        _ads.RunUntilRewardedReady();
        Assert.True(_ads.Host.LogContains("Could not resolve all Firebase dependencies: 2", LogLevel.Error));
        bool finished = false;
        VorAdController.RewardedVideoFinished += (_, _, _) => finished = true;
        Gate().StartRewarded("ForwarderTest", _ => { });
        Assert.True(_ads.Host.RunUntil(() => finished, 40));
        _ads.Host.Step(3);
        Assert.Contains("LogEvent RewardedShow", AppAnalytics.Calls);
        // The search text is also part of custom_ad_impression, so one check covers both revenue
        // events. It looks at the whole recording, without a mark, because none may appear at any
        // time.
        Assert.DoesNotContain(AppAnalytics.Calls, c => c.Contains("ad_impression", StringComparison.Ordinal));
        // Called directly to show that an ordinary event still passes after the failed check;
        // level 3 becomes level_reached_3.
        VorFirebaseController.SendLevelReachedEvent(3);
        Assert.Contains("LogEvent level_reached_3", AppAnalytics.Calls);
    }

    [Fact]
    public void The_first_launchs_conversion_data_is_stored_without_the_excluded_keys_and_sent_to_the_server()
    {
        _ads.UseNetwork();
        var data = new JsonObject();
        // Every excluded key gets a value, so one that slips through the filter turns up as an
        // extra key in the stored object.
        foreach (var key in VorGMAppsFlyerController.ExcludedFieldList) data[key] = "x";
        data["is_first_launch"] = true;
        data["af_status"] = "Non-organic";
        data["media_source"] = "friends";
        data["appsFlyerId"] = "own-install-id";
        Attribution.ConversionData = data.ToJsonString();
        _ads.Online();
        _ads.Start();
        var controller = VorGMAppsFlyerController.Instance!;
        Assert.True(_ads.Host.RunUntil(() => controller.IsDeeplinkCheckCompleted, 5));
        Assert.True(controller.IsDeeplinkSession);
        var stored = JsonNode.Parse(VorGm.Config!.ConversionData!)!.AsObject();
        // Sorted by ordinal comparison, so the stored order does not matter. Of the four keys set
        // by hand, is_first_launch must be gone too.
        Assert.Equal(["af_status", "appsFlyerId", "media_source"], stored.Select(kv => kv.Key).Order(StringComparer.Ordinal));
        Assert.Equal("own-install-id", (string?)stored["appsFlyerId"]);
        // Storing and sending are separate steps: the data is already in the config above, while
        // this flag waits for the server's acceptance.
        Assert.True(_ads.Host.RunUntil(() => VorGm.Config!.IsAttributionUpdated, 5), "the server accepted the attribution");
        Assert.Contains("LogEvent FirstSession {Source=Organic}", Attribution.Calls);
    }

    [Fact]
    public void A_tracking_prompt_is_reported_with_the_ab_test_and_its_circumstances_once_the_client_is_up()
    {
        _ads.Online();
        _ads.Start();
        // Calls the handler directly instead of opening a prompt. The arguments true, false and 2
        // come back as AtStart, IsInitial and Count in the event.
        VorGMAppsFlyerController.Instance!.OnIDFANativeUiAuthorizationInitiated(true, false, 2);
        _ads.Host.Step();
        var config = VorGm.Config!;
        Assert.Contains($"LogEvent ATTNativeOverlay {{AbTestId={config.AbTestId}, AbTestGroup={config.AbTestGroup}, Result=Initiated, AtStart=True, IsInitial=False, Count=2}}", Attribution.Calls);
    }

    [Theory]
    [InlineData("{\"DevToDevEnabled\":true}", true)]
    [InlineData("{}", false)]
    public void The_servers_game_analytics_switch_starts_the_service_quietly_and_identifies_the_player_with_the_trackers_id(string settings, bool on)
    {
        var analytics = (StandInGameAnalytics)PlatformServices.GameAnalytics;
        _ads.Online(settings);
        _ads.Start();
        _ads.Host.RunSeconds(2);
        Assert.Equal(on, VorDTDController.IsInitialized);
        if (!on)
        {
            // With the switch off the service must not be touched at all; the checks below apply
            // only to a started one.
            Assert.Empty(analytics.Calls);
            return;
        }
        Assert.Equal(new GameAnalyticsConfiguration(LogsEnabled: false, TrackingAllowed: true), analytics.Configuration);
        Assert.Equal(Attribution.InstallId, analytics.UserCard["ad_tracker_id"]);
        // The cast matters because the card's value is compared as an object: a boxed int does not
        // equal a boxed long of the same value.
        Assert.Equal((long)VorGm.Config!.AbTestGroup, analytics.UserCard["AbTestGroup"]);
        Assert.Contains("SetUserId " + Lodgora.Engine.Platform.MaskId(VorGm.PlayerId.ToString(System.Globalization.CultureInfo.InvariantCulture)), analytics.Calls);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(-1, false)]
    public void The_audio_ad_plays_after_every_second_finished_interstitial_with_the_stored_consent(int storedConsent, bool consent)
    {
        _ads.UseNetwork();
        // Stored before the start, so that the audio ads find the consent when they are
        // initialized: 1 has to arrive as true, -1 as false.
        Prefs.SetInt(VorAd.UserConsentKey, storedConsent);
        _ads.Online("{\"playOnEnabled\":true,\"interstitialCooldown\":1,\"postponeInterstitialsOnFirstSession\":1}");
        _ads.Start();
        Assert.True(_ads.Host.RunUntil(() => AudioAd.IsInitialized, 5));
        Assert.Equal(consent, AudioAd.Consent);
        var shownAfter = new List<int>();
        for (int i = 1; i <= 4; i++)
        {
            Assert.True(_ads.Host.RunUntil(() => _ads.Controller.IsInterstitialReady && !_ads.Controller.IsInterstitialInCooldown, 20));
            Assert.Equal(StartInterstitialResult.AdStarted, _ads.Controller.StartInterstitial());
            Assert.True(_ads.Host.RunUntil(() => _ads.Network.IsShowing, 2));
            Assert.True(_ads.Host.RunUntil(() => !_ads.Network.IsShowing, 16));
            // Counted anew in each round once the interstitial is gone, so a show is credited to
            // the round that caused it. Rounds 1 and 3 add nothing and rounds 2 and 4 add one
            // each, which gives [2, 4].
            int before = AudioAd.Calls.Count(c => c == "Show");
            _ads.Host.RunSeconds(VorPlayOnController.RetryWait + 1);
            if (AudioAd.Calls.Count(c => c == "Show") > before) shownAfter.Add(i);
        }
        Assert.Equal([2, 4], shownAfter);
    }

    /// <summary>One interstitial shown to its end, as a player sits through it.</summary>
    private void WatchInterstitial()
    {
        Assert.True(_ads.Host.RunUntil(() => _ads.Controller.IsInterstitialReady && !_ads.Controller.IsInterstitialInCooldown, 20));
        Assert.Equal(StartInterstitialResult.AdStarted, _ads.Controller.StartInterstitial());
        Assert.True(_ads.Host.RunUntil(() => _ads.Network.IsShowing, 2));
        Assert.True(_ads.Host.RunUntil(() => AudioAd.ApplicationPaused == true, 2), "the audio ads pause while the interstitial holds the screen");
        // the engine resumes the game under the interstitial: the audio ads stay paused
        _ads.Host.Pause(true);
        _ads.Host.Pause(false);
        Assert.True(AudioAd.ApplicationPaused);
        Assert.True(_ads.Host.RunUntil(() => !_ads.Network.IsShowing, 16));
        // The pause has to end only after the interstitial has left the screen, not with the
        // engine's resume above.
        Assert.True(_ads.Host.RunUntil(() => AudioAd.ApplicationPaused == false, 2));
    }

    [Fact]
    public void The_audio_logo_is_set_up_from_the_settings_lifted_above_the_unsafe_edge_and_shown_only_once_it_is_neither_blocked_nor_missing()
    {
        _ads.UseNetwork();
        // Set before the start, so the anchor is already placed for the reduced area. The check
        // below expects 240 + 0.4 * 60 = 264.
        _ads.Game.World.Screen.SafeAreaOverride = new Rect(0, 0, 540, 900);
        // An interval of 1 makes a single finished interstitial enough to trigger the audio ad;
        // without this setting the test above needs two.
        _ads.Online("{\"playOnEnabled\":true,\"playOnInterval\":1,\"playOnColor\":\"#336699\",\"interstitialCooldown\":1,\"postponeInterstitialsOnFirstSession\":1}");
        _ads.Start();
        Assert.True(_ads.Host.RunUntil(() => AudioAd.IsInitialized && AudioAd.AdUnit is { Available: true }, 5));
        var unit = AudioAd.AdUnit!;
        Assert.Equal(AudioAdLogLevel.None, AudioAd.LogLevel);
        Assert.Equal(Prefs.GetString(DeviceUtility.GameMasterDeviceIdKey), AudioAd.PlayerId);
        Assert.Equal(Color.White, unit.ProgressBar);
        Assert.Equal((Color.White, Color.Hex("#336699")), unit.Visualization);
        Assert.Equal((AudioAdActionButton.Mute, VorPlayOnController.ActionButtonDelay), unit.ActionButton);
        Assert.Equal(AudioAdPosition.BottomRight, unit.Link!.Value.Position);
        var anchor = unit.Link.Value.Anchor;
        Assert.Equal("AudioAdAnchor", anchor.Name);
        // 240 above the bottom edge as built, lifted by 0.4 of the 60 unsafe pixels
        Assert.Equal(240 + 0.4f * 60, anchor.AnchoredPosition.Y, 3);

        // blocked: the attempts wait without being spent, and the show comes once ads flow again
        unit.Block();
        WatchInterstitial();
        // Three waits and 5 s more exceed the time in which three attempts would be used up. If
        // being blocked spent them, nothing would be left to show after SetAvailable.
        _ads.Host.RunSeconds(3 * VorPlayOnController.RetryWait + 5);
        Assert.Equal(0, unit.Shown);
        unit.SetAvailable(true);
        _ads.Host.Step(2);
        Assert.Equal(1, unit.Shown);

        // no ad at all: three attempts, 5 s apart, then the trigger is dropped
        unit.RunDry();
        // Clears the log so that the count of three covers this part only, then turns on debug
        // mode ahead of the interstitial whose attempts are counted.
        _ads.Host.ClearLog();
        VorLog.IsDebugModeOn = true;
        WatchInterstitial();
        _ads.Host.RunSeconds(3 * VorPlayOnController.RetryWait + 5);
        Assert.Equal(3, _ads.Host.LogEntries.Count(e => e.Message.EndsWith("Ad is not available", StringComparison.Ordinal)));
        // Still the one show from the blocked part, so the dropped trigger added none.
        Assert.Equal(1, unit.Shown);
    }

    [Fact]
    public void A_failed_start_of_the_audio_ads_is_logged_and_nothing_is_played()
    {
        _ads.UseNetwork();
        // Set before the start, as the audio ads are initialized during it or soon after.
        AudioAd.InitializationError = "InvalidKey";
        _ads.Online("{\"playOnEnabled\":true}");
        _ads.Start();
        VorLog.IsDebugModeOn = true;
        _ads.Host.RunSeconds(2);
        Assert.True(_ads.Host.LogContains("Initialization failed with errorParam: appKey, error: InvalidKey", LogLevel.Warning));
        Assert.False(AudioAd.IsInitialized);
        // After a failed start the player's id is not handed to the service, unlike in the set-up
        // test above, where it equals the stored device id.
        Assert.Null(AudioAd.PlayerId);
    }
}
