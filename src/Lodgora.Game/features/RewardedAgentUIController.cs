/*
 * Drives the HUD button that starts the rewarded agent. Awake listens for zone changes and defers
 * Hook by one fixed update; Hook attaches to the saved times and the ticket count, then calls
 * SwitchZone, which picks the agent whose map equals the player's last map. From there the agent's
 * events, the two stat events and a once-a-second routine all lead to Refresh or ShowTime, which
 * read the agent anew each time. The remaining time belongs to the agent: this class displays it
 * and passes presses on, but never counts it down.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>
/// The HUD's agent button: it acts on the agent of the zone the player is in, shows how the next start is paid
/// and, while the zone's boost runs, the time left as mm:ss. It appears once the free first start was taken.
/// </summary>
public partial class RewardedAgentUIController : Component
{
    /// <summary>
    /// The handlers live in the current world's services and are looked up on each use, so a
    /// handler must be removed while the same world is current as when it was added.
    /// </summary>
    private sealed class State { public Action<AdFormat>? Clicked; }
    private static State S => World.Current.Services.Get<State>();

    /// <summary>Raised when the HUD button starts a request.</summary>
    public static event Action<AdFormat>? AgentButtonClicked { add => S.Clicked += value; remove => S.Clicked -= value; }

    [SerializeField] private Text? _remainingTimeText = null;
    [SerializeField] private GameObject? _adIcon = null;
    [SerializeField] private GameObject? _ticketIcon = null;
    [SerializeField] private Text? _ticketPriceText = null;
    [SerializeField] private Button? _button = null;
    [SerializeField] private GameObject? _buttonRoot = null;
    [SerializeField] private Image? _bottomImg = null;

    private Map _currentMap;
    /// <summary>
    /// Null until SwitchZone has run, and again in a zone without an agent; its two events are
    /// subscribed only while it is held here.
    /// </summary>
    private RewardedAgentTimeController? _currentAgent;
    private readonly List<RewardedAgentTimeController> _agents = new();
    private Routine? _timeDisplay;
    private ObservableList<AgentRemainingTimeSaveData>? _savedList;
    private BaseStat? _ticketStat;
    private readonly WaitForSeconds _second = new(1f);
    /// <summary>
    /// Starts at -1, which no non-negative time equals, so the first ShowTime writes its text even
    /// for 0 seconds.
    /// </summary>
    private int _shownSeconds = -1;

    public Image? BottomImg => _bottomImg;
    public Button? Button => _button;
    public GameObject? ButtonRoot => _buttonRoot;
    public Text? RemainingTimeText => _remainingTimeText;
    public RewardedAgentTimeController? CurrentAgent => _currentAgent;

    /// <summary>The time left as the button shows it: minutes and seconds, the hours dropped.</summary>
    public static string FormatTime(int seconds)
    {
        // Negative input counts as 0. Minutes is the part within the hour, not the total: 125
        // seconds gives "02:05", and so does 3725 (1 h 2 min 5 s).
        var t = TimeSpan.FromSeconds(Math.Max(0, seconds));
        return string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}", t.Minutes, t.Seconds);
    }

    /// <summary>Builds the button (hidden until the first start) under <paramref name="parent"/>.</summary>
    public static RewardedAgentUIController Build(Transform parent, Vector2 position)
    {
        var root = UiKit.Rect(parent, "RewardedAgentButton", new Vector2(104, 124), position, new Vector2(0.5f, 0f));
        var holder = UiKit.Rect(root, "Content", new Vector2(104, 124));
        var shadow = UiKit.Panel(holder, "Shadow", new Vector2(84, 84), UiPalette.HudShadow, 42f, new Vector2(0, 12));
        shadow.RaycastTarget = false;
        var button = GameWidgets.RoundButton(holder, "Button", "☎", 84f, Color.Hex("#F2C94C"), new Vector2(0, 20));
        var bottom = UiKit.Panel(holder, "Bottom", new Vector2(100, 34), UiPalette.HudPill, 17f, new Vector2(0, -40));
        bottom.RaycastTarget = false;
        var time = UiKit.PlainLabel(bottom.Transform, "RemainingTime", "00:00", 24f, UiPalette.Label, new Vector2(96, 30));
        time.Outlined(UiPalette.Outline);
        time.GameObject.SetActive(false);
        var ad = UiKit.Panel(holder, "AdIcon", new Vector2(34, 24), UiPalette.Header, 6f, new Vector2(30, 52));
        ad.RaycastTarget = false;
        UiKit.PlainLabel(ad.Transform, "Glyph", "▶", 16f, UiPalette.Label, new Vector2(30, 22)).RaycastTarget = false;
        var ticket = UiKit.Panel(holder, "TicketIcon", new Vector2(54, 26), UiPalette.Header, 8f, new Vector2(26, 52));
        ticket.RaycastTarget = false;
        var price = UiKit.PlainLabel(ticket.Transform, "Price", "10", 18f, UiPalette.Label, new Vector2(50, 24));
        price.Outlined(UiPalette.Outline);
        ticket.GameObject.SetActive(false);
        // The component sits on the root, while only the "Content" child is shown and hidden, so
        // its events and routine keep working while the button is out of sight.
        var ui = root.GameObject.AddComponent<RewardedAgentUIController>();
        ui._remainingTimeText = time;
        ui._adIcon = ad.GameObject;
        ui._ticketIcon = ticket.GameObject;
        ui._ticketPriceText = price;
        ui._button = button;
        ui._buttonRoot = holder.GameObject;
        ui._bottomImg = bottom;
        holder.GameObject.SetActive(false);
        return ui;
    }

    /// <summary>The HUD part the zone controllers switch on once the first start was taken.</summary>
    public void SetBottomImage(bool on)
    {
        if (_bottomImg is not null && _bottomImg.Enabled != on) _bottomImg.Enabled = on;
    }

    protected override void Awake()
    {
        _button?.OnClick.AddListener(OnButtonClicked);
        MapPortal.MapTransitionCompleted += SwitchZone;
        // The object may be destroyed before the deferred call comes, hence the Alive test.
        CoroutineController.DoAfterFixedUpdate(() => { if (Alive(this)) Hook(); });
    }

    protected override void OnDestroy()
    {
        _button?.OnClick.RemoveListener(OnButtonClicked);
        MapPortal.MapTransitionCompleted -= SwitchZone;
        Unhook();
        if (_currentAgent is not null)
        {
            _currentAgent.RewardedAgentActivated -= OnAgentActivated;
            _currentAgent.RewadedAgentAvailable -= OnFirstFreeUsed;
        }
    }

    private void Hook()
    {
        // The null tests let Hook run again without subscribing twice, and a stat that is not
        // registered yet is skipped instead of read.
        if (_savedList is null && PlayerStats.HasStat("RewardedAgentRemainingTime"))
        {
            _savedList = PlayerData.RewardedAgentRemainingTime;
            _savedList.Changed += Refresh;
        }
        // The ticket count decides between ad and ticket icon, so each change of it has to redraw
        // the button.
        if (_ticketStat is null && PlayerStats.Registry.TryGetValue("TicketAmount", out var stat))
        {
            _ticketStat = stat;
            stat.Changed += Refresh;
        }
        SwitchZone();
    }

    /// <summary>
    /// Clearing the fields as well as the handlers lets a later Hook attach again.
    /// </summary>
    private void Unhook()
    {
        if (_savedList is not null) _savedList.Changed -= Refresh;
        _savedList = null;
        if (_ticketStat is not null) _ticketStat.Changed -= Refresh;
        _ticketStat = null;
    }

    private void SwitchZone()
    {
        if (!Alive(this)) return;
        _agents.Clear();
        _agents.AddRange(World.FindObjectsOfType<RewardedAgentTimeController>(true));
        // The old agent is released before a new one is chosen; since the same agent can be found
        // again, skipping this would make its handlers run twice per event.
        if (_currentAgent is not null)
        {
            _currentAgent.RewardedAgentActivated -= OnAgentActivated;
            _currentAgent.RewadedAgentAvailable -= OnFirstFreeUsed;
        }
        _currentMap = (Map)PlayerData.LastMap;
        _currentAgent = _agents.FirstOrDefault(a => a.Map == _currentMap);
        // Without an agent on this map nothing is subscribed, and Refresh and presses return
        // early.
        if (_currentAgent is null) return;
        // A boost may already be running when the player arrives, and its activation event is
        // past, so the countdown is started by hand here.
        if (_currentAgent.RewardedAgentIsActive()) OnAgentActivated();
        else Refresh();
        _currentAgent.RewardedAgentActivated += OnAgentActivated;
        _currentAgent.RewadedAgentAvailable += OnFirstFreeUsed;
        ShowRoot(PlayerData.RewardedAgentFirstFreeUsed);
    }

    private void OnFirstFreeUsed()
    {
        // This only reveals: the event may come while the free start is still unused, and then the
        // button stays as it is.
        if (PlayerData.RewardedAgentFirstFreeUsed) ShowRoot(true);
    }

    private void ShowRoot(bool show)
    {
        if (_buttonRoot is not null && _buttonRoot.ActiveSelf != show) _buttonRoot.SetActive(show);
    }

    private void OnAgentActivated()
    {
        Refresh();
        // One routine is enough, even across a zone change, because it reads _currentAgent on each
        // pass instead of keeping the agent it started with.
        if (_timeDisplay is { IsRunning: true }) return;
        _timeDisplay = StartRoutine(TimeDisplay());
    }

    private IEnumerator TimeDisplay()
    {
        // The time is read from the agent on each pass, so a late tick delays the display but adds
        // no error. The loop ends when the boost does, or when the zone has no agent.
        while (Alive(this) && _currentAgent is not null && _currentAgent.RewardedAgentIsActive())
        {
            ShowTime(_currentAgent.RemainingAgentTime);
            yield return _second;
        }
        // The handle is cleared first, then Refresh hides the time and unlocks the button.
        _timeDisplay = null;
        if (Alive(this)) Refresh();
    }

    // the text is made again only when the seconds shown change
    private void ShowTime(int seconds)
    {
        if (_remainingTimeText is null || seconds == _shownSeconds) return;
        _shownSeconds = seconds;
        _remainingTimeText.Value = FormatTime(seconds);
    }

    /// <summary>
    /// Derives the whole look from the current state, so it may be called at any time and in any
    /// order. While the boost runs the time shows, the button is locked and both icons are off.
    /// </summary>
    private void Refresh()
    {
        if (!Alive(this) || _currentAgent is null) return;
        bool active = _currentAgent.RewardedAgentIsActive();
        if (_button is not null) _button.Interactable = !active;
        if (_remainingTimeText is not null)
        {
            if (_remainingTimeText.GameObject.ActiveSelf != active) _remainingTimeText.GameObject.SetActive(active);
            if (active) ShowTime(_currentAgent.RemainingAgentTime);
        }
        bool firstUsed = PlayerData.RewardedAgentFirstFreeUsed;
        // The ticket price needs all three: enough tickets, the free start used and the ticket
        // system on. Idle with two of them true, the ad icon shows if the free start was used;
        // before that neither icon shows, as the start costs nothing.
        if (_currentAgent.IsThereEnoughTicketsToByPassAds && firstUsed && GameConfig.TicketSystemEnabled)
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

    /// <summary>A press: the zone's agent is asked to start, unless it is away or already working.</summary>
    public void OnButtonClicked()
    {
        var agent = _currentAgent;
        // The method is public, so it repeats the checks itself instead of relying on the button
        // being locked.
        if (agent is null || !agent.IsAgentAvailable || agent.RewardedAgentIsActive()) return;
        S.Clicked?.Invoke(AdFormat.RewardedVideo);
        // Locked before the agent is asked, so a second press cannot start another request
        // meanwhile. The callback unlocks it, and Refresh sets the lock anew from the agent's
        // activity.
        if (_button is not null) _button.Interactable = false;
        SetBottomImage(true);
        // The callback can come after the button was destroyed, so it tests the button and not
        // only the field.
        agent.OnRewardedAgentButtonClicked(() => { if (_button is not null && Alive(_button)) _button.Interactable = true; });
    }
}
