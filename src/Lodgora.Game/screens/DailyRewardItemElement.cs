/*
 * Shows one calendar day and passes its claim on to the panel. SetParts wires the card once, then
 * Fill runs for an opening and ends in SetStatus, which sets the look for the given status. A tap
 * ticks the card and calls the panel, and MarkClaimed puts it in its final state. The pulse is
 * tied to the card's Transform, which is how the other methods find and stop it.
 */
using System.Numerics;
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>One day card of the login calendar: its reward, its label and its waiting, claimable or claimed look.</summary>
public class DailyRewardItemElement : Component
{
    public const float PulseScale = 1.2f;
    public const float PulseTime = 0.5f;

    [SerializeField] private DailyRewardType _dailyRewardType;
    [SerializeField] private int _moneyAmount;
    [SerializeField] private int _ticketAmount;
    [SerializeField] private Image? _rewardIcon;
    [SerializeField] private Text? _title;
    [SerializeField] private GameObject? _earnedArea;
    [SerializeField] private GameObject? _claimedArea;
    [SerializeField] private Button? _claimButton;
    private DailyRewardPanel? _dailyRewardPanel;

    public Button? ClaimButton => _claimButton;
    public DailyRewardType DailyRewardType => _dailyRewardType;
    public int MoneyAmount => _moneyAmount;
    public int TicketAmount => _ticketAmount;
    public DailyRewardStatus Status { get; private set; }
    public string Title => _title?.Value ?? "";
    public bool ClaimedShown => _claimedArea is not null && _claimedArea.ActiveSelf;
    public bool EarnedShown => _earnedArea is not null && _earnedArea.ActiveSelf;
    /// <summary>
    /// True for any tween that targets the Transform, not just the pulse.
    /// </summary>
    public bool IsPulsing => Tween.IsTweening(Transform);
    public Sprite? Icon => _rewardIcon?.Sprite;

    public void SetParts(DailyRewardType type, int money, int tickets, Image icon, Text title, GameObject earned, GameObject claimed, Button claim)
    {
        _dailyRewardType = type;
        _moneyAmount = money;
        _ticketAmount = tickets;
        _rewardIcon = icon;
        _title = title;
        _earnedArea = earned;
        _claimedArea = claimed;
        _claimButton = claim;
        // Added on each call, so a second SetParts with the same button would make one tap claim
        // twice.
        claim.OnClick.AddListener(OnClaimButtonClicked);
    }

    /// <summary>Fills the card for an opening of the calendar.</summary>
    public virtual void Fill(DailyRewardPanel panel, Sprite? icon, DailyRewardStatus status)
    {
        _dailyRewardPanel = panel;
        if (_rewardIcon is not null) _rewardIcon.Sprite = icon;
        // The enum counts from 0 and the label from 1, so value 0 reads as day 1.
        if (_title is not null) _title.Value = Localization.Get("Other/DAY", ("Day", (int)_dailyRewardType + 1));
        SetStatus(status);
    }

    public void SetStatus(DailyRewardStatus status)
    {
        Status = status;
        // Killed before the scale is reset; a live pulse would overwrite the reset on its next
        // step. Everything is then switched off, so a status without a case below leaves a plain
        // card that cannot be tapped.
        Tween.Kill(Transform);
        Transform.LocalScale = Vector3.One;
        _earnedArea?.SetActive(false);
        _claimedArea?.SetActive(false);
        if (_claimButton is not null) _claimButton.Interactable = false;
        switch (status)
        {
            case DailyRewardStatus.Claimed:
                _claimedArea?.SetActive(true);
                break;
            case DailyRewardStatus.Earned:
                _earnedArea?.SetActive(true);
                if (_claimButton is not null) _claimButton.Interactable = true;
                // Grows to 1.2 in half a second and shrinks back in the next, without end. The
                // explicit target is what lets Tween.Kill(Transform) reach it.
                Tween.Scale(Transform, PulseScale, PulseTime).SetLoops(-1, LoopType.Yoyo).SetTarget(Transform);
                break;
        }
    }

    /// <summary>The card after its claim: ticked, still and no longer tappable.</summary>
    public void MarkClaimed()
    {
        Tween.Kill(Transform);
        Transform.LocalScale = Vector3.One;
        _claimedArea?.SetActive(true);
        if (_claimButton is not null) _claimButton.Interactable = false;
        Status = DailyRewardStatus.Claimed;
    }

    private void OnClaimButtonClicked()
    {
        // Ticks the card before the panel is told. Status keeps its value until MarkClaimed or
        // SetStatus runs.
        Tween.Kill(Transform);
        Transform.LocalScale = Vector3.One;
        _claimedArea?.SetActive(true);
        _dailyRewardPanel?.OnDailyRewardClaimed(false);
    }

    /// <summary>
    /// Enabling the card again does not restart the pulse; that takes another SetStatus, which also
    /// resets the scale.
    /// </summary>
    protected override void OnDisable() => Tween.Kill(Transform);
}
