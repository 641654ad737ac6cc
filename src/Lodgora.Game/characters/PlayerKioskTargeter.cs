using System.Collections;
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>
/// Points the guide arrow at the nearest open kiosk of the current zone while the player has nothing else to do
/// (no guest anywhere and the early tutorial done), so that a new player finds where guests are offered; during
/// one task it follows the nearest kiosk every second, guests or not.
/// </summary>
public class PlayerKioskTargeter : Component
{
    public const float HideDistance = 2.5f;

    [SerializeField] private Task? _taskToCompleteOld = default;
    [SerializeField] private Task? _taskToCompleteNew = default;
    [SerializeField] private Task? _activeDuringTask = default;
    [SerializeField] private float _checkInterval = 5f;
    [SerializeField] private float _checkIntervalShort = 1f;

    private Task? _taskToComplete;
    private bool _taskSubscribed;
    private PlayerController? _player;
    private PlayerTutorialNavigator? _playerTutorialNavigator;
    private HouseCustomerTrigger[] _kioskArr = [];
    private Transform? _currentTargetedKiosk;
    private Routine? _checkRoutine;
    private bool _isChecking;
    private bool _started;

    /// <summary>The kiosk the arrow points at now (none while no check runs).</summary>
    public Transform? CurrentTargetedKiosk => _currentTargetedKiosk;

    public bool IsChecking => _isChecking;

    protected override void Awake()
    {
        _taskToComplete = GameConfig.OldKioskTargeterEnabled ? _taskToCompleteOld : _taskToCompleteNew;
        _player = GetComponentInParent<PlayerController>();
        _playerTutorialNavigator = FindObjectOfType<PlayerTutorialNavigator>(true);
    }

    protected override void Start()
    {
        _kioskArr = FindObjectsOfType<HouseCustomerTrigger>(true);
        _started = true;
        TryStartKioskCheck();
    }

    protected override void OnEnable()
    {
        if (_taskToComplete is not null && !_taskToComplete.IsTaskCompleted())
        {
            _taskToComplete.TaskCompleted += OnTaskCompleted;
            _taskSubscribed = true;
        }
        if (_player?.PlayerStateController is { } states) states.PlayerStateChanged += OnStateChanged;
        CustomerBase.CustomerLeft += OnCustomerLeft;
        CustomerCardElement.CustomerSpawned += OnCustomerSpawned;
        CustomerBase.CustomerInitialized += StopKioskCheck;
        MapPortal.MapTransitionCompleted += RestartKioskCheck;
        HouseCustomerTrigger.StatusChanged += OnCustomerTriggerStatusChanged;
        // the task chain reads its saved progress after the player woke: each task it makes current is a new chance
        TaskManager.CurrentTaskStarted += OnCurrentTaskStarted;
        if (_started) TryStartKioskCheck();
    }

    protected override void OnDisable()
    {
        if (_taskSubscribed && _taskToComplete is not null) _taskToComplete.TaskCompleted -= OnTaskCompleted;
        _taskSubscribed = false;
        if (_player?.PlayerStateController is { } states) states.PlayerStateChanged -= OnStateChanged;
        CustomerBase.CustomerLeft -= OnCustomerLeft;
        CustomerCardElement.CustomerSpawned -= OnCustomerSpawned;
        CustomerBase.CustomerInitialized -= StopKioskCheck;
        MapPortal.MapTransitionCompleted -= RestartKioskCheck;
        HouseCustomerTrigger.StatusChanged -= OnCustomerTriggerStatusChanged;
        TaskManager.CurrentTaskStarted -= OnCurrentTaskStarted;
        StopKioskCheck();
    }

    private void OnTaskCompleted(Task task) => TryStartKioskCheck();

    private void OnCustomerLeft(AIBase guest) => TryStartKioskCheck();

    private void OnCurrentTaskStarted(Task task)
    {
        // the task during which the arrow runs every second replaces a slower check
        if (ReferenceEquals(task, _activeDuringTask)) RestartKioskCheck();
        else TryStartKioskCheck();
    }

    private void OnCustomerSpawned(CustomerSpawnData offer) => StopKioskCheck();

    /// <summary>Standing or walking may bring the arrow; anything else takes it away.</summary>
    public void OnStateChanged(StateType state)
    {
        if (state is StateType.Idle or StateType.Move) TryStartKioskCheck();
        else StopKioskCheck();
    }

    /// <summary>A kiosk switched off may have been the one pointed at.</summary>
    public void OnCustomerTriggerStatusChanged(HouseCustomerTrigger kiosk, bool active)
    {
        if (!active) RestartKioskCheck();
    }

    public void TryStartKioskCheck()
    {
        if (_isChecking || !IsActiveAndEnabled) return;
        float interval;
        var tasks = TaskManager.HasInstance ? TaskManager.Instance : null;
        if (_activeDuringTask is not null && tasks is not null && ReferenceEquals(tasks.CurrentTask, _activeDuringTask)) interval = _checkIntervalShort;
        else if (_taskToComplete is not null && _taskToComplete.IsTaskCompleted() && CustomerBase.ActiveCustomerCount <= 0) interval = _checkInterval;
        else return;
        _isChecking = true;
        _checkRoutine = StartRoutine(CheckRoutine(interval));
    }

    public void StopKioskCheck()
    {
        StopRoutine(_checkRoutine);
        _checkRoutine = null;
        _currentTargetedKiosk = null;
        if (_playerTutorialNavigator is not null && Alive(_playerTutorialNavigator)) _playerTutorialNavigator.Stop(true);
        _isChecking = false;
    }

    public void RestartKioskCheck()
    {
        StopKioskCheck();
        TryStartKioskCheck();
    }

    private IEnumerator CheckRoutine(float interval)
    {
        var wait = new WaitForSeconds(interval);
        while (true)
        {
            yield return wait;
            var kiosk = GetClosestKiosk();
            if (kiosk is null || ReferenceEquals(kiosk, _currentTargetedKiosk)) continue;
            _currentTargetedKiosk = kiosk;
            if (_player is not null && _playerTutorialNavigator is not null && Alive(_playerTutorialNavigator))
                _playerTutorialNavigator.Initialize(_player, kiosk, true, HideDistance);
        }
    }

    /// <summary>The nearest open kiosk of the zone the player is in (the first of equal distances); none without one.</summary>
    public Transform? GetClosestKiosk()
    {
        Transform? best = null;
        float bestDistance = float.MaxValue;
        var zone = (Map)PlayerData.LastMap;
        var from = Transform.Position;
        foreach (var kiosk in _kioskArr)
        {
            if (kiosk is null || !Alive(kiosk) || !kiosk.HouseCustomerTriggerActive || kiosk.Map != zone) continue;
            float d = System.Numerics.Vector3.Distance(from, kiosk.Transform.Position);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = kiosk.Transform;
            }
        }
        return best;
    }
}
