/*
 * Keeps a shop row in step with its product: SetTexts redraws price, goods, discount and buttons
 * from the product's state and the store. OnEnable draws the row and subscribes to purchase
 * events. A tap goes through OnClicked, which switches the buttons off, listens for a failure and
 * starts the purchase; the success or failure handler then redraws the row, and that switches the
 * buttons on again unless the product is sold out. Flags record which events are subscribed, so no
 * handler is added twice, and OnDestroy drops whatever OnDisable has left.
 */
using System.Globalization;
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>
/// One product row of the shop: its price (or "Sold Out"), what it grants, the full price and discount of an offer,
/// and its buy buttons. A purchase switches the buttons off until it ends; a bought gem or ticket product flies
/// its goods from the row to their counter.
/// </summary>
public class ShopLineElement : Component
{
    public const string SoldOutText = "Sold Out";
    /// <summary>
    /// Seconds a row keeps showing its sold-out text after a purchase. OnPurchaseSuccessful passes
    /// it to SetTexts; the other refreshes pass 0, which hides a sold-out row at once.
    /// </summary>
    public const float SoldOutHideDelay = 1.5f;

    [SerializeField] public Text? _priceTmp;
    [SerializeField] public Text? _ticketRewardAmountText;
    [SerializeField] public Text? _gemRewardAmountText;
    [SerializeField] public GameObject? _noAdsImage;
    [SerializeField] public GameObject? _ticketImage;
    [SerializeField] public GameObject? _gemImage;
    [SerializeField] public List<Button> _buttons = new();
    [SerializeField] public GameObject? _elementRoot;
    [SerializeField] public Text? _fullPriceOfTheOffer;
    [SerializeField] public Text? _discountAmount;
    [SerializeField] public ShineController? _shineController;
    [SerializeField] public IAPProduct? _iapProduct;
    [SerializeField] public IAPShopPopup? _shop;

    /// <summary>
    /// These three flags mirror subscriptions to static events. Such an event holds a reference to
    /// the row, so a handler left behind would still be called after the row is gone.
    /// </summary>
    private bool _successListening;
    private bool _failListening;
    private bool _productsListening;
    /// <summary>
    /// The pending delayed hide, kept so that a newer hide or OnDestroy can cancel it.
    /// </summary>
    private Tweener? _hide;

    public IAPProduct? Product => _iapProduct;

    /// <summary>True while the row's buttons take taps.</summary>
    public bool IsInteractable => _buttons.Count > 0 && _buttons.TrueForAll(b => b.Interactable);

    public string PriceText => _priceTmp?.Value ?? "";
    /// <summary>
    /// Empty while the label is hidden, because SetDiscount leaves the old text in a label it
    /// switches off.
    /// </summary>
    public string DiscountText => _discountAmount is not null && _discountAmount.GameObject.ActiveSelf ? _discountAmount.Value : "";

    protected override void OnEnable()
    {
        SetTexts(0f);
        // Before the store is ready the draw above may have had no price to show, so the arrival
        // of the product list triggers another one.
        if (!IsPurchaseControllerReady() && !_productsListening)
        {
            _productsListening = true;
            VorGMPurchaseController.StoreProductsListReceived += OnStoreProductsListReceived;
        }
        if (!_successListening)
        {
            _successListening = true;
            IAPProduct.PurchaseSuccessful += OnPurchaseSuccessful;
        }
        if (_shineController is not null && Alive(_shineController))
            _shineController.GameObject.SetActive(_iapProduct is { NoAds: true });
    }

    /// <summary>
    /// The failure subscription survives this: a purchase still running when the row is hidden can
    /// fail later and get its buttons switched on again.
    /// </summary>
    protected override void OnDisable()
    {
        if (!World.HasCurrent) return;
        if (_successListening)
        {
            _successListening = false;
            IAPProduct.PurchaseSuccessful -= OnPurchaseSuccessful;
        }
        StopProductsListening();
    }

    private void StopProductsListening()
    {
        if (!_productsListening) return;
        _productsListening = false;
        VorGMPurchaseController.StoreProductsListReceived -= OnStoreProductsListReceived;
    }

    private void ListenForFailure(bool on)
    {
        if (_failListening == on) return;
        _failListening = on;
        if (on) IAPProduct.PurchaseFailedFor += OnPurchaseFailedFor;
        else IAPProduct.PurchaseFailedFor -= OnPurchaseFailedFor;
    }

