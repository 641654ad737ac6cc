using System.Collections;
using System.Numerics;
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>
/// A staff building's front: standing on its pad fills a circle in about a second and opens the staff popup;
/// a newly hired worker arrives at the kerb and walks in; a figure of every free hired kind stands at the front wall.
/// </summary>
public abstract class BaseEmployeeManagementController : Component
{
    public const float StepWait = 0.05f;

    [SerializeField] protected Map _map = default;
    [SerializeField] protected ProgressFill? _circleImage = default;
    [SerializeField] protected Transform? _employeeSpawnPoint = default;
    [SerializeField] protected Transform? _employeeDestination = default;
    [SerializeField] protected AreaUnlocker? _reqAreaToUnlockEmployee = default;
    [SerializeField] protected List<EmployeeModel> _employeeModels = new();

    private bool _isInteracted;
    private bool _isBusy;
    private Routine? _circleAnimRoutine;
    private Tweener? _stepTween;
    private PlayerController? _player;
    private PlayerController? _playerOnPad;
    private readonly WaitForSeconds _waitForSeconds = new(StepWait);

    public Map Map => _map;
    public Transform? EmployeeSpawnPoint => _employeeSpawnPoint;
    public Transform? EmployeeDestination => _employeeDestination;
    public IReadOnlyList<EmployeeModel> EmployeeModels => _employeeModels;

    /// <summary>True from the moment this building opened the staff popup until the popup closed.</summary>
    public bool IsActiveEmployeePopup { get; protected set; }

    /// <summary>True while a delivery runs: the pad ignores the player.</summary>
    public bool IsBusy => _isBusy;

    public float Fill => _circleImage?.FillAmount ?? 0f;

    /// <summary>The vehicle caller on the same object (none: workers arrive on foot at the kerb).</summary>
    public HouseVehicleManager? HouseVehicleManager { get; private set; }

    protected override void OnEnable()
    {
        HouseVehicleManager = GetComponent<HouseVehicleManager>();
        ActiveWorkerData.WorkerCountUpdated += OnWorkerCountUpdated;
        EmployeePopup.OnEmployeePopupSwitched += OnEmployeePopupSwitched;
        // a building shown after the records were published (bought later, or the level loaded after the staff
        // manager started) sets its figures from the records themselves
        var staff = EmployeeSpawnManager.HasInstance ? EmployeeSpawnManager.Instance : null;
        if (staff is not null)
            foreach (var record in staff.ActiveWorkerData)
                OnWorkerCountUpdated(record.AvailableWorkerCount, record.JobType, record.Map, record.UnlockReq);
    }

    protected override void OnDisable()
    {
        ActiveWorkerData.WorkerCountUpdated -= OnWorkerCountUpdated;
        EmployeePopup.OnEmployeePopupSwitched -= OnEmployeePopupSwitched;
        _isInteracted = false;
        _playerOnPad = null;
        StopFill();
    }

    /// <summary>
    /// Marks a delivery running or over. A player who stepped onto the pad while the worker was being delivered
    /// (the pad ignored them then) is not left standing on a dead pad: the fill starts when the delivery is over.
    /// </summary>
    public void ToggleBusy(bool busy)
    {
        _isBusy = busy;
        if (!busy && !_isInteracted && _playerOnPad is { } player && Alive(player) && Enabled && GameObject.ActiveInHierarchy) BeginFill(player);
    }

    /// <summary>True when no requirement pad is set or it is unlocked.</summary>
    public bool IsReqAreaUnlocked() => _reqAreaToUnlockEmployee is null || _reqAreaToUnlockEmployee.CurrentState == AreaUnlockState.Unlocked;

    public abstract void OpenEmployeePopup();

    // ------------------------------------------------------------------ the pad

    protected override void OnTriggerEnter(Collider other)
    {
        var player = PlayerColliders.PlayerOf(other);
        if (player is null) return;
        _playerOnPad = player;
        if (_isInteracted || _isBusy) return;
        BeginFill(player);
    }

    private void BeginFill(PlayerController player)
    {
        if (SoundManager.HasInstance) SoundManager.Instance?.PlayBuyProgress();
        _player = player;
        _isInteracted = true;
        StopFill();
        _circleAnimRoutine = StartRoutine(FillRoutine(1f, 20));
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (PlayerColliders.PlayerOf(other) is null) return;
        _playerOnPad = null;
        if (SoundManager.HasInstance) SoundManager.Instance?.StopBuyProgress();
        _isInteracted = false;
        StopFill();
        _circleAnimRoutine = StartRoutine(FillRoutine(0f, 10));
    }

    private void StopFill()
    {
        StopRoutine(_circleAnimRoutine);
        _circleAnimRoutine = null;
        _stepTween?.Kill();
        _stepTween = null;
    }

    private IEnumerator FillRoutine(float target, int steps)
    {
        float step = (target - Fill) / steps;
        while (MathF.Abs(Fill - target) > 0.01f)
        {
            yield return _waitForSeconds;
            float from = Fill;
            _stepTween?.Kill();
            _stepTween = Tween.To(() => Fill, SetFill, from + step, StepWait).SetEase(Ease.Linear).SetTarget(this);
            if (_circleImage is null) break;
        }
        // within a hundredth of the target: the last step's tween may still be short of it
        _stepTween?.Kill();
        if (_circleImage is not null) SetFill(Math.Clamp(target, 0f, 1f));
        if (Fill >= 1f || (_circleImage is null && target >= 1f))
        {
            if (SoundManager.HasInstance) SoundManager.Instance?.StopBuyProgress();
            bool panning = TutorialManager.HasInstance && TutorialManager.Instance is { IsCameraPanOn: true };
            if (!panning) OpenEmployeePopup();
            _stepTween?.Kill();
            SetFill(0f);
        }
        _circleAnimRoutine = null;
    }

