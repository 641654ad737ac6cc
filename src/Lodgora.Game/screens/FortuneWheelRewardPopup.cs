/*
 * Shows and pays one pending fortune-wheel prize. The pending list in PlayerData is the shared
 * state: Open reads its first entry, SetUI turns that entry into a picture, a text and a flight
 * animator, and Grant pays it and removes the first entry. A claim runs from the button through
 * the animator, whose first callback pays and whose last callback closes the popup. The entry
 * stays in the list until Grant runs, so the list's head must not change between opening and
 * payment.
 */
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>
/// The prize of a fortune-wheel spin (content type "FortuneWheelRewardPopup"): the oldest pending prize, paid when
/// its first flying item lands; closing it brings the wheel back while the wheel is switched on.
/// </summary>
public class FortuneWheelRewardPopup : PopupView
{
    public const string Source = "FortuneWheel";

    [SerializeField] private Button[] _claimButtons = [];
    [SerializeField] private Text? _rewardText;
    [SerializeField] private Image? _moneyImage;
    [SerializeField] private Image? _ticketImage;
    [SerializeField] private Image? _discountImage;
    [SerializeField] private Image? _gemImage;
    [SerializeField] private MovingCoinAnimator? _moneyAnimator;
    [SerializeField] private MovingCoinAnimator? _ticketAnimator;
    [SerializeField] private MovingCoinAnimator? _discountAnimator;
    [SerializeField] private MovingCoinAnimator? _gemAnimator;
    /// <summary>
    /// The prize on show and not yet claimed; the claim handler sets it to null before the flight
    /// starts, so a later click finds nothing to pay.
    /// </summary>
    private FortuneWheelRewardData? _currentReward;
    private MovingCoinAnimator? _currentAnimator;

    public FortuneWheelRewardData? CurrentReward => _currentReward;
    public string RewardText => _rewardText?.Value ?? "";
    public IReadOnlyList<Button> ClaimButtons => _claimButtons;
    public MovingCoinAnimator? CurrentAnimator => _currentAnimator;

    /// <summary>
    /// Stores the widgets and hooks the one claim handler to each button. Call it once for a set of
    /// buttons, because a second call would add the handler again.
    /// </summary>
    public void SetParts(Button[] claims, Text rewardText, Image money, Image ticket, Image discount, Image gem,
        MovingCoinAnimator moneyAnimator, MovingCoinAnimator ticketAnimator, MovingCoinAnimator discountAnimator, MovingCoinAnimator gemAnimator)
    {
        _claimButtons = claims;
        _rewardText = rewardText;
        _moneyImage = money;
        _ticketImage = ticket;
        _discountImage = discount;
        _gemImage = gem;
        _moneyAnimator = moneyAnimator;
        _ticketAnimator = ticketAnimator;
        _discountAnimator = discountAnimator;
        _gemAnimator = gemAnimator;
        foreach (var b in claims) b.OnClick.AddListener(OnClaimButtonClicked);
    }

    public override bool OpenPopup(PopupParams parameters)
    {
        // With nothing pending the popup is opened and closed at once and true is still returned.
        if (PlayerData.FortuneWheelRewardSave.Count == 0)
        {
            Open(parameters);
            ClosePopupNow();
            return true;
        }
        return base.OpenPopup(parameters);
    }

    public override void Open(PopupParams parameters)
    {
        var pending = PlayerData.FortuneWheelRewardSave;
        // The entry is only read here, not removed, so a popup closed without a claim leaves the
        // prize pending.
        _currentReward = pending.Count > 0 ? pending[0] : null;
        if (_currentReward is not null)
        {
            // A claim hides these buttons, so they must be switched on again for the next prize.
            foreach (var b in _claimButtons) b.GameObject.SetActive(true);
            SetUI();
        }
        base.Open(parameters);
    }

