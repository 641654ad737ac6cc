/*
 * Runs the skin shop: it opens on the equipped skin's tile, redraws the action area for each
 * tapped tile, and carries out buying, video watching and equipping for the tile last shown. Tiles
 * report taps through UpdateBuyButton, which leads to SetBuyButton; that stores the tile in
 * _skinItemElement, and the button handlers act on it. Opening, restoring, suspending and closing
 * all pass through DoOpeningWork and DoClosingWork, paired by _isOpen. Preview objects are not
 * referenced here: they follow the static events.
 */
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>
/// The skin popup (content type "SkinCustomizationPopup"): eight tiles beside a turning preview of the character,
/// and an action area by how the tapped skin is unlocked — a cash or gem price, videos to watch, the shop link, or
/// equipping once it is owned. The banner is hidden while the popup is open.
/// </summary>
public class SkinCustomizationPopup : PopupView
{
    /// <summary>
    /// Holds the handlers of the static events in the current world's services, so subscribing,
    /// unsubscribing and raising must happen while the same world is current.
    /// </summary>
    private sealed class State
    {
        public Action<bool>? StatusChanged;
        public Action<SkinType>? SkinSelected;
    }

    private static State S => World.Current.Services.Get<State>();

    /// <summary>True when the popup opens, false when it closes (once per opening, however it closes).</summary>
    public static event Action<bool>? SkinCustomizationPopupStatusChanged { add => S.StatusChanged += value; remove => S.StatusChanged -= value; }

    /// <summary>The player equipped a skin.</summary>
    public static event Action<SkinType>? SkinSelected { add => S.SkinSelected += value; remove => S.SkinSelected -= value; }

    /// <summary>
    /// Only notifies the listeners; the tiles' equipped marks and the action area are left as they
    /// are.
    /// </summary>
    public static void RaiseSkinSelected(SkinType skin) => S.SkinSelected?.Invoke(skin);

    public static void RaiseSkinCustomizationPopupStatusChanged(bool open) => S.StatusChanged?.Invoke(open);

    [SerializeField] private SkinItemElement[] _skinItemElements = [];
    [SerializeField] private RectTransform? _content;
    [SerializeField] private GameObject? _lockedUI;
    [SerializeField] private Button? _unlockButton;
    [SerializeField] private Text? _unlockRequirement;
    [SerializeField] private Image? _priceIcon;
    [SerializeField] private Sprite? _moneySprite;
    /// <summary>
    /// Holds the icon shown beside gem prices, in spite of its name; SetParts fills it from
    /// gemSprite.
    /// </summary>
    [SerializeField] private Sprite? _ticketSprite;
    [SerializeField] private GameObject? _rewardedLockedUI;
    [SerializeField] private Text? _rewardedUnlockRequirement;
    [SerializeField] private RewardedButtonBehaviour? _rewardedButtonBehaviour;
    [SerializeField] private GameObject? _ticketRewarded;
    [SerializeField] private GameObject? _purchaseLockedUI;
    [SerializeField] private GameObject? _equipText;
    [SerializeField] private GameObject? _unequipText;
    /// <summary>
    /// The tile the action buttons apply to. Only SetBuyButton sets it, so it is null until a first
    /// tile is shown.
    /// </summary>
    private SkinItemElement? _skinItemElement;
    /// <summary>
    /// Pairs the opening work with the closing work: each runs only when it flips this flag, so
    /// repeated calls change nothing.
    /// </summary>
    private bool _isOpen;

    public IReadOnlyList<SkinItemElement> Tiles => _skinItemElements;
    public SkinItemElement? ShownTile => _skinItemElement;
    public bool LockedShown => _lockedUI is not null && _lockedUI.ActiveSelf;
    public bool RewardedShown => _rewardedLockedUI is not null && _rewardedLockedUI.ActiveSelf;
    public bool PurchaseShown => _purchaseLockedUI is not null && _purchaseLockedUI.ActiveSelf;
    /// <summary>
    /// Stays true for the worn skin as well, because SetBuyButton shows the "equipped" object in
    /// addition to this one.
    /// </summary>
    public bool EquipShown => _equipText is not null && _equipText.ActiveSelf;
    public bool UnequipShown => _unequipText is not null && _unequipText.ActiveSelf;
    public string PriceText => _unlockRequirement?.Value ?? "";
    public Sprite? PriceIcon => _priceIcon?.Sprite;
    public string ProgressText => _rewardedUnlockRequirement?.Value ?? "";
    public Button? UnlockButton => _unlockButton;
    public RewardedButtonBehaviour? AdGate => _rewardedButtonBehaviour;
    public bool TicketMarkShown => _ticketRewarded is not null && _ticketRewarded.ActiveSelf;
    public GameObject? PurchaseLink => _purchaseLockedUI;
    public GameObject? EquipButton => _equipText;
    public GameObject? EquippedButton => _unequipText;
    public bool IsOpen => _isOpen;

