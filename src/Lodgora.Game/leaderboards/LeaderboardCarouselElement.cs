using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>
/// The leaderboards as one page of a carousel of screens: the same tabs and board pages as the leaderboard popup,
/// asked for fresh rankings each time the page is shown and after a board ends, with no loading overlay and no
/// time-out. Answers are drawn only while the host has made this page its current one (<see cref="SetActivePage"/>).
/// </summary>
public class LeaderboardCarouselElement : Component
{
    [SerializeField] public TabControl? _tabControl;
    [SerializeField] public LeaderboardElement? _pageTemplate;
    [SerializeField] public RectTransform? _myPageRect;

    private List<LeaderboardElement> _leaderboardElements = new();
    private int _lastActiveTabIndex;
    private int _lastCount;
    private bool _isActivePage;
    private bool _subscribed;

    public List<LeaderboardParams>? LeagueData { get; private set; }
    public IReadOnlyList<LeaderboardElement> Pages => _leaderboardElements;
    public TabControl? Tabs => _tabControl;
    public bool IsActivePage => _isActivePage;

    protected override void Awake() => Subscribe();

    private void Subscribe()
    {
        if (_subscribed) return;
        _subscribed = true;
        LeaderboardControllerTavo.LeaderboardExpired += OnLeaderboardExpired;
        LeaderboardControllerTavo.LeaderboardsRefreshed += OnLeaderboardsRefreshed;
    }

    // the new period's boards replace the ended ones on screen as soon as they come
    private void OnLeaderboardsRefreshed()
    {
        if (Alive(this) && _isActivePage && GameObject.ActiveInHierarchy) SetView();
    }

    /// <summary>The host tells the page whether it is the carousel's current page; becoming current asks for the boards.</summary>
    public void SetActivePage(bool active)
    {
        _isActivePage = active;
        if (active && GameObject.ActiveInHierarchy) SetView();
    }

    protected override void OnEnable()
    {
        Subscribe();
        SetView();
    }

    protected override void OnDisable() => _isActivePage = false;

    protected override void OnDestroy()
    {
        if (_subscribed && World.HasCurrent)
        {
            LeaderboardControllerTavo.LeaderboardExpired -= OnLeaderboardExpired;
            LeaderboardControllerTavo.LeaderboardsRefreshed -= OnLeaderboardsRefreshed;
        }
        _subscribed = false;
    }

    public void SetView()
    {
        if (!LeaderboardControllerTavo.HasInstance) return;
        var ids = LeaderboardDataTavo.Instance.LeagueIds.Values.ToArray();
        LeaderboardControllerTavo.Instance!.GetLeaderboardData(OnData, true, ids);
    }

    private void OnData(bool success, List<LeaderboardParams>? list)
    {
        if (!_isActivePage || !Alive(this)) return;
        if (success && list is not null) LeagueData = list.OrderByDescending(p => p.Mode).ToList();
        if (LeagueData is null) return;
        InitTabControl();
        InitLeaderboardData();
    }

    public void InitTabControl()
    {
        if (_tabControl is null || _pageTemplate is null || LeagueData is null) return;
        int count = LeagueData.Count;
        // a redraw keeps the tab the player is on
        if (_lastCount == count && _leaderboardElements.Count > 0) _lastActiveTabIndex = _tabControl.GetActiveTab();
        if (_lastCount != count)
        {
            if (_leaderboardElements.Count > 0)
            {
                _leaderboardElements.Clear();
                _tabControl.Clear();
            }
            _leaderboardElements = _tabControl.Initialize(count, _pageTemplate);
            _lastCount = count;
        }
        _lastActiveTabIndex = Math.Clamp(_lastActiveTabIndex, 0, Math.Max(0, count - 1));
        _tabControl.SelectTab(_lastActiveTabIndex);
        for (int i = 0; i < count && i < _tabControl.Tabs.Count; i++) SetTableTexts(_tabControl.Tabs[i], LeagueData[i].Mode);
    }

    public static void SetTableTexts(TabItem tab, int mode)
    {
        string term = LeaderboardPopup.TabTerm(mode);
        if (term.Length == 0)
        {
            Log.Error("INVALID TAB INDEX.");
            return;
        }
        if (tab.Text is not null) tab.Text.Value = Localization.Get(term);
    }

    public void InitLeaderboardData()
    {
        if (LeagueData is null) return;
        for (int i = 0; i < _leaderboardElements.Count && i < LeagueData.Count; i++)
        {
            _leaderboardElements[i].Initialize(LeagueData[i]);
            _leaderboardElements[i].InitPlayerCellClone();
        }
        if (!GameObject.ActiveSelf) GameObject.SetActive(true);
        int active = _tabControl?.GetActiveTab() ?? 0;
        if (active >= 0 && active < _leaderboardElements.Count) _leaderboardElements[active].OnTabOpened();
    }

    private void OnLeaderboardExpired(Leaderboard board)
    {
        if (!Alive(this)) return;
        if (_tabControl is not null && _leaderboardElements.Count > 0) _lastActiveTabIndex = _tabControl.GetActiveTab();
        if (LeagueData is not null)
        {
            foreach (var p in LeagueData)
                if (p.Mode == board.Data.Mode) p.State = LeaderboardState.Expired;
            InitLeaderboardData();
        }
        SetView();
    }
}
