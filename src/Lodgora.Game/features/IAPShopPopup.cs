using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>
/// The in-app shop: a scrolling list of product rows and gem-to-money exchange rows. While it is open the
/// interstitial loop is paused and the HUD's special-offer button is hidden; bought gems and tickets fly to their
/// counters, exchanged money to the money counter.
/// </summary>
public class IAPShopPopup : PopupView
{
    private sealed class RunState
    {
        public Action? IAPShopPopupClosed;
    }

    private static RunState S => World.Current.Services.Get<RunState>();

    /// <summary>The shop closed.</summary>
    public static event Action? IAPShopPopupClosed { add => S.IAPShopPopupClosed += value; remove => S.IAPShopPopupClosed -= value; }

    [SerializeField] public MovingCoinAnimator? _moneyAnimatorRef;
    [SerializeField] public MovingCoinAnimator? _gemAnimator;
    [SerializeField] public MovingCoinAnimator? _ticketAnimator;
    [SerializeField] public Transform? _currencyTargetTransform;
    [SerializeField] public RectTransform? _content;
    private InGamePanel? _inGamePanel;

    public MovingCoinAnimator? GemAnimator => _gemAnimator;
    public MovingCoinAnimator? TicketAnimator => _ticketAnimator;
    public RectTransform? Content => _content;

    private InGamePanel? Hud
    {
        get
        {
            if ((_inGamePanel is null || !Alive(_inGamePanel)) && Nav.Panel?.ActiveView is InGamePanel hud) _inGamePanel = hud;
            return _inGamePanel;
        }
    }

    public override void Open(PopupParams parameters)
    {
        var hud = Hud;
        hud?.ToggleSpecialOffer(false);
        AimAtCounters(hud);
        SoundManager.Instance?.PlayPopupSlideOpen();
        InterstitialController.Instance?.Pause();
        base.Open(parameters);
    }

    /// <summary>The flights end at the HUD's counters (where the scene did not name other points).</summary>
    private void AimAtCounters(InGamePanel? hud)
    {
        if (hud is null) return;
        if (_currencyTargetTransform is null || !Alive(_currencyTargetTransform))
            _currencyTargetTransform = hud.MainCurrencyElement?.Transform;
        if (_gemAnimator is not null && !_gemAnimator._hasTarget) _gemAnimator.SetTargetTransform(hud.GemCurrencyElement?.Transform);
        if (_ticketAnimator is not null && !_ticketAnimator._hasTarget) _ticketAnimator.SetTargetTransform(hud.TicketCurrencyElement?.Transform);
    }

    public override void ClosePopup()
    {
        SoundManager.Instance?.PlayPopupSlideClose();
        base.ClosePopup();
        InterstitialController.Instance?.Resume(3f);
        S.IAPShopPopupClosed?.Invoke();
    }

    public override void Close()
    {
        Hud?.ToggleSpecialOffer(true);
        base.Close();
    }

    public void OnCloseButtonClicked()
    {
        if (Nav.Popup is { } popups && ReferenceEquals(popups.ActivePopupView, this)) popups.Close();
        else ClosePopup();
        Hud?.ToggleSpecialOffer(true);
    }

    /// <summary>A copy of the money flight from <paramref name="start"/> to the money counter; removed after its last coin.</summary>
    public void SpawnAndMoveMovingCoins(Transform start, Action? onFirstArrival, Action? onLastArrival)
    {
        if (_moneyAnimatorRef is null || !Alive(_moneyAnimatorRef))
        {
            onFirstArrival?.Invoke();
            onLastArrival?.Invoke();
            return;
        }
        var copy = Instantiate(_moneyAnimatorRef.GameObject, Transform).GetComponent<MovingCoinAnimator>()!;
        copy.GameObject.SetActive(true);
        copy.SetInitialTransform(start);
        copy.SetTargetTransform(_currencyTargetTransform);
        copy.Move(onFirstArrival, () =>
        {
            onLastArrival?.Invoke();
            if (Alive(copy)) Destroy(copy.GameObject);
        });
    }

    public void ResetContentPos()
    {
        if (_content is null || !Alive(_content)) return;
        var p = _content.AnchoredPosition;
        _content.AnchoredPosition = new System.Numerics.Vector2(p.X, 0f);
    }

    protected override void OnDisable()
    {
        ResetContentPos();
        base.OnDisable();
    }
}
