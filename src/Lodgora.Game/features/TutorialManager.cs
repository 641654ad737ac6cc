/*
 * Runs the first-play tutorial from the saved state to the last step. OnAwake loads the steps if
 * the save is ready; Start waits for the level, and Initialize then finds the navigator, player
 * and screen elements and shows the first open step after two seconds. When a step completes,
 * OnStepCompleted reports and saves it, and if it was current, StartNextTutorial walks forward to
 * the next open step and schedules StartTutorial. _currentStep decides what is shown and counted,
 * and two ticket counters drop delayed work that has gone stale. CamPan borrows the cameras and
 * the player's controls for a while.
 */
using System.Collections;
using System.Numerics;
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>
/// The tutorial of the first play: an ordered list of steps placed in the level, one of them current at a time.
/// The current step gets a bobbing marker, the guide arrow and (once) a camera pan; completions are kept in the
/// save (<c>TutorialStatusSave</c>), reported to analytics and move the tutorial on to the next open step.
/// </summary>
public partial class TutorialManager : SingletonBehaviour<TutorialManager>
{
    /// <summary>
    /// Holds the handlers of the static events per world. Adding and removing both act on the world
    /// that is current at that moment, so a listener has to unsubscribe while the world it
    /// subscribed in is still current.
    /// </summary>
    private sealed class RunState
    {
        public Action<string>? TutorialCompleted;
        public Action<string>? TutorialStarted;
        public Action? Initialized;
    }

    private static RunState S => World.Current.Services.Get<RunState>();

    /// <summary>Raised with the step's id whenever any tutorial step completes.</summary>
    public static event Action<string>? TutorialCompleted { add => S.TutorialCompleted += value; remove => S.TutorialCompleted -= value; }

    /// <summary>Raised with the step's id when a step becomes current and is shown.</summary>
    public static event Action<string>? TutorialStarted { add => S.TutorialStarted += value; remove => S.TutorialStarted -= value; }

    /// <summary>Raised once the steps are set up and their saved states loaded; the task chain starts on it.</summary>
    public static event Action? Initialized { add => S.Initialized += value; remove => S.Initialized -= value; }

    private const float IndicatorLift = 1.5f;
    /// <summary>
    /// The marker bobs between the two lifts: over a step at height 0 it moves from 1.5 up to 2.5
    /// and back.
    /// </summary>
    private const float IndicatorBobLift = 2.5f;
    private const float ArrowHideDistance = 2.5f;

    [SerializeField] private List<TutorialStep> _tutorialStepsV1 = new();
    [SerializeField] private List<TutorialStep> _tutorialStepsV2 = new();
    /// <summary>
    /// Used for analytics, not for the order of play. A step's position here gives its reported
    /// number, so reordering this list changes what is reported.
    /// </summary>
    [SerializeField] private List<TutorialStep> _tutorialStepsForDTD = new();
    [SerializeField] private TutorialStep? _cleanToiletTutorialStep = null;
    [SerializeField] private TutorialStep? _rankUpTutorialStep = null;
    /// <summary>
    /// This step and the tenant, bed, furniture, repair and security steps are matched by
    /// reference, so each field must point to the same object as the entry in the active list; an
    /// equal id is not enough.
    /// </summary>
    [SerializeField] private TutorialStep? _helperTutorialStep = null;
    [SerializeField] private TutorialStep? _get2TenantsTutorialStep = null;
    [SerializeField] private TutorialStep? _make1BedTutorialStep = null;
    [SerializeField] private TutorialStep? _buy2FurnitureTutorialStep = null;
    [SerializeField] private TutorialStep? _get5TenantsTutorialStep = null;
    [SerializeField] private TutorialStep? _fix1ItemTutorialStep = null;
    [SerializeField] private TutorialStep? _buySecondHouse = null;
    [SerializeField] private TutorialStep? _securityTutorialStep = null;
    [SerializeField] private TutorialStep? _buyThirdHouse = null;
    [SerializeField] private VirtualCamera? _tutorialCam = null;
    [SerializeField] private VirtualCamera? _playerCam = null;
    [SerializeField] private Transform? _indicator = null;
    [SerializeField] private Transform? _movingCamFollowTarget = null;

