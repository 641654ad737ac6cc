/*
 * Draws one leaderboard page from a LeaderboardParams. Initialize stores the data, and IsAvailable
 * then decides between the ranked list with its countdown and the try-again text. GetCell picks
 * the row template from the stored data, so the data has to be in place before the list is built.
 * LeaderboardElementTavo sets the column headers first and then runs the base drawing;
 * LeaderboardElementOrdel_ keeps the data and repeats that drawing each time it is enabled.
 */
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>One board page of the leaderboard popup: the header with the countdown and the ranked list, or a try-again text.</summary>
public class LeaderboardElement : Component
{
    [SerializeField] public Text? _tryAgainText;
    [SerializeField] public LeaderboardScrollWrapper? _scrollerController;
    [SerializeField] public RemainingTimeElement? _remainingTimeElement;
    [SerializeField] public GameObject? _topTextContainer;
    [SerializeField] public LeaderboardCellElementBase? Cell;

    public LeaderboardParams? Data { get; private set; }
    public LeaderboardScrollWrapper? Scroller => _scrollerController;
    public Text? TryAgainText => _tryAgainText;
    public GameObject? TopTextContainer => _topTextContainer;

    /// <summary>
    /// A ranking in state DataExpired still counts as available, and so does an empty row list;
    /// only a missing list, an uninitialized ranking or a board that is not Live turns the page to
    /// the try-again text.
    /// </summary>
    public bool IsAvailable => Data is { State: LeaderboardState.Live } d && d.RankingState != RankingState.NotInitialized && d.LeaderboardEntryData is not null;

    protected void Remember(LeaderboardParams data) => Data = data;

    public virtual void Initialize(LeaderboardParams data)
    {
        // Stored first because IsAvailable and GetCell below both read Data, not the parameter.
        Data = data;
        var list = _scrollerController;
        if (IsAvailable && list is not null)
        {
            SetActive(list.GameObject, true);
            if (_tryAgainText is not null) SetActive(_tryAgainText.GameObject, false);
            if (_topTextContainer is not null) SetActive(_topTextContainer, true);
            if (_remainingTimeElement is not null)
            {
                SetActive(_remainingTimeElement.GameObject, true);
                _remainingTimeElement.Initialize(data.ExpireDateTime);
            }
            bool league = data.Mode == (int)LeaderboardMode.League;
            // League level 1 hands the list -1 in place of the relegation rank: with
            // RelegationRank 40, level 1 passes -1 and level 2 passes 40. The promotion rank goes
            // through unchanged at every level.
            list.Initialize(GetCell(), data.LeaderboardEntryData!, data.PlayerIndex, league, data.PromotionRank,
                data.LeagueLevel == 1 ? -1 : data.RelegationRank, true, true, true);
            return;
        }
        // Reached for an unavailable board and also when no scroller is assigned. The rows are
        // cleared before the list is hidden, so those of an earlier board do not stay in it.
        list?.ClearAll();
        if (list is not null) SetActive(list.GameObject, false);
        if (_tryAgainText is not null) SetActive(_tryAgainText.GameObject, true);
        if (_topTextContainer is not null) SetActive(_topTextContainer, false);
        if (_remainingTimeElement is not null) SetActive(_remainingTimeElement.GameObject, false);
    }

    private static void SetActive(GameObject go, bool on)
    {
        if (go.ActiveSelf != on) go.SetActive(on);
    }

    public virtual LeaderboardCellElementBase GetCell() => Cell!;

    public void OnTabOpened()
    {
        if (IsAvailable) _scrollerController?.FocusPlayerAfterInitialized();
    }

    public void InitPlayerCellClone() => _scrollerController?.InitPlayerCellClone();
}

/// <summary>The game's page: the General and League boards show the reward column.</summary>
public class LeaderboardElementTavo : LeaderboardElement
{
    [SerializeField] public LeaderboardCellElementBase? LeagueCell;
    // the column headers: score and reward over rewarded rows, the score alone in the last column otherwise
    [SerializeField] public GameObject? _scoreHeader;
    [SerializeField] public GameObject? _rewardHeader;
    [SerializeField] public GameObject? _lastColumnScoreHeader;

    public override void Initialize(LeaderboardParams data)
    {
        bool rewarded = data.Mode is (int)LeaderboardMode.General or (int)LeaderboardMode.League;
        Show(_scoreHeader, rewarded);
        Show(_rewardHeader, rewarded);
        Show(_lastColumnScoreHeader, !rewarded);
        base.Initialize(data);
    }

    private static void Show(GameObject? go, bool on)
    {
        if (go is not null && go.ActiveSelf != on) go.SetActive(on);
    }

    /// <summary>
    /// A null Data or an unassigned LeagueCell falls back to the base Cell.
    /// </summary>
    public override LeaderboardCellElementBase GetCell()
        => Data?.Mode is (int)LeaderboardMode.General or (int)LeaderboardMode.League && LeagueCell is not null ? LeagueCell : base.GetCell();
}

/// <summary>The carousel's page: its column headers follow the board, and it draws itself again whenever it is shown.</summary>
public class LeaderboardElementOrdel_ : LeaderboardElementTavo
{
    public const string RewardTerm = "LeagueTexts/RewardText";
    public const string ScoreTerm = "Other/Score";

    [SerializeField] public Text? _scoreText;
    [SerializeField] public Text? _rewardsText;

    private bool _initialized;

    public override void Initialize(LeaderboardParams data)
    {
        Remember(data);
        _initialized = true;
        // SetView ends in base.Initialize, which is not a virtual call, so it does not come back
        // to this override.
        SetView();
    }

    protected override void OnEnable()
    {
        // Enabling can come before the first Initialize, when there is nothing to draw yet.
        if (_initialized) SetView();
    }

    private void SetView()
    {
        if (Data is not { } data) return;
        bool rewarded = data.Mode is (int)LeaderboardMode.General or (int)LeaderboardMode.League;
        // The rewards text sits over the last column: it reads as the reward on General and League
        // boards, and on other boards it takes the score term while the separate score text is
        // hidden.
        if (_rewardsText is not null) _rewardsText.Value = Localization.Get(rewarded ? RewardTerm : ScoreTerm);
        if (_scoreText is not null)
        {
            _scoreText.Value = Localization.Get(ScoreTerm);
            if (_scoreText.GameObject.ActiveSelf != rewarded) _scoreText.GameObject.SetActive(rewarded);
        }
        base.Initialize(data);
    }
}
