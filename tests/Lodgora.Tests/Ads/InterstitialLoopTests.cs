/*
 * Drives the interstitial loop, the chest and the consent overlay on a game whose remote settings
 * and country come from a local server. Online has to come before Start, which waits for the
 * server link only if one was set up. The settings choose the mode: by default only the no-ads
 * offer comes, one flag lets interstitials through and a second one adds the chest. The tests then
 * run the host forward and read the network, the player's movement and the stored data.
 */
using System.Numerics;
using Lodgora.Engine;
using Lodgora.Game;
using Lodgora.PhoneServices;
using Lodgora.Tests.Navigation;

namespace Lodgora.Tests.Ads;

/// <summary>The interstitial loop, the chest and the consent step on the started game linked to a local game-master server.</summary>
public sealed class InterstitialLoopTests : IDisposable
{
    private readonly AdsGame _ads = new();

    public void Dispose() => _ads.Dispose();

    /// <summary>
    /// Looked up through the current run and level at each use, so it needs a Start that has
    /// finished.
    /// </summary>
    private PlayerMovementController Movement => _ads.Run!.Scene.InGameController.CurrentLevel!.Player!.PlayerMovementController!;

    [Fact]
    public void With_the_default_settings_no_interstitial_comes_and_the_no_ads_offer_opens_once_480_seconds_after_the_second_house()
    {
        _ads.Online();
        _ads.Start();
        int opened = 0;
        Nav.Popup!.Opened += type => { if (type == GameContentTypes.NoAdsPopup) opened++; };
        // The 480 seconds count from here: after 470 the offer must not have opened, after 485 it
        // must have.
        PlayerData.UnlockedHouseCount = 2;
        _ads.Host.RunSeconds(470);
        Assert.Equal(0, opened);
        Assert.DoesNotContain("ShowInterstitial", _ads.Network.Events);
        _ads.Host.RunSeconds(15);
        Assert.Equal(1, opened);
        Assert.True(PlayerData.NoAdsPopupShown);
        Assert.True(InterstitialController.Instance!.IsPaused, "the open offer pauses the loop");
        _ads.Host.Tap(NavigationScene.Find(Nav.Popup!.ActivePopupView!.GameObject, "CloseButton"));
        // Longer than the first wait of 480 seconds, so an offer that repeats would have opened a
        // second time by now.
        _ads.Host.RunSeconds(600);
        Assert.Equal(1, opened);
        Assert.False(InterstitialController.Instance!.IsPaused);
    }

    [Fact]
    public void A_refused_interstitial_gives_the_fade_and_the_player_back_and_a_later_ad_does_not_free_a_player_someone_else_stopped()
    {
        // The flag is worded as a negative: false lets the loop ask for interstitials, which it
        // does not do under the default settings.
        _ads.Online("{\"NoInterstitialSystemEnabledAndroid\":false}");
        _ads.Start();
        var loop = InterstitialController.Instance!;
        Assert.True(VorAdController.Instance!.IsInterstitialInCooldown);
        // The first-session cooldown is still running, so this request is bound to be refused. The
        // player is stopped all the same, before the answer is known, which is why the refusal has
        // to give the movement back.
        loop.StartInterstitial();
        Assert.True(Movement.IsStopped);
        _ads.Host.RunSeconds(1.2);
        Assert.Equal(StartInterstitialResult.OnCooldown, VorAdController.Instance!.LastStartInterstitialResult);
        Assert.False(Movement.IsStopped, "the refused request gives the movement back");
        Assert.Equal(0f, loop._fadeBackground!.Color.A);

        // the loop's own interstitial after the first-session wait: the town stands still, then plays on
        Assert.True(_ads.Host.RunUntil(() => _ads.Network.IsShowing, 130), "the loop asks for an interstitial once the cooldown is over");
        // The standstill has two parts, a time scale of 0 and a stopped player, and both must be
        // undone once the ad has ended.
        _ads.Host.Step(2);
        Assert.Equal(0f, _ads.Host.World.Time.TimeScale);
        Assert.True(Movement.IsStopped);
        Assert.True(_ads.Host.RunUntil(() => !_ads.Network.IsShowing, 16));
        _ads.Host.Step(3);
        Assert.False(Movement.IsStopped);
        Assert.Equal(1f, _ads.Host.World.Time.TimeScale);
        Assert.Equal(1, PlayerData.InterstitialShowCount);

        // another screen stops the player; the end of a video must not free him
        Movement.TogglePlayerMovement(false);
        _ads.RunUntilRewardedReady();
        VorAdController.Instance!.StartRewarded("Test");
        Assert.True(_ads.Host.RunUntil(() => _ads.Network.IsShowing, 2));
        _ads.Host.RunSeconds(1);
        _ads.TapClose();
        _ads.Host.RunSeconds(1);
        // The player was already stopped when the video began. An ad that simply switched movement
        // back on at its end would free him here.
        Assert.True(Movement.IsStopped);
    }

