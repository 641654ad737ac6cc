/*
 * Offers the money bag through a rewarded button, with a way to decline. OpenCollectUI shows the
 * amount, hooks ApplyCollect to the button and starts the timer for the decline button.
 * ApplyCollect starts the rewarded flow, and OnCollectAdResulted pays and closes. CloseCollectUI
 * serves both outcomes, and OnRewardedResulted tells listeners which one it was.
 */
using System.Numerics;
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>
/// The money bag's popup: its money (350 per unlocked house, up to 2500) for a video or for tickets, and a
/// "no thanks" that shows after 2 s.
/// </summary>
public class CollectWithAdPopup : Component
{
    public const float OpenScale = 2f;

    public int _moneyAmount = MoneyBagController.MoneyAmount;
    public RewardedButtonBehaviour? _rewardedButton;
    public Text? _moneyAmountText;
    public GameObject? _noThanksButton;
    public RectTransform? _bgShine;
    public GameObject? _adsGroup;
    public GameObject? _ticketGroup;
    public Text? _reqTicketText;
    private float _lastClaimTime = float.NegativeInfinity;
    private bool _open;
    private bool _listensResult;
    private int _openId;

    /// <summary>Raised once the player collected (true) or declined (false).</summary>
    public event Action<bool>? OnRewardedResulted;

    public bool IsOpen => _open;

    protected override void Awake() => Transform.LocalScale = Vector3.Zero;

    protected override void Update()
    {
        // Turns 90 degrees per second, a full turn every 4 s; the remainder is taken in double
        // before the cast, so the angle keeps its precision in a long session.
        if (_open && _bgShine is not null) _bgShine.LocalEulerAngles = new Vector3(0, 0, (float)(World.Time.UnscaledTimeExact * 90.0 % 360.0));
    }

    public void OpenCollectUI()
    {
        if (_moneyAmountText is not null) _moneyAmountText.Value = KiloFormatter.KiloFormat(CalculateAmount());
        _open = true;
        Tween.Kill(Transform);
        Tween.Scale(Transform, OpenScale, 0.3f).SetEase(Ease.OutBack).SetTarget(Transform).SetRecyclable();
        if (_rewardedButton?.RewardedButton is { } button)
        {
            button.OnClick.RemoveListener(ApplyCollect);
            button.OnClick.AddListener(ApplyCollect);
        }
        ToggleAdsOrTicket();
        _noThanksButton?.SetActive(false);
        int id = ++_openId;
        // Closing at 1 s and reopening leaves the first timer with an old id, so it does nothing
        // and the button waits the full 2 s of the new opening.
        CoroutineController.DoAfterGivenTime(2f, () => { if (Alive(this) && _open && id == _openId) _noThanksButton?.SetActive(true); });
    }

    public void CloseCollectUI()
    {
        _open = false;
        _openId++;
        _noThanksButton?.SetActive(false);
        _rewardedButton?.RewardedButton?.OnClick.RemoveListener(ApplyCollect);
        Tween.Kill(Transform);
        Tween.Scale(Transform, 0f, 0.2f).SetEase(Ease.InBack).SetTarget(Transform).SetRecyclable();
    }

    public int CalculateAmount()
    {
        int houses = PlayerData.UnlockedHouseCount;
        int amount = houses == 0 ? _moneyAmount : _moneyAmount * houses;
        // With a base of 350, no house or one gives 350, 3 houses give 1050, and 8 give 2800, cut
        // to a maximum of 2500. Math.Clamp throws when its minimum exceeds its maximum, so the
        // base must not be above MaxMoneyBagAmount.
        return Math.Clamp(amount, _moneyAmount, GameConfig.MaxMoneyBagAmount);
    }

    public void ToggleAdsOrTicket()
    {
        bool tickets = GameConfig.TicketSystemEnabled && (_rewardedButton?.IsThereEnoughTickets ?? false);
        _ticketGroup?.SetActive(tickets);
        _adsGroup?.SetActive(!tickets);
        if (tickets && _reqTicketText is not null) _reqTicketText.Value = GameConfig.ReqTicketsPerRewarded.ToString();
    }

    public void ApplyCollect()
    {
        if (_rewardedButton is null) return;
        float now = Time.TimeSinceStart;
        // Drops a second click within 0.1 s; the negative infinity start value lets the first one
        // through.
        if (_lastClaimTime > now - 0.1f) return;
        _lastClaimTime = now;
        _rewardedButton.StartRewarded(_rewardedButton.Reason, connected =>
        {
            // At most one subscription is held until a result arrives; a second would pay the same
            // bag twice.
            if (!connected || _listensResult) return;
            _listensResult = true;
            _rewardedButton.AdResulted += OnCollectAdResulted;
        });
    }

    public void OnCollectAdResulted(bool watched)
    {
        if (_rewardedButton is not null) _rewardedButton.AdResulted -= OnCollectAdResulted;
        _listensResult = false;
        // Without a watched video the popup stays open, and since the listener is already gone,
        // the next click can subscribe again.
        if (!watched) return;
        PlayerData.GainCurrency(CalculateAmount(), "MoneyBag", AccrualType.Bought, false);
        OnRewardedResulted?.Invoke(true);
        CloseCollectUI();
    }

    public void RejectMoneyBag()
    {
        CloseCollectUI();
        OnRewardedResulted?.Invoke(false);
    }
}
