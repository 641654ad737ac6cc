/*
 * Follows the HUD's no-ads button through its life: shown after the offer was seen, locked while
 * the popup is open, gone after a purchase and still usable when there is no internet. The
 * purchase and offline tests link the server, start the game, wait for the store and then call
 * OfferSeenAndClosed, which brings the button out. A third test measures the banner strip at the
 * foot of the screen.
 */
using Lodgora.Engine;
using Lodgora.Game;
using Lodgora.PhoneServices;
using Lodgora.Tests.Navigation;

namespace Lodgora.Tests.Ads;

/// <summary>The HUD's no-ads button on the started game, online against the local game-master server and offline.</summary>
public sealed class NoAdsButtonTests : IDisposable
{
    private readonly AdsGame _ads = new();

    public void Dispose() => _ads.Dispose();

    private static StandInStore Store => (StandInStore)PlatformServices.Store;

    /// <summary>
    /// Read through the current run at each use, because Restart and Start build a new scene and a
    /// kept reference would point at the old HUD.
    /// </summary>
    private InGamePanel Hud => _ads.Run!.Scene.Hud;
    private NoAdsButtonElement Element => Hud.NoAdsButton!.GetComponent<NoAdsButtonElement>()!;
    private GameObject HudButton => NavigationScene.Find(Hud.NoAdsButton!, "Button");
    private bool PopupIs(string type) => Nav.Popup!.ActivePopupView?.ContentType == type;

    /// <summary>The loop's no-ads offer came and the player closed it: from then on the HUD carries the button.</summary>
    private void OfferSeenAndClosed()
    {
        _ads.Host.RunSeconds(3); // the start's fade-in is over
        // Registering the popup by hand spares the test the loop's wait of 480 seconds.
        Nav.Popup!.Register(GameContentTypes.NoAdsPopup);
        Assert.True(_ads.Host.RunUntil(() => PopupIs(GameContentTypes.NoAdsPopup), 2));
        var close = NavigationScene.Find(Nav.Popup.ActivePopupView!.GameObject, "CloseButton");
        // The close button may become active later than its popup, and a tap before that would
        // miss.
        Assert.True(_ads.Host.RunUntil(() => close.ActiveInHierarchy, 5));
        _ads.Host.Tap(close);
        Assert.True(_ads.Host.RunUntil(() => Nav.Popup.ActivePopupView is null, 2));
        _ads.Host.RunSeconds(1); // the dim background fades out
    }

    [Fact]
    public void After_the_offer_the_button_opens_it_again_and_a_no_ads_purchase_takes_it_away_for_good()
    {
        _ads.Online();
        _ads.Start();
        Assert.True(_ads.Host.RunUntil(() => VorGMPurchaseController.StoreInitialized, 5));
        OfferSeenAndClosed();
        Assert.True(Hud.NoAdsButton!.ActiveSelf);
        Assert.True(_ads.Host.RunUntil(() => Element.IsContentShown, 1));
        var strip = Component.FindObjectOfType<BannerBackgroundElement>()!;
        Assert.True(strip.GameObject.ActiveSelf);

        _ads.Host.Tap(HudButton);
        Assert.True(_ads.Host.RunUntil(() => PopupIs(GameContentTypes.NoAdsPopup), 2));
        Assert.False(HudButton.GetComponent<Button>()!.Interactable, "one tap opens one popup");
        // Scripted before the tap on buy, so that the outcome is in place when the purchase
        // reaches the store.
        Store.Script(StoreOutcome.Buy);
        _ads.Host.Tap(NavigationScene.Find(Nav.Popup!.ActivePopupView!.GameObject, "BuyButton"));
        Assert.True(_ads.Host.RunUntil(() => Nav.Overlay!.CompareActiveContentType(GameContentTypes.PurchaseSuccessOverlay), 5));
        Assert.True(PlayerData.NoAdsPurchased);
        Assert.False(strip.GameObject.ActiveSelf);
        Assert.False(Element.IsContentShown);
        Assert.False(Hud.NoAdsButton.ActiveSelf);
        // The lock taken when the popup opened must be released, even though the button is now
        // hidden.
        Assert.True(HudButton.GetComponent<Button>()!.Interactable);

        _ads.Game.Restart();
        _ads.UseNetwork();
        // The restarted game needs its own link to the server, and Start waits for it because
        // GameMaster is still set.
        _ads.GameMaster!.Link();
        _ads.Start();
        _ads.Host.RunSeconds(3);
        Assert.False(_ads.Run!.Scene.Hud.NoAdsButton!.ActiveSelf);
        Assert.False(Element.IsContentShown);
    }

    /// <summary>
    /// With a band of 40 the safe area ends at 920, so the strip begins one banner height above 920
    /// and still reaches down to 960. A band of 0 is a screen without an inset.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(40f)]
    public void The_banner_strip_stands_on_the_safe_areas_bottom_edge_and_reaches_down_to_the_screens(float band)
    {
        _ads.Host.World.Screen.SafeAreaOverride = new Rect(0, 0, 540, 960 - band);
        _ads.Start();
        var strip = ((RectTransform)Component.FindObjectOfType<BannerBackgroundElement>()!.Transform).GetScreenRect();
        Assert.Equal(960f, strip.YMax, 1);
        Assert.Equal(960f - band - AdsNetworkSimulation.BannerHeight, strip.Y, 1);
        Assert.Equal(0f, strip.X, 1);
        Assert.Equal(540f, strip.Width, 1);
    }

    [Fact]
    public void Offline_the_button_opens_the_no_internet_overlay_and_stays_usable()
    {
        _ads.Online();
        _ads.Start();
        Assert.True(_ads.Host.RunUntil(() => VorGMPurchaseController.StoreInitialized, 5));
        OfferSeenAndClosed();
        Assert.True(_ads.Host.RunUntil(() => Element.IsContentShown, 1));
        _ads.Game.Network.Reachability = NetworkReachability.NotReachable;
        // The controller does not have to notice the lost connection at once, so the tap waits
        // until it has.
        Assert.True(_ads.Host.RunUntil(() => !InternetConnectionController.HasConnection, 3));
        _ads.Host.Tap(HudButton);
        _ads.Host.Step(2);
        Assert.True(Nav.Overlay!.CompareActiveContentType(CommonContentTypes.NoInternetOverlay));
        Assert.Null(Nav.Popup!.ActivePopupView);
        // No popup opened, so nothing would release the button later; it must not stay locked
        // after this tap.
        Assert.True(HudButton.GetComponent<Button>()!.Interactable);
    }
}