    /// <summary>
    /// Only stores the references. Button clicks are attached by the builder, and the tiles' events
    /// by Open.
    /// </summary>
    public void SetParts(SkinItemElement[] tiles, RectTransform content, GameObject locked, Button unlock, Text price, Image priceIcon,
        Sprite moneySprite, Sprite gemSprite, GameObject rewardedLocked, Text progress, RewardedButtonBehaviour gate, GameObject ticketMark,
        GameObject purchaseLocked, GameObject equipText, GameObject unequipText)
    {
        _skinItemElements = tiles;
        _content = content;
        _lockedUI = locked;
        _unlockButton = unlock;
        _unlockRequirement = price;
        _priceIcon = priceIcon;
        _moneySprite = moneySprite;
        _ticketSprite = gemSprite;
        _rewardedLockedUI = rewardedLocked;
        _rewardedUnlockRequirement = progress;
        _rewardedButtonBehaviour = gate;
        _ticketRewarded = ticketMark;
        _purchaseLockedUI = purchaseLocked;
        _equipText = equipText;
        _unequipText = unequipText;
    }

    public override void Open(PopupParams parameters)
    {
        if (SoundManager.HasInstance) SoundManager.Instance?.PlayPopupSlideOpen();
        DoOpeningWork();
        foreach (var tile in _skinItemElements)
        {
            // Initialize raises UpdateBuyButton, so the handler is attached after it; otherwise
            // the action area would be redrawn for each tile in turn. Removing it first matters on
            // a later opening, since a popup closed by other means than its close button still has
            // the handler attached.
            tile.UpdateBuyButton -= SetBuyButton;
            tile.Initialize();
            tile.UpdateBuyButton += SetBuyButton;
        }
        // Comes after the tiles are initialized, because SetBuyButton reads the ownership and
        // equipped state they load. If the saved skin number matches no tile, the first tile is
        // shown; with no tiles at all, the action area is left untouched.
        var equipped = _skinItemElements.FirstOrDefault(t => (int)t.SkinType == PlayerData.SelectedSkinType) ?? _skinItemElements.FirstOrDefault();
        if (equipped is not null) SetBuyButton(equipped);
        base.Open(parameters);
    }

    // Shown again after another popup took its place: the preview renders and the banner hides again.
    public override void Restore(object? argument)
    {
        // The tiles are not initialized again here, so the tile shown before the suspension stays
        // the current one.
        DoOpeningWork();
        base.Restore(argument);
    }

    // Taken down for a popup opened over it: while it is off the screen it is closed as far as the preview and the
    // banner go, until it is restored.
    internal override bool Suspend()
    {
        DoClosingWork();
        return base.Suspend();
    }

    private void DoOpeningWork()
    {
        if (_isOpen) return;
        // Removing before adding keeps a single subscription. Both handlers hide the banner again
        // when the shop closes or the connection status changes while this popup is open.
        IAPShopPopup.IAPShopPopupClosed -= CloseBanner;
        IAPShopPopup.IAPShopPopupClosed += CloseBanner;
        InternetConnectionController.StatusChanged -= CloseBannerOnInternetStatusChanged;
        InternetConnectionController.StatusChanged += CloseBannerOnInternetStatusChanged;
        _isOpen = true;
        // The preview reacts to this: its camera starts rendering and the dresser puts the
        // equipped skin back on the character.
        S.StatusChanged?.Invoke(true);
        if (!PlayerData.NoAdsPurchased) ShowBanner(false);
    }

    private static void ShowBanner(bool show)
    {
        if (VorAd.HasInstance) VorAd.Instance?.ToggleBannerVisibility(show);
    }

