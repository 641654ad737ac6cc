using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>One board's period and settings, as the client uses them.</summary>
public struct LeaderboardInfo
{
    public int Id;
    public DateTime ExpiresOn;
    public uint Level;
    public uint GameId;
    public int Mode;
    public string Region;
    public TotalReward TotalReward;
    public int RewardedPlayerCount;
    public int PromotionRank;
    public int RelegationRank;
}

/// <summary>A board's reward pot.</summary>
public struct TotalReward
{
    public int soft;

    public readonly int Soft => soft;
}

/// <summary>One board's ranking: the rows in rank order and the player's rank before the last increase.</summary>
public class LeaderboardRankingData
{
    public int Id;
    public LeaderboardProfile[] Players = [];
    public int PreviousRank;
}

/// <summary>The same typed with the game's rows.</summary>
public class LeaderboardRankingDataTavo : LeaderboardRankingData
{
}

/// <summary>One player on a board. Only name, level and region (and the game's avatar) travel in the profile text.</summary>
public class LeaderboardProfile
{
    [NonSerializedField] public long playerId;
    [NonSerializedField] public uint rank;
    [NonSerializedField] public uint score;
    public string playerName = "";
    public int playerLevel;
    public string region = "";

    public long PlayerId { get => playerId; set => playerId = value; }
    public uint Rank { get => rank; set => rank = value; }
    public uint Score { get => score; set => score = value; }
    public int PlayerLevel { get => playerLevel; set => playerLevel = value; }
    public bool IsPlayer => playerId == VorGm.PlayerId;

    public void SetData(long id, uint rankValue, uint scoreValue, string name, int level, string regionValue)
    {
        playerId = id;
        rank = rankValue;
        score = scoreValue;
        playerName = name ?? "";
        playerLevel = level;
        region = regionValue ?? "";
    }
}

public class LeaderboardProfileTavo : LeaderboardProfile
{
    public int profilePicture;

    public void SetData(long id, uint rankValue, uint scoreValue, string name, int level, string regionValue, int picture)
    {
        SetData(id, rankValue, scoreValue, name, level, regionValue);
        profilePicture = picture;
    }
}
