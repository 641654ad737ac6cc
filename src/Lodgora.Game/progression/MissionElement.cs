using System.Globalization;
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>
/// One mission row of the mission popup: shows the mission's progress and, once it is complete, lets the player
/// claim its reward (medals for daily and weekly missions, gems for achievements) through the claim popup.
/// </summary>
public partial class MissionElement : Component
{
    public const string AchievementSource = "AchievementMission";

    private sealed class State
    {
        public Action<Task>? Claimed;
        public Action<MissionElement?, Task>? AchievementClaimed;
    }
    private static State S => World.Current.Services.Get<State>();

    /// <summary>Raised with the mission when its reward is claimed.</summary>
    public static event Action<Task>? MissionClaimed { add => S.Claimed += value; remove => S.Claimed -= value; }

    /// <summary>Raised with the row and the mission when an achievement is claimed; the manager walks its chain on.</summary>
    public static event Action<MissionElement?, Task>? AchievementMissionClaimed { add => S.AchievementClaimed += value; remove => S.AchievementClaimed -= value; }

    [SerializeField] private GameObject? _medalIcon, _claimMedalIcon, _gemIcon, _claimGemIcon;
    [SerializeField] private Text? _messageTMP, _progressTMP, _rewardAmountTMP, _rewardAmount2TMP;
    [SerializeField] private Image? _progressBar;
    [SerializeField] private GameObject? _rewardGroup, _completedGroup, _claimGroup;
    [SerializeField] private VorButton? _claimButton;
    [SerializeField] private GameObject?[] _groups = [];
    private Task? _task;
    private MissionPopup? _missionPopup;
    private bool _isClaimed;
    private Task? _listening;

    public Task? Task => _task;
    public Task? Mission => _task;
    public bool IsClaimed => _isClaimed;
    public VorButton? ClaimButton => _claimButton;
    public string MessageText => _messageTMP?.Value ?? "";
    public string ProgressText => _progressTMP?.Value ?? "";
    public float ProgressFill => _progressBar?.FillAmount ?? 0f;
    public bool ShowsClaim => _claimGroup is { ActiveSelf: true };
    public bool ShowsCompleted => _completedGroup is { ActiveSelf: true };
    public bool ShowsReward => _rewardGroup is { ActiveSelf: true };

    /// <summary>Not claimed yet and complete.</summary>
    public bool IsReadyToClaim => _task is not null && !_isClaimed && _task.IsTaskCompleted() && !_task.IsMissionClaimed();

    /// <summary>Scene wiring of the row's parts.</summary>
    public void SetParts(GameObject medalIcon, GameObject claimMedalIcon, GameObject gemIcon, GameObject claimGemIcon,
        Text message, Text progress, Text rewardAmount, Text rewardAmount2, Image progressBar,
        GameObject rewardGroup, GameObject completedGroup, GameObject claimGroup, VorButton claimButton)
    {
        (_medalIcon, _claimMedalIcon, _gemIcon, _claimGemIcon) = (medalIcon, claimMedalIcon, gemIcon, claimGemIcon);
        (_messageTMP, _progressTMP, _rewardAmountTMP, _rewardAmount2TMP, _progressBar) = (message, progress, rewardAmount, rewardAmount2, progressBar);
        (_rewardGroup, _completedGroup, _claimGroup, _claimButton) = (rewardGroup, completedGroup, claimGroup, claimButton);
        _groups = [_completedGroup, _rewardGroup, _claimGroup];
    }

    // rows are copies of a template: each copy wires its own claim button
    protected override void Awake() => _claimButton?.OnClick.AddListener(OnClaimButtonClicked);

    /// <summary>Fills and shows the row for a mission of the popup.</summary>
    public void Initialize(MissionPopup? popup, Task mission)
    {
        _missionPopup = popup;
        Show(mission);
    }

    /// <summary>Shows the row for a mission (a chain's next mission after a claim).</summary>
    public virtual void Reconstruct(Task task)
    {
        Show(task);
        if (!task.IsTaskCompleted()) _groups.ActivateTheTargetOnly(_rewardGroup);
    }

