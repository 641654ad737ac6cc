/*
 * Draws the current chain task and plays its reward, driven by the events of TaskManager.
 * Initialize has to run before the chain starts, because it attaches the handlers and measures the
 * badge. A start event then opens the card, progress events redraw it, and a completion runs a
 * series of callbacks: badge up, stars, badge down, card shrunk, closing event. TaskManager
 * answers the closing event with the next start event. The callbacks share a run number and a
 * running flag, by which late ones from a cut sequence are dropped.
 */
using System.Globalization;
using System.Numerics;
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>
/// The HUD's task bar: a card with the current chain task (icon, text, progress bar and count). When the task
/// completes a reward badge slides up, the stars fly to the rank button, the card closes and
/// <see cref="ClosingAnimationCompleted"/> lets the chain start the next task. Hidden (not stopped) under phones
/// and the mission popup. A sequence cut short (the bar switched off) ends at once: the card hides and the event
/// is raised once, so the chain never stalls.
/// </summary>
public class TaskUIElement : Component
{
    public const float _tweenDur = 0.5f;

    /// <summary>
    /// Subscribers are held in the current World's services instead of static fields, so the static
    /// events below reach only listeners added under the same World.
    /// </summary>
    private sealed class State { public Action? Closed; public Action? FirstStar; }
    private static State S => World.Current.Services.Get<State>();

    /// <summary>Raised when the card has closed after a reward; the chain starts the next task on it.</summary>
    public static event Action? ClosingAnimationCompleted { add => S.Closed += value; remove => S.Closed -= value; }

    /// <summary>Raised when the first star of a reward has arrived.</summary>
    public static event Action? FirstStarCollected { add => S.FirstStar += value; remove => S.FirstStar -= value; }

    [SerializeField] private GameObject? _content = default;
    [SerializeField] private Canvas? _canvas = default;
    [SerializeField] private RectTransform? _rewardClaimedGroup = default;
    [SerializeField] private Text? _rewardTMP = default;
    [SerializeField] private Text? _progressTMP = default;
    [SerializeField] private Text? _taskMessageTMP = default;
    [SerializeField] private Image? _progressBar = default;
    [SerializeField] private Text? _taskIcon = default;
    [SerializeField] private InGamePanel? _inGamePanel = default;
    [SerializeField] private MovingCoinAnimator? _movingCoinAnimator = default;
    [SerializeField] private RectTransform? _movingCoinStartTransform = default;
    [SerializeField] private RectTransform? _neighbourhoodHappinessBar = default;
    [SerializeField] private RectTransform? _neighbourhoodHappinessBarHolder = default;

    /// <summary>
    /// Y of the raised badge, read from its scene position in Initialize; the lowered badge rests
    /// at 0.
    /// </summary>
    private float _rewardClaimedElementPosTargetY;
    /// <summary>
    /// Stays set after the task completes, until the next start event replaces it.
    /// </summary>
    private Task? _currentTask;
    private bool _initialized;
    /// <summary>
    /// True from a completion until EndSequence; OnDisable reads it to tell a cut reward from an
    /// ordinary switch-off.
    /// </summary>
    private bool _sequenceRunning;
    private int _sequence;
    private GameController? _gameController;

    public Task? CurrentTask => _currentTask;
    public bool IsSequenceRunning => _sequenceRunning;
    public GameObject? Content => _content;
    public Canvas? Canvas => _canvas;
    public Text? ProgressText => _progressTMP;
    public Text? MessageText => _taskMessageTMP;
    public Image? ProgressBar => _progressBar;
    public RectTransform? RewardBadge => _rewardClaimedGroup;
    public RectTransform? NeighbourhoodHappinessBarHolder => _neighbourhoodHappinessBarHolder;

    /// <summary>Scene wiring (the HUD builder sets it).</summary>
    public void SetParts(GameObject content, Canvas canvas, RectTransform badge, Text reward, Text progress, Text message, Image bar, Text icon,
        InGamePanel? panel, MovingCoinAnimator? stars, RectTransform? starsStart)
    {
        _content = content; _canvas = canvas; _rewardClaimedGroup = badge; _rewardTMP = reward; _progressTMP = progress;
        _taskMessageTMP = message; _progressBar = bar; _taskIcon = icon; _inGamePanel = panel; _movingCoinAnimator = stars;
        _movingCoinStartTransform = starsStart;
    }

    /// <summary>The street's happiness bar and the place under the card it moves to when the bar starts.</summary>
    public void SetNeighbourhoodHappinessBar(RectTransform? bar, RectTransform? holder)
    {
        _neighbourhoodHappinessBar = bar;
        _neighbourhoodHappinessBarHolder = holder;
    }