    /// <summary>
    /// The working copy of the active list, without nulls and without trimmed steps. Positions in
    /// it can therefore differ from those in the serialized lists.
    /// </summary>
    private readonly List<TutorialStep> _tutorialSteps = new();
    private readonly List<ITutorialUIElement> _tutorialUIElements = new();
    private PlayerTutorialNavigator? _playerTutorialNavigator;
    private PlayerController? _player;
    private Joystick? _joystick;
    private Tweener? _indicatorAnim;
    /// <summary>
    /// Stays on a completed step until StartNextTutorial moves it, because that method searches
    /// from this step's position. After the last step it is not cleared.
    /// </summary>
    private TutorialStep? _currentStep;
    private bool _stepsLoaded;
    private bool _initialized;
    private bool _allCompleted;
    private bool _countersOn;
    private bool _hookedLevel;
    /// <summary>
    /// Raised for each scheduled start; a delayed start that holds an older number does nothing.
    /// </summary>
    private int _startTicket;
    /// <summary>
    /// Raised whenever the bob is killed or rescheduled, so a delayed bob with an older number does
    /// nothing.
    /// </summary>
    private int _bobTicket;
    /// <summary>
    /// Kept in a field because removing the handler from the popup event needs the same delegate
    /// that was added.
    /// </summary>
    private Action<string>? _waitingPopupClose;

    public IReadOnlyList<TutorialStep> TutorialSteps => _tutorialSteps;
    public TutorialStep? CurrentStep => _currentStep;
    public TutorialStep? RankUpTutorialStep => _rankUpTutorialStep;
    public TutorialStep? BuySecondHouse => _buySecondHouse;
    public TutorialStep? CleanToiletTutorialStep => _cleanToiletTutorialStep;
    public TutorialStep? HelperTutorialStep => _helperTutorialStep;
    public TutorialStep? Get2TenantsTutorialStep => _get2TenantsTutorialStep;
    public TutorialStep? Make1BedTutorialStep => _make1BedTutorialStep;
    public TutorialStep? Buy2FurnitureTutorialStep => _buy2FurnitureTutorialStep;
    public TutorialStep? Get5TenantsTutorialStep => _get5TenantsTutorialStep;
    public TutorialStep? Fix1ItemTutorialStep => _fix1ItemTutorialStep;
    public TutorialStep? SecurityTutorialStep => _securityTutorialStep;
    public TutorialStep? BuyThirdHouse => _buyThirdHouse;

    /// <summary>The marker over the current step.</summary>
    public Transform? Indicator => _indicator;

    /// <summary>True once the whole list is done; nothing is shown any more.</summary>
    public bool AllCompleted => _allCompleted;

    /// <summary>True while a camera move holds the player.</summary>
    public bool IsCameraPanOn { get; private set; }

    /// <summary>Raised when a camera move has given control back.</summary>
    public event Action? CameraPanEnd;

    protected override void OnAwake()
    {
        if (_indicator is not null) _indicator.GameObject.SetActive(false);
        if (_tutorialCam is not null) _tutorialCam.Enabled = false;
        LoadSteps();
    }

    /// <summary>
    /// Either the level is already settled and setup runs now, or it waits for the level's event.
    /// _hookedLevel prevents a second subscription and tells OnDestroy whether there is one to
    /// remove.
    /// </summary>
    protected override void Start()
    {
        var level = InGameController.HasInstance ? InGameController.Instance?.CurrentLevel : null;
        if (level is not null && level.IsLateInitialized) Initialize();
        else if (!_hookedLevel)
        {
            _hookedLevel = true;
            LevelBehaviour.LateInitialized += Initialize;
        }
    }

    protected override void OnEnable() => SubscribeCounters();

    protected override void OnDisable()
    {
        UnsubscribeCounters();
        foreach (var step in _tutorialSteps)
            if (Alive(step)) step.TutorialCompleted -= OnStepCompleted;
        foreach (var element in _tutorialUIElements) element.UnsubscribeTutorialEvents();
        StopWaitingForPopup();
    }

