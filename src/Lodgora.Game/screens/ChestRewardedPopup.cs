/*
 * Offers a prize box's coins with a plain claim or a tripled one behind a rewarded gate. OpenPopup
 * stores the box and its rank phone and fills the texts, while OnEnable starts the timed
 * animations and OnDisable stops them. The tripled claim goes from OnClaimButtonClicked through
 * the gate to OnRewardedAdResulted; the plain one goes straight through OnRejectButtonClicked.
 * Both bring the phone back, call ClaimPrize on the box and close, and OnClosed brings the phone
 * back for closes that take neither path.
 */
using System.Numerics;
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>
/// The reward screen of a prize box (content type "ChestRewardedPopup"): the level's coins once, or three times
/// for a video or tickets; the reject control grows in after 3 s. However it closes, the rank phone shows again.
/// </summary>
public class ChestRewardedPopup : PopupView
{
    public const float RejectButtonScaleDelay = 3f;
    public const float ShinePeriod = 6f;

    [SerializeField] private Text? _rewardText;
    [SerializeField] private RewardedButtonBehaviour? _rewardedButtonBehaviour;
    [SerializeField] private GameObject? _adsGroup;
    [SerializeField] private GameObject? _ticketGroup;
    [SerializeField] private Text? _textAmount;
    [SerializeField] private Text? _claimText;
    [SerializeField] private Text? _adsClaimText;
    [SerializeField] private Transform? _rejectButton;
    [SerializeField] private Transform? _closeChestButton;
    [SerializeField] private Transform? _shine;
    private PrizeBoxElement? _currentPrizeBoxElement;
    private PhoneRankPanelComponent? _currentPhoneRankPanelComponent;
    private readonly float _rejectButtonScaleDelay = RejectButtonScaleDelay;
    private Tweener? _delayedScale;

    public string RewardText => _rewardText?.Value ?? "";
    public Transform? RejectButton => _rejectButton;
    public Transform? CloseChestButton => _closeChestButton;
    public RewardedButtonBehaviour? Gate => _rewardedButtonBehaviour;
    public bool TicketLook => _ticketGroup is not null && _ticketGroup.ActiveSelf;

    /// <summary>Scene wiring of the popup's parts.</summary>
    public void SetParts(Text reward, RewardedButtonBehaviour gate, GameObject adsGroup, GameObject ticketGroup, Text ticketAmount,
        Text claimText, Text adsClaimText, Transform reject, Transform closeChest, Transform shine)
    {
        _rewardText = reward;
        _rewardedButtonBehaviour = gate;
        _adsGroup = adsGroup;
        _ticketGroup = ticketGroup;
        _textAmount = ticketAmount;
        _claimText = claimText;
        _adsClaimText = adsClaimText;
        _rejectButton = reject;
        _closeChestButton = closeChest;
        _shine = shine;
    }

    /// <summary>
    /// Everything started here has its counterpart in OnDisable: the language handler, the delayed
    /// growth and the endless shine. Keep the two in step when adding to either.
    /// </summary>
    protected override void OnEnable()
    {
        base.OnEnable();
        if (GameController.HasInstance && GameController.Instance is { } game) game.LanguageChanged += OnLanguageChange;
        SetClaimTexts();
        foreach (var t in new[] { _rejectButton, _closeChestButton })
        {
            if (t is null) continue;
            Tween.Kill(t);
            // Hidden by scale, not by SetActive. Both controls stay at zero for 3 s and then take
            // 0.5 s to grow, so they reach full size at 3.5 s.
            t.LocalScale = Vector3.Zero;
        }
        // Runs on unscaled time, like the tweens it starts, so a changed time scale does not hold
        // the controls back. The handle is kept so that OnDisable can cancel the wait before the
        // growth begins.
        _delayedScale = Tween.Delay(_rejectButtonScaleDelay, () =>
        {
            if (_rejectButton is not null) Tween.Scale(_rejectButton, 1f, 0.5f).SetUnscaled().SetTarget(_rejectButton);
            if (_closeChestButton is not null) Tween.Scale(_closeChestButton, 1f, 0.5f).SetUnscaled().SetTarget(_closeChestButton);
        }, unscaled: true);
        if (_shine is not null)
        {
            var shine = _shine;
            Tween.Kill(shine);
            shine.LocalEulerAngles = Vector3.Zero;
            // The value runs from 0 to 1 in 6 s and is turned into 0 to -360 degrees. A full turn
            // ends where it began, and the linear ease keeps the speed even, so the endless loop
            // shows no jump.
            Tween.To(() => 0f, v => shine.LocalEulerAngles = new Vector3(0, 0, -360f * v), 1f, ShinePeriod).SetEase(Ease.Linear).SetLoops(-1).SetUnscaled().SetTarget(shine);
        }
    }

