/*
 * Runs the seven-day login calendar from opening to payout. OpenPopup collects the card elements
 * and FillCards gives each a status from two saved values, the claim count and the last claim
 * date, remembering the one claimable card. Pressing the claim button runs OnDailyRewardClaimed,
 * which saves the new count and date, credits the reward, and then chains the flights through Fly.
 * The popup closes from the last flight's callback, so a callback that is not called leaves it
 * open with both buttons hidden.
 */
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>
/// The seven-day login calendar (content type "DailyRewardPopup"). Each new day offers the next card; a claim pays
/// it, flies the coins and then the tickets to the HUD counters, moves the calendar on and closes the popup.
/// </summary>
public class DailyRewardPanel : PopupView
{
    public const string Source = "DailyLogin";
    public const string ReminderTemplate = "DailyRewardReady";
    public const int DefaultAverageReward = 50;
    public static readonly TimeSpan ReminderDelay = TimeSpan.FromHours(24);

    [SerializeField] private DailyRewardIconsDictionary _dailyRewardIcons = new();
    [SerializeField] private Sprite? _secondaryRewardIcon;
    [SerializeField] private Button? _claimButton;
    [SerializeField] private Button? _closeButton;
    [SerializeField] private MovingCoinAnimator? _movingCoinAnimatorRef;
    [SerializeField] private MovingCoinAnimator? _movingTicketAnimatorRef;
    [SerializeField] private Transform? _movingCoinTargetTransform;
    [SerializeField] private Transform? _movingTicketTargetTransform;
    [SerializeField] private Transform? _cardsParent;
    private readonly List<DailyRewardItemElement> _dailyRewardItems = new();
    private DailyRewardItemElement? _currentDailyRewardItemElement;

    /// <summary>The counters the coins and tickets fly to; without them, the HUD's.</summary>
    public void SetTargets(Transform? coins, Transform? tickets)
    {
        _movingCoinTargetTransform = coins;
        _movingTicketTargetTransform = tickets;
    }

    /// <summary>
    /// Filled by OpenPopup, so the list is empty before the first opening. Its order is the order
    /// of the children under the cards parent, and FillCards treats that order as the order of
    /// days.
    /// </summary>
    public IReadOnlyList<DailyRewardItemElement> Items => _dailyRewardItems;
    public DailyRewardItemElement? CurrentItem => _currentDailyRewardItemElement;
    public Button? ClaimButton => _claimButton;
    public Button? CloseControl => _closeButton;

    /// <summary>
    /// Adds the click listeners as well as storing the parts, so a second call with the same
    /// buttons would make one press run the handlers twice.
    /// </summary>
    public void SetParts(DailyRewardIconsDictionary icons, Sprite secondary, Button claim, Button close, MovingCoinAnimator coins,
        MovingCoinAnimator tickets, Transform cardsParent)
    {
        _dailyRewardIcons = icons;
        _secondaryRewardIcon = secondary;
        _claimButton = claim;
        _closeButton = close;
        _movingCoinAnimatorRef = coins;
        _movingTicketAnimatorRef = tickets;
        _cardsParent = cardsParent;
        claim.OnClick.AddListener(() => OnDailyRewardClaimed(true));
        close.OnClick.AddListener(ClosePopup);
    }

    /// <summary>Puts the calendar on the popup stack (for a HUD button).</summary>
    public static void OpenDailyRewardPanel() => Nav.Popup?.Register(InGamePanel.DailyRewardPopup);

    /// <summary>The days from the last claim to today, with their fraction.</summary>
    public static double DaysSinceLastClaim => (PlayerData.DailyLoginCurrentDate.Date - PlayerData.LastDailyLogin).TotalDays;

    public override bool OpenPopup(PopupParams parameters)
    {
        // Both buttons are set on every opening because a claim hides them, and the same popup
        // object may be shown again. The claim button stays hidden until FillCards has decided
        // whether a card can be claimed.
        _closeButton?.GameObject.SetActive(true);
        _claimButton?.GameObject.SetActive(false);
        // The list is rebuilt on each opening; without the clear, a second opening would append
        // the same cards again and push their indexes past the seven days.
        _dailyRewardItems.Clear();
        if (_cardsParent is not null)
            foreach (var child in _cardsParent.Children)
                if (child.GameObject.GetComponent<DailyRewardItemElement>() is { } card) _dailyRewardItems.Add(card);
        FillCards();
        _claimButton?.GameObject.SetActive(_currentDailyRewardItemElement is not null);
        return base.OpenPopup(parameters);
    }