    protected override void OnDestroy()
    {
        if (_hookedLevel) LevelBehaviour.LateInitialized -= Initialize;
        _indicatorAnim?.Kill();
    }

    /// <summary>
    /// Chooses the active list, trims the steps an old save no longer needs and loads every step's state. Runs
    /// once, as early as the save allows: house triggers ask about positions before the level has settled.
    /// </summary>
    private void LoadSteps()
    {
        // The flag is set only once the save has the stat, so a call that comes too early changes
        // nothing and a later one, from Initialize or CheckTutorialCompletedByIndex, tries again.
        if (_stepsLoaded || !PlayerStats.HasStat("TutorialStatusSave")) return;
        _stepsLoaded = true;
        // In this mode CombinedBuildingPan shows both places in one move when the helper step
        // completes, so their own pans are suppressed. PanCompleted is not saved, so this has to
        // be set again in each run.
        if (GameConfig.AlternativeBuildingProgress)
        {
            if (_securityTutorialStep is not null) _securityTutorialStep.PanCompleted = true;
            if (_buyThirdHouse is not null) _buyThirdHouse.PanCompleted = true;
        }
        _tutorialSteps.Clear();
        // Nulls are dropped here because the loops over _tutorialSteps read their entries without
        // a null check.
        _tutorialSteps.AddRange((GameConfig.AlternateTutorialEnabled ? _tutorialStepsV2 : _tutorialStepsV1).Where(s => s is not null));
        var saved = PlayerData.TutorialStatusSave;
        // A completed later step makes the earlier ones pointless. Without the trim, a save that
        // has the helper step done but no record of the bed step would send the player back to
        // making a bed.
        if (SavedCompleted(saved, _helperTutorialStep))
            RemoveSteps(_get2TenantsTutorialStep, _make1BedTutorialStep);
        if (SavedCompleted(saved, _securityTutorialStep))
            RemoveSteps(_buy2FurnitureTutorialStep, _get5TenantsTutorialStep, _fix1ItemTutorialStep);
        // Each step ends up with a record in the save, which matters because OnStepCompleted
        // replaces an existing record and does not create a missing one. If an id occurs twice in
        // the save, the first record counts.
        foreach (var step in _tutorialSteps)
        {
            var record = saved.FirstOrDefault(r => r is not null && r.TutorialId == step.TutorialId);
            if (record is null) saved.Add(new TutorialStatusSaveData { TutorialId = step.TutorialId, IsTutorialCompleted = false });
            else step.IsTutorialCompleted = record.IsTutorialCompleted;
            // Removing before adding keeps the handler attached once; a double handler would
            // report and save each completion twice.
            step.TutorialCompleted -= OnStepCompleted;
            step.TutorialCompleted += OnStepCompleted;
        }
    }

    private static bool SavedCompleted(IEnumerable<TutorialStatusSaveData> saved, TutorialStep? step)
        => step is not null && saved.FirstOrDefault(r => r is not null && r.TutorialId == step.TutorialId) is { IsTutorialCompleted: true };

    /// <summary>
    /// A step that is not in the active list is passed over without error. Trimmed steps go before
    /// the handlers are attached, so this class neither saves nor reports their completion.
    /// </summary>
    private void RemoveSteps(params TutorialStep?[] steps)
    {
        foreach (var step in steps)
            if (step is not null) _tutorialSteps.Remove(step);
    }

