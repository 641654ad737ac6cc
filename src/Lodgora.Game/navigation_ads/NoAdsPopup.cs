/*
 * Presents the no-ads offer and holds back interruptions while it is up. OpenPopup raises the
 * static event, subscribes to purchases, pauses interstitials and hides the HUD button before the
 * base class opens the view; Close undoes the last three. A matching purchase closes the popup
 * through the popup manager.
 */
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>
/// The no-ads offer. While it is open the interstitial loop is paused (resumed 3 s after it closes) and the HUD's
/// no-ads button is hidden; a successful no-ads purchase closes it.
/// </summary>
public class NoAdsPopup : PopupView
{
    public const string NoAdsProductId = "lodgora_noads";

    private sealed class RunState
    {
        public Action? NoAdsPopupOpened;
    }

    /// <summary>
    /// The event's subscriber list lives in the current world's services, so subscribing or raising
    /// needs a current world and does not carry over to another one.
    /// </summary>
    private static RunState S => World.Current.Services.Get<RunState>();

    public static event Action? NoAdsPopupOpened { add => S.NoAdsPopupOpened += value; remove => S.NoAdsPopupOpened -= value; }

    public string noAdsId = NoAdsProductId;
    private InGamePanel? _inGamePanel;
    private bool _listening;

    public override bool OpenPopup(PopupParams parameters)
    {
        S.NoAdsPopupOpened?.Invoke();
        if (!_listening)
        {
            _listening = true;
            VorGMPurchaseController.PurchaseItemSuccessful += OnPurchaseItemSuccessful;
        }
        InterstitialController.Instance?.Pause();
        ToggleSpecialOfferButton(false);
        PlayerData.NoAdsPopupShown = true;
        return base.OpenPopup(parameters);
    }

    private void OnPurchaseItemSuccessful(VorGMPurchaseController.LocalProduct product, bool userInitiated)
    {
        // Only the product whose id equals noAdsId counts, and only while the popup is shown.
        if (product.GMPurchaseProduct.Id == noAdsId && IsShown) Nav.Popup?.Close();
    }

    public override void Close()
    {
        // Addresses the HUD active now, which can differ from the panel cached by
        // ToggleSpecialOfferButton.
        if (Nav.Panel?.ActiveView is InGamePanel hud) hud.ToggleNoAdsButton(true);
        base.Close();
        ToggleSpecialOfferButton(true);
        InterstitialController.Instance?.Resume(3f);
        StopListening();
    }

    private void StopListening()
    {
        if (!_listening) return;
        _listening = false;
        VorGMPurchaseController.PurchaseItemSuccessful -= OnPurchaseItemSuccessful;
    }

    protected override void OnDestroy()
    {
        if (World.HasCurrent) StopListening();
        base.OnDestroy();
    }

    public void ToggleSpecialOfferButton(bool toggle)
    {
        // The first HUD found is kept for later calls, so the button can be restored even when
        // another panel is active by then.
        if (_inGamePanel is null && Nav.Panel?.ActiveView is InGamePanel hud) _inGamePanel = hud;
        _inGamePanel?.ToggleNoAdsButton(toggle);
    }

    /// <summary>The popup's buy button: closes it and buys no-ads (offline: the no-internet overlay).</summary>
    public void OnBuyClicked()
    {
        // The popup closes before the purchase starts, whatever the outcome.
        Nav.Popup?.CloseNow();
        var store = VorGMPurchaseController.HasInstance ? VorGMPurchaseController.Instance : null;
        if (InternetConnectionController.HasConnection && VorGm.IsInitialized && store is not null && store.IsInitialized)
            store.BuyItem(noAdsId, "");
        else Nav.Overlay?.Open(CommonContentTypes.NoInternetOverlay);
    }
}
