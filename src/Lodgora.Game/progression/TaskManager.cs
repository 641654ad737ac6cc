using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>
/// The guided task chain: composes the level's chain once the tutorial has set up, hands the player one task
/// after another (the next one when the task bar has closed), adds each completed task's stars to the saved
/// total and tells who listens which task is current.
/// </summary>
public partial class TaskManager : SingletonBehaviour<TaskManager>
{
    private const string _taskProgressionPrefix = "Task ";
    private static readonly VorLog s_log = new("TaskManager", DebugLevels.Info);

    private sealed class State
    {
        public Action<Task>? Started, ProgressIncreased, Completed;
    }
    private static State S => World.Current.Services.Get<State>();

    /// <summary>Raised with the task when it becomes current.</summary>
    public static event Action<Task>? CurrentTaskStarted { add => S.Started += value; remove => S.Started -= value; }
    /// <summary>Raised with the current task after each increase of its progress.</summary>
    public static event Action<Task>? CurrentTaskProgressIncreased { add => S.ProgressIncreased += value; remove => S.ProgressIncreased -= value; }
    /// <summary>Raised with the current task when it completes.</summary>
    public static event Action<Task>? CurrentTaskCompleted { add => S.Completed += value; remove => S.Completed -= value; }

    [SerializeField] private List<Task> _tutorialTasksV1 = new();
    [SerializeField] private List<Task> _tutorialTasksV2 = new();
    [SerializeField] private List<Task> _defaultTasksV1 = new();
    [SerializeField] private List<Task> _defaultTasksV2 = new();
    [SerializeField] private Task? _cargoTutorialTaskV1 = null;
    [SerializeField] private Task? _cargoTutorialTaskV2 = null;
    [SerializeField] private Task? _fix1ItemTask = null;
    [SerializeField] private Task? _lastTaskToIncreasePlayerProgress = null;

    private readonly List<Task> _availableTasks = new();
    private Task? _currentTask;
    private Task? _lastTask;
    private TaskUIElement? _taskUIElement;
    private Tweener? _delayedCompletion;
    private bool _subscribed;

    /// <summary>Whether completed chain tasks raise the player's level (true until the chain's last such task is done).</summary>
    public bool IncreasePlayerProgress { get; set; } = true;

    public Task? CurrentTask => _currentTask;
    public Task? Fix1ItemTask => _fix1ItemTask;
    public IReadOnlyList<Task> AvailableTasks => _availableTasks;
    /// <summary>The tutorial part of the chosen chain version, as the level lists it.</summary>
    public IReadOnlyList<Task> TutorialTasks => GameConfig.AlternateTutorialEnabled ? _tutorialTasksV2 : _tutorialTasksV1;

    /// <summary>The task that introduces the cargo boost, of the chosen chain version.</summary>
    public Task? GetCargoTutorialTask() => GameConfig.AlternateTutorialEnabled ? _cargoTutorialTaskV2 : _cargoTutorialTaskV1;

    protected override void OnAwake()
    {
        _taskUIElement = FindObjectOfType<TaskUIElement>(true);
        TutorialManager.Initialized += OnTutorialInitialized;
        TaskUIElement.ClosingAnimationCompleted += OnClosingAnimationCompleted;
        _subscribed = true;
    }

    protected override void OnDestroy()
    {
        if (_subscribed)
        {
            TutorialManager.Initialized -= OnTutorialInitialized;
            TaskUIElement.ClosingAnimationCompleted -= OnClosingAnimationCompleted;
            _subscribed = false;
        }
        _delayedCompletion?.Kill();
        if (_currentTask is not null) UnsubscribeCurrent(_currentTask);
    }

    private void OnTutorialInitialized()
    {
        if (!GameConfig.TaskSystemEnabled) return;
        _taskUIElement ??= FindObjectOfType<TaskUIElement>(true);
        _taskUIElement?.Initialize();
        InitializeChain();
    }