    private void Initialize()
    {
        if (_initialized) return;
        _initialized = true;
        // Does nothing if OnAwake already loaded the steps; it covers the case where the save was
        // not ready then.
        LoadSteps();
        _playerTutorialNavigator = World.FindObjectOfType<PlayerTutorialNavigator>(true);
        _player = InGameController.HasInstance ? InGameController.Instance?.CurrentLevel?.Player : null;
        _player ??= World.FindObjectOfType<PlayerController>(true);
        _joystick = _player?.PlayerMovementController?.Joystick;

        // The start report goes out once, and only while some step of the analytics list is still
        // open. Setting the flag in PlayerData stops later runs from sending it again.
        if (!PlayerData.DTDTutorialStartEventSent && _tutorialStepsForDTD.Any(s => s is not null && !s.IsTutorialCompleted))
        {
            PlayerData.DTDTutorialStartEventSent = true;
            VorDTDController.Tutorial(-1);
        }

        _tutorialUIElements.Clear();
        if (World.FindObjectOfType<NavigationRoot>(true) is { } root)
            _tutorialUIElements.AddRange(root.GetComponentsInChildren<ITutorialUIElement>(true));
        // Screen elements subscribe before the first step is scheduled, so they hear its start
        // event.
        foreach (var element in _tutorialUIElements) element.SubscribeTutorialEvents();

        StartRoutine(StartFirstStep());

        // Catches up when the prize box was levelled before the tutorial asked for it. No step is
        // current during the two-second wait, so the completion is saved and reported without
        // moving the tutorial on, and StartFirstStep then passes over the step.
        if (_rankUpTutorialStep is not null && !_rankUpTutorialStep.IsTutorialCompleted && PlayerData.PrizeBoxLevel > 0)
            _rankUpTutorialStep.OnTutorialCompleted();

        S.Initialized?.Invoke();
    }

    private IEnumerator StartFirstStep()
    {
        yield return new WaitForSecondsRealtime(2f);
        // Takes the first open step in list order. An empty list gives null too and counts as all
        // completed.
        var first = _tutorialSteps.FirstOrDefault(s => !s.IsTutorialCompleted);
        if (first is null)
        {
            _allCompleted = true;
            Log.Info("All tutorials completed", this);
            yield break;
        }
        StartTutorial(first);
    }

    /// <summary>Makes <paramref name="step"/> current and shows it: pan, marker, arrow.</summary>
    public void StartTutorial(TutorialStep step)
    {
        // Must be set before the check below: a step completed there has to be the current one, or
        // OnStepCompleted would not move on to the next. A step skipped this way raises no start
        // event.
        _currentStep = step;
        if (HasNothingToDo(step))
        {
            // the guest left every bed made: there is nothing to show, so the step counts as done
            Log.Info(step.TutorialId + "-" + step.TutorialText + "- has no bed to make - Skipping", this);
            step.OnTutorialCompleted();
            return;
        }
        // The pan runs as a routine, so the marker, the arrow and the start event follow at once
        // and do not wait for the camera to return.
        if (step.IsCamPan) PanToStep(step);
        OpenNavigator(step, step.DirectionCompass);
        S.TutorialStarted?.Invoke(step.TutorialId);
    }

    /// <summary>The make-the-bed step while no bed is dirty: the guest left it made, or the player made it early.</summary>
    private bool HasNothingToDo(TutorialStep step) => ReferenceEquals(step, _make1BedTutorialStep) && !AnyBedToMake();

    /// <summary>
    /// One dirty point on the active object of any bed slot is enough. With no houses, no active
    /// beds or only made beds the result is false, and the bed step is skipped.
    /// </summary>
    private bool AnyBedToMake()
    {
        foreach (var house in World.FindObjectsOfType<HouseController>())
            foreach (var slot in house.HouseObjectsSlots)
                if (slot.HouseObjectType == HouseObjectType.Bed && slot.ActiveObject is { } bed)
                    foreach (var point in bed.InteractionPoints)
                        if (point.ObjectState == ObjectState.Dirty) return true;
        return false;
    }

    private void PanToStep(TutorialStep step)
    {
        // A step on another map gets no pan. The step is marked when the pan ends, not when it
        // starts, so a pan that was cut short can play again.
        if ((int)step.TutorialStepMap != PlayerData.LastMap || step.PanCompleted) return;
        DoCamPan(step.Transform, 2f, () => step.PanCompleted = true);
    }