    private void Show(Task mission)
    {
        Unlisten();
        _task = mission;
        bool gems = mission.TaskType == TaskType.AchievementMission;
        _medalIcon?.SetActive(!gems);
        _claimMedalIcon?.SetActive(!gems);
        _gemIcon?.SetActive(gems);
        _claimGemIcon?.SetActive(gems);
        if (_messageTMP is not null) _messageTMP.Value = mission.GetLocalizedMessage();
        string reward = mission.Reward.ToString(CultureInfo.InvariantCulture);
        if (_rewardAmountTMP is not null) _rewardAmountTMP.Value = reward;
        if (_rewardAmount2TMP is not null) _rewardAmount2TMP.Value = reward;
        _isClaimed = mission.IsMissionClaimed();
        UpdateView();
        if (!mission.IsTaskCompleted())
        {
            _listening = mission;
            mission.TaskProgressIncreased += UpdateView;
            mission.TaskCompleted += OnTaskCompleted;
        }
    }

    /// <summary>Progress text and bar; a complete mission shows its claim, a claimed one its tick.</summary>
    public void UpdateView()
    {
        if (_task is null) return;
        int target = _task.TaskData.TargetProgress;
        int progress = Math.Min(_task.CurrentProgress, target);
        if (_progressTMP is not null) _progressTMP.Value = progress.ToString(CultureInfo.InvariantCulture) + "/" + target.ToString(CultureInfo.InvariantCulture);
        // a target of 0 is already reached: the bar is full
        _progressBar?.FillProgressBar(target <= 0 ? 1 : progress, target <= 0 ? 1 : target);
        if (_task.IsTaskCompleted()) _groups.ActivateTheTargetOnly(_claimGroup);
        if (_task.IsMissionClaimed()) _groups.ActivateTheTargetOnly(_completedGroup);
    }

    private void OnTaskCompleted(Task _)
    {
        UpdateView();
        Unlisten();
    }

    private void Unlisten()
    {
        if (_listening is null) return;
        if (Alive(_listening))
        {
            _listening.TaskProgressIncreased -= UpdateView;
            _listening.TaskCompleted -= OnTaskCompleted;
        }
        _listening = null;
    }

    /// <summary>Asks the mission's text again (the language may have changed).</summary>
    public void OnMissionPopupOpened()
    {
        if (_task is not null && _messageTMP is not null) _messageTMP.Value = _task.GetLocalizedMessage();
    }

    /// <summary>Stops the row's tweens and subscriptions before it is destroyed.</summary>
    public void Kill()
    {
        if (_progressTMP is not null) Tween.Kill(_progressTMP);
        if (_progressBar is not null) Tween.Kill(_progressBar);
        Unlisten();
    }

    protected override void OnDestroy() => Kill();

    /// <summary>The claim button: the claim popup shows the reward; its own claim button pays it.</summary>
    public void OnClaimButtonClicked()
    {
        if (_task is null || !IsReadyToClaim) return;
        var mission = _task;
        var claim = _missionPopup?.MissionClaimPopup;
        if (claim is null) { ClaimMission(this, mission); return; }
        claim.Open(mission, () => ClaimMission(this, mission));
    }

    /// <summary>
    /// Pays the mission's reward once: the id joins the claimed list, medals or gems are added and fly to their
    /// counter, and the claim is announced. A mission already claimed, or not complete, pays nothing.
    /// </summary>
    public static bool ClaimMission(MissionElement? row, Task mission)
    {
        if (!mission.IsTaskCompleted() || mission.IsMissionClaimed()) return false;
        // a claim made without a row still updates the popup's row of that mission
        row ??= MissionManager.HasInstance ? MissionManager.Instance?.MissionPopup?.FindRow(mission) : null;
        row?._groups.ActivateTheTargetOnly(row._completedGroup);
        PlayerData.ClaimedMissionIDs.Add(mission.TaskData.TaskID);
        var popup = row?._missionPopup;
        switch (mission.TaskType)
        {
            case TaskType.AchievementMission:
                PlayerData.GainGems(mission.Reward, AchievementSource, AccrualType.Earned, true);
                popup?.SpawnAndMoveGems(popup.MissionClaimPopup?.IconRectTransform);
                S.AchievementClaimed?.Invoke(row, mission);
                break;
            case TaskType.WeeklyMission:
                PlayerData.ClaimedWeeklyMedal += mission.Reward;
                popup?.SpawnAndMoveMedals(popup.MissionClaimPopup?.IconRectTransform);
                break;
            default:
                PlayerData.ClaimedDailyMedal += mission.Reward;
                popup?.SpawnAndMoveMedals(popup.MissionClaimPopup?.IconRectTransform);
                break;
        }
        SoundManager.Instance?.PlayClaimMission();
        if (row is not null && mission.FollowupTask is null) row._isClaimed = true;
        S.Claimed?.Invoke(mission);
        return true;
    }
}
