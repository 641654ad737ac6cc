/*
 * Presents a reward and holds the action that pays it until the claim button is pressed. Each Open
 * overload picks the mission or chest form, fills it, stores the caller's callback and ends in
 * Show. OnClaimButtonClicked takes the callback, runs it once and schedules Hide; DropPending
 * discards it when the period of its type rolls over. The popup itself adds nothing to the
 * player's balance, since payment lies wholly in the callback.
 */
using System.Globalization;
using System.Numerics;
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>
/// The claim screen inside the mission popup: shows a mission's medals or gems, or a chest's tickets, gems and
/// cash, on turning sunbursts; its claim button pays once and the screen hides 0.75 s later.
/// </summary>
public class MissionClaimPopup : Component
{
    public const float SunburstPeriod = 6f;
    public const float HideDelay = 0.75f;
    /// <summary>
    /// How far tickets and cash move left and right of the centre when both are shown.
    /// </summary>
    public const float GroupOffset = 110f;

    [SerializeField] private GameObject? _missionGroup, _chestGroup;
    [SerializeField] private Text? _rewardAmountTMP;
    [SerializeField] private GameObject? _medalIcon, _gemIcon;
    [SerializeField] private Transform? _iconRectTransform;
    [SerializeField] private RectTransform? _chestMoneyGroup, _chestTicketGroup, _chestGemGroup;
    [SerializeField] private Text? _chestMoneyRewardText, _chestTicketRewardText, _chestGemRewardText;
    [SerializeField] private Transform? _sunburstMoneyTransform, _sunburstTicketTransform, _sunburstGemTransform, _sunburstTransform;
    [SerializeField] private GameObject? _plusIcon;
    [SerializeField] private VorButton? _claimButton;
    /// <summary>
    /// The unpaid reward's action; null once it was claimed or dropped.
    /// </summary>
    private Action? _rewardCallback;
    /// <summary>
    /// The mission type the pending reward belongs to, compared by DropPending at a rollover.
    /// </summary>
    private TaskType _rewardType;
    /// <summary>
    /// The delayed hide that follows a claim; kept so that a new opening can cancel it.
    /// </summary>
    private Tweener? _hide;

    public Transform? IconRectTransform => _iconRectTransform;
    public Transform? ChestMoneyGroupStartPoint => _chestMoneyGroup;
    public Transform? ChestTicketGroupStartPoint => _chestTicketGroup;
    public VorButton? ClaimButton => _claimButton;
    public bool IsShown => GameObject.ActiveSelf;
    public bool HasPendingReward => _rewardCallback is not null;
    public bool MissionFormShown => _missionGroup is { ActiveSelf: true };
    public bool ChestFormShown => _chestGroup is { ActiveSelf: true };
    public string RewardAmountText => _rewardAmountTMP?.Value ?? "";
    public bool GemIconShown => _gemIcon is { ActiveSelf: true };
    public bool PlusShown => _plusIcon is { ActiveSelf: true };
    public (bool Shown, string Amount, float X) MoneyGroup => Group(_chestMoneyGroup, _chestMoneyRewardText);
    public (bool Shown, string Amount, float X) TicketGroup => Group(_chestTicketGroup, _chestTicketRewardText);
    public (bool Shown, string Amount, float X) GemGroup => Group(_chestGemGroup, _chestGemRewardText);

    /// <summary>
    /// Gives a group's visibility, text and horizontal position; a group that is not wired reads as
    /// hidden, "" and 0.
    /// </summary>
    private static (bool, string, float) Group(RectTransform? g, Text? t) => (g is { GameObject.ActiveSelf: true }, t?.Value ?? "", g?.AnchoredPosition.X ?? 0f);

    /// <summary>Scene wiring of the two forms.</summary>
    public void SetParts(GameObject missionGroup, Text rewardAmount, GameObject medalIcon, GameObject gemIcon, Transform icon,
        GameObject chestGroup, RectTransform money, Text moneyText, Transform moneyBurst, RectTransform ticket, Text ticketText, Transform ticketBurst,
        RectTransform gem, Text gemText, Transform gemBurst, GameObject plus, Transform sunburst, VorButton claim)
    {
        (_missionGroup, _rewardAmountTMP, _medalIcon, _gemIcon, _iconRectTransform) = (missionGroup, rewardAmount, medalIcon, gemIcon, icon);
        (_chestGroup, _chestMoneyGroup, _chestMoneyRewardText, _sunburstMoneyTransform) = (chestGroup, money, moneyText, moneyBurst);
        (_chestTicketGroup, _chestTicketRewardText, _sunburstTicketTransform) = (ticket, ticketText, ticketBurst);
        (_chestGemGroup, _chestGemRewardText, _sunburstGemTransform) = (gem, gemText, gemBurst);
        (_plusIcon, _sunburstTransform, _claimButton) = (plus, sunburst, claim);
    }

    /// <summary>The mission form: the mission's reward, medals or gems.</summary>
    public void Open(Task mission, Action rewardAction)
    {
        _missionGroup?.SetActive(true);
        _chestGroup?.SetActive(false);
        // The previous claim left the button disabled, so each opening turns it on again.
        if (_claimButton is not null) _claimButton.Interactable = true;
        _rewardCallback = rewardAction;
        _rewardType = mission.TaskType;
        if (_rewardAmountTMP is not null) _rewardAmountTMP.Value = mission.Reward.ToString(CultureInfo.InvariantCulture);
        // Achievements pay gems; every other type shows the medal icon.
        bool gems = mission.TaskType == TaskType.AchievementMission;
        _gemIcon?.SetActive(gems);
        _medalIcon?.SetActive(!gems);
        Show();
    }