    /// <summary>Called once by the task chain before it starts.</summary>
    public void Initialize()
    {
        // A second run would attach the handlers twice and read the badge's already reset Y of 0
        // as its raised position.
        if (_initialized) return;
        _initialized = true;
        TaskManager.CurrentTaskStarted += OnTaskStarted;
        TaskManager.CurrentTaskProgressIncreased += OnTaskProgressIncreased;
        TaskManager.CurrentTaskCompleted += OnTaskCompleted;
        PhonePanelBase.PhonePanelStatusChanged += OnPhoneStatusChanged;
        MissionPopup.MissionPopupOpened += OnMissionPopupOpened;
        MissionPopup.MissionPopupClosed += OnMissionPopupClosed;
        _gameController = GameController.HasInstance ? GameController.Instance : null;
        if (_gameController is not null) _gameController.LanguageChanged += OnLanguageChanged;

        if (_rewardClaimedGroup is not null)
        {
            // Has to be read before the reset on the next line; in the other order it would store
            // 0 and the badge would not slide.
            _rewardClaimedElementPosTargetY = _rewardClaimedGroup.AnchoredPosition.Y;
            _rewardClaimedGroup.AnchoredPosition = Vector2.Zero;
        }
        if (_movingCoinAnimator is not null)
        {
            _movingCoinAnimator.SetInitialTransform(_movingCoinStartTransform);
            if (_inGamePanel is not null) _movingCoinAnimator.Transform.SetParent(_inGamePanel.Transform, true);
        }
        if (_neighbourhoodHappinessBar is not null && _neighbourhoodHappinessBarHolder is not null)
        {
            var happiness = _neighbourhoodHappinessBar;
            // The new parent comes first because the anchors and positions set afterwards are
            // relative to it: centre anchors and zero offsets place the bar at the middle of its
            // holder.
            happiness.SetParent(_neighbourhoodHappinessBarHolder, false);
            happiness.AnchorMin = happiness.AnchorMax = new Vector2(0.5f, 0.5f);
            happiness.AnchoredPosition = Vector2.Zero;
            happiness.LocalPosition = Vector3.Zero;
        }
    }

    protected override void OnDestroy()
    {
        if (!_initialized) return;
        TaskManager.CurrentTaskStarted -= OnTaskStarted;
        TaskManager.CurrentTaskProgressIncreased -= OnTaskProgressIncreased;
        TaskManager.CurrentTaskCompleted -= OnTaskCompleted;
        PhonePanelBase.PhonePanelStatusChanged -= OnPhoneStatusChanged;
        MissionPopup.MissionPopupOpened -= OnMissionPopupOpened;
        MissionPopup.MissionPopupClosed -= OnMissionPopupClosed;
        // Uses the reference kept by Initialize, so the handler leaves the same object it was
        // added to; Alive covers a controller destroyed before this bar.
        if (_gameController is not null && Alive(_gameController)) _gameController.LanguageChanged -= OnLanguageChanged;
    }

    /// <summary>Shows or hides the card directly.</summary>
    public void ToggleContent(bool show) => _content?.SetActive(show);

    private void OnTaskStarted(Task task)
    {
        _currentTask = task;
        if (_content is null) return;
        // An older scale tween on the card would go on writing the scale that is set to zero next,
        // so it is stopped first.
        Tween.Kill(_content.Transform);
        _content.Transform.LocalScale = Vector3.Zero;
        Tween.Scale(_content.Transform, 1f, _tweenDur).SetTarget(_content.Transform).SetRecyclable();
        if (_taskMessageTMP is not null) _taskMessageTMP.Value = task.GetLocalizedMessage();
        if (_taskIcon is not null) _taskIcon.Value = task.IconGlyph;
        // Stops a tween still aimed at the bar from writing over the fill that UpdateView sets for
        // the new task.
        if (_progressBar is not null) Tween.Kill(_progressBar);
        _content.SetActive(true);
        UpdateView(task);
    }

    private void OnTaskProgressIncreased(Task task) => UpdateView(task);

    private void UpdateView(Task task)
    {
        // Progress may pass the target, since one step can be larger than 1, so text and bar are
        // both capped: 12 of 10 shows as 10/10.
        int target = task.TaskData.TargetProgress;
        int progress = task.CurrentProgress;
        if (_progressTMP is not null)
            _progressTMP.Value = Math.Min(progress, target).ToString(CultureInfo.InvariantCulture) + "/" + target.ToString(CultureInfo.InvariantCulture);
        // a task with target 0 is complete from the start: a full bar
        if (_progressBar is not null)
        {
            if (target <= 0) _progressBar.FillProgressBar(1, 1);
            else _progressBar.FillProgressBar(Math.Min(progress, target), target);
        }
    }

