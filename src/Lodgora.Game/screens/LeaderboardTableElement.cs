/*
 * Decides how far the player climbs after a level and drives the rows and league badges.
 * Initialize gives a new player a starting place, UpdateLeaderboard loads the saved place, handles
 * promotion and draws the gain, and PlayUpdateAnimation applies that gain and starts the climb.
 * They have to run in that order, since the later steps use the place, league and gain held in
 * fields by the earlier ones.
 */
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>
/// The level-end ladder: the player climbs a made-up ranking league after league, a random number of places
/// per level. Only the league and the place are saved; the rivals are drawn anew every time.
/// </summary>
public class LeaderboardTableElement : Component
{
    public const float PlayerElementMoveMinTime = 0.5f;
    public const float PlayerElementMoveMaxTime = 2.0f;

    public event Action? ProgressUpdateCompleted;

    [SerializeField] private LeaderboardCompetitorsFrame? _competitorsFrame;
    [SerializeField] private LeaderboardLeagueIndicatorElement[] _leagueIndicatorElements = [];
    [SerializeField] private Text? _leagueIndicatorText;
    [SerializeField] private LeagueData[] _leagueData = [];
    private int _playerCurrentPosition;
    private int _progressAmount;
    private int _currentLeagueDataIndex;
    private LeagueData? _currentLeagueData;

    public IReadOnlyList<LeagueData> LeagueData => _leagueData;
    public LeaderboardCompetitorsFrame? CompetitorsFrame => _competitorsFrame;
    public IReadOnlyList<LeaderboardLeagueIndicatorElement> LeagueIndicators => _leagueIndicatorElements;
    public string LeagueText => _leagueIndicatorText?.Value ?? "";
    public int ProgressAmount => _progressAmount;
    public int CurrentPosition => _playerCurrentPosition;
    public LeagueData? CurrentLeague => _currentLeagueData;

    public void SetParts(LeaderboardCompetitorsFrame frame, LeaderboardLeagueIndicatorElement[] badges, Text leagueText, LeagueData[] leagues)
    {
        _competitorsFrame = frame;
        _leagueIndicatorElements = badges;
        _leagueIndicatorText = leagueText;
        _leagueData = leagues;
    }

    public void Initialize()
    {
        // An existing save is left untouched; otherwise the player starts last in the first
        // league, at a rank equal to its player count.
        if (PlayerStats.HasStat("LeaderboardLeagueTypeIndex") || _leagueData.Length == 0) return;
        PlayerData.LeaderboardLeagueIndex = 0;
        PlayerData.LeaderboardPosition = _leagueData[0].PlayerCount;
    }

    /// <summary>
    /// Combines the saved league with the place held in _playerCurrentPosition, so the answer only
    /// holds after UpdateLeaderboard has loaded that place.
    /// </summary>
    public bool IsLeaderboardCompleted()
        => _leagueData.Length > 0 && PlayerData.LeaderboardLeagueIndex == _leagueData.Length - 1 && _playerCurrentPosition == 1;

    public void UpdateLeaderboard()
    {
        if (_leagueData.Length == 0) return;
        _playerCurrentPosition = PlayerData.LeaderboardPosition;
        _currentLeagueDataIndex = Math.Clamp(PlayerData.LeaderboardLeagueIndex, -1, _leagueData.Length - 1);
        // Reaching rank 1 promotes the player on the next update, not at the end of the climb, so
        // the finished climb still shows the old league. In the last league rank 1 is final.
        if (_playerCurrentPosition == 1 && !IsLeaderboardCompleted())
        {
            _currentLeagueDataIndex++;
            // The new league is saved here, while the place within it is saved only by
            // PlayUpdateAnimation.
            PlayerData.LeaderboardLeagueIndex = _currentLeagueDataIndex;
            _playerCurrentPosition = _leagueData[_currentLeagueDataIndex].PlayerCount;
        }
        // A saved index of -1 that was not raised by a promotion counts as the first league.
        _currentLeagueDataIndex = Math.Max(0, _currentLeagueDataIndex);
        var league = _leagueData[_currentLeagueDataIndex];
        _currentLeagueData = league;

        for (int i = 0; i < _leagueIndicatorElements.Length; i++)
        {
            var state = i < _currentLeagueDataIndex ? LeagueIndicatorState.Passed
                : i == _currentLeagueDataIndex ? LeagueIndicatorState.Current : LeagueIndicatorState.Locked;
            _leagueIndicatorElements[i].SetState(state);
        }
        if (_leagueIndicatorText is not null) _leagueIndicatorText.Value = Localization.Get("LeagueTexts/LeagueTitle", ("LEAGUE", Localization.Get("Leagues/" + league.LeagueName)));

        // The upper bound is exclusive, so one is added to let the league's maximum be drawn.
        int gain = Rng.Range(league.MINProgressAmount, league.MAXProgressAmount + 1);
        // Caps the gain so the climb stops at rank 1. From rank 4 a draw of 5 becomes 3, while a
        // draw of 2 stays and leads to rank 2; at rank 1 the gain is 0.
        if (_playerCurrentPosition - gain < 2) gain = _playerCurrentPosition - 1;
        _progressAmount = Math.Max(0, gain);
        if (_competitorsFrame is not null)
        {
            // Depends on _progressAmount, so it must follow the draw. Ten places take 9 * 1.5 / 19
            // + 0.5, about 1.21 s, and a gain of 0 is timed like one place.
            _competitorsFrame.ReorderingTime = GetMovementTime();
            _competitorsFrame.SetCompetitors(_playerCurrentPosition, _progressAmount);
        }
    }

    /// <summary>0.5 s for one place, up to 2.0 s for twenty places or more.</summary>
    public float GetMovementTime()
        => (Math.Clamp(_progressAmount, 1, 20) - 1) * (PlayerElementMoveMaxTime - PlayerElementMoveMinTime) / 19f + PlayerElementMoveMinTime;

    public void PlayUpdateAnimation(Action? onUpdateAnimationComplete)
    {
        // With nothing to animate the caller is still called back, but the place stays as it was
        // and ProgressUpdateCompleted is not raised.
        if (IsLeaderboardCompleted() || _competitorsFrame is null)
        {
            onUpdateAnimationComplete?.Invoke();
            return;
        }
        _playerCurrentPosition -= _progressAmount;
        // Saved before the animation starts, so a climb cut short still counts.
        PlayerData.LeaderboardPosition = _playerCurrentPosition;
        var frame = _competitorsFrame;
        void Ordered()
        {
            // Removes itself so that each climb reports its completion once instead of once for
            // every climb played before.
            frame.OrderingCompleted -= Ordered;
            ProgressUpdateCompleted?.Invoke();
        }
        // Must precede ReorderCompetitors, which raises OrderingCompleted before returning when no
        // player row has been set.
        frame.OrderingCompleted += Ordered;
        frame.ReorderCompetitors(onUpdateAnimationComplete);
    }

    public void Reset() => _competitorsFrame?.Reset();
}
