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
}

public class LeaderboardEntryModelTavo : LeaderboardEntryModel
{
    public int PlayerLevel;
    public int RankReward;
    public Sprite? FlagSprite;
    public Sprite? ProfilePicture;
    /// <summary>The avatar's index in the avatar set (its colour where no image is drawn).</summary>
    public int ProfilePictureIndex;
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
