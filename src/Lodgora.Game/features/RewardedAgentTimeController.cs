/*
 * Carries a boost from request to end: standing on the pad fills the ring, a full ring calls
 * OnRewardedAgentButtonClicked, and a granted request reaches StartAgent, which saves the full
 * time, starts Countdown and tells the agent. RewardedAgentIsActive is the test nearly every path
 * uses, and it is more than a query, since it recomputes availability and shows or hides the
 * agent. The flags _triggerEnabled, _waitForPlayerExit and _requestWaiting, together with
 * _overlayClosed, decide when the pad may react again. ToggleAgentImage brings pad and labels in
 * line with that state and is called after whatever may change it.
 */
using System.Collections;
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>
/// The agent boost of one zone: the golden pad whose ring fills while the player stands on it, the rule for when
/// the zone's agent is there at all, the start request (free the very first time, else through the rewarded gate)
/// and the countdown, kept in the save second by second.
/// </summary>
public partial class RewardedAgentTimeController : Component
{
    private sealed class State { public Action? AssistantCalled; }
    private static State S => World.Current.Services.Get<State>();

    /// <summary>Raised each time an agent boost starts, in any zone.</summary>
    public static event Action? AssistantCalled { add => S.AssistantCalled += value; remove => S.AssistantCalled -= value; }

    public static void RaiseAssistantCalled() => S.AssistantCalled?.Invoke();

    /// <summary>Raised when the boost starts, and when the controller wakes while its boost still runs.</summary>
    public event Action? RewardedAgentActivated;

    /// <summary>Raised when the countdown reaches its end.</summary>
    public event Action? RewardedAgentTimeUp;

    /// <summary>Raised when the free first start is taken.</summary>
    public event Action? RewadedAgentAvailable;

    /// <summary>
    /// Both speeds are shares of the ring per second: filling from empty takes 1 / 0.5 = 2 seconds,
    /// emptying a full ring takes 1 second.
    /// </summary>
    private const float FillSpeed = 0.5f;
    private const float EmptySpeed = 1f;

    [SerializeField] private Map _map = Map.Normal;
    [SerializeField] private RewardedButtonBehaviour? _rewardedButtonBehaviour = null;
    [SerializeField] private RewardedAgentBehaviour? _rewardedAgentBehaviour = null;
    [SerializeField] private ProgressFill? _fillImage = null;
    [SerializeField] private GameObject? _padCanvas = null;
    [SerializeField] private GameObject? _buttonObject = null;
    [SerializeField] private GameObject? _agentBody = null;
    [SerializeField] private GameObject? _freeLabel = null;
    [SerializeField] private GameObject? _adLabel = null;
    [SerializeField] private GameObject? _ticketLabel = null;
    [SerializeField] private WorldText? _ticketPriceText = null;
    [SerializeField] private TutorialStep? _unlockStep = null;

    private RewardedAgentUIController? _ui;
    private readonly List<HouseUnlocker> _housePads = new();
    /// <summary>
    /// Whether stepping on the pad may start the ring. A request switches it off, and it returns
    /// through Rearm or ToggleAgentImage.
    /// </summary>
    private bool _triggerEnabled = true;
    /// <summary>
    /// Set when a request is made with the player on the pad; he must step off before the ring
    /// fills again.
    /// </summary>
    private bool _waitForPlayerExit;
    /// <summary>
    /// True from the call to the gate until the connection fails or the ad reports its result. It
    /// blocks a second request from the pad or the HUD meanwhile.
    /// </summary>
    private bool _requestWaiting;
    private bool _playerOnPad;
    private Tweener? _fillTween;
    private Routine? _countdown;
    private bool _listeningAvailability;
    private bool _listeningSteps;
    private BaseStat? _ticketStat;
    /// <summary>
    /// Kept in a field so that the same delegate can be removed again. While it is not null, the
    /// pad is waiting for an overlay to close.
    /// </summary>
    private Action<string>? _overlayClosed;
    private readonly WaitForSeconds _second = new(1f);