    /// <summary>
    /// For these two steps, with the old kiosk targeter on, this class shows neither marker nor
    /// arrow.
    /// </summary>
    private bool KioskTargeterOwns(TutorialStep step)
        => GameConfig.OldKioskTargeterEnabled && (ReferenceEquals(step, _helperTutorialStep) || ReferenceEquals(step, _securityTutorialStep));

    private void OpenNavigator(TutorialStep step, bool compass)
    {
        if (!compass)
        {
            HideIndicator();
            _playerTutorialNavigator?.Stop(false);
            return;
        }
        if (_indicator is not null)
        {
            // Stops the old bob before the marker is moved, since a running one would keep writing
            // its height.
            KillIndicatorBob();
            var ind = _indicator;
            ind.Position = step.Transform.Position + new Vector3(0, IndicatorLift, 0);
            // Taken after the kill above has raised the counter, so it is the newest number; any
            // later kill makes the delayed bob below stale.
            int ticket = ++_bobTicket;
            Tween.Delay(1f, () =>
            {
                // During the one-second wait the marker may have been hidden, moved to another
                // step or destroyed, or the step completed; in each case the bob must not start.
                if (ticket != _bobTicket || !Alive(ind) || !ReferenceEquals(_currentStep, step) || step.IsTutorialCompleted) return;
                KillIndicatorBob();
                ind.Position = step.Transform.Position + new Vector3(0, IndicatorLift, 0);
                // Half a cycle takes 0.7 seconds and it repeats until killed. It runs on unscaled
                // time, so the marker keeps moving while the game is paused by time scale.
                _indicatorAnim = Tween.MoveY(ind, step.Transform.Position.Y + IndicatorBobLift, 0.7f)
                    .SetLoops(-1, LoopType.Yoyo).SetUnscaled().SetTarget(ind);
            }, unscaled: true).SetTarget(this);
        }
        if (KioskTargeterOwns(step))
        {
            // Also raises the bob ticket, which cancels the delayed bob scheduled just above.
            HideIndicator();
            return;
        }
        _indicator?.GameObject.SetActive(true);
        if (_playerTutorialNavigator is not null && _player is not null)
            _playerTutorialNavigator.Initialize(_player, step.Transform, false, ArrowHideDistance);
    }

    private void KillIndicatorBob()
    {
        // Cancels a bob that is still waiting for its delay; the kills below reach one that is
        // already running.
        _bobTicket++;
        _indicatorAnim?.Kill();
        _indicatorAnim = null;
        if (_indicator is not null) Tween.Kill(_indicator);
    }

    private void HideIndicator()
    {
        KillIndicatorBob();
        _indicator?.GameObject.SetActive(false);
    }

    /// <summary>The guide arrow stopped: a guidance of its own (kiosk, furniture) ended, so the step's returns.</summary>
    public void NavigatorStopped()
    {
        // A completed step fails this check, so stopping the arrow in OnStepCompleted cannot bring
        // the old guidance back.
        if (_currentStep is { DirectionCompass: true } step && !step.IsTutorialCompleted && !KioskTargeterOwns(step))
            OpenNavigator(step, true);
    }

    /// <summary>
    /// Runs for each step in the active list, current or not. A step finished out of turn is
    /// reported and saved but leaves the current guidance alone, and StartNextTutorial passes over
    /// it later.
    /// </summary>
    private void OnStepCompleted(TutorialStep step)
    {
        S.TutorialCompleted?.Invoke(step.TutorialId);
        if (!PlayerData.DTDTutorialFinishEventSent) ReportStep(step.TutorialId);

        var saved = PlayerData.TutorialStatusSave;
        var record = saved.FirstOrDefault(r => r is not null && r.TutorialId == step.TutorialId);
        // The record is replaced by a new one at the end of the list, so the order of the save
        // does not follow the order of the steps; look records up by id.
        if (record is not null)
        {
            saved.Remove(record);
            saved.Add(new TutorialStatusSaveData { TutorialId = step.TutorialId, IsTutorialCompleted = step.IsTutorialCompleted });
        }

        if (GameConfig.AlternativeBuildingProgress && ReferenceEquals(step, _helperTutorialStep)) CombinedBuildingPan();

        if (ReferenceEquals(step, _currentStep))
        {
            _playerTutorialNavigator?.Stop(false);
            HideIndicator();
            StartNextTutorial();
        }
    }

