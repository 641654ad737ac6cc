/*
 * Runs as a loop of callbacks around GoToNextTrigger, which picks a kiosk, moves an invisible
 * target object there and starts Walk. Walk polls the distance and calls OnReachedKiosk, which
 * tries to spawn a guest and, after a pause, calls GoToNextTrigger again. The time controller's
 * events start the loop and end it through GoToWait, which uses the same Walk for the way home.
 * Kiosk status changes wake an idle agent or take him off a kiosk that has closed. _hasWork guards
 * the choice of a kiosk, and _walk holds the current walk, which must be cancelled before another
 * starts.
 */
using System.Collections;
using System.Numerics;
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>
/// The agent of one zone: while the zone's boost runs he walks from free kiosk to free kiosk and brings a guest
/// into each house himself; when it ends he walks back to his place by the pad and waves.
/// </summary>
public partial class RewardedAgentBehaviour : Component
{
    private sealed class State { public Action<HouseController, CustomerSpawnData>? Called; }
    private static State S => World.Current.Services.Get<State>();

    /// <summary>Raised when the agent reaches a free kiosk and brings a guest into its house.</summary>
    public static event Action<HouseController, CustomerSpawnData>? AgentCalledCustomer { add => S.Called += value; remove => S.Called -= value; }

    /// <summary>
    /// An event can be invoked only inside its declaring class, so this method lets other code
    /// raise it.
    /// </summary>
    public static void RaiseAgentCalledCustomer(HouseController house, CustomerSpawnData offer) => S.Called?.Invoke(house, offer);

    [SerializeField] private Map _map = Map.Normal;
    [SerializeField] private RewardedAgentTimeController? _agentTimeController = null;
    [SerializeField] private float _speed = 3f;
    [SerializeField] private float _reachThreshold = 0.5f;
    [SerializeField] private float _wavePeriod = 10f;

    private Animator? _animator;
    private PathAgent? _pathAgent;
    private DestinationSetter? _destinationSetter;
    private Vector3 _startPosition;
    private Quaternion _startRotation;
    private Transform? _target;
    private HouseCustomerTrigger? _targetKiosk;
    private readonly List<HouseCustomerTrigger> _candidates = new();
    /// <summary>
    /// True from the choice of a kiosk until one second after the arrival there. It is cleared
    /// earlier when that kiosk turns inactive, the time runs out or the agent is sent home.
    /// </summary>
    private bool _hasWork;
    private Routine? _walk;
    private Routine? _wave;
    /// <summary>
    /// Numbers the pauses after a kiosk visit. A delayed continuation acts only if its number is
    /// still the latest, so raising the counter cancels it.
    /// </summary>
    private int _waitTicket;
    private PhonePanelComponent? _phone;
    private readonly WaitForSeconds _halfSecond = new(0.5f);
    private readonly WaitForSeconds _atKiosk = new(3f);

    public Map Map => _map;
    public RewardedAgentTimeController? AgentTimeController => _agentTimeController;
    public HouseCustomerTrigger? TargetKiosk => _targetKiosk;
    public bool HasWork => _hasWork;
    public Vector3 StartPosition => _startPosition;

    private bool BoostActive => _agentTimeController is not null && _agentTimeController.RewardedAgentIsActive();

    protected override void Awake()
    {
        _animator = GetComponentInChildren<Animator>(true);
        _pathAgent = GetComponent<PathAgent>();
        _destinationSetter = GetComponent<DestinationSetter>();
        var stars = AStarManager.HasInstance ? AStarManager.Instance : null;
        if (_pathAgent is not null)
        {
            // A graph that is already set wins; otherwise the agent gets the graph of his zone.
            _pathAgent.Graph ??= stars?.GetGraph(_map);
            stars?.AddAIPath(_pathAgent);
        }
        if (_destinationSetter is not null) stars?.AddAIDestinationSetter(_destinationSetter);
        _startPosition = Transform.Position;
        _startRotation = Transform.Rotation;
        // Steering works by moving this object, which the destination setter follows. It starts at
        // the agent's own place, so there is nowhere to go yet, and as a separate object it has to
        // be destroyed in OnDestroy.
        var target = new GameObject("RewardedAgentTarget" + _map);
        target.Transform.Position = _startPosition;
        _target = target.Transform;
        // He stands still until Walk gives him his speed.
        if (_pathAgent is not null) _pathAgent.MaxSpeed = 0f;
        if (_destinationSetter is not null)
        {
            _destinationSetter.Agent ??= _pathAgent;
            _destinationSetter.Target = _target;
        }
        // Picks up a boost that is already running, whose activation event may have been raised
        // before this agent subscribed. The timer does not belong to the agent, hence the Alive
        // test.
        CoroutineController.DoAfterGivenTime(2f, () => { if (Alive(this) && BoostActive) GoToNextTrigger(); });
    }