    /// <summary>
    /// Null while the controller has no instance. Readers then fall back: the price is empty, no
    /// discount is shown and a tap leads to the no-internet overlay.
    /// </summary>
    private static VorGMPurchaseController? Store => VorGMPurchaseController.HasInstance ? VorGMPurchaseController.Instance : null;

    private static bool IsPurchaseControllerReady() => Store is { IsInitialized: true };

    public void OnStoreProductsListReceived()
    {
        // One list is enough, so the handler removes itself first. A row that is inactive now is
        // drawn by its next OnEnable instead.
        StopProductsListening();
        if (Alive(this) && IsActiveAndEnabled) SetTexts(0f);
    }

    public void OnClicked()
    {
        if (!InternetConnectionController.HasConnection || !VorGm.IsInitialized || !IsPurchaseControllerReady() || _iapProduct is null)
        {
            Nav.Overlay?.Open(CommonContentTypes.NoInternetOverlay);
            return;
        }
        // The buttons go off before the purchase starts, so a second tap cannot start another, and
        // a result reported during the call still has the last word on their state. For the same
        // reason the failure handler is attached before OnPurchaseClicked. A sold-out product
        // starts nothing and its buttons stay off.
        ToggleInteractable(false);
        if (_iapProduct.IsSoldOut) return;
        ListenForFailure(true);
        _iapProduct.OnPurchaseClicked();
    }

    /// <summary>
    /// Runs for a purchase of any product. The id decides only whether this row's goods fly; the
    /// redraw happens either way, and its delay matters only if this row's product is now sold out.
    /// </summary>
    public void OnPurchaseSuccessful(IAPProduct product)
    {
        ListenForFailure(false);
        if (_iapProduct is not null && product.ProductId == _iapProduct.ProductId) AnimateAddedCurrencies();
        SetTexts(SoldOutHideDelay);
    }

    private void OnPurchaseFailedFor(IAPProduct product)
    {
        // A failure of another product is ignored and the row keeps listening for its own.
        if (_iapProduct is null || product.ProductId != _iapProduct.ProductId) return;
        OnPurchaseFailed();
    }

    public void OnPurchaseFailed()
    {
        ListenForFailure(false);
        if (Alive(this)) SetTexts(0f);
    }

    public void AnimateAddedCurrencies()
    {
        var shop = _shop;
        // The flights belong to the shop popup, so they play only while it is the active popup. A
        // row built without a shop skips them.
        if (_iapProduct is null || shop is null || !Alive(shop) || !ReferenceEquals(Nav.Popup?.ActivePopupView, shop)) return;
        if (_iapProduct.GemReward && _gemImage is not null) PlayMovingAnimator(shop.GemAnimator, _gemImage.Transform);
        if (_iapProduct.TicketReward && _ticketImage is not null) PlayMovingAnimator(shop.TicketAnimator, _ticketImage.Transform);
    }

    public static void PlayMovingAnimator(MovingCoinAnimator? animator, Transform start)
    {
        if (animator is null || !Alive(animator)) return;
        // The start point has to be set before Move, so that the goods leave from this row's icon.
        animator.SetInitialTransform(start);
        animator.Move(null, null);
    }

    public void ToggleInteractable(bool on)
    {
        foreach (var b in _buttons)
            if (Alive(b)) b.Interactable = on;
    }

    /// <summary>
    /// Redraws the whole row and can be called repeatedly. Without a product it returns early and
    /// leaves texts and buttons as they are; hideDelay, in seconds, is used only for a sold-out
    /// product.
    /// </summary>
    public void SetTexts(float hideDelay)
    {
        var product = _iapProduct;
        if (product is null) return;
        if (product.IsSoldOut)
        {
            ToggleInteractable(false);
            if (_priceTmp is not null) _priceTmp.Value = SoldOutText;
            if (_elementRoot is not null) HideRootAfter(hideDelay);
        }
        else
        {
            ToggleInteractable(true);
            if (_priceTmp is not null) _priceTmp.Value = Store?.GetProductPrice(product.ProductId) ?? "";
        }
        // An amount is written only when the product grants that reward; otherwise the old text
        // stays, unseen, in the group switched off on the next line.
        if (product.GemReward && _gemRewardAmountText is not null) _gemRewardAmountText.Value = product.GetGemAmount().ToString(CultureInfo.InvariantCulture);
        _gemImage?.SetActive(product.GemReward);
        if (product.TicketReward && _ticketRewardAmountText is not null) _ticketRewardAmountText.Value = product.GetTicketAmount().ToString(CultureInfo.InvariantCulture);
        _ticketImage?.SetActive(product.TicketReward);
        _noAdsImage?.SetActive(product.NoAds);
        SetDiscount(product);
    }