    private void ReportStep(string id)
    {
        // Numbers start at 1. In a list of four, the step at index 3 reports 4 and then -2, and
        // the flag ends all further step reports. An id that is not in the list reports nothing.
        for (int i = 0; i < _tutorialStepsForDTD.Count; i++)
        {
            if (_tutorialStepsForDTD[i] is null || _tutorialStepsForDTD[i].TutorialId != id) continue;
            VorDTDController.Tutorial(i + 1);
            if (i == _tutorialStepsForDTD.Count - 1)
            {
                VorDTDController.Tutorial(-2);
                PlayerData.DTDTutorialFinishEventSent = true;
            }
            return;
        }
    }

    private void CombinedBuildingPan()
    {
        // The camera follows an anchor that waits 2 seconds at the security step and then glides
        // for 2 seconds to the third house, which fills the 4-second pan. If any of the three is
        // missing, there is no pan.
        if (_movingCamFollowTarget is null || _securityTutorialStep is null || _buyThirdHouse is null) return;
        var anchor = _movingCamFollowTarget;
        anchor.Position = _securityTutorialStep.Transform.Position;
        var end = _buyThirdHouse.Transform.Position;
        Tween.Delay(2f, () => { if (Alive(anchor)) Tween.Move(anchor, end, 2f).SetUnscaled().SetTarget(anchor); }, unscaled: true).SetTarget(anchor);
        var security = _securityTutorialStep;
        var third = _buyThirdHouse;
        DoCamPan(anchor, 4f, () =>
        {
            security.PanCompleted = true;
            third.PanCompleted = true;
        });
    }

    /// <summary>
    /// Moves on from the current step to the next open one and shows it a second later, or a second after the
    /// open popup closes. Only the newest such start runs, and only while its step is still current and open.
    /// </summary>
    public void StartNextTutorial()
    {
        // Both no current step and a current step outside the list give -1, so the search starts
        // at the top. It runs forward only: from index 2, with 3 done and 4 open, step 4 becomes
        // current.
        int from = _currentStep is null ? -1 : _tutorialSteps.IndexOf(_currentStep);
        TutorialStep? next = null;
        for (int i = from + 1; i < _tutorialSteps.Count; i++)
        {
            var step = _tutorialSteps[i];
            // a step with nothing to do counts as done (saved and reported) before it could become current
            if (!step.IsTutorialCompleted && HasNothingToDo(step)) step.OnTutorialCompleted();
            // Moves on only after the skip above. If the step were already current when it
            // completed there, OnStepCompleted would call this method again from inside the loop.
            _currentStep = step;
            if (!step.IsTutorialCompleted) { next = step; break; }
            Log.Info(step.TutorialId + "-" + step.TutorialText + "- was already completed - Skipping", this);
        }
        if (next is null)
        {
            _allCompleted = true;
            Log.Info("All tutorials completed", this);
            return;
        }
        int ticket = ++_startTicket;
        // Drops the wait of an earlier call, so at most one popup handler is attached.
        StopWaitingForPopup();
        var popups = Nav.Popup;
        // Also true when there is no popup navigation at all, in which case the start is scheduled
        // directly.
        if (popups?.ActivePopupView is null)
        {
            StartLater(next, ticket);
            return;
        }
        _waitingPopupClose = _ =>
        {
            // Makes the handler work once; otherwise each later popup close would schedule the
            // step again.
            StopWaitingForPopup();
            StartLater(next, ticket);
        };
        popups.Closed += _waitingPopupClose;
    }

    private void StopWaitingForPopup()
    {
        if (_waitingPopupClose is null) return;
        if (Nav.Popup is { } popups) popups.Closed -= _waitingPopupClose;
        _waitingPopupClose = null;
    }