    protected override void OnDestroy()
    {
        var stars = AStarManager.HasInstance ? AStarManager.Instance : null;
        if (_pathAgent is not null) stars?.RemoveAIPath(_pathAgent);
        if (_destinationSetter is not null) stars?.RemoveAIDestinationSetter(_destinationSetter);
        if (_target is not null && Alive(_target)) Destroy(_target.GameObject);
    }

    protected override void OnEnable()
    {
        _phone = World.FindObjectOfType<PhonePanelComponent>(true);
        HouseCustomerTrigger.StatusChanged += OnKioskStatusChanged;
        if (_agentTimeController is not null)
        {
            _agentTimeController.RewardedAgentActivated += GoToNextTrigger;
            _agentTimeController.RewardedAgentTimeUp += OnTimeUp;
        }
        StartWaving();
    }

    protected override void OnDisable()
    {
        HouseCustomerTrigger.StatusChanged -= OnKioskStatusChanged;
        if (_agentTimeController is not null)
        {
            _agentTimeController.RewardedAgentActivated -= GoToNextTrigger;
            _agentTimeController.RewardedAgentTimeUp -= OnTimeUp;
        }
        // Makes a pending continuation from OnReachedKiosk stale, so a disabled agent does not set
        // off again.
        _waitTicket++;
        StopWaving();
        Play("Agent");
    }

    private void OnTimeUp()
    {
        _hasWork = false;
        GoToWait();
    }

    private void Play(string state)
    {
        if (_animator is not null && _animator.Enabled) _animator.Play(state, 0);
    }

    /// <summary>Picks the next free kiosk of the zone, or goes back when the boost has ended.</summary>
    public void GoToNextTrigger()
    {
        if (!Alive(this)) return;
        StopWaving();
        Play("Agent");
        _candidates.Clear();
        // A kiosk qualifies when its house is alive, belongs to this zone and has no customers,
        // and its trigger is active.
        foreach (var kiosk in World.FindObjectsOfType<HouseCustomerTrigger>())
            if (kiosk.House is { } house && Alive(house) && house.Map == _map && kiosk.HouseCustomerTriggerActive && !house.IsThereAnyCustomers())
                _candidates.Add(kiosk);
        bool active = BoostActive;
        // Three outcomes follow: with a boost and a free kiosk he sets off; idle without a boost
        // he goes home; otherwise a walk under way goes on, unless no kiosk is free at all.
        if (!_hasWork && active && _candidates.Count > 0)
        {
            _targetKiosk = _candidates[Rng.Range(0, _candidates.Count)];
            // The goal lies one Forward vector behind the kiosk: at (5, 0, 5) with Forward (0, 0,
            // 1) he heads for (5, 0, 4).
            if (_target is not null) _target.Position = _targetKiosk.Transform.Position - _targetKiosk.Transform.Forward;
            CancelWalk();
            _walk = StartRoutine(Walk(OnReachedKiosk, false));
            _hasWork = true;
            return;
        }
        if (!_hasWork && !active)
        {
            _targetKiosk = null;
            GoToWait();
            return;
        }
        if (_candidates.Count == 0)
        {
            _targetKiosk = null;
            CancelWalk();
        }
    }

    private void CancelWalk()
    {
        _walk?.Stop();
        _walk = null;
    }