    private void HideRootAfter(float delay)
    {
        var root = _elementRoot!;
        // Cancelling the earlier timer keeps it from cutting a newer delay short. The new one runs
        // on real time, so a paused game does not hold it up, and it checks that the root still
        // exists when it fires.
        _hide?.Kill();
        if (delay <= 0f) { root.SetActive(false); return; }
        _hide = Tween.Delay(delay, () => { if (Alive(root)) root.SetActive(false); }, unscaled: true).SetTarget(this);
    }

    /// <summary>
    /// An offer's full price (its origin's price text) and its discount, 100 − 100 × price ÷ origin price to the
    /// nearest whole percent. Without two readable prices, an origin price above 0 and a real saving, the row shows
    /// no discount.
    /// </summary>
    private void SetDiscount(IAPProduct product)
    {
        var origin = product.Discounted ? product.OriginProduct : null;
        // A percentage exists only when there is an origin product, which is why origin can be
        // used without a null check wherever shown is true.
        int? percent = origin is null ? null : DiscountPercent(product.ProductId, origin.ProductId);
        bool shown = percent is not null;
        if (_fullPriceOfTheOffer is not null)
        {
            _fullPriceOfTheOffer.GameObject.SetActive(shown);
            if (shown) _fullPriceOfTheOffer.Value = Store?.GetProductPrice(origin!.ProductId) ?? "";
        }
        if (_discountAmount is not null)
        {
            _discountAmount.GameObject.SetActive(shown);
            if (shown) _discountAmount.Value = percent!.Value.ToString(CultureInfo.InvariantCulture) + "%";
        }
    }

    /// <summary>The whole-percent saving of a product over its origin, or null when it cannot be told.</summary>
    public static int? DiscountPercent(string productId, string originId)
        => DiscountPercent(TryPrice(productId, out decimal p) ? p : null, TryPrice(originId, out decimal o) ? o : null);

    /// <summary>100 − 100 × price ÷ origin price, halves to even; null without both prices, a positive origin price and a saving.</summary>
    public static int? DiscountPercent(decimal? price, decimal? originPrice)
    {
        // A price equal to or above the origin's is no saving and gives null; a price of 0 is
        // allowed and gives 100.
        if (price is not { } p || originPrice is not { } o || o <= 0m || p < 0m || p >= o) return null;
        // Price 2.99 against 4.99: 299 ÷ 4.99 is about 59.92, leaving 40.08, so 40. On a half the
        // even number wins: 7 against 8 leaves 12.5 and gives 12, while 5 against 8 leaves 37.5
        // and gives 38.
        return (int)Math.Round(100m - 100m * p / o, MidpointRounding.ToEven);
    }

    /// <summary>The store's price of a product when the store knows it, else the catalogue's default price.</summary>
    private static bool TryPrice(string productId, out decimal price)
    {
        price = 0m;
        var store = Store;
        if (store is null) return false;
        if (store.GetUnityProduct(productId) is { } known)
        {
            price = known.Metadata.LocalizedPrice;
            return true;
        }
        // The invariant culture reads "4.99" alike on any device language. An unknown product
        // passes null here, which TryParse answers with false.
        return decimal.TryParse(store.GetGMPurchaseProduct(productId)?.DefaultPrice, NumberStyles.Number, CultureInfo.InvariantCulture, out price);
    }

    protected override void OnDestroy()
    {
        // The timer is cancelled even when no world is current; the event handlers are removed
        // only while there is one.
        _hide?.Kill();
        if (World.HasCurrent)
        {
            if (_successListening) IAPProduct.PurchaseSuccessful -= OnPurchaseSuccessful;
            _successListening = false;
            StopProductsListening();
            ListenForFailure(false);
        }
        base.OnDestroy();
    }
}