    [Fact]
    public void In_chest_mode_the_chest_drops_beside_the_player_and_pays_35_per_house_whatever_the_interstitial_gave()
    {
        _ads.Online("{\"NoInterstitialSystemEnabledAndroid\":false,\"InterstitialChestSystemEnabledAndroid\":true}");
        _ads.Start();
        // Three houses make the chest worth 3 * 35 = 105.
        PlayerData.UnlockedHouseCount = 3;
        var chest = InterstitialChestManager.Instance!;
        Assert.True(_ads.Host.RunUntil(() => chest.IsPlaying, 130));
        var player = _ads.Run!.Scene.InGameController.CurrentLevel!.Player!;
        Assert.True(_ads.Host.RunUntil(() => _ads.Network.IsShowing, 5));
        var box = chest._interstitialChest!.Transform.Position;
        Assert.Equal(InterstitialChest.LandingHeight, box.Y, 3);
        Assert.InRange(MathF.Abs(box.X - player.Transform.Position.X), 0f, 1.6f);
        // the zoom camera, not the player's, shows the chest
        Assert.True(chest.ChestCamOn);
        Assert.Same(chest._chestCam, Lodgora.Engine.VirtualCamera.Live);
        // The camera follows a child of the chest, so it is the parent of its target that must be
        // the chest.
        Assert.Same(chest._interstitialChest.Transform, chest._chestCam!.Follow!.Parent);
        // Read while the ad is still up, so that the chest's payment falls between this reading
        // and the later one.
        int money = PlayerData.CurrencyAmount;
        // TapClose fails on an ad that cannot be closed yet, so the ad has to run for a while
        // first.
        _ads.Host.RunSeconds(5.5);
        _ads.TapClose();
        var reward = chest._interstitialChest._textTransform!;
        Assert.True(_ads.Host.RunUntil(() => chest._interstitialChest._canvas!.ActiveSelf, 2));
        Assert.False(chest.ChestCamOn);
        // Caught while the text is still growing: between 0.09 and 0.6 now, and at its full size
        // of 1 after another 0.8 seconds.
        Assert.InRange(reward.LocalScale.X, 0.09f, 0.6f);
        Assert.True(chest._interstitialChest._moneyExplosionParticle!.IsPlaying);
        _ads.Host.RunSeconds(0.8);
        Assert.Equal(1f, reward.LocalScale.X, 2);
        Assert.False(chest.IsPlaying);
        Assert.Equal(money + 105, PlayerData.CurrencyAmount);

        // the next chest starting while the last one's lid is still opening does not take its payment
        // (in the ad's cooldown both chests end as for a refused ad, which pays as well)
        Assert.True(_ads.Host.RunUntil(() => !chest._interstitialChest.GameObject.ActiveSelf, 4));
        // The starting point for two chests at 105 each. The second starts three frames after the
        // first stops playing, and the sum must still be 210; a lost payment would leave 105.
        money = PlayerData.CurrencyAmount;
        chest.StartInterstitialChest();
        Assert.True(_ads.Host.RunUntil(() => !chest.IsPlaying, 3));
        _ads.Host.Step(3);
        chest.StartInterstitialChest();
        Assert.True(_ads.Host.RunUntil(() => !chest.IsPlaying, 3));
        _ads.Host.RunSeconds(1);
        Assert.Equal(money + 2 * 105, PlayerData.CurrencyAmount);
    }

