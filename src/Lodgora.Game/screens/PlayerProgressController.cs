using System.Collections;
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>
/// Counts the player's steps through the game as <see cref="PlayerData.PlayerLevel"/>, each step timed as one level
/// step of the game-master progress funnel: with the task chain on, each completed counting task and afterwards each
/// accepted guest offer; with it off, each completed tutorial step up to the last progress step and afterwards each
/// accepted guest offer.
/// </summary>
public class PlayerProgressController : Component
{
    [SerializeField] private TutorialStep? _lastTutorialStepForPlayerProgress;
    private bool _isTrackingCustomerSpawn;
    private CustomerSpawnManager? _spawner;
    private Action? _spawnHandler;
    private bool _tutorialSubscribed;
    private bool _taskSubscribed;
    private Routine? _start;

    public bool IsTrackingCustomerSpawn => _isTrackingCustomerSpawn;

    /// <summary>The tutorial step after which accepted offers count instead of tutorial steps; the tutorial's last step when none is set.</summary>
    public TutorialStep? LastTutorialStepForPlayerProgress
    {
        get => _lastTutorialStepForPlayerProgress ??= TutorialManager.Instance is { } t && t.TutorialSteps.Count > 0 ? t.TutorialSteps[^1] : null;
        set => _lastTutorialStepForPlayerProgress = value;
    }

    protected override void OnEnable() => _start = StartRoutine(StartCounting());

    protected override void OnDisable()
    {
        if (_start is not null) StopRoutine(_start);
        _start = null;
        SetSpawnHandler(null);
        if (_tutorialSubscribed) TutorialManager.TutorialCompleted -= OnTutorialCompleted;
        _tutorialSubscribed = false;
        if (_taskSubscribed) TaskManager.CurrentTaskCompleted -= OnCurrentTaskCompleted;
        _taskSubscribed = false;
    }

    private IEnumerator StartCounting()
    {
        // the spawner comes with the level
        while (!CustomerSpawnManager.HasInstance || CustomerSpawnManager.Instance is null) yield return null;
        _spawner = CustomerSpawnManager.Instance;
        VorGm.PlayerProgress.StartProgress();
        if (GameConfig.TaskSystemEnabled)
        {
            TaskManager.CurrentTaskCompleted += OnCurrentTaskCompleted;
            _taskSubscribed = true;
            SetSpawnHandler(OnCustomerSpawned);
        }
        else
        {
            yield return WaitForFixedUpdate.Instance;
            SubToProgressEvents();
        }
        _start = null;
    }

    private void SetSpawnHandler(Action? handler)
    {
        if (_spawnHandler is not null && _spawner is not null && Alive(_spawner)) _spawner.CustomerSpawned -= _spawnHandler;
        _spawnHandler = handler;
        if (handler is not null && _spawner is not null) _spawner.CustomerSpawned += handler;
    }

    public void OnCurrentTaskCompleted(Task task)
    {
        if (TaskManager.Instance is { IncreasePlayerProgress: true }) Step();
    }

    public void OnCustomerSpawned()
    {
        if (TaskManager.Instance is not { IncreasePlayerProgress: true }) Step();
    }

    private static void Step()
    {
        PlayerData.PlayerLevel += 1;
        VorGm.PlayerProgress.StopProgress(1);
        VorGm.PlayerProgress.StartProgress();
    }

    /// <summary>Task chain off: counts tutorial steps until the last progress step is done, accepted offers from then on.</summary>
    public void SubToProgressEvents()
    {
        SetSpawnHandler(null);
        if (_tutorialSubscribed) TutorialManager.TutorialCompleted -= OnTutorialCompleted;
        _tutorialSubscribed = false;
        if (LastTutorialStepForPlayerProgress is { IsTutorialCompleted: true })
        {
            _isTrackingCustomerSpawn = true;
            SetSpawnHandler(UpdateProgress);
        }
        else
        {
            _isTrackingCustomerSpawn = false;
            TutorialManager.TutorialCompleted += OnTutorialCompleted;
            _tutorialSubscribed = true;
        }
    }

    public void OnTutorialCompleted(string id) => UpdateProgress();

    public void UpdateProgress()
    {
        PlayerData.PlayerLevel += 1;
        VorGm.PlayerProgress.StopProgress(1);
        if (!_isTrackingCustomerSpawn && LastTutorialStepForPlayerProgress is { IsTutorialCompleted: true }) SubToProgressEvents();
        VorGm.PlayerProgress.StartProgress();
    }
}