    /// <summary>
    /// Redraws the whole action area from the tile's state, so it is called after each change to
    /// that state as well as on a tap. It first resets to the price panel alone, then swaps panels
    /// by unlock type, and finally lets ownership override that choice.
    /// </summary>
    public void SetBuyButton(SkinItemElement tile)
    {
        _skinItemElement = tile;
        _equipText?.SetActive(false);
        _unequipText?.SetActive(false);
        _lockedUI?.SetActive(true);
        _rewardedLockedUI?.SetActive(false);
        _purchaseLockedUI?.SetActive(false);
        // ShowPrice may have disabled the button for an earlier tile the player could not afford.
        if (_unlockButton is not null) _unlockButton.Interactable = true;
        SelectSkinUI();
        if (!tile.IsUnlocked)
        {
            switch (tile.UnlockType)
            {
                case UnlockType.Money:
                    ShowPrice(tile.PriceToUnlock, _moneySprite, PlayerData.CurrencyAmount);
                    break;
                case UnlockType.Gem:
                    ShowPrice(tile.PriceToUnlock, _ticketSprite, PlayerData.GemAmount);
                    break;
                case UnlockType.Rewarded:
                    // With one of three videos watched this reads "1 / 3".
                    if (_rewardedUnlockRequirement is not null) _rewardedUnlockRequirement.Value = tile.WatchedRewardedCount + " / " + tile.ReqRewardedCount;
                    _lockedUI?.SetActive(false);
                    _rewardedLockedUI?.SetActive(true);
                    _ticketRewarded?.SetActive(_rewardedButtonBehaviour is { IsTicketBuyEnabled: true });
                    break;
                case UnlockType.Purchase:
                    _lockedUI?.SetActive(false);
                    _purchaseLockedUI?.SetActive(true);
                    break;
            }
        }
        // RewardedAmountReached does more than test: when the counts are equal it marks the skin
        // owned and saves it. An owned tile skips the call. For a skin needing 3 videos, the third
        // one first sets "3 / 3" above, then this block replaces the video panel with the equip
        // button.
        if (tile.IsUnlocked || tile.RewardedAmountReached())
        {
            _equipText?.SetActive(true);
            _lockedUI?.SetActive(false);
            _rewardedLockedUI?.SetActive(false);
            _purchaseLockedUI?.SetActive(false);
        }
        if (tile.IsEquipped) _unequipText?.SetActive(true);
    }

    /// <summary>
    /// Serves cash and gem prices alike; the caller passes the matching icon and balance. A balance
    /// equal to the price is enough: a price of 2000 enables the button at 2000 and disables it at
    /// 1999.
    /// </summary>
    private void ShowPrice(int price, Sprite? icon, int balance)
    {
        if (_unlockRequirement is not null) _unlockRequirement.Value = KiloFormatter.KiloFormat(price);
        if (_priceIcon is not null) _priceIcon.Sprite = icon;
        if (_unlockButton is not null) _unlockButton.Interactable = balance >= price;
    }

    public void SelectSkinUI()
    {
        foreach (var tile in _skinItemElements) tile.SelectSkinEnabled(false);
        _skinItemElement?.SelectSkinEnabled(true);
    }

    /// <summary>
    /// Clears IsEquipped on the tiles too, since EquipIconEnabled sets the flag along with the
    /// icon.
    /// </summary>
    public void ResetEquippedUI()
    {
        foreach (var tile in _skinItemElements) tile.EquipIconEnabled(false);
    }

    /// <summary>
    /// Checks the balance again before paying, and an owned tile is never charged. If no payment
    /// was made and the skin is not owned, it leaves before anything is redrawn or saved.
    /// </summary>
    public void OnBuyButtonClicked()
    {
        var tile = _skinItemElement;
        if (tile is null) return;
        string id = tile.SkinType + " Skin";
        if (tile.UnlockType == UnlockType.Money && !tile.IsUnlocked && PlayerData.CurrencyAmount >= tile.PriceToUnlock)
        {
            PlayerData.PayCurrency(tile.PriceToUnlock, id, "Skin", 1);
            Unlocked(tile);
        }
        else if (tile.UnlockType == UnlockType.Gem && !tile.IsUnlocked && PlayerData.GemAmount >= tile.PriceToUnlock)
        {
            PlayerData.PayGems(tile.PriceToUnlock, id, "Skin", 1);
            Unlocked(tile);
        }
        if (!tile.IsUnlocked) return;
        // Unlocked has already set IsUnlocked, so the redraw offers equipping and Save records the
        // ownership.
        SetBuyButton(tile);
        tile.LockImage?.SetActive(false);
        tile.Save();
    }

    /// <summary>
    /// Marks ownership, plays the sound and sends the event, but does not save: a purchase saves
    /// afterwards, and a video unlock was saved by RewardedAmountReached. The last event entry is
    /// the video count for video skins and the price for others.
    /// </summary>
    private static void Unlocked(SkinItemElement tile)
    {
        tile.IsUnlocked = true;
        if (SoundManager.HasInstance) SoundManager.Instance?.PlayPurchase();
        VorDTDController.CustomEvent("Skin Unlocked", new Dictionary<string, object?>
        {
            ["Unlock Type"] = tile.UnlockType.ToString(),
            ["Skin ID"] = tile.SkinType.ToString(),
            [tile.UnlockType == UnlockType.Rewarded ? "Watched Rewarded" : "Price"] = tile.UnlockType == UnlockType.Rewarded ? tile.WatchedRewardedCount : tile.PriceToUnlock,
        });
    }