    private void StartLater(TutorialStep step, int ticket)
    {
        Tween.Delay(1f, () =>
        {
            // In the second of waiting, a newer start may have been scheduled, the current step
            // may have changed, or the player may have finished this one.
            if (ticket != _startTicket || !ReferenceEquals(_currentStep, step) || step.IsTutorialCompleted) return;
            StartTutorial(step);
        }, unscaled: true).SetTarget(this);
    }

    /// <summary>Whether the step at that position of the active list is completed; false at 0 and below and past the list.</summary>
    public bool CheckTutorialCompletedByIndex(int index)
    {
        // Callers may ask before setup. If the save is still not ready, the list is empty and the
        // answer is false. The index counts in the trimmed list, so two steps trimmed ahead of a
        // step lower its index by two.
        LoadSteps();
        return index > 0 && index < _tutorialSteps.Count && _tutorialSteps[index].IsTutorialCompleted;
    }

    /// <summary>True while the clean-toilet step is NOT yet completed.</summary>
    public bool IsCleanToiletStepCompleted() => _cleanToiletTutorialStep is not null && !_cleanToiletTutorialStep.IsTutorialCompleted;

    /// <summary>
    /// Once no popup is open and no find-house play runs, stops the player and shows <paramref name="target"/> through the tutorial camera for
    /// <paramref name="delay"/> seconds (real time), then gives control back and runs <paramref name="onComplete"/>.
    /// </summary>
    public void DoCamPan(Transform? target, float delay, Action? onComplete)
    {
        // Without a target the callback still runs, at once, but CameraPanEnd is not raised
        // because no control was taken.
        if (target is null) { onComplete?.Invoke(); return; }
        StartRoutine(CamPan(target, delay, onComplete));
    }

    private IEnumerator CamPan(Transform target, float delay, Action? onComplete)
    {
        // a pan waits for the popups and for a find-house play, whose cameras would hide it
        while (Nav.Popup?.ActivePopupView is not null || FindHouseMiniGameManager.IsPlaying) yield return null;
        // A pan can be requested before Initialize has cached the player, so the current level is
        // asked as well.
        var player = _player ?? (InGameController.HasInstance ? InGameController.Instance?.CurrentLevel?.Player : null);
        var movement = player?.PlayerMovementController;
        movement?.TogglePlayerMovement(false);
        var joystick = _joystick ?? movement?.Joystick;
        if (joystick is not null) joystick.Enabled = false;
        if (_tutorialCam is not null) _tutorialCam.Follow = target;
        player?.ForceStop();
        IsCameraPanOn = true;
        // Set only when there is no tutorial camera: the player's own camera then follows the
        // target and is released after the delay.
        PlayerCamera? fallback = null;
        if (_tutorialCam is not null)
        {
            // The new camera is switched on before the old one goes off, here and on the way back,
            // so there is no moment with both disabled.
            _tutorialCam.Enabled = true;
            if (_playerCam is not null) _playerCam.Enabled = false;
        }
        else if (player?.PlayerCamera is { } camera)
        {
            fallback = camera;
            camera.FollowTarget = target;
        }
        // Counts real time, so the pan ends even if the time scale is 0.
        yield return new WaitForSecondsRealtime(delay);
        if (_playerCam is not null) _playerCam.Enabled = true;
        if (_tutorialCam is not null) _tutorialCam.Enabled = false;
        // The level may have been torn down during the wait, so each object is checked before
        // control is given back.
        if (fallback is not null && Alive(fallback)) fallback.FollowTarget = null;
        if (movement is not null && Alive(movement)) movement.TogglePlayerMovement(true);
        // Cleared before the callbacks, so they see the pan as over. onComplete comes before
        // CameraPanEnd, so listeners to the event find the step's PanCompleted already set.
        IsCameraPanOn = false;
        if (joystick is not null && Alive(joystick)) joystick.Enabled = true;
        onComplete?.Invoke();
        CameraPanEnd?.Invoke();
    }