    private void InitializeChain()
    {
        bool v2 = GameConfig.AlternateTutorialEnabled;
        _availableTasks.Clear();
        _availableTasks.AddRange((v2 ? _tutorialTasksV2 : _tutorialTasksV1).Where(t => t is not null));
        _availableTasks.AddRange((v2 ? _defaultTasksV2 : _defaultTasksV1).Where(t => t is not null));

        var removed = ((string)GameConfig.DisabledTasks).Split(new[] { ',', ' ' }, StringSplitOptions.RemoveEmptyEntries).ToList();
        foreach (var task in _availableTasks)
            if (task is IMayBeImpossible m && !m.IsPossible()) removed.Add(task.TaskData.TaskID);
        foreach (var id in removed)
        {
            int index = _availableTasks.FindIndex(t => t.TaskData.TaskID == id);
            if (index >= 0) _availableTasks.RemoveAt(index);
        }

        for (int i = 0; i < _availableTasks.Count; i++)
        {
            _availableTasks[i].InitializeRewardByRank(i + 1);
            _availableTasks[i].Initialize();
        }

        // The level stops rising with the designated last task; when that task was taken out of the chain,
        // the chain's own last task stands in, so the level still passes to the guests afterwards.
        _lastTask = _lastTaskToIncreasePlayerProgress is not null && _availableTasks.Contains(_lastTaskToIncreasePlayerProgress)
            ? _lastTaskToIncreasePlayerProgress
            : _availableTasks.Count > 0 ? _availableTasks[^1] : _lastTaskToIncreasePlayerProgress;
        if (_lastTask is not null && _lastTask.IsTaskCompleted()) IncreasePlayerProgress = false;

        var first = FirstIncomplete();
        if (first is not null) StartTask(first);
        else IncreasePlayerProgress = false;

        var cargo = GetCargoTutorialTask();
        if (cargo is not null && cargo.IsTaskCompleted()) PlayerData.RewardedCargoInfoShown = true;
    }

    private Task? FirstIncomplete() => _availableTasks.FirstOrDefault(t => !t.IsTaskCompleted());

    /// <summary>Makes the task the chain's current one, loads its progress and announces it.</summary>
    public void StartTask(Task task)
    {
        _currentTask = task;
        task.StartTask();
        task.TaskProgressIncreased += OnCurrentTaskProgressIncreased;
        task.TaskCompleted += OnCurrentTaskCompleted;
        S.Started?.Invoke(task);
        if (task.IsTaskCompleted())
        {
            UnsubscribeCurrent(task);
            _delayedCompletion?.Kill();
            _delayedCompletion = Tween.Delay(1f, () =>
            {
                _delayedCompletion = null;
                if (Alive(this) && ReferenceEquals(_currentTask, task)) OnCurrentTaskCompleted(task);
            }, unscaled: true);
        }
        VorDTDController.StartProgressionEvent(_taskProgressionPrefix + task.TaskData.TaskID, new Dictionary<string, object?>());
    }

    private void UnsubscribeCurrent(Task task)
    {
        task.TaskProgressIncreased -= OnCurrentTaskProgressIncreased;
        task.TaskCompleted -= OnCurrentTaskCompleted;
    }

    private void OnCurrentTaskProgressIncreased()
    {
        if (_currentTask is not null) S.ProgressIncreased?.Invoke(_currentTask);
    }

    private void OnCurrentTaskCompleted(Task task)
    {
        var current = _currentTask ?? task;
        PlayerData.TotalClaimedTaskReward += current.Reward;
        UnsubscribeCurrent(current);
        S.Completed?.Invoke(current);
        VorAnalyticsController.Report("Task Completed", null, new Dictionary<string, object> { ["TaskID"] = current.TaskData.TaskID });
        VorDTDController.FinishProgressionEvent(_taskProgressionPrefix + current.TaskData.TaskID, new Dictionary<string, object?> { ["success"] = true });
        if (IncreasePlayerProgress && _lastTask is not null && current.TaskData.TaskID == _lastTask.TaskData.TaskID) IncreasePlayerProgress = false;
        _currentTask = null;
        if (FirstIncomplete() is null) IncreasePlayerProgress = false;
    }

    private void OnClosingAnimationCompleted()
    {
        if (_currentTask is not null || _availableTasks.Count == 0) return;
        var next = FirstIncomplete();
        if (next is not null) StartTask(next);
    }

    /// <summary>Developer option: completes the current task through its normal path.</summary>
    public void CompleteCurrentTask() => _currentTask?.CompleteTask();

    /// <summary>Development check: prints blank and repeated ids of a chain version.</summary>
    public void CheckIDErrors(int version)
    {
        var tasks = version == 2 ? _tutorialTasksV2.Concat(_defaultTasksV2) : _tutorialTasksV1.Concat(_defaultTasksV1);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var task in tasks)
        {
            if (task is null) continue;
            var id = task.TaskData.TaskID;
            if (string.IsNullOrWhiteSpace(id)) Log.Info("ID Error: " + task.GameObject.Name + " id is null");
            else if (!seen.Add(id)) Log.Info("ID Error: " + task.GameObject.Name + " id is duplicate");
        }
    }
}
