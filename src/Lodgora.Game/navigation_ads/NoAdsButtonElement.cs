/*
 * Shows the no-ads content and routes its clicks. Enabling passes three gates in turn: forced ads
 * active, store products known, game-master client initialized; the content appears only after the
 * last. The boolean flags record which event subscriptions are held, so that each handler is
 * attached once and can be removed again. A click disables the button and registers the popup, and
 * the popup manager's Closed event enables it again; purchase results arrive separately and only
 * switch the content.
 */
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>
/// The HUD's no-ads button: its content shows while forced ads are on, once the store knows its products and the
/// game-master client is up; it opens the no-ads popup (offline: the no-internet overlay) and hides for good after a
/// no-ads purchase. A buy control bound to <see cref="OnNoAdsPurchaseClicked"/> buys the product directly.
/// </summary>
public class NoAdsButtonElement : Component
{
    [SerializeField] public string _purchaseID = IAPProduct.NoAdsId;
    [SerializeField] public Button? _button;
    [SerializeField] public GameObject? _content;

    private bool _listening;
    private bool _waitingForProducts;
    private bool _waitingForClose;

    /// <summary>Scene wiring: the button (its click opens the popup) and the content it shows.</summary>
    public void SetParts(Button button, GameObject content)
    {
        _button = button;
        _content = content;
        content.SetActive(false);
        button.OnClick.AddListener(OpenNoAdsPopup);
    }

    protected override void OnEnable()
    {
        // With forced ads off nothing is subscribed, and the flags make the later clean-up in
        // OnDisable do nothing.
        if (!VorAdController.IsForcedAdsActive) return;
        Listen(true);
        var store = VorGMPurchaseController.HasInstance ? VorGMPurchaseController.Instance : null;
        if (store is not null && store.IsInitialized) OnProductsKnown();
        else if (!_waitingForProducts)
        {
            _waitingForProducts = true;
            VorGMPurchaseController.StoreProductsListReceived += OnStoreProductsListReceived;
        }
    }

    protected override void OnDisable()
    {
        ToggleContent(false);
        // The content is hidden even without a current world; the unsubscribing below is then
        // skipped and the flags keep their values.
        if (!World.HasCurrent) return;
        Listen(false);
        StopWaitingForProducts();
    }

    private void OnStoreProductsListReceived()
    {
        // One-shot wait: the first product list ends it, even when this component is no longer
        // active and shows nothing.
        StopWaitingForProducts();
        if (Alive(this) && IsActiveAndEnabled) OnProductsKnown();
    }

    private void StopWaitingForProducts()
    {
        if (!_waitingForProducts) return;
        _waitingForProducts = false;
        VorGMPurchaseController.StoreProductsListReceived -= OnStoreProductsListReceived;
    }

    private void OnProductsKnown() => VorGm.DoAfterInitialized(() =>
    {
        // This callback can run after the button was disabled or forced ads ended, so the
        // conditions checked in OnEnable are tested again here.
        if (Alive(this) && IsActiveAndEnabled && VorAdController.IsForcedAdsActive) ToggleContent(true);
    });

    private void Listen(bool on)
    {
        // Adding a delegate twice would make it fire twice, so a repeated request for the same
        // state returns early.
        if (_listening == on) return;
        _listening = on;
        if (on)
        {
            VorGMPurchaseController.PurchaseItemSuccessful += OnPurchaseItemSuccessful;
            VorGMPurchaseController.PurchaseItemFailed += OnPurchaseItemFailed;
        }
        else
        {
            VorGMPurchaseController.PurchaseItemSuccessful -= OnPurchaseItemSuccessful;
            VorGMPurchaseController.PurchaseItemFailed -= OnPurchaseItemFailed;
        }
    }

    private void OnPurchaseItemSuccessful(VorGMPurchaseController.LocalProduct product, bool userInitiated)
    {
        if (!product.GMPurchaseProduct.IsNoAds) return;
        // Unsubscribing here also drops the failure handler, so a later failed purchase cannot
        // bring the content back.
        Listen(false);
        ToggleContent(false);
    }

    private void OnPurchaseItemFailed(VorGMPurchaseController.GMPurchaseProduct? product, PhoneServices.PurchaseFailureReason reason, bool userInitiated)
    {
        // A null product does not match the pattern, so a failure without a product leaves the
        // content as it is.
        if (product is { IsNoAds: true }) ToggleContent(true);
    }

    public void OpenNoAdsPopup()
    {
        // Blocks a second click while the popup is pending. The offline and missing-popup exits
        // enable the button themselves, because no popup will close to do it for them.
        ToggleInteractable(false);
        if (PlayerData.NoAdsPurchased || !GameConfig.IAPEnabled) return;
        if (!InternetConnectionController.HasConnection)
        {
            Nav.Overlay?.Open(CommonContentTypes.NoInternetOverlay);
            ToggleInteractable(true);
            return;
        }
        var popups = Nav.Popup;
        if (popups is null || popups.GetPopupView(GameContentTypes.NoAdsPopup) is null)
        {
            Log.Warning("[NoAdsButtonElement] The popup " + GameContentTypes.NoAdsPopup + " is not in this build.");
            ToggleInteractable(true);
            return;
        }
        if (!_waitingForClose)
        {
            _waitingForClose = true;
            // Subscribed before Register so that no close can be missed; the flag keeps repeated
            // calls down to one handler.
            popups.Closed += OnPopupClosed;
        }
        popups.Register(GameContentTypes.NoAdsPopup, NavigationType.Stack);
    }

    /// <summary>
    /// The content type is not examined: the first Closed event after a click ends the wait and
    /// enables the button.
    /// </summary>
    private void OnPopupClosed(string contentType)
    {
        if (_waitingForClose && Nav.Popup is { } popups)
        {
            _waitingForClose = false;
            popups.Closed -= OnPopupClosed;
        }
        if (Alive(this)) ToggleInteractable(true);
    }

    public void OnNoAdsPurchaseClicked()
    {
        Nav.Popup?.CloseNow();
        var store = VorGMPurchaseController.HasInstance ? VorGMPurchaseController.Instance : null;
        // Connection, client and store must all be ready. A connected player whose store is not
        // initialized therefore gets the no-internet overlay too.
        if (InternetConnectionController.HasConnection && VorGm.IsInitialized && store is not null && store.IsInitialized)
        {
            ToggleInteractable(true);
            store.BuyItem(_purchaseID, "");
        }
        else Nav.Overlay?.Open(CommonContentTypes.NoInternetOverlay);
    }

    public void ToggleContent(bool toggle)
    {
        // A reference can outlive its engine object, so both null and destroyed content are
        // ignored.
        if (_content is not null && Alive(_content)) _content.SetActive(toggle);
    }

    public void ToggleInteractable(bool toggle)
    {
        if (_button is not null && Alive(_button)) _button.Interactable = toggle;
    }

    public bool IsContentShown => _content is not null && Alive(_content) && _content.ActiveSelf;

    protected override void OnDestroy()
    {
        if (World.HasCurrent)
        {
            Listen(false);
            StopWaitingForProducts();
            if (_waitingForClose && Nav.Popup is { } popups) popups.Closed -= OnPopupClosed;
            _waitingForClose = false;
        }
        base.OnDestroy();
    }
}