    private void OnTaskCompleted(Task task)
    {
        UpdateView(task);
        if (_content is null || _rewardClaimedGroup is null) { RaiseClosed(); return; }
        _sequenceRunning = true;
        // The callbacks below capture this number and give up once _sequence has moved on. If this
        // run is 3 and OnDisable raises the field to 4, a late callback compares 3 with 4 and
        // returns.
        int sequence = ++_sequence;
        if (_rewardTMP is not null) _rewardTMP.Value = "+" + task.Reward.ToString(CultureInfo.InvariantCulture);
        var badge = _rewardClaimedGroup;
        Tween.Kill(badge);
        Tween.To(() => badge.AnchoredPosition.Y, y => badge.AnchoredPosition = new Vector2(badge.AnchoredPosition.X, y), _rewardClaimedElementPosTargetY, _tweenDur)
            .SetTarget(badge)
            .OnComplete(() =>
            {
                if (sequence != _sequence) return;
                // With the animator missing, destroyed or inactive, the first-star step is called
                // directly, so the badge still goes down and the card still closes.
                if (_movingCoinAnimator is not null && Alive(_movingCoinAnimator) && _movingCoinAnimator.GameObject.ActiveInHierarchy)
                    _movingCoinAnimator.Move(() => OnFirstStar(sequence), null);
                else OnFirstStar(sequence);
            });
    }

    private void OnFirstStar(int sequence)
    {
        // The star animator may call back after the sequence has ended, so the run number and the
        // flag are both checked before anything is raised or moved.
        if (sequence != _sequence || !_sequenceRunning) return;
        S.FirstStar?.Invoke();
        var badge = _rewardClaimedGroup!;
        Tween.To(() => badge.AnchoredPosition.Y, y => badge.AnchoredPosition = new Vector2(badge.AnchoredPosition.X, y), 0f, _tweenDur)
            .SetTarget(badge)
            .OnComplete(() =>
            {
                if (sequence != _sequence || _content is null) return;
                // Shrinking starts only when the badge is back at 0, and the closing event waits
                // for the shrink, so closing takes two tweens of _tweenDur after the first star:
                // 0.5 + 0.5.
                Tween.Scale(_content.Transform, 0f, _tweenDur).SetTarget(_content.Transform).OnComplete(() =>
                {
                    if (sequence != _sequence) return;
                    EndSequence();
                }).SetRecyclable();
            });
    }

    private void EndSequence()
    {
        // The flag is cleared and the card hidden before the event is raised, because TaskManager
        // may start the next task inside that call and OnTaskStarted shows the card again. Raising
        // first would hide the new task's card.
        _sequenceRunning = false;
        _content?.SetActive(false);
        RaiseClosed();
    }

    private static void RaiseClosed() => S.Closed?.Invoke();

    protected override void OnDisable()
    {
        if (_content is not null) Tween.Kill(_content.Transform);
        if (_rewardClaimedGroup is not null) Tween.Kill(_rewardClaimedGroup);
        if (_progressBar is not null) Tween.Kill(_progressBar);
        if (!_sequenceRunning) return;
        // the reward sequence was cut: it ends here, so the chain goes on
        _sequence++;
        // Put back without animation, as its tween has just been killed, and before EndSequence,
        // which may start the next task at once.
        if (_rewardClaimedGroup is not null) _rewardClaimedGroup.AnchoredPosition = Vector2.Zero;
        EndSequence();
    }

    /// <summary>
    /// Only the Canvas component is switched, not a game object, so a running reward sequence goes
    /// on underneath and still raises its closing event.
    /// </summary>
    private void OnPhoneStatusChanged(bool open) { if (_canvas is not null) _canvas.Enabled = !open; }
    private void OnMissionPopupOpened() { if (_canvas is not null) _canvas.Enabled = false; }
    private void OnMissionPopupClosed() { if (_canvas is not null) _canvas.Enabled = true; }

    private void OnLanguageChanged()
    {
        // The task builds its message anew in the current language; icon and count hold no
        // translated text and stay as they are.
        if (_currentTask is not null && _taskMessageTMP is not null) _taskMessageTMP.Value = _currentTask.GetLocalizedMessage();
    }
}