    /// <summary>The chest form: the groups of the rewards the chest holds, tickets and cash side by side.</summary>
    public void Open(int tickets, int gems, int cash, Action rewardAction, TaskType type = TaskType.DailyMission)
    {
        _missionGroup?.SetActive(false);
        _chestGroup?.SetActive(true);
        // All groups and the plus are hidden first, because the popup is reused and the last chest
        // may have held other rewards.
        _chestMoneyGroup?.GameObject.SetActive(false);
        _chestTicketGroup?.GameObject.SetActive(false);
        _chestGemGroup?.GameObject.SetActive(false);
        _plusIcon?.SetActive(false);
        if (_claimButton is not null) _claimButton.Interactable = true;
        // Back to the centre, undoing the offset a chest with both tickets and cash may have left.
        if (_chestTicketGroup is not null) _chestTicketGroup.AnchoredPosition = Vector2.Zero;
        if (_chestMoneyGroup is not null) _chestMoneyGroup.AnchoredPosition = Vector2.Zero;
        if (tickets > 0) ShowGroup(_chestTicketGroup, _chestTicketRewardText, _sunburstTicketTransform, tickets);
        if (gems > 0) ShowGroup(_chestGemGroup, _chestGemRewardText, _sunburstGemTransform, gems);
        if (cash > 0)
        {
            ShowGroup(_chestMoneyGroup, _chestMoneyRewardText, _sunburstMoneyTransform, cash);
            // With 5 tickets and 600 cash the tickets go to x = -110 and the cash to x = 110 with
            // the plus shown. With only one of them that group stays at 0. Gems do not affect this
            // layout.
            if (tickets > 0)
            {
                _plusIcon?.SetActive(true);
                if (_chestTicketGroup is not null) _chestTicketGroup.AnchoredPosition = new Vector2(-GroupOffset, 0);
                if (_chestMoneyGroup is not null) _chestMoneyGroup.AnchoredPosition = new Vector2(GroupOffset, 0);
            }
        }
        _rewardCallback = rewardAction;
        _rewardType = type;
        Show();
    }

    private void ShowGroup(RectTransform? group, Text? text, Transform? burst, int amount)
    {
        group?.GameObject.SetActive(true);
        // Chest amounts go through the shared short number format, while the mission form writes
        // its reward in full.
        if (text is not null) text.Value = KiloFormatter.KiloFormat(amount);
        RestartSunburst(burst);
    }

    private void Show()
    {
        // Opening within 0.75 s of a claim would otherwise let the earlier delay hide the new
        // reward.
        _hide?.Kill();
        _hide = null;
        GameObject.SetActive(true);
        RestartSunburst(_sunburstTransform);
    }

    /// <summary>Turns a sunburst from rotation 0, once round every 6 s, without end.</summary>
    public static void RestartSunburst(Transform? burst)
    {
        if (burst is null) return;
        // The old endless tween must go first, or two tweens would set the same rotation.
        Tween.Kill(burst);
        burst.LocalEulerAngles = Vector3.Zero;
        // v goes from 0 to 1 in 6 s at an even pace, so after 1.5 s it is 0.25 and the angle is
        // -90 degrees. A full turn ends where it began, so the loop shows no jump. Unscaled time
        // keeps it independent of the game's time scale.
        Tween.To(() => 0f, v => burst.LocalEulerAngles = new Vector3(0, 0, -360f * v), 1f, SunburstPeriod)
            .SetEase(Ease.Linear).SetLoops(-1).SetUnscaled().SetTarget(burst);
    }

    /// <summary>The claim button: pays once, then the screen hides itself.</summary>
    public void OnClaimButtonClicked()
    {
        // The callback is taken out and cleared before it runs, so a second press, even one made
        // during the payment, finds null and pays nothing.
        var action = _rewardCallback;
        _rewardCallback = null;
        if (_claimButton is not null) _claimButton.Interactable = false;
        // Runs while the screen is still shown, so a chest's payment can start its flying icons
        // from the groups on it.
        action?.Invoke();
        _hide?.Kill();
        // Replaces an earlier delay, so at most one hide is pending. It uses unscaled time, as the
        // sunbursts do.
        _hide = Tween.Delay(HideDelay, Hide, unscaled: true);
    }

    /// <summary>A period of this type rolled over: a reward of the old period is not paid into the new one.</summary>
    public void DropPending(TaskType type)
    {
        // Leaves the screen alone when it shows a reward of another type: a daily rollover does
        // not close a weekly chest's claim.
        if (!IsShown || _rewardType != type) return;
        _rewardCallback = null;
        Hide();
    }

    public void Hide()
    {
        // Cancels a waiting delay too, so hiding early cannot close a later opening.
        _hide?.Kill();
        _hide = null;
        GameObject.SetActive(false);
    }

    protected override void OnDisable()
    {
        // The sunbursts loop without end, so they are stopped whenever the screen is disabled;
        // ShowGroup and Show start the needed ones again.
        foreach (var burst in new[] { _sunburstTransform, _sunburstMoneyTransform, _sunburstTicketTransform, _sunburstGemTransform })
            if (burst is not null) Tween.Kill(burst);
    }
}