    public Map Map => _map;
    public bool IsAgentAvailable { get; private set; }
    /// <summary>
    /// The working copy of the zone's saved record. Change it through SaveRemainingTime, or the two
    /// drift apart.
    /// </summary>
    public int RemainingAgentTime { get; private set; }
    public RewardedAgentBehaviour? Agent => _rewardedAgentBehaviour;
    public RewardedButtonBehaviour? Gate => _rewardedButtonBehaviour;
    public float FillAmount => _fillImage?.FillAmount ?? 0f;
    public bool IsThereEnoughTicketsToByPassAds => _rewardedButtonBehaviour is { IsTicketBuyEnabled: true };

    /// <summary>True while a countdown runs for this zone.</summary>
    public bool IsCountingDown => _countdown is { IsRunning: true };

    protected override void Awake() => _ui = World.FindObjectOfType<RewardedAgentUIController>(true);

    protected override void OnEnable()
    {
        // Has to come before the active test, which reads this property and not the save.
        RemainingAgentTime = GetRemainingTime();
        if (RewardedAgentIsActive())
        {
            EnsureCountdown();
            RewardedAgentActivated?.Invoke();
        }
        // The check guards against the controller being destroyed or disabled within the half
        // second.
        CoroutineController.DoAfterGivenTime(0.5f, () => { if (Alive(this) && Enabled) ToggleAgentImage(); });
        TutorialManager.Initialized += OnTutorialInitialized;
        VorAdController.AdStarted += OnAnyAdStarted;
        RewardedAgentUIController.AgentButtonClicked += OnAnyAdStarted;
        RewardedCargoUIController.RewardedButtonClicked += OnCargoButtonClicked;
        MapPortal.MapTransitionCompleted += ToggleAgentImage;
        // The active test above may already have dropped these listeners, and this adds them
        // again. The next check that finds the agent available removes them.
        ListenAvailability(true);
        // The ticket count decides between the ticket and the ad label, so each change refreshes
        // the pad. If the stat is not registered yet, the other events still do so.
        if (PlayerStats.Registry.TryGetValue("TicketAmount", out var stat))
        {
            _ticketStat = stat;
            stat.Changed += ToggleAgentImage;
        }
    }

    protected override void OnDisable()
    {
        TutorialManager.Initialized -= OnTutorialInitialized;
        VorAdController.AdStarted -= OnAnyAdStarted;
        RewardedAgentUIController.AgentButtonClicked -= OnAnyAdStarted;
        RewardedCargoUIController.RewardedButtonClicked -= OnCargoButtonClicked;
        MapPortal.MapTransitionCompleted -= ToggleAgentImage;
        ListenAvailability(false);
        if (_listeningSteps) TutorialManager.TutorialCompleted -= OnAnyStepCompleted;
        _listeningSteps = false;
        if (_ticketStat is not null) _ticketStat.Changed -= ToggleAgentImage;
        _ticketStat = null;
        // Removing a handler that is not attached does nothing, so no flag is needed to know
        // whether an ad was pending.
        if (_rewardedButtonBehaviour is not null) _rewardedButtonBehaviour.AdResulted -= OnAdResulted;
        StopWaitingForOverlay();
        // Forgetting the routine makes IsCountingDown false, so the next enable can start a new
        // one from the saved seconds.
        _countdown = null;
        _requestWaiting = false;
    }

    private void ListenAvailability(bool on)
    {
        // Repeated calls with the same value do nothing. CheckAgentAvailable relies on this,
        // because it calls with false each time it finds the agent available.
        if (on == _listeningAvailability) return;
        _listeningAvailability = on;
        if (on)
        {
            HouseUnlocker.HouseUnlocked += OnHouseUnlocked;
            if (_unlockStep is not null) _unlockStep.TutorialCompleted += OnUnlockStepCompleted;
        }
        else
        {
            HouseUnlocker.HouseUnlocked -= OnHouseUnlocked;
            if (_unlockStep is not null) _unlockStep.TutorialCompleted -= OnUnlockStepCompleted;
        }
    }

    private void OnHouseUnlocked(HouseController _) => ToggleAgentImage();

