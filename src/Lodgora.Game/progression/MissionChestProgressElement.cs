/*
 * Drives a medal bar, its number and the chests below it for one mission type. Initialize collects
 * the child chests, numbers them in order and subscribes to claimed missions; each claim of the
 * same type then leads to UpdateProgress, which reads the medals from PlayerData and passes them
 * on to the bar, the counter and the chests. ResetChests empties both the stored data and the
 * display when a new period begins.
 */
using System.Globalization;
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>
/// The medal bar of the daily or weekly tab with its chests: the full bar stands for 100 medals; the counter
/// counts up to the new amount after a claim.
/// </summary>
public class MissionChestProgressElement : Component
{
    public const int FullBarMedals = 100;
    public const float CountDelay = 1.75f;
    public const float CountDuration = 1f;

    [SerializeField] private Image? _progressBar;
    [SerializeField] private Text? _missionRewardTMP;
    [SerializeField] private TaskType _missionType = TaskType.DailyMission;
    private readonly List<MissionChestElement> _missionChestElements = new();
    /// <summary>
    /// The amount the counter shows or is counting towards, at most 100; the next count starts from
    /// it.
    /// </summary>
    private int _currentMedalAmount;
    private bool _listening;
    private Tweener? _counter;

    public TaskType MissionType => _missionType;
    public IReadOnlyList<MissionChestElement> Chests => _missionChestElements;
    public string CounterText => _missionRewardTMP?.Value ?? "";
    public float Fill => _progressBar?.FillAmount ?? 0f;
    public int MedalAmount => _missionType == TaskType.WeeklyMission ? PlayerData.ClaimedWeeklyMedal : PlayerData.ClaimedDailyMedal;

    /// <summary>Scene wiring: the bar's fill and its counter.</summary>
    public void SetParts(Image progressBar, Text counter)
    {
        _progressBar = progressBar;
        _missionRewardTMP = counter;
    }

    /// <summary>A new period: the medals of the set and its claimed chests start again from nothing.</summary>
    public static void ResetChests(TaskType type)
    {
        if (type == TaskType.WeeklyMission)
        {
            PlayerData.ClaimedWeeklyMedal = 0;
            PlayerData.ClaimedWeeklyChests.Clear();
        }
        else
        {
            PlayerData.ClaimedDailyMedal = 0;
            PlayerData.ClaimedDailyChests.Clear();
        }
    }

    public void Initialize(TaskType type, MissionPopup? popup)
    {
        _missionType = type;
        _missionChestElements.Clear();
        _missionChestElements.AddRange(GetComponentsInChildren<MissionChestElement>(true));
        int medals = MedalAmount;
        // The position in the child order becomes the chest's index in the claimed list, so
        // reordering the children makes existing claims point at other chests.
        for (int i = 0; i < _missionChestElements.Count; i++) _missionChestElements[i].Initialize(type, medals, popup, i);
        UpdateProgress();
        // Initialize may run again for the same bar; the flag keeps the claim handler from being
        // added twice.
        if (!_listening)
        {
            _listening = true;
            MissionElement.MissionClaimed += OnMissionClaimed;
        }
    }

    public void UpdateProgress()
    {
        int medals = MedalAmount;
        _progressBar?.FillProgressBar(medals, FullBarMedals);
        // Only the number is capped: with 130 medals the counter shows 100, while the chests still
        // receive 130.
        int target = Math.Min(medals, FullBarMedals);
        // A count still waiting or running would go on writing its old numbers over the new ones.
        StopCounter();
        if (_missionRewardTMP is not null)
        {
            var text = _missionRewardTMP;
            // Counts only when the bar is visible and the number changes; otherwise the final
            // value is written directly.
            if (GameObject.ActiveInHierarchy && target != _currentMedalAmount)
            {
                int from = _currentMedalAmount;
                // v runs from 0 to 1 during the second after the delay. Going from 20 to 45, v =
                // 0.4 gives 20 + 25 * 0.4 = 30.
                _counter = Tween.To(() => 0f, v => text.Value = ((int)MathF.Round(from + (target - from) * v)).ToString(CultureInfo.InvariantCulture), 1f, CountDuration)
                    .SetDelay(CountDelay).SetTarget(text);
            }
            else text.Value = target.ToString(CultureInfo.InvariantCulture);
        }
        // Set at once, not when the count ends. The running count keeps its start in the local
        // copy, so it is not disturbed.
        _currentMedalAmount = target;
        foreach (var chest in _missionChestElements) chest.UpdateChest(medals);
    }

    private void OnMissionClaimed(Task mission)
    {
        // The daily and weekly bars hear the same event; each reacts to its own type only.
        if (mission.TaskType == _missionType) UpdateProgress();
    }

    /// <summary>Empties the bar and its chests for a new period.</summary>
    public void ResetChests()
    {
        // The counter and fill tweens are stopped before the zeros are written, or they would move
        // the display back to the old period's values.
        StopCounter();
        if (_progressBar is not null) { Tween.Kill(_progressBar); _progressBar.FillAmount = 0f; }
        if (_missionRewardTMP is not null) _missionRewardTMP.Value = "0";
        _currentMedalAmount = 0;
        ResetChests(_missionType);
        // Read after the stored data was cleared, so the chests get 0 medals and an empty claimed
        // list.
        int medals = MedalAmount;
        foreach (var chest in _missionChestElements) chest.UpdateChest(medals);
    }

    /// <summary>Every chest of the bar is claimed (true for a bar without chests).</summary>
    public bool AllChestsClaimed() => _missionChestElements.All(c => c.IsClaimed);

    private void StopCounter()
    {
        _counter?.Kill();
        _counter = null;
    }

    /// <summary>
    /// The claim handler stays subscribed while the bar is disabled, so it is removed here and not
    /// in OnDisable.
    /// </summary>
    protected override void OnDestroy()
    {
        StopCounter();
        if (_progressBar is not null) Tween.Kill(_progressBar);
        if (_listening) MissionElement.MissionClaimed -= OnMissionClaimed;
        _listening = false;
    }
}
