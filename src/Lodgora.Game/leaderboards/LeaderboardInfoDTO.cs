/*
 * Plain records of the service's answers, which the ObjectMapper classes turn into LeaderboardInfo
 * and LeaderboardRankingData.
 */
namespace Lodgora.Game;

/// <summary>One board as the leaderboard service sends it.</summary>
public class LeaderboardInfoDTO
{
    public int id;
    /// <summary>
    /// A Unix timestamp, converted to a DateTime by LeaderboardInfoMapper.
    /// </summary>
    public long expiresOn;
    public uint level;
    public uint gameId;
    public uint mode;
    public string region = "";
    /// <summary>
    /// JSON text inside the record, parsed in a second step; a blank one makes the mapping throw.
    /// </summary>
    public string totalReward = "";
    public int rewardedPlayerCount;
    public int promotionRank;
    public int relegationRank;
}

/// <summary>One row of a ranking as the service sends it.</summary>
public class LeaderboardProfileDTO
{
    public long playerId;
    public uint rank;
    public uint score;
    /// <summary>
    /// The profile as JSON text; id, rank and score travel beside it.
    /// </summary>
    public string playerData = "";
}

public class LeaderboardCollectionDTO
{
    public LeaderboardInfoDTO[] leaderboards = [];
}

public class LeaderboardRankingDTO
{
    public int leaderboardId;
    public LeaderboardProfileDTO[] players = [];
}

public class IncreaseScoreDTO : LeaderboardRankingDTO
{
    public int previousRank;
}

public class LeaderboardRankingCollectionDTO
{
    public LeaderboardRankingDTO[] leaderboards = [];
}

public class IncreaseScoreResponseDTO
{
    public IncreaseScoreDTO[] leaderboards = [];
}