    private void SubscribeCounters()
    {
        // The counters serve the alternate tutorial up to its security step. IsTutorialCompleted
        // reads the save by itself, so this works even if LoadSteps has not run yet.
        if (_countersOn || !GameConfig.AlternateTutorialEnabled) return;
        if (_securityTutorialStep is not null && _securityTutorialStep.IsTutorialCompleted) return;
        _countersOn = true;
        // These events are static and outlive this object, so UnsubscribeCounters must mirror each
        // line here.
        InteractionPoint.InteractionCompleted += OnInteractionCompleted;
        CustomerCardElement.CustomerSpawned += OnCustomerSpawned;
        HouseObjectElement.NewHouseObjectSelected += OnNewHouseObjectSelected;
    }

    private void UnsubscribeCounters()
    {
        if (!_countersOn) return;
        _countersOn = false;
        InteractionPoint.InteractionCompleted -= OnInteractionCompleted;
        CustomerCardElement.CustomerSpawned -= OnCustomerSpawned;
        HouseObjectElement.NewHouseObjectSelected -= OnNewHouseObjectSelected;
    }

    /// <summary>
    /// The null check matters: an unassigned field would otherwise match while no step is current.
    /// </summary>
    private bool IsCurrent(TutorialStep? step) => step is not null && ReferenceEquals(_currentStep, step);

    private void OnCustomerSpawned(CustomerSpawnData _)
    {
        if (IsCurrent(_get2TenantsTutorialStep))
        {
            // Counts only while this step is current, and the count is kept in PlayerData. The
            // first tenant makes it 1, the second makes it 2 and completes the step. Completion
            // may make the five-tenant step current at once, but the else branch keeps this same
            // tenant from counting there too.
            PlayerData.GetTenantsTutorialProgress++;
            if (PlayerData.GetTenantsTutorialProgress > 1) _get2TenantsTutorialStep!.OnTutorialCompleted();
        }
        else if (IsCurrent(_get5TenantsTutorialStep))
        {
            // Has its own counter, so the first two tenants do not count towards these five.
            PlayerData.GetTenantsSecondTutorialProgress++;
            if (PlayerData.GetTenantsSecondTutorialProgress > 4) _get5TenantsTutorialStep!.OnTutorialCompleted();
        }
    }

    private void OnNewHouseObjectSelected(HouseObjectBase obj, Transform? deliver, Transform? truck, HouseController house)
    {
        if (!IsCurrent(_buy2FurnitureTutorialStep)) return;
        // Selections made before this step is current are not counted; the second one after that
        // completes it.
        PlayerData.BuyFurnitureTutorialProgress++;
        if (PlayerData.BuyFurnitureTutorialProgress > 1) _buy2FurnitureTutorialStep!.OnTutorialCompleted();
    }

    private void OnInteractionCompleted(HouseObjectType kind, ObjectState before, ObjectState after, bool playerHelped)
    {
        if (IsCurrent(_make1BedTutorialStep))
        {
            // Needs a bed that goes from dirty to clean with the player's help; work done without
            // the player does not count. The first such bed completes the step.
            if (kind != HouseObjectType.Bed || before != ObjectState.Dirty || after != ObjectState.Clean || !playerHelped) return;
            PlayerData.MakeBedTutorialProgress++;
            if (PlayerData.MakeBedTutorialProgress > 0) _make1BedTutorialStep!.OnTutorialCompleted();
        }
        else if (IsCurrent(_fix1ItemTutorialStep))
        {
            // Any kind of object counts here, as long as it goes from broken to clean with the
            // player's help.
            if (before != ObjectState.Broken || after != ObjectState.Clean || !playerHelped) return;
            PlayerData.FixItemTutorialProgress++;
            if (PlayerData.FixItemTutorialProgress > 0) _fix1ItemTutorialStep!.OnTutorialCompleted();
        }
    }
}

/// <summary>A screen element that takes part in the tutorial (listens to its starts and completions).</summary>
public interface ITutorialUIElement
{
    /// <summary>
    /// Called from Initialize on elements found under the navigation root, before the first step is
    /// shown.
    /// </summary>
    void SubscribeTutorialEvents();
    /// <summary>
    /// Called whenever the manager is disabled, so it must cope with being called more than once.
    /// </summary>
    void UnsubscribeTutorialEvents();
}