    private void FillCards()
    {
        // Reset first, so that a card left from an earlier opening cannot be claimed when no card
        // qualifies now.
        _currentDailyRewardItemElement = null;
        // Only whether a day has passed matters, not how many: after five missed days the calendar
        // still offers the next card and does not start over.
        double d = DaysSinceLastClaim;
        // The count is the index of the next card. With count 3 and one day passed, cards 0 to 2
        // are claimed, card 3 is claimable and cards 4 to 6 wait; with count 3 and no day passed,
        // card 3 waits too and there is no current card.
        int n = Math.Clamp(PlayerData.DailyLoginClaimCount, 0, 6);
        // count 0 with no new day: the seventh card was the last one claimed
        bool allClaimed = d < 1 && n == 0;
        for (int i = 0; i < _dailyRewardItems.Count; i++)
        {
            var card = _dailyRewardItems[i];
            DailyRewardStatus status;
            if (allClaimed) status = DailyRewardStatus.Claimed;
            else if (i < n) status = DailyRewardStatus.Claimed;
            else if (i == n && d > 0) { status = DailyRewardStatus.Earned; _currentDailyRewardItemElement = card; }
            else status = DailyRewardStatus.Initial;
            // The type picks only the picture; a type with no entry leaves the icon null, and Fill
            // still runs so the card gets its status.
            _dailyRewardIcons.TryGetValue(card.DailyRewardType, out var icon);
            card.Fill(this, icon, status);
            if (card is DaySevenItemElement seven) seven.FillSecondary(_secondaryRewardIcon);
        }
    }

    public void OnDailyRewardClaimed(bool fromSlot)
    {
        // The argument has no effect on the claim; the discard only marks it as unused.
        _ = fromSlot;
        _claimButton?.GameObject.SetActive(false);
        _closeButton?.GameObject.SetActive(false);
        var card = _currentDailyRewardItemElement;
        // With nothing to claim, the call only closes the popup. This also covers a repeated call,
        // since the current card is cleared below before anything is paid.
        if (card is null)
        {
            ClosePopup();
            return;
        }
        _currentDailyRewardItemElement = null;
        // The calendar wraps after the seventh card: a count of 5 becomes 6, and 6 becomes 0.
        // FillCards reads 0 together with today's claim date as a fully claimed week, so count and
        // date must change together.
        PlayerData.DailyLoginClaimCount = PlayerData.DailyLoginClaimCount >= 6 ? 0 : PlayerData.DailyLoginClaimCount + 1;
        PlayerData.LastDailyLogin = PlayerData.DailyLoginCurrentDate.Date;
        // If VorGm is not ready yet, scheduling waits for it, and the reminder delay then runs
        // from that later moment rather than from the claim.
        if (VorGm.IsInitialized) ScheduleReminder();
        else VorGm.DoAfterInitialized(ScheduleReminder);
        card.MarkClaimed();

        // Coin rewards scale with the player's average income. An average of 0, or no economy
        // manager, falls back to DefaultAverageReward, so a card with MoneyAmount 3 then pays 150.
        int average = EconomyManager.HasInstance && EconomyManager.Instance is { } economy ? economy.GetAverageCurrencyReward() : 0;
        if (average == 0) average = DefaultAverageReward;
        var hud = InGameController.HasInstance ? InGameController.Instance?.InGamePanel : null;
        var coinTarget = _movingCoinTargetTransform ?? hud?.MainCurrencyElement?.Transform;
        var ticketTarget = _movingTicketTargetTransform ?? hud?.TicketCurrencyElement?.Transform;
        int tickets = card.TicketAmount;
        if (card.MoneyAmount > 0)
        {
            // Both rewards are credited before the animation starts, so the amounts do not depend
            // on the flights finishing.
            PlayerData.GainCurrency(average * card.MoneyAmount, Source, AccrualType.Earned, updateWithDelay: true);
            if (tickets > 0) PlayerData.GainTicket(tickets, Source, AccrualType.Earned, updateWithDelay: true);
            Fly(_movingCoinAnimatorRef, card.Transform, coinTarget, () =>
            {
                // The ticket flight starts from the coin flight's callback, which keeps the two in
                // sequence and leaves exactly one path to ClosePopup.
                if (tickets > 0) Fly(_movingTicketAnimatorRef, card.Transform, ticketTarget, ClosePopup);
                else ClosePopup();
            });
        }
        else
        {
            if (tickets > 0) PlayerData.GainTicket(tickets, Source, AccrualType.Earned, updateWithDelay: true);
            Fly(_movingTicketAnimatorRef, card.Transform, ticketTarget, ClosePopup);
        }
    }

    private static void ScheduleReminder()
    {
        if (!GameConfig.NotificationsEnabled) return;
        VorPushNotificationController.Instance?.SchedulePushNotification(ReminderTemplate, ReminderDelay);
    }

    private void Fly(MovingCoinAnimator? animator, Transform from, Transform? to, Action done)
    {
        if (SoundManager.HasInstance) SoundManager.Instance?.PlayCollectMoney();
        // Without an animator the callback runs at once, so the chain still reaches ClosePopup.
        if (animator is null) { done(); return; }
        animator.SetInitialTransform(from);
        animator.SetTargetTransform(to);
        animator.Move(null, done);
    }
}
