using System.Globalization;
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>
/// One objective: listens to one kind of game event, counts progress towards a target, keeps the progress in
/// the save under its id ("TaskProgress") and reports when it is complete. Used by the chain and the missions.
/// </summary>
public abstract partial class Task : Component
{
    private static readonly System.Collections.Immutable.ImmutableArray<int> _followupTaskRewards = System.Collections.Immutable.ImmutableArray.Create(2, 5, 10, 15);

    [SerializeField] protected TaskData _taskData = new();
    [SerializeField] protected TaskGroup _taskGroup;
    [SerializeField] protected TaskDifficulty _taskDifficulty = TaskDifficulty.Easy;
    [SerializeField] protected Task? _followupTask;

    protected int _currentProgress;

    /// <summary>Raised after every increase of progress.</summary>
    public event Action? TaskProgressIncreased;

    /// <summary>Raised when an increase brings progress to the target.</summary>
    public event Action<Task>? TaskCompleted;

    public TaskData TaskData => _taskData;
    public int CurrentProgress => _currentProgress;
    public int Reward { get; set; }
    public TaskType TaskType { get; set; } = TaskType.DefaultTask;
    public TaskGroup TaskGroup => _taskGroup;
    public TaskDifficulty TaskDifficulty => _taskDifficulty;
    public Task? FollowupTask => _followupTask;

    /// <summary>The glyph drawn as the task's icon.</summary>
    public virtual string IconGlyph => "★";

    /// <summary>Adds the saved entry when missing and loads the progress.</summary>
    public virtual void Initialize()
    {
        var saved = PlayerData.TaskProgress;
        if (!saved.ContainsKey(_taskData.TaskID)) saved[_taskData.TaskID] = 0;
        _currentProgress = GetProgress();
    }

    public virtual bool IsTaskCompleted() => _currentProgress >= _taskData.TargetProgress;

    public virtual int GetProgress() => PlayerData.TaskProgress.TryGetValue(_taskData.TaskID, out var p) ? p : 0;

    protected abstract void SubscribeTaskEvents();
    protected abstract void UnsubscribeTaskEvents();

    /// <summary>The task's text with its target filled in.</summary>
    public virtual string GetLocalizedMessage()
    {
        SetParameter("X", _taskData.TargetProgress.ToString(CultureInfo.InvariantCulture) + CheckWhiteSpace("{[X]}"));
        return _taskData.LocalizedMessage;
    }

    protected static void SetParameter(string name, string value)
    {
        var language = LanguageController.HasInstance ? LanguageController.Instance : null;
        if (language is not null) language.LocalizationParamsManager.SetParameterValue(name, value, false);
        else Localization.SetGlobalParameter(name, value);
    }

    /// <summary>A blank when the translation has the placeholder followed by neither a blank nor a full stop; else nothing.</summary>
    public string CheckWhiteSpace(string placeholder)
    {
        var raw = _taskData.RawTranslation;
        if (raw is null || !raw.Contains(placeholder, StringComparison.Ordinal)) return "";
        if (raw.Contains(placeholder + " ", StringComparison.Ordinal) || raw.Contains(placeholder + ".", StringComparison.Ordinal)) return "";
        return " ";
    }

    /// <summary>Loads the progress and, unless complete, listens to the task's game event.</summary>
    public void StartTask()
    {
        _currentProgress = GetProgress();
        if (!IsTaskCompleted()) SubscribeTaskEvents();
    }

    public void DisposeTask() => UnsubscribeTaskEvents();

    public void IncreaseTaskProgress(int amount)
    {
        if (amount > 1) amount = Math.Min(amount, GetRemainingProgress());
        _currentProgress += amount;
        var saved = PlayerData.TaskProgress;
        saved[_taskData.TaskID] = (saved.TryGetValue(_taskData.TaskID, out var p) ? p : 0) + amount;
        TaskProgressIncreased?.Invoke();
        if (_currentProgress >= _taskData.TargetProgress)
        {
            UnsubscribeTaskEvents();
            TaskCompleted?.Invoke(this);
        }
    }

    /// <summary>Raises the progress one unit at a time to the target, each step as in play.</summary>
    public void CompleteTask()
    {
        int missing = _taskData.TargetProgress - _currentProgress;
        for (int i = 0; i < missing; i++) IncreaseTaskProgress(1);
    }

    public void ResetProgress()
    {
        PlayerData.TaskProgress[_taskData.TaskID] = 0;
        _currentProgress = GetProgress();
    }

    public void UpdateCurrentProgress() => _currentProgress = GetProgress();

    public int GetRemainingProgress() => _taskData.TargetProgress - _currentProgress;

    public bool IsMissionClaimed() => PlayerData.ClaimedMissionIDs.Contains(_taskData.TaskID);

    /// <summary>The first unclaimed member of this achievement chain from here on (the last member when all are claimed).</summary>
    public Task TryGetFollowUpTask()
    {
        var task = this;
        while (task._followupTask is not null && task.IsMissionClaimed()) task = task._followupTask;
        return task;
    }

    public void InitializeRewardByRank(int rank) => Reward = GetRewardByRank(rank);

    /// <summary>Stars of a chain position (1-based): the position up to 10, then 5 more per position.</summary>
    public static int GetRewardByRank(int rank) => rank <= 10 ? rank : 5 * rank - 40;

    public void InitializeRewardByDifficulty() => Reward = _taskDifficulty switch
    {
        TaskDifficulty.Hard => 30,
        TaskDifficulty.Medium => 20,
        _ => 10,
    };

    public void InitializeFollowUpTaskReward(int index)
    {
        var task = this;
        var seen = new HashSet<Task>();
        while (task is not null && seen.Add(task))
        {
            task.Reward = index < _followupTaskRewards.Length ? _followupTaskRewards[index] : _followupTaskRewards[^1];
            index++;
            task = task._followupTask;
        }
    }

    protected override void OnDestroy() => UnsubscribeTaskEvents();
}