    private void SetFill(float value)
    {
        if (_circleImage is not null) _circleImage.FillAmount = value;
    }

    // ------------------------------------------------------------------ the popup

    private void OnEmployeePopupSwitched(bool open)
    {
        if (!IsActiveEmployeePopup) return;
        var player = _player ?? LevelPlayer();
        if (!open) IsActiveEmployeePopup = false;
        player?.PlayerMovementController?.TogglePlayerMovement(!open);
        player?.PlayerStateController?.SwitchToIdleState();
    }

    private static PlayerController? LevelPlayer() => FindObjectOfType<PlayerController>();

    // ------------------------------------------------------------------ the figures

    protected virtual void OnWorkerCountUpdated(int count, JobType job, Map map, EmployeeUnlockReq unlock)
    {
        if (map != _map) return;
        foreach (var figure in _employeeModels)
            if (figure.Job == job && figure.UnlockReq == unlock && figure.Model is not null) figure.Model.SetActive(count > 0);
    }

    // ------------------------------------------------------------------ delivery

    /// <summary>
    /// Brings the hidden, pooled <paramref name="employee"/> to the kerb by the building's vehicle (or on foot when
    /// the building has none), lets it walk to the door and, 1.5 s into the walk, runs <paramref name="onComplete"/>
    /// and takes the figure back.
    /// </summary>
    public virtual void DeliverEmployeeWithVehicle(AIBase employee, AIData data, Action onComplete)
    {
        ToggleBusy(true);
        var vehicles = HouseVehicleManager;
        if (vehicles is not null && vehicles.VehicleExist(data.JobType))
        {
            var called = CallVehicle(vehicles, data.JobType, vehicle =>
            {
                if (vehicle is null || !Alive(employee))
                {
                    ArriveOnFoot(employee, onComplete);
                    return;
                }
                OnVehicleArrived(vehicle);
                vehicle.SetEmployee(employee);
                employee.GameObject.SetActive(true);
                if (_employeeSpawnPoint is not null) vehicle.DeliverEmployee(_employeeSpawnPoint);
                else vehicle.DeliverEmployee(Transform);
                StartWalkIn(employee, onComplete, vehicle);
            });
            if (called) return;
        }
        ArriveOnFoot(employee, onComplete);
    }

    /// <summary>Calls the building's vehicle for a worker of <paramref name="job"/>; false when none comes.</summary>
    protected abstract bool CallVehicle(HouseVehicleManager vehicles, JobType job, Action<VehicleController?> arrived);

    /// <summary>What a building does with its vehicle once it stopped at the kerb.</summary>
    protected virtual void OnVehicleArrived(VehicleController vehicle) { }

    private void ArriveOnFoot(AIBase employee, Action onComplete)
    {
        var drop = _employeeSpawnPoint?.Position ?? Transform.Position;
        if (Alive(employee))
        {
            employee.Transform.Position = drop;
            employee.GameObject.SetActive(true);
        }
        var pool = ObjectPoolManager.HasInstance ? ObjectPoolManager.Instance : null;
        var poof = pool?.SpawnObject(ObjectType.Poof, drop + new Vector3(0f, 0.5f, 0f), Quaternion.Identity);
        if (poof is not null) Tween.Delay(0.5f, () => pool?.ReturnObjectToPool(poof), unscaled: true).SetRecyclable();
        StartWalkIn(employee, onComplete, null);
    }

    private void StartWalkIn(AIBase employee, Action onComplete, VehicleController? vehicle)
    {
        CoroutineController.DoAfterGivenTime(1f, () =>
        {
            ToggleBusy(false);
            if (vehicle is not null && Alive(vehicle)) vehicle.Exit();
            if (!Alive(employee) || !employee.GameObject.ActiveInHierarchy)
            {
                onComplete();
                return;
            }
            WalkIn(employee);
            Tween.Delay(1.5f, () =>
            {
                onComplete();
                OnWalkInDone(employee);
                if (Alive(employee) && employee.GameObject.ActiveSelf)
                {
                    employee.AIMovementController?.StopMovement();
                    var pool = ObjectPoolManager.HasInstance ? ObjectPoolManager.Instance : null;
                    if (pool is not null) pool.ReturnObjectToPool(employee.GameObject);
                    else employee.GameObject.SetActive(false);
                }
            }, unscaled: true).SetRecyclable();
        });
    }

    private void WalkIn(AIBase employee)
    {
        var mover = employee.AIMovementController;
        var destination = _employeeDestination ?? Transform;
        // the door is only followed (the setter's target): the character's own target stays its own, so the door
        // never travels with the pooled character nor takes its name when it is taken again
        mover?.Initialize(employee);
        employee.AIAnimationController?.Initialize();
        employee.AIAnimationController?.PlayAnimation("Moving", 0.1f);
        mover?.MoveToTargetPosition(destination, 0.5f);
    }

    /// <summary>What a building does once its new worker walked in.</summary>
    protected virtual void OnWalkInDone(AIBase employee) { }
}