    protected override void OnDisable()
    {
        if (GameController.HasInstance && GameController.Instance is { } game) game.LanguageChanged -= OnLanguageChange;
        if (_rejectButton is not null) Tween.Kill(_rejectButton);
        if (_closeChestButton is not null) Tween.Kill(_closeChestButton);
        _delayedScale?.Kill();
        _delayedScale = null;
        if (_shine is not null) Tween.Kill(_shine);
        base.OnDisable();
    }

    private void SetClaimTexts()
    {
        var text = Localization.Get("Other/Claim") + " 3X";
        if (_claimText is not null) _claimText.Value = text;
        if (_adsClaimText is not null) _adsClaimText.Value = text;
    }

    private void OnLanguageChange() => SetClaimTexts();

    public override bool OpenPopup(PopupParams parameters)
    {
        SetClaimTexts();
        // Parameters of another type leave the box and phone of the previous opening in place.
        if (parameters is ChestRewardedPopupParams p)
        {
            _currentPrizeBoxElement = p.PrizeBoxElement;
            _currentPhoneRankPanelComponent = p.PhoneRankPanelComponent;
        }
        UpdateView();
        ToggleAdsOrTicket();
        return base.OpenPopup(parameters);
    }

    public void UpdateView()
    {
        // With no rank manager the amount is formatted from 0.
        if (_rewardText is not null) _rewardText.Value = "+" + KiloFormatter.KiloFormat(RankManager.Instance?.GetRewardedCoin() ?? 0);
    }

    /// <summary>
    /// Shows one look and hides the other: tickets need both the system switched on and enough of
    /// them held, and every other case, a missing gate included, falls back to the ad look.
    /// </summary>
    public void ToggleAdsOrTicket()
    {
        bool tickets = GameConfig.TicketSystemEnabled && _rewardedButtonBehaviour is { IsThereEnoughTickets: true };
        _ticketGroup?.SetActive(tickets);
        _adsGroup?.SetActive(!tickets);
        if (tickets && _textAmount is not null) _textAmount.Value = GameConfig.ReqTicketsPerRewarded.ToString();
    }

    public void OnClaimButtonClicked()
    {
        var gate = _rewardedButtonBehaviour;
        if (gate is null) return;
        gate.StartRewarded(gate.Reason, connected =>
        {
            // The result handler is attached only once the gate reports a connection; without one
            // the button is turned back on so the player can try again.
            if (!connected) gate.ToggleRewardedButton(true);
            else gate.AdResulted += OnRewardedAdResulted;
        });
    }

    public void OnRewardedAdResulted(bool success)
    {
        // Detached first, whatever the result, because each connected claim attaches it again; a
        // handler left over would claim the prize more than once on a later success.
        _rewardedButtonBehaviour!.AdResulted -= OnRewardedAdResulted;
        if (!success)
        {
            // A failed ad claims nothing and leaves the popup open, with both the retry and the
            // plain claim available.
            _rewardedButtonBehaviour.ToggleRewardedButton(true);
            return;
        }
        ShowPhone();
        _currentPrizeBoxElement?.ClaimPrize(true);
        ClosePopup();
    }

    /// <summary>
    /// Rejects only the tripling: the box is still claimed, with false in place of true.
    /// </summary>
    public void OnRejectButtonClicked()
    {
        ShowPhone();
        _currentPrizeBoxElement?.ClaimPrize(false);
        ClosePopup();
    }

    /// <summary>
    /// May run twice in one closing, from a button and again from OnClosed; the second call only
    /// repeats ToggleCanvas(true). A phone that has been destroyed or is no longer open is left
    /// alone.
    /// </summary>
    private void ShowPhone()
    {
        if (_currentPhoneRankPanelComponent is not null && Alive(_currentPhoneRankPanelComponent) && _currentPhoneRankPanelComponent.IsOpen)
            _currentPhoneRankPanelComponent.ToggleCanvas(true);
    }

    // The popup may also close through its second control, the back key or the no-internet gate: the rank
    // phone, hidden behind it, is shown again whichever way it closes.
    public override void OnClosed()
    {
        ShowPhone();
        base.OnClosed();
    }
}
