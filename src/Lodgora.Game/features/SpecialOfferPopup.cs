using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>
/// The special offer's popup with its countdown; it pauses the interstitial loop while open, closes when the offer
/// runs out or is bought, and hides the HUD's offer button meanwhile.
/// </summary>
public class SpecialOfferPopup : PopupView
{
    public const string TimeTerm = "Other/h m s";

    public string noAdsId = IAPProduct.SpecialOfferId;
    public Text? _timeDuration;
    private InGamePanel? _inGamePanel;
    private bool _listening;

    public override void Open(PopupParams parameters)
    {
        SoundManager.Instance?.PlayPopupSlideOpen();
        PlayerData.SpecialOfferShown = true;
        InterstitialController.Instance?.Pause();
        base.Open(parameters);
        Listen(true);
        _settled = false;
        TimeTick();
        ToggleSpecialOfferButton(false);
        // the popup manager makes it the active popup after this call: closing waits for that
        CoroutineController.DoAfterGivenTime(0f, () =>
        {
            if (!Alive(this) || !IsShown) return;
            _settled = true;
            if (!InternetConnectionController.HasConnection)
            {
                Nav.Overlay?.Open(CommonContentTypes.NoInternetOverlay);
                CloseSelf();
                return;
            }
            TimeTick();
        });
    }

    private bool _settled;

    private void Listen(bool on)
    {
        if (_listening == on) return;
        _listening = on;
        var controller = SpecialOfferTimeController.HasInstance ? SpecialOfferTimeController.Instance : null;
        if (on)
        {
            VorGMPurchaseController.PurchaseItemSuccessful += OnSuccess;
            if (controller is not null) controller.SpecialOfferTimeTick += TimeTick;
        }
        else
        {
            VorGMPurchaseController.PurchaseItemSuccessful -= OnSuccess;
            if (controller is not null) controller.SpecialOfferTimeTick -= TimeTick;
        }
    }

    public void TimeTick()
    {
        double remaining = SpecialOfferTimeController.RemainingTimeToSpecialOfferExpire;
        var span = TimeSpan.FromSeconds(Math.Max(0, remaining));
        if (_timeDuration is not null) _timeDuration.Value = Localization.Get(TimeTerm, ("X", span.Hours), ("Y", span.Minutes), ("Z", span.Seconds));
        if (remaining <= 0.5 && IsShown && _settled) CloseSelf();
    }

    private void OnSuccess(VorGMPurchaseController.LocalProduct product, bool userInitiated)
    {
        if (product.GMPurchaseProduct.Id == noAdsId && IsShown) CloseSelf();
    }

    public override void ClosePopup()
    {
        Listen(false);
        SoundManager.Instance?.PlayPopupSlideClose();
        base.ClosePopup();
        InterstitialController.Instance?.Resume(3f);
        ToggleSpecialOfferButton(true);
    }

    public void OnCloseButtonClicked() => CloseSelf();

    /// <summary>Closes through the popup manager when it shows this popup (which then runs <see cref="ClosePopup"/>).</summary>
    private void CloseSelf()
    {
        if (Nav.Popup is { } popups && ReferenceEquals(popups.ActivePopupView, this)) popups.Close();
        else ClosePopup();
    }

    /// <summary>The popup's buy button: the special-offer product's purchase, as a shop row starts it.</summary>
    public void OnBuyClicked() => PurchaseManager.Instance?.Find(noAdsId)?.OnPurchaseClicked();

    public void ToggleSpecialOfferButton(bool toggle)
    {
        if (_inGamePanel is null && Nav.Panel?.ActiveView is InGamePanel hud) _inGamePanel = hud;
        _inGamePanel?.ToggleSpecialOffer(toggle);
    }

    protected override void OnDestroy()
    {
        if (World.HasCurrent) Listen(false);
        base.OnDestroy();
    }
}
