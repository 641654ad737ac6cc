/*
 * Turns the service's records into the client's board and ranking objects, and player profiles to
 * and from their JSON text. Rankings are built row by row: the profile comes from the row's text,
 * then id, rank and score are copied over it from the row itself. The two ranking mappers differ
 * on an unreadable profile: a plain ranking drops that row, a score answer throws.
 */
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>A board record to the client's board info.</summary>
public sealed class LeaderboardInfoMapper : ObjectMapper<LeaderboardInfoDTO, LeaderboardInfo>
{
    public override LeaderboardInfo Map(LeaderboardInfoDTO source)
    {
        // Checked before parsing, so that the error names the board.
        if (string.IsNullOrWhiteSpace(source.totalReward)) throw new FormatException($"Board {source.id} has no reward pot.");
        var pot = Json.Deserialize<TotalReward>(source.totalReward);
        // The unchecked cast of the mode wraps instead of throwing: 4294967295 would become -1. A
        // null region becomes an empty string.
        return new LeaderboardInfo
        {
            Id = source.id,
            ExpiresOn = source.expiresOn.FromUnixTimestamp(),
            Level = source.level,
            GameId = source.gameId,
            Region = source.region ?? "",
            RewardedPlayerCount = source.rewardedPlayerCount,
            PromotionRank = source.promotionRank,
            RelegationRank = source.relegationRank,
            Mode = unchecked((int)source.mode),
            TotalReward = pot,
        };
    }
}

/// <summary>A ranking record to a ranking; a row whose profile cannot be read is logged and left out.</summary>
public sealed class LeaderboardRankingMapperTavo : ObjectMapper<LeaderboardRankingDTO, LeaderboardRankingData>
{
    private static readonly VorLog Log = new("LeaderboardRankingMapperTavo", DebugLevels.Debug);

    public override LeaderboardRankingData Map(LeaderboardRankingDTO source)
    {
        var rows = new List<LeaderboardProfile>(source.players?.Length ?? 0);
        foreach (var row in source.players ?? [])
        {
            // A null row or one without profile text is left out without a log entry, so Players
            // can be shorter than the source and an index in it need not match a rank.
            if (row is null || string.IsNullOrEmpty(row.playerData)) continue;
            LeaderboardProfileTavo? profile;
            // Only these exception types cost a single row; others leave Map. The JSON text "null"
            // throws nothing but gives a null profile, which ends in the same log entry and skip.
            try { profile = Json.Deserialize<LeaderboardProfileTavo>(row.playerData); }
            catch (Exception e) when (e is System.Text.Json.JsonException or NotSupportedException or InvalidOperationException) { profile = null; }
            if (profile is null)
            {
                Log.Error("Can not parse leaderboard profile. " + row.playerData);
                continue;
            }
            // These three are marked NonSerializedField in the profile, so their values have to
            // come from the row.
            profile.playerId = row.playerId;
            profile.rank = row.rank;
            profile.score = row.score;
            rows.Add(profile);
        }
        // A plain ranking record carries no previous rank, hence 0.
        return new LeaderboardRankingData { Id = source.leaderboardId, Players = rows.ToArray(), PreviousRank = 0 };
    }
}

/// <summary>A score answer's record to a ranking with the server's previous rank; an unreadable row fails the whole answer.</summary>
public sealed class IncreaseScoreMapperTavo : ObjectMapper<IncreaseScoreDTO, LeaderboardRankingData>
{
    public override LeaderboardRankingData Map(IncreaseScoreDTO source)
    {
        var toProfile = CorTypeMapper.Get<string, LeaderboardProfileTavo>();
        var rows = new List<LeaderboardProfile>(source.players?.Length ?? 0);
        foreach (var row in source.players ?? [])
        {
            // Blank rows are skipped here too; only a text that is present but unreadable throws,
            // and then no ranking is returned.
            if (row is null || string.IsNullOrEmpty(row.playerData)) continue;
            var profile = toProfile.Map(row.playerData);
            profile.playerId = row.playerId;
            profile.rank = row.rank;
            profile.score = row.score;
            rows.Add(profile);
        }
        return new LeaderboardRankingData { Id = source.leaderboardId, Players = rows.ToArray(), PreviousRank = source.previousRank };
    }
}

/// <summary>A profile text to a profile; a text that is not a profile throws.</summary>
public sealed class LeaderboardProfileMapperTavo : ObjectMapper<string, LeaderboardProfileTavo>
{
    /// <summary>
    /// Malformed text throws from Deserialize itself; the FormatException covers text that parses
    /// to null.
    /// </summary>
    public override LeaderboardProfileTavo Map(string source)
        => Json.Deserialize<LeaderboardProfileTavo>(source) ?? throw new FormatException("The profile text is empty: " + source);
}

/// <summary>A profile to its text: "playerName", "playerLevel", "region", "profilePicture".</summary>
public sealed class LeaderboardProfileUnmapperTavo : ObjectMapper<LeaderboardProfileTavo, string>
{
    public override string Map(LeaderboardProfileTavo source) => Json.Serialize(source);
}