    private static string Number(int n) => n.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Hides the four pictures, then shows the one for the prize type, so no picture of an earlier
    /// prize stays on. Money is worked out from the multiplier: 3 at an average reward of 125 gives
    /// 375, shown as 370. Any type value not named in the switch is treated as gems, as in Grant.
    /// </summary>
    public void SetUI()
    {
        foreach (var picture in new[] { _moneyImage, _ticketImage, _discountImage, _gemImage }) picture?.GameObject.SetActive(false);
        var r = _currentReward;
        if (r is null) return;
        (Image? image, string text, MovingCoinAnimator? animator) = (FortuneWheelRewardType)r.RewardType switch
        {
            FortuneWheelRewardType.Money => (_moneyImage, Number(FortuneWheelSliceData.MoneyAmount(r.IncomeMultiplier)), _moneyAnimator),
            FortuneWheelRewardType.Ticket => (_ticketImage, Number(r.TicketAmount), _ticketAnimator),
            FortuneWheelRewardType.Discount => (_discountImage, "%" + Number(r.Discount), _discountAnimator),
            _ => (_gemImage, Number(r.GemAmount), _gemAnimator),
        };
        image?.GameObject.SetActive(true);
        if (_rewardText is not null) _rewardText.Value = text;
        _currentAnimator = animator;
    }

    public void OnClaimButtonClicked()
    {
        // The buttons go first, so the player can't click again while the items fly.
        foreach (var b in _claimButtons) b.GameObject.SetActive(false);
        var reward = _currentReward;
        if (reward is null) { ClosePopup(); return; }
        _currentReward = null;
        // Without an animator there is no landing to wait for, so the prize is paid and the popup
        // closed directly.
        if (_currentAnimator is null)
        {
            Grant(reward);
            ClosePopup();
            return;
        }
        _currentAnimator.SetInitialTransform(_moneyImage?.Transform);
        // Outside a running game there is no panel, and the target transform is then null.
        var hud = InGameController.HasInstance ? InGameController.Instance?.InGamePanel : null;
        var counter = (FortuneWheelRewardType)reward.RewardType switch
        {
            FortuneWheelRewardType.Ticket => hud?.TicketCurrencyElement,
            FortuneWheelRewardType.Gem => hud?.GemCurrencyElement,
            _ => hud?.MainCurrencyElement,
        };
        _currentAnimator.SetTargetTransform(counter?.Transform);
        _currentAnimator.Move(() => Grant(reward), ClosePopup);
    }

    private static void Grant(FortuneWheelRewardData reward)
    {
        var sound = SoundManager.HasInstance ? SoundManager.Instance : null;
        switch ((FortuneWheelRewardType)reward.RewardType)
        {
            case FortuneWheelRewardType.Money:
                PlayerData.GainCurrency(FortuneWheelSliceData.MoneyAmount(reward.IncomeMultiplier), Source, AccrualType.Earned);
                sound?.PlayCollectMoney();
                break;
            case FortuneWheelRewardType.Ticket:
                PlayerData.GainTicket(reward.TicketAmount, Source, AccrualType.Earned);
                sound?.PlayCollectMoney();
                break;
            case FortuneWheelRewardType.Discount:
                if (DiscountController.HasInstance) DiscountController.Instance?.AddDiscount((Discount)reward.Discount, 1);
                break;
            default:
                PlayerData.GainGems(reward.GemAmount, Source, AccrualType.Earned);
                sound?.PlayCollectMoney();
                break;
        }
        // The paid entry is taken off only after the payment; the count check covers a list that
        // is already empty.
        var pending = PlayerData.FortuneWheelRewardSave;
        if (pending.Count > 0) pending.RemoveAt(0);
    }

    public override void ClosePopup()
    {
        // The wheel is registered before this popup closes.
        if (GameConfig.FortuneWheelEnabled) Nav.Popup?.Register(GameContentTypes.FortuneWheelPopup, NavigationType.Stack);
        base.ClosePopup();
    }
}
