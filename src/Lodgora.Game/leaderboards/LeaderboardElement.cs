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

    public bool IsAvailable => Data is { State: LeaderboardState.Live } d && d.RankingState != RankingState.NotInitialized && d.LeaderboardEntryData is not null;

    public virtual void Initialize(LeaderboardParams data)
    {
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
            list.Initialize(GetCell(), data.LeaderboardEntryData!, data.PlayerIndex, league, data.PromotionRank,
                data.LeagueLevel == 1 ? -1 : data.RelegationRank, true, true, true);
            return;
        }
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

    public override LeaderboardCellElementBase GetCell()
        => Data?.Mode is (int)LeaderboardMode.General or (int)LeaderboardMode.League && LeagueCell is not null ? LeagueCell : base.GetCell();
}