    public void OnRewardedBuyButtonClicked()
    {
        var gate = _rewardedButtonBehaviour;
        if (gate is null) return;
        // The button stays off until the attempt fails to connect or a result arrives, so a second
        // tap cannot start another video.
        gate.ToggleRewardedButton(false);
        gate.StartRewarded(gate.Reason, connected =>
        {
            if (!connected) gate.ToggleRewardedButton(true);
            else gate.AdResulted += OnRewardedAdResulted;
        });
    }

    public void OnRewardedAdResulted(bool success)
    {
        var gate = _rewardedButtonBehaviour!;
        // The handler is added anew for each attempt, so it must be removed on each result, or one
        // later video would be counted several times.
        gate.AdResulted -= OnRewardedAdResulted;
        if (!success)
        {
            gate.ToggleRewardedButton(true);
            return;
        }
        var tile = _skinItemElement;
        if (tile is null) return;
        // The count rises before the redraw, because SetBuyButton compares it with the required
        // number and grants the skin when they match. For a skin needing 2 videos, going from 1 to
        // 2 unlocks it there.
        tile.WatchedRewardedCount++;
        tile.Save();
        SetBuyButton(tile);
        gate.ToggleRewardedButton(true);
        VorDTDController.CustomEvent("Skin Rewarded Watched", new Dictionary<string, object?>
        {
            ["Skin ID"] = tile.SkinType.ToString(),
            ["Required Rewarded"] = tile.ReqRewardedCount,
            ["Watched Rewarded"] = tile.WatchedRewardedCount,
        });
        // The redraw has already granted and saved the skin; this adds the purchase sound and the
        // unlock event.
        if (tile.WatchedRewardedCount >= tile.ReqRewardedCount) Unlocked(tile);
    }

    /// <summary>
    /// Without a connection the overlay opens instead of the shop; with one, nothing happens while
    /// in-app purchases are disabled.
    /// </summary>
    public void OnPurchaseButtonClicked()
    {
        if (!InternetConnectionController.HasConnection) Nav.Overlay?.Open(CommonContentTypes.NoInternetOverlay);
        else if (GameConfig.IAPEnabled) Nav.Popup?.Register(GameContentTypes.IAPShopPopup, NavigationType.Stack);
    }

    public void OnEquipButtonClicked()
    {
        var tile = _skinItemElement;
        if (tile is null || !tile.IsUnlocked) return;
        // The old mark is cleared before the new one is set, so one tile at most is equipped. The
        // saved skin number is not written here: SkinPreviewDresser stores it when it receives
        // SkinSelected.
        ResetEquippedUI();
        _unequipText?.SetActive(true);
        S.SkinSelected?.Invoke(tile.SkinType);
        tile.EquipIconEnabled(true);
    }

    public void OnCloseButtonClicked()
    {
        // Tile taps stop changing the action area from here on; the next Open attaches the handler
        // again.
        foreach (var tile in _skinItemElements) tile.UpdateBuyButton -= SetBuyButton;
        ClosePopup();
    }

    public void CloseBanner()
    {
        if (!PlayerData.NoAdsPurchased) ShowBanner(false);
    }

    public void CloseBannerOnInternetStatusChanged(bool _) => CloseBanner();

    public override void ClosePopup()
    {
        if (SoundManager.HasInstance) SoundManager.Instance?.PlayPopupSlideClose();
        DoClosingWork();
        base.ClosePopup();
    }

    // However the popup goes away (its button, the back key, the no-internet gate's immediate close), its closing
    // work runs once per opening: the banner comes back, the banner watch stops and the preview stops rendering.
    public override void OnClosed()
    {
        DoClosingWork();
        base.OnClosed();
    }

    /// <summary>
    /// Suspend, ClosePopup and OnClosed all come here, and whichever is first does the work.
    /// Restore can then run the opening work again, because the flag has been cleared.
    /// </summary>
    private void DoClosingWork()
    {
        if (!_isOpen) return;
        _isOpen = false;
        IAPShopPopup.IAPShopPopupClosed -= CloseBanner;
        InternetConnectionController.StatusChanged -= CloseBannerOnInternetStatusChanged;
        if (!PlayerData.NoAdsPurchased) ShowBanner(true);
        S.StatusChanged?.Invoke(false);
    }

    public void ResetContentPos()
    {
        if (_content is not null) _content.AnchoredPosition = new System.Numerics.Vector2(_content.AnchoredPosition.X, 0f);
    }

    protected override void OnDisable()
    {
        ResetContentPos();
        base.OnDisable();
    }

    protected override void OnDestroy()
    {
        // The events are static and would keep calling a destroyed popup; removing a handler that
        // is already gone does nothing.
        IAPShopPopup.IAPShopPopupClosed -= CloseBanner;
        InternetConnectionController.StatusChanged -= CloseBannerOnInternetStatusChanged;
        base.OnDestroy();
    }
}