    private void OnUnlockStepCompleted(TutorialStep _) => ToggleAgentImage();

    private void OnTutorialInitialized()
    {
        // the tutorial's steps are known only now: a boost saved as running gets its countdown if it has none
        EnsureCountdown();
        var tutorial = TutorialManager.HasInstance ? TutorialManager.Instance : null;
        // Steps are followed only if the one at index 12 is still open, and the flag keeps the
        // handler from being added twice.
        if (tutorial is not null && !tutorial.CheckTutorialCompletedByIndex(12) && !_listeningSteps)
        {
            _listeningSteps = true;
            TutorialManager.TutorialCompleted += OnAnyStepCompleted;
        }
        ToggleAgentImage();
    }

    private void OnAnyStepCompleted(string _)
    {
        var tutorial = TutorialManager.HasInstance ? TutorialManager.Instance : null;
        // This value holds only until ToggleAgentImage below, which runs CheckAgentAvailable and
        // decides anew from the zone's own step and its houses.
        IsAgentAvailable = tutorial is not null && tutorial.CheckTutorialCompletedByIndex(12) && GameConfig.RewardedAgentEnabled;
        ShowAgent(IsAgentAvailable);
        ToggleAgentImage();
        EnsureCountdown();
    }

    private void OnAnyAdStarted(AdFormat _) => KillFill();

    private void OnCargoButtonClicked(AdFormat _) => KillFill();

    private void KillFill()
    {
        // Stops the ring where it stands without resetting it. Callers that want it empty set
        // FillAmount themselves.
        _fillTween?.Kill();
        _fillTween = null;
    }

    /// <summary>Whether the zone's agent is there: its step done, the switch on and a house of the zone bought.</summary>
    public bool CheckAgentAvailable()
    {
        // The zone's pads are collected once and reused; while none has been found, each call
        // searches again.
        if (_housePads.Count == 0)
            _housePads.AddRange(World.FindObjectsOfType<HouseUnlocker>(true).Where(p => p.Map == _map));
        bool houseUnlocked = _housePads.Any(p => p.CurrentState == AreaUnlockState.Unlocked);
        // A zone without an unlock step counts as having finished it.
        bool stepDone = _unlockStep is null || _unlockStep.IsTutorialCompleted;
        IsAgentAvailable = stepDone && GameConfig.RewardedAgentEnabled && houseUnlocked;
        ShowAgent(IsAgentAvailable);
        // Once the agent is there, house and step events have nothing more to tell, so the
        // listeners go.
        if (IsAgentAvailable) ListenAvailability(false);
        return IsAgentAvailable;
    }

    private void ShowAgent(bool show)
    {
        // Each object is switched only when its state differs, which matters because this runs
        // with every active test, at least once a second during a countdown.
        if (_buttonObject is not null && _buttonObject.ActiveSelf != show) _buttonObject.SetActive(show);
        if (_agentBody is not null && _agentBody.ActiveSelf != show) _agentBody.SetActive(show);
    }

    /// <summary>True while the agent is there and seconds of boost are left.</summary>
    public bool RewardedAgentIsActive() => CheckAgentAvailable() && RemainingAgentTime > 0;

    /// <summary>The zone's saved seconds (a record of 0 is made when the zone has none).</summary>
    public int GetRemainingTime()
    {
        var list = PlayerData.RewardedAgentRemainingTime;
        var record = list.FirstOrDefault(r => r is not null && r.Map == _map);
        // A negative saved value is read as 0, so -5 means no boost left.
        if (record is not null) return Math.Max(0, record.RemainingTime);
        list.Add(new AgentRemainingTimeSaveData(_map, 0));
        return 0;
    }