    [Fact]
    public void A_player_in_a_consent_country_is_asked_first_and_ok_stores_the_consent_and_starts_the_ads()
    {
        _ads.Online(country: "DE");
        // The ads do not start before the player has answered, so waiting for them here would fail
        // after 15 seconds.
        _ads.Start(waitForAds: false);
        Assert.True(_ads.Host.RunUntil(() => Nav.Overlay!.CompareActiveContentType(AdContentTypes.ConsentOverlay), 5));
        Assert.False(_ads.Ad.IsInitialized);
        var overlay = (ConsentOverlay)Nav.Overlay!.ActiveView!;
        Assert.Contains("privacy policy", overlay.LinkMarkup);
        Assert.StartsWith("http://127.0.0.1", overlay.SelectedPrivacyPolicyLink);
        _ads.Host.RunSeconds(1);
        // one text: the link words drawn in the link colour and underlined at the end of the description
        var description = NavigationScene.Find(overlay.GameObject, "Description").GetComponent<Text>()!;
        Assert.True(description.TryGetLinkRect(overlay.SelectedPrivacyPolicyLink, out var link));
        var screen = description.RectTransform.GetScreenRect();
        Assert.True(screen.Contains(link.Center));
        var drawn = _ads.Host.World.Ui.BuildDrawList();
        // Single also demands that the link words are drawn once only, as a text command of their
        // own, apart from the rest of the description.
        var words = drawn.Single(c => c.Kind == UiDrawKind.Text && c.Text == "privacy policy");
        var before = drawn.First(c => c.Kind == UiDrawKind.Text && c.Text!.StartsWith("Your privacy"));
        Assert.NotEqual(before.Color, words.Color);
        // The underline is a rectangle in the link's colour and exactly as wide as its words,
        // which starts below their top and ends at most one unit under them.
        Assert.Contains(drawn, c => c.Kind == UiDrawKind.Rect && c.Color == words.Color
            && c.Rect.Y > words.Rect.Y && c.Rect.YMax <= words.Rect.YMax + 1 && c.Rect.Width == words.Rect.Width);
        // a tap elsewhere on the text opens nothing; one on the link words opens the policy page
        var opened = ((HeadlessDevice)Platform.Device).OpenedUrls;
        // Emptied so that only the taps below are counted.
        opened.Clear();
        // Two near misses: the first is 4 units under the top edge of the text, the second is
        // level with the link but 10 units to its left.
        _ads.Host.Tap(new Vector2(screen.X + screen.Width / 2, screen.Y + 4));
        _ads.Host.Tap(new Vector2(link.X - 10, link.Center.Y));
        Assert.Empty(opened);
        _ads.Host.Tap(link.Center);
        Assert.Equal([overlay.SelectedPrivacyPolicyLink], opened);
        _ads.Host.Tap(NavigationScene.Find(overlay.GameObject, "OkButton"));
        _ads.Host.RunSeconds(1);
        // One tap has to reach four places: the stored status, the start of the ads, the network's
        // consent and the play-on controller.
        Assert.Equal(VorAd.ConsentStatus.Consented, VorAd.UserConsent);
        Assert.True(_ads.Ad.IsInitialized);
        Assert.True(_ads.Network.Consent);
        Assert.Equal(true, VorPlayOnController.Consent);
    }
}