    /// <summary>
    /// Polls every half second until the target is within reach. The way to a kiosk ends early if
    /// the boost stops, whereas movingBack ignores the boost, because the way home is walked after
    /// it has ended.
    /// </summary>
    private IEnumerator Walk(Action onArrived, bool movingBack)
    {
        yield return _halfSecond;
        if (_pathAgent is not null) _pathAgent.MaxSpeed = _speed;
        while (true)
        {
            // Height is left out, so a target on another level counts by its ground distance. A
            // missing target counts as reached, and so does a distance exactly equal to the
            // threshold.
            float d = _target is null ? 0f : Vector2.Distance(new Vector2(Transform.Position.X, Transform.Position.Z), new Vector2(_target.Position.X, _target.Position.Z));
            if (d > _reachThreshold)
            {
                if (BoostActive || movingBack)
                {
                    yield return _halfSecond;
                    continue;
                }
                break;
            }
            if (movingBack)
            {
                // Arriving home skips the three-second stay at a kiosk and reports at once.
                if (_pathAgent is not null) _pathAgent.MaxSpeed = 0f;
                _walk = null;
                onArrived();
                yield break;
            }
            break;
        }
        yield return _atKiosk;
        if (_pathAgent is not null) _pathAgent.MaxSpeed = 0f;
        // Cleared before the callback, so that a walk started from within it is neither
        // overwritten nor taken for this finished one.
        _walk = null;
        onArrived();
    }

    private void OnReachedKiosk()
    {
        Log.Info("ReachedKiosk", this);
        var kiosk = _targetKiosk;
        // Cleared before the spawn: if the kiosk turns inactive because of the new guest,
        // OnKioskStatusChanged no longer sees it as the target and does not cut the pause short.
        _targetKiosk = null;
        if (kiosk is { HouseCustomerTriggerActive: true, House: { } house } && Alive(house))
        {
            // Conditions may have changed during the walk, so they are tested again. An open phone
            // on this house, a guest or the player inside prevents the spawn, but the agent still
            // moves on to the next kiosk.
            bool phoneOnHouse = _phone is not null && _phone.IsOpen && ReferenceEquals(_phone.HouseController, house);
            bool playerInside = house.PlayerInDaHouseDetector is { IsPlayerInside: true };
            if (!phoneOnHouse && !house.IsThereAnyCustomers() && !playerInside
                && CustomerSpawnManager.HasInstance && CustomerSpawnManager.Instance is { } spawner
                && spawner.RewardedAgentAutoSpawnCustomer(house, 0, 100) is { } offer)
                S.Called?.Invoke(house, offer);
        }
        if (kiosk is not null) _candidates.Remove(kiosk);
        // If this visit takes number 4 and OnDisable raises the counter to 5, the callback finds 4
        // unequal to 5 and does nothing.
        int ticket = ++_waitTicket;
        CoroutineController.DoAfterGivenTime(1f, () =>
        {
            if (!Alive(this) || ticket != _waitTicket) return;
            _hasWork = false;
            GoToNextTrigger();
        });
    }

    private void OnKioskStatusChanged(HouseCustomerTrigger kiosk, bool active)
    {
        if (active)
        {
            // A kiosk that becomes free concerns only an idle agent of the same zone during a
            // boost.
            if (_hasWork || kiosk.Map != _map || !BoostActive) return;
            CoroutineController.DoAfterFixedUpdate(() => { if (Alive(this)) GoToNextTrigger(); });
            return;
        }
        // Only the loss of his own target matters. The old walk is not stopped here;
        // GoToNextTrigger cancels it when it picks another kiosk, finds none or sends him home.
        if (!ReferenceEquals(kiosk, _targetKiosk)) return;
        _hasWork = false;
        CoroutineController.DoAfterFixedUpdate(() => { if (Alive(this)) GoToNextTrigger(); });
    }

    private void GoToWait()
    {
        if (_target is not null) _target.Position = _startPosition;
        _hasWork = false;
        CancelWalk();
        // On arrival he refreshes the pad, turns to his first rotation within half a second and
        // begins to wave.
        _walk = StartRoutine(Walk(() =>
        {
            _agentTimeController?.ToggleAgentImage();
            Tween.RotateQuaternion(Transform, _startRotation, 0.5f).SetTarget(this);
            StartWaving();
        }, true));
    }

    private void StartWaving()
    {
        StopWaving();
        _wave = StartRoutine(Waving());
    }

    private void StopWaving()
    {
        _wave?.Stop();
        _wave = null;
    }

    private IEnumerator Waving()
    {
        // The wait comes first, so with the default period the first wave plays ten seconds after
        // the start. The period is read once per run; a changed value counts from the next
        // StartWaving.
        var period = new WaitForSeconds(_wavePeriod);
        while (true)
        {
            yield return period;
            if (_hasWork) { _wave = null; yield break; }
            Play("Wave");
        }
    }
}