    /// <summary>Keeps <paramref name="seconds"/> as the zone's time, in memory and in the save.</summary>
    public void SaveRemainingTime(int seconds)
    {
        var list = PlayerData.RewardedAgentRemainingTime;
        // the zone's record is written anew at the end of the list
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not { } record || record.Map != _map) continue;
            // Leaving the loop right after the removal avoids walking on over shifted indexes; it
            // relies on there being one record per zone.
            list.RemoveAt(i);
            break;
        }
        RemainingAgentTime = seconds;
        list.Add(new AgentRemainingTimeSaveData(_map, seconds));
    }

    /// <summary>Starts a boost from the full time.</summary>
    public void StartAgent()
    {
        // The time comes first, because both EnsureCountdown and the agent's reaction to the event
        // test for seconds left. It replaces whatever was left and does not add to it.
        SaveRemainingTime(GameConfig.RewardedAgentActiveTime.Value);
        EnsureCountdown();
        RewardedAgentActivated?.Invoke();
        S.AssistantCalled?.Invoke();
        ToggleAgentImage();
    }

    // one countdown per zone: started whenever the boost is active and none runs
    private void EnsureCountdown()
    {
        // Callers need no checks of their own: a disabled controller, a running countdown or an
        // inactive boost makes this a no-op.
        if (!Enabled || !GameObject.ActiveInHierarchy || IsCountingDown || !RewardedAgentIsActive()) return;
        _countdown = StartRoutine(Countdown());
    }

    private IEnumerator Countdown()
    {
        while (true)
        {
            // Tested before each wait. With 2 seconds left it waits and saves 1, waits and saves
            // 0, then raises the end. It also ends when the agent stops being available, and the
            // seconds left then stay in the save.
            if (!RewardedAgentIsActive())
            {
                // Cleared before the event, so that a handler which starts a new boost is not
                // blocked by this finished countdown.
                _countdown = null;
                RewardedAgentTimeUp?.Invoke();
                yield break;
            }
            yield return _second;
            SaveRemainingTime(Math.Max(0, RemainingAgentTime - 1));
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!PlayerColliders.IsPlayer(other)) return;
        // Recorded before the other tests, since a request from the HUD also needs to know whether
        // the player stands here.
        _playerOnPad = true;
        if (!_triggerEnabled || TutorialUIMaskBehaviour.IsTutorialMaskActive() || _waitForPlayerExit || _fillImage is null) return;
        SoundManager.Instance?.PlayBuyProgress();
        KillFill();
        var fill = _fillImage;
        // Only the missing part is timed, so the speed stays the same after an interruption: from
        // 0.25 the rest takes 0.75 / 0.5 = 1.5 seconds.
        float duration = (1f - fill.FillAmount) / FillSpeed;
        _fillTween = Tween.To(() => fill.FillAmount, v => fill.FillAmount = v, 1f, duration).SetEase(Ease.Linear).SetTarget(fill)
            .OnComplete(() =>
            {
                // Cleared first, because the request below calls KillFill, which would otherwise
                // kill the tween inside its own completion.
                _fillTween = null;
                SoundManager.Instance?.StopBuyProgress();
                OnRewardedAgentButtonClicked(null);
            });
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!PlayerColliders.IsPlayer(other)) return;
        _playerOnPad = false;
        SoundManager.Instance?.StopBuyProgress();
        KillFill();
        // Stepping off lifts the block that a request made on the pad had set.
        _waitForPlayerExit = false;
        if (_fillImage is null) return;
        var fill = _fillImage;
        // Empties from the present amount: a half-full ring takes 0.5 / 1 = 0.5 seconds.
        _fillTween = Tween.To(() => fill.FillAmount, v => fill.FillAmount = v, 0f, fill.FillAmount / EmptySpeed).SetEase(Ease.Linear).SetTarget(fill);
    }

    /// <summary>
    /// The start request of the pad and of the HUD button. Nothing happens while the boost runs or while an
    /// earlier request still waits for its answer.
    /// </summary>
    public void OnRewardedAgentButtonClicked(Action? onComplete)
    {
        if (RewardedAgentIsActive() || _requestWaiting) return;
        // A request from the HUD with the player elsewhere leaves this false, so no exit is waited
        // for.
        _waitForPlayerExit = _playerOnPad;
        _triggerEnabled = false;
        KillFill();
        if (_fillImage is not null) _fillImage.FillAmount = 0f;
        if (PlayerData.RewardedAgentFirstFreeUsed)
        {
            var gate = _rewardedButtonBehaviour;
            // Without a gate there is nobody to ask, so the pad is made ready again and the caller
            // is told. onComplete runs here and on a failed connection, not when a boost starts.
            if (gate is null) { RearmLater(); onComplete?.Invoke(); return; }
            // Set before the call, so that an answer given at once finds the request already
            // marked and can clear it.
            _requestWaiting = true;
            gate.StartRewarded(gate.Reason, connected =>
            {
                if (!Alive(this)) return;
                if (connected)
                {
                    // Removing before adding keeps a single subscription, so one ad result cannot
                    // start two boosts.
                    gate.AdResulted -= OnAdResulted;
                    gate.AdResulted += OnAdResulted;
                    return;
                }
                _requestWaiting = false;
                if (_fillImage is not null) _fillImage.FillAmount = 0f;
                RearmLater();
                onComplete?.Invoke();
            });
            return;
        }
        SoundManager.Instance?.PlayPurchase();
        // Stored before StartAgent, whose refresh of the labels reads it and would otherwise still
        // show the start as free.
        PlayerData.RewardedAgentFirstFreeUsed = true;
        RewadedAgentAvailable?.Invoke();
        StartAgent();
    }

    private void OnAdResulted(bool success)
    {
        // The handler serves one request only; the gate's later results must not start a boost
        // here.
        if (_rewardedButtonBehaviour is not null) _rewardedButtonBehaviour.AdResulted -= OnAdResulted;
        _requestWaiting = false;
        if (success)
        {
            StartAgent();
            ToggleAgentImage();
            return;
        }
        if (_fillImage is not null) _fillImage.FillAmount = 0f;
        RearmLater();
    }

    private void RearmLater() => CoroutineController.DoAfterGivenTime(1f, () => { if (Alive(this)) Rearm(); });

    private void Rearm()
    {
        var overlays = Nav.Overlay;
        // With no overlay open the pad is ready at once. Otherwise it waits for the next Closed
        // event, whichever overlay that is, so the ring does not start behind a window.
        if (overlays?.ActiveView is null) { _triggerEnabled = true; return; }
        StopWaitingForOverlay();
        _overlayClosed = _ =>
        {
            StopWaitingForOverlay();
            _triggerEnabled = true;
        };
        overlays.Closed += _overlayClosed;
    }

    private void StopWaitingForOverlay()
    {
        if (_overlayClosed is null) return;
        if (Nav.Overlay is { } overlays) overlays.Closed -= _overlayClosed;
        _overlayClosed = null;
    }

    /// <summary>Refreshes the pad: hidden while the boost runs, its label saying how the next start is paid.</summary>
    public void ToggleAgentImage()
    {
        bool active = RewardedAgentIsActive();
        // A refresh can come at any moment, for instance from a ticket change, so it frees the pad
        // only if no request, exit or overlay is being waited for.
        if (!active && !_requestWaiting && !_waitForPlayerExit && _overlayClosed is null) _triggerEnabled = true;
        if (active) _triggerEnabled = false;
        // Equal values mean the canvas is in the wrong state, as it should show exactly when no
        // boost is active.
        if (_padCanvas is not null && _padCanvas.ActiveSelf == active) _padCanvas.SetActive(!active);
        _ui?.SetBottomImage(PlayerData.RewardedAgentFirstFreeUsed);
        bool free = !PlayerData.RewardedAgentFirstFreeUsed;
        // Exactly one label shows: free until the first start is used, then tickets if the gate
        // accepts them and the ticket system is on, else the ad.
        bool tickets = !free && IsThereEnoughTicketsToByPassAds && GameConfig.TicketSystemEnabled;
        SetActive(_freeLabel, free);
        SetActive(_ticketLabel, tickets);
        SetActive(_adLabel, !free && !tickets);
        if (tickets && _ticketPriceText is not null) _ticketPriceText.Text = GameConfig.ReqTicketsPerRewarded.Value.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    private static void SetActive(GameObject? go, bool on)
    {
        if (go is not null && go.ActiveSelf != on) go.SetActive(on);
    }
}
