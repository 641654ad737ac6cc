using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>One row as the screens show it.</summary>
public class LeaderboardEntryModel
{
    public long PlayerId;
    public string PlayerName = "";
    public uint PlayerRank;
    public float PlayerScore;
    public string PlayerRegion = "";

    // the row's texts as drawn, made again only when their value changes (rows are drawn again and again while
    // the list scrolls)
    private uint _rankFor = uint.MaxValue;
    private string? _rankText;
    private float _scoreFor = float.NaN;
    private string? _scoreText;

    /// <summary>The rank as drawn ("12.").</summary>
    public string RankText
    {
        get
        {
            if (_rankText is null || _rankFor != PlayerRank)
            {
                _rankFor = PlayerRank;
                _rankText = PlayerRank.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".";
            }
            return _rankText;
        }
    }

    /// <summary>The score as drawn (short big-number text such as 12.35k).</summary>
    public string ScoreText
    {
        get
        {
            if (_scoreText is null || !_scoreFor.Equals(PlayerScore))
            {
                _scoreFor = PlayerScore;
                _scoreText = Quellix.FloatingPoint.Extensions.Beautify((Quellix.FloatingPoint.ScientificFloat)PlayerScore, 2);
            }
            return _scoreText;
        }
    }

    /// <summary>The name as drawn, whole (the name texts draw it as plain text, never as markup).</summary>
    public string NameText => PlayerName ?? "";
}

public class LeaderboardEntryModelTavo : LeaderboardEntryModel
{
    public int PlayerLevel;
    public int RankReward;
    public Sprite? FlagSprite;
    public Sprite? ProfilePicture;
    /// <summary>The avatar's index in the avatar set (its colour where no image is drawn).</summary>
    public int ProfilePictureIndex;

    private int _rewardFor = int.MinValue;
    private string? _rewardText;

    /// <summary>The rank's reward as drawn.</summary>
    public string RewardText
    {
        get
        {
            if (_rewardText is null || _rewardFor != RankReward)
            {
                _rewardFor = RankReward;
                _rewardText = Quellix.FloatingPoint.Extensions.Beautify((Quellix.FloatingPoint.ScientificFloat)RankReward, 2);
            }
            return _rewardText;
        }
    }
}

/// <summary>One board as the screens show it; Expired, NotInitialized or rowless boards carry only the three states.</summary>
public class LeaderboardParams
{
    public uint LeagueLevel;
    public RankingState RankingState;
    public LeaderboardState State;
    public int Mode;
    public DateTime ExpireDateTime;
    public List<LeaderboardEntryModel>? LeaderboardEntryData;
    public int PlayerIndex = -1;
    public int PlayerPreviousRank;
    public int PromotionRank;
    public int RelegationRank;
}

public class LeaderboardProgressPopupParams : PopupParams
{
    public const string Content = "LeaderboardProgressPopup";

    public LeaderboardParams? LeaderboardData { get; set; }

    public LeaderboardProgressPopupParams() : base(Content, NavigationType.Queue, false) { }

    public LeaderboardProgressPopupParams(LeaderboardParams data) : this() => LeaderboardData = data;
}

public class LeaderboardProfileInfoOverlayParams : OverlayParams
{
    public const string Content = "PlayerInfoOverlay";

    public LeaderboardEntryModel? Data { get; set; }

    public LeaderboardProfileInfoOverlayParams(LeaderboardEntryModel data) : base(Content, false, true, true) => Data = data;
}

public class LeaderboardPopupParams
{
    public LeaderboardParams[] LeaderboardsData = [];
}

public class LeaderboardPopupParamsTavo : PopupParams
{
    public const string Content = "LeaderboardPopup";

    public LeaderboardParams[] LeaderboardsData { get; set; } = [];

    public LeaderboardPopupParamsTavo() : base(Content, NavigationType.Queue, false) { }
}
