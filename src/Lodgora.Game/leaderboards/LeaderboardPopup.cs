using System.Collections;
using Lodgora.Engine;
using Quellix;

namespace Lodgora.Game;

/// <summary>
/// The screen behind the HUD's league button: one tab per board (League, Regional, General), each a ranked list
/// with the player's row kept in view. It loads fresh rankings behind the loading overlay first, shows the
/// no-internet overlay when they do not come in time, and closes itself when a board ends while it is open.
/// </summary>
public class LeaderboardPopup : AsyncPopupView
{
    public const string Content = "LeaderboardPopup";

    [SerializeField] public TabControl? _tabControl;
    [SerializeField] public LeaderboardElement? _pageTemplate;
    [SerializeField] public MoneyIndicator? _moneyIndicator;
    [SerializeField] public VorButton? _modalCloseButton;

    private List<LeaderboardElement> _leaderboardElements = new();
    private bool _initialized;
    private int _lastActiveTabIndex;
    private int _lastCount;
    private bool _requestCompleted;

    public List<LeaderboardParams> LeagueData { get; private set; } = new();
    public IReadOnlyList<LeaderboardElement> Pages => _leaderboardElements;
    public TabControl? Tabs => _tabControl;

    private static SoundManager? Sound => SoundManager.HasInstance ? SoundManager.Instance : null;

    public override bool CheckRequiredConditions(AsyncPopupParams? parameters)
    {
        if (InternetConnectionController.HasConnection && LeaderboardControllerTavo.HasInstance && LeaderboardControllerTavo.Instance!.IsEnabled) return true;
        Nav.Overlay?.Open(CommonContentTypes.NoInternetOverlay);
        return false;
    }

    protected override IEnumerator InitializeContent()
    {
        _requestCompleted = false;
        var ids = LeaderboardDataTavo.Instance.LeagueIds.Values.ToArray();
        LeaderboardControllerTavo.Instance?.GetLeaderboardData(OnData, true, ids);
        float elapsed = 0;
        if (_requestCompleted) yield break;
        float limit = Singleton<LeaderboardConfig>.Instance.LeaderboardDataReceiveTimeout;
        while (!_requestCompleted)
        {
            yield return null;
            elapsed += Time.UnscaledDeltaTime;
            if (elapsed >= limit)
            {
                CloseIntoNoInternet();
                yield break;
            }
        }
    }

    private void OnData(bool success, List<LeaderboardParams>? list)
    {
        if (!success || list is null)
        {
            CloseIntoNoInternet();
            return;
        }
        LeagueData = list.OrderByDescending(p => p.Mode).ToList();
        _requestCompleted = true;
    }

    // closes this popup only (not whatever else is active) and then shows the no-internet overlay
    private void CloseIntoNoInternet()
    {
        Nav.Popup?.CloseNow(Content);
        Nav.Overlay?.Open(CommonContentTypes.NoInternetOverlay);
    }

    public override void Open(PopupParams parameters)
    {
        Sound?.PlayPopupSlideOpen();
        if (_modalCloseButton is not null) _modalCloseButton.GameObject.SetActive(true);
        base.Open(parameters);
        InitTabControl();
        _moneyIndicator?.InitializeValue(PlayerData.CurrencyAmount);
        _initialized = true;
        for (int i = 0; i < _leaderboardElements.Count && i < LeagueData.Count; i++) _leaderboardElements[i].Initialize(LeagueData[i]);
        int active = _tabControl?.GetActiveTab() ?? 0;
        if (active < _leaderboardElements.Count) _leaderboardElements[active].OnTabOpened();
        Banner(false);
        IsSuccess = false;
        LeaderboardControllerTavo.LeaderboardExpired -= OnLeaderboardExpired;
        LeaderboardControllerTavo.LeaderboardExpired += OnLeaderboardExpired;
    }

    public override void OnOpened()
    {
        base.OnOpened();
        foreach (var page in _leaderboardElements)
            if (page.Data is { State: LeaderboardState.Live } d && d.RankingState != RankingState.NotInitialized) page.InitPlayerCellClone();
    }

    private void InitTabControl()
    {
        if (_tabControl is null || _pageTemplate is null) return;
        int count = LeagueData.Count;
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

    public static string TabTerm(int mode) => mode switch
    {
        (int)LeaderboardMode.General => "LeagueTexts/GlobalLText",
        (int)LeaderboardMode.Regional => "LeagueTexts/LocalLText",
        (int)LeaderboardMode.League => "LeagueTexts/LeagueText",
        _ => "",
    };

    private static void SetTableTexts(TabItem tab, int mode)
    {
        string term = TabTerm(mode);
        if (term.Length == 0)
        {
            Log.Error("INVALID TAB INDEX.");
            return;
        }
        if (tab.Text is null) return;
        // the popup's captions are written right to left in those languages (the carousel's are not)
        tab.Text.RightToLeft = Localization.IsRightToLeft;
        tab.Text.Value = Localization.Get(term);
    }

    // the banner strip would cover the bottom rows: hidden while the popup is open
    private static void Banner(bool show)
    {
        if (VorAdController.HasInstance) VorAdController.Instance?.ToggleBannerVisibility(show);
    }

    // closes this popup only: a popup that came up over it (a reward, a prize) is never closed by a board's end
    private void OnLeaderboardExpired(Leaderboard board) => Nav.Popup?.Close(Content);

    public override void Close()
    {
        Sound?.PlayPopupSlideClose();
        if (_modalCloseButton is not null) _modalCloseButton.GameObject.SetActive(false);
        if (_initialized && _tabControl is not null) _lastActiveTabIndex = _tabControl.GetActiveTab();
        Banner(true);
        base.Close();
        LeaderboardControllerTavo.LeaderboardExpired -= OnLeaderboardExpired;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (World.HasCurrent) LeaderboardControllerTavo.LeaderboardExpired -= OnLeaderboardExpired;
    }
}

/// <summary>The game's leaderboard popup (the scene registers this one).</summary>
public class LeaderboardPopupTavo : LeaderboardPopup
{
}
