/*
 * Runs the cargo boost from the HUD button, with its state kept in PlayerData: whether the button
 * was revealed, whether the free boost was used, and the seconds left. A press leads either to the
 * cargo popup or to the rewarded gate; both ways end by adding the configured active time to the
 * saved seconds and starting Countdown, which takes one off per second. Refresh redraws the button
 * from those saved values. Most listeners are attached in OnEnable and released in OnDisable, but
 * the popup listener lasts until the popup closes or the object is destroyed.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>
/// The cargo boost: the HUD's cargo button, revealed by the cargo tutorial task, free the first time (through the
/// cargo popup), later through the rewarded gate; while its saved seconds run, bought furniture is carried into
/// its slot by two cargo men.
/// </summary>
public partial class RewardedCargoUIController : SingletonBehaviour<RewardedCargoUIController>
{
    /// <summary>
    /// Both delegates belong to the world that is current at the moment of the call, so
    /// subscribing, raising and removing have to happen under the same world.
    /// </summary>
    private sealed class MoversState { public Action? MoversCalled; public Action<AdFormat>? ButtonClicked; }
    private static MoversState Movers => World.Current.Services.Get<MoversState>();

    /// <summary>Raised on the free first press and after every paid boost.</summary>
    public static event Action? MoversCalled { add => Movers.MoversCalled += value; remove => Movers.MoversCalled -= value; }

    /// <summary>Raised when a press starts a gate request.</summary>
    public static event Action<AdFormat>? RewardedButtonClicked { add => Movers.ButtonClicked += value; remove => Movers.ButtonClicked -= value; }

    /// <summary>
    /// Code outside a class cannot invoke its events, so this is the way for others to signal the
    /// movers.
    /// </summary>
    public static void RaiseMoversCalled() => Movers.MoversCalled?.Invoke();

    /// <summary>True while the saved boost time is above 0 and the remote switch is on.</summary>
    public static bool RewardedCargoIsActive() => PlayerData.RewardedCargoRemainingTime > 0 && GameConfig.RewardedCargoEnabled.Value;

    [SerializeField] private Text? _remainingTimeText = null;
    [SerializeField] private GameObject? _adIcon = null;
    [SerializeField] private RewardedButtonBehaviour? _rewardedButtonBehaviour = null;
    [SerializeField] private GameObject? _buttonRoot = null;
    [SerializeField] private Image? _bottomImg = null;
    [SerializeField] private GameObject? _ticketIcon = null;
    [SerializeField] private Text? _ticketPriceText = null;
    [SerializeField] private TutorialUIMaskBehaviour? _tutorialMask = null;
    [SerializeField] private RectTransform? _tutorialMaskTarget = null;

    private Routine? _countdown;
    /// <summary>
    /// Records whether OnTaskStarted is attached, so enabling the object repeatedly does not attach
    /// it twice.
    /// </summary>
    private bool _listeningTasks;
    /// <summary>
    /// True from the free press until the popup closes. It also makes further presses do nothing in
    /// that time.
    /// </summary>
    private bool _listeningPopup;
    private BaseStat? _ticketStat;
    private readonly WaitForSeconds _second = new(1f);

    public GameObject? ButtonRoot => _buttonRoot;
    public Button? Button => _rewardedButtonBehaviour?.RewardedButton;
    public Text? RemainingTimeText => _remainingTimeText;
    public TutorialUIMaskBehaviour? TutorialMask => _tutorialMask;
    public bool IsCountingDown => _countdown is { IsRunning: true };

    /// <summary>Builds the button, with its hint mask, under <paramref name="parent"/>; hidden until revealed.</summary>
    public static RewardedCargoUIController Build(Transform parent, Vector2 position)
    {
        var root = UiKit.Rect(parent, "RewardedCargoButton", new Vector2(104, 124), position, new Vector2(0.5f, 0f));
        var holder = UiKit.Rect(root, "Content", new Vector2(104, 124));
        var shadow = UiKit.Panel(holder, "Shadow", new Vector2(84, 84), UiPalette.HudShadow, 42f, new Vector2(0, 12));
        shadow.RaycastTarget = false;
        var button = GameWidgets.RoundButton(holder, "Button", "⛟", 84f, Color.Hex("#F2994A"), new Vector2(0, 20));
        var bottom = UiKit.Panel(holder, "Bottom", new Vector2(100, 34), UiPalette.HudPill, 17f, new Vector2(0, -40));
        bottom.RaycastTarget = false;
        var time = UiKit.PlainLabel(bottom.Transform, "RemainingTime", "00:00", 24f, UiPalette.Label, new Vector2(96, 30));
        time.Outlined(UiPalette.Outline);
        time.GameObject.SetActive(false);
        var ad = UiKit.Panel(holder, "AdIcon", new Vector2(34, 24), UiPalette.Header, 6f, new Vector2(30, 52));
        ad.RaycastTarget = false;
        UiKit.PlainLabel(ad.Transform, "Glyph", "▶", 16f, UiPalette.Label, new Vector2(30, 22)).RaycastTarget = false;
        ad.GameObject.SetActive(false);
        var ticket = UiKit.Panel(holder, "TicketIcon", new Vector2(54, 26), UiPalette.Header, 8f, new Vector2(26, 52));
        ticket.RaycastTarget = false;
        var price = UiKit.PlainLabel(ticket.Transform, "Price", "10", 18f, UiPalette.Label, new Vector2(50, 24));
        price.Outlined(UiPalette.Outline);
        ticket.GameObject.SetActive(false);
        // The gate shares the button's object, and the Button property reads the button through
        // it, so without a gate there is no button to lock or listen to.
        var gate = button.GameObject.AddComponent<RewardedButtonBehaviour>();
        gate.RewardedButton = button;
        gate.Reason = "RewardedCargo";
        // The mask is a child of the root and not of the content, so hiding the content leaves it
        // alone.
        var mask = TutorialUIMaskBehaviour.Build(root, button.Rect());
        var ui = root.GameObject.AddComponent<RewardedCargoUIController>();
        ui._remainingTimeText = time;
        ui._adIcon = ad.GameObject;
        ui._rewardedButtonBehaviour = gate;
        ui._buttonRoot = holder.GameObject;
        ui._bottomImg = bottom;
        ui._ticketIcon = ticket.GameObject;
        ui._ticketPriceText = price;
        ui._tutorialMask = mask;
        ui._tutorialMaskTarget = button.Rect();
        holder.GameObject.SetActive(false);
        return ui;
    }

    protected override void OnEnable()
    {
        ApplyVisibility();
        GameConfig.RewardedCargoEnabled.ValueUpdated += ApplyVisibility;
        Button?.OnClick.AddListener(OnButtonClicked);
        // Seconds saved by an earlier run resume here, as the countdown lives only as long as its
        // routine.
        if (RewardedCargoIsActive()) EnsureCountdown();
        // The rest waits a tenth of a second, and the object may be destroyed or disabled by then,
        // so both are tested before anything is attached.
        CoroutineController.DoAfterGivenTime(0.1f, () =>
        {
            if (!Alive(this) || !Enabled) return;
            // With the remote switch off, the button is moved under the navigation root, keeping
            // its place in the world.
            if (!GameConfig.RewardedCargoEnabled && World.FindObjectOfType<NavigationRoot>(true) is { } nav) Transform.SetParent(nav.Transform, true);
            Refresh();
            if (_ticketStat is null && PlayerStats.Registry.TryGetValue("TicketAmount", out var stat))
            {
                _ticketStat = stat;
                stat.Changed += Refresh;
            }
        });
        // Until the cargo task has revealed the button it stays hidden, and task starts are
        // watched for that moment.
        if (!PlayerData.RewardedCargoInfoShown)
        {
            SetRoot(false, false);
            if (!_listeningTasks)
            {
                _listeningTasks = true;
                TaskManager.CurrentTaskStarted += OnTaskStarted;
            }
        }
        // The pill behind the time stays off until the free boost is used;
        // OnCargoTutorialPopupClosed turns it on.
        if (_bottomImg is not null && !PlayerData.RewardedCargoFirstFreeUsed) _bottomImg.Enabled = false;
    }

    protected override void OnDisable()
    {
        GameConfig.RewardedCargoEnabled.ValueUpdated -= ApplyVisibility;
        Button?.OnClick.RemoveListener(OnButtonClicked);
        if (_rewardedButtonBehaviour is not null) _rewardedButtonBehaviour.AdResulted -= OnAdResulted;
        if (_listeningTasks) TaskManager.CurrentTaskStarted -= OnTaskStarted;
        _listeningTasks = false;
        if (_ticketStat is not null) _ticketStat.Changed -= Refresh;
        _ticketStat = null;
        // IsCountingDown reads this handle, so clearing it allows the next OnEnable to start a
        // countdown.
        _countdown = null;
    }

    protected override void OnDestroy()
    {
        // Released here and not in OnDisable: if the popup closes while the button is disabled,
        // the free seconds are still granted.
        if (_listeningPopup) CargoTutorialPopup.OnCargoTutorialPopupClosed -= OnCargoTutorialPopupClosed;
        _listeningPopup = false;
        base.OnDestroy();
    }

    private void ApplyVisibility() => SetRoot(GameConfig.RewardedCargoEnabled && PlayerData.RewardedCargoInfoShown, true);

    /// <summary>
    /// Does nothing when the root is already in the wanted state, so repeated calls do not replay
    /// the growth. With grow, the scale is set to zero first and tweened to 1 in unscaled time,
    /// which goes on while the game is paused.
    /// </summary>
    private void SetRoot(bool show, bool grow)
    {
        if (_buttonRoot is null) return;
        if (!show)
        {
            if (_buttonRoot.ActiveSelf) _buttonRoot.SetActive(false);
            return;
        }
        if (_buttonRoot.ActiveSelf) return;
        _buttonRoot.SetActive(true);
        if (!grow) return;
        _buttonRoot.Transform.LocalScale = Vector3.Zero;
        Tween.Scale(_buttonRoot.Transform, 1f, 1f).SetUnscaled().SetTarget(_buttonRoot.Transform);
    }

    private void OnTaskStarted(Task task)
    {
        if (!GameConfig.RewardedCargoEnabled || PlayerData.RewardedCargoInfoShown) return;
        var cargoTask = TaskManager.HasInstance ? TaskManager.Instance?.GetCargoTutorialTask() : null;
        // Only the very task object the manager names as the cargo task counts; other task starts
        // leave the listener in place.
        if (cargoTask is null || !ReferenceEquals(task, cargoTask)) return;
        TaskManager.CurrentTaskStarted -= OnTaskStarted;
        _listeningTasks = false;
        // Saved before showing, so from now on OnEnable shows the button at once and no longer
        // watches the tasks.
        PlayerData.RewardedCargoInfoShown = true;
        SetRoot(true, true);
        CoroutineController.DoAfterGivenTime(1f, () => { if (Alive(this)) StartRoutine(ShowHint()); });
    }

    /// <summary>
    /// Shows the mask over the button for at least 5 seconds of real time: 3, then as long as a
    /// popup is open, then 2 more. A popup closed at second 7 means the mask goes at second 9.
    /// </summary>
    private IEnumerator ShowHint()
    {
        if (_tutorialMask is null) yield break;
        if (_tutorialMaskTarget is not null) _tutorialMask.Transform.Position = _tutorialMaskTarget.Position;
        _tutorialMask.GameObject.SetActive(true);
        foreach (var phone in World.FindObjectsOfType<PhonePanelBase>())
            if (phone.IsOpen) phone.Close();
        yield return new WaitForSecondsRealtime(3f);
        while (Nav.Popup?.ActivePopupView is not null) yield return null;
        yield return new WaitForSecondsRealtime(2f);
        if (Alive(_tutorialMask)) _tutorialMask.GameObject.SetActive(false);
    }

    /// <summary>The cargo button: free through the cargo popup the first time, else through the rewarded gate.</summary>
    public void OnButtonClicked()
    {
        // Saved seconds block a new request, so boosts are not stacked by pressing.
        if (PlayerData.RewardedCargoRemainingTime > 0) return;
        if (!PlayerData.RewardedCargoFirstFreeUsed)
        {
            if (_listeningPopup) return;
            SoundManager.Instance?.PlayPurchase();
            Nav.Popup?.Register(new PopupParams(CargoTutorialPopup.PopupType, NavigationType.Stack));
            _listeningPopup = true;
            CargoTutorialPopup.OnCargoTutorialPopupClosed += OnCargoTutorialPopupClosed;
            // Raised at the press, while the saved seconds are still 0; they are added only when
            // the popup closes, so listeners cannot rely on RewardedCargoIsActive here.
            Movers.MoversCalled?.Invoke();
            return;
        }
        var gate = _rewardedButtonBehaviour;
        // The method can be called without a click, so a locked button has to be respected here
        // too; the lock marks a request under way.
        if (gate is null || Button is { Interactable: false }) return;
        if (Button is not null) Button.Interactable = false;
        Movers.ButtonClicked?.Invoke(AdFormat.RewardedVideo);
        gate.StartRewarded(gate.Reason, connected =>
        {
            if (!Alive(this)) return;
            if (connected)
            {
                // Removing first keeps the handler attached at most once, whatever earlier
                // requests left behind; removing one that is not attached does nothing.
                gate.AdResulted -= OnAdResulted;
                gate.AdResulted += OnAdResulted;
            }
            else if (Button is not null) Button.Interactable = true;
        });
    }

    private void OnCargoTutorialPopupClosed()
    {
        if (!_listeningPopup) return;
        CargoTutorialPopup.OnCargoTutorialPopupClosed -= OnCargoTutorialPopupClosed;
        _listeningPopup = false;
        // The time is added to what is left, not set. It has to come before EnsureCountdown, which
        // refuses to start at 0 seconds.
        PlayerData.RewardedCargoRemainingTime += GameConfig.RewardedCargoActiveTime.Value;
        PlayerData.RewardedCargoFirstFreeUsed = true;
        if (_bottomImg is not null) _bottomImg.Enabled = true;
        EnsureCountdown();
        Refresh();
    }

    private void OnAdResulted(bool success)
    {
        // One request takes one result, so the handler is detached before the outcome is looked
        // at.
        if (_rewardedButtonBehaviour is not null) _rewardedButtonBehaviour.AdResulted -= OnAdResulted;
        if (!success)
        {
            if (Button is not null) Button.Interactable = true;
            return;
        }
        PlayerData.RewardedCargoRemainingTime += GameConfig.RewardedCargoActiveTime.Value;
        Log.Info("rewarded cargo watched-" + PlayerData.RewardedCargoRemainingTime + "-" + GameConfig.RewardedCargoActiveTime.Value, this);
        EnsureCountdown();
        Refresh();
        // Raised last, when the seconds are saved, unlike on the free path.
        Movers.MoversCalled?.Invoke();
    }

    private void EnsureCountdown()
    {
        // Refuses a second countdown, which would take off two seconds per second, and does not
        // start a routine on an inactive object.
        if (IsCountingDown || !RewardedCargoIsActive() || !GameObject.ActiveInHierarchy) return;
        _countdown = StartRoutine(Countdown());
    }

    /// <summary>
    /// Shows, waits, then subtracts: with 2 saved seconds it shows 00:02 and 00:01, then ends and
    /// Refresh hides the text. Each step is written back to PlayerData, so a broken-off countdown
    /// goes on from there. Turning the remote switch off also ends the loop and leaves the
    /// remaining seconds saved.
    /// </summary>
    private IEnumerator Countdown()
    {
        while (RewardedCargoIsActive())
        {
            if (_remainingTimeText is not null) _remainingTimeText.Value = RewardedAgentUIController.FormatTime(PlayerData.RewardedCargoRemainingTime);
            yield return _second;
            // The saved value is read again after the wait, so time added meanwhile is kept, and
            // it never falls below 0.
            PlayerData.RewardedCargoRemainingTime = Math.Max(0, PlayerData.RewardedCargoRemainingTime - 1);
        }
        _countdown = null;
        Refresh();
    }

    private void Refresh()
    {
        if (!Alive(this)) return;
        bool active = RewardedCargoIsActive();
        // The lock follows the saved seconds alone, as the test in OnButtonClicked does, while the
        // time text and icons also depend on the remote switch.
        if (Button is not null) Button.Interactable = PlayerData.RewardedCargoRemainingTime <= 0;
        if (_remainingTimeText is not null)
        {
            if (_remainingTimeText.GameObject.ActiveSelf != active) _remainingTimeText.GameObject.SetActive(active);
            if (active) _remainingTimeText.Value = RewardedAgentUIController.FormatTime(PlayerData.RewardedCargoRemainingTime);
        }
        bool firstUsed = PlayerData.RewardedCargoFirstFreeUsed;
        // When idle after the free boost, the ticket icon with its price shows if the gate can be
        // paid with tickets and the ticket system is on, else the ad icon. Before the free boost
        // neither shows.
        if (_rewardedButtonBehaviour is { IsTicketBuyEnabled: true } && firstUsed && GameConfig.TicketSystemEnabled)
        {
            SetActive(_adIcon, false);
            SetActive(_ticketIcon, !active);
            if (_ticketPriceText is not null) _ticketPriceText.Value = GameConfig.ReqTicketsPerRewarded.Value.ToString(CultureInfo.InvariantCulture);
        }
        else
        {
            SetActive(_adIcon, !active && firstUsed);
            SetActive(_ticketIcon, false);
        }
    }

    private static void SetActive(GameObject? go, bool on)
    {
        if (go is not null && go.ActiveSelf != on) go.SetActive(on);
    }
}
