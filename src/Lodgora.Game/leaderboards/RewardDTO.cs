using System.Globalization;
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>The source kinds of granted rewards.</summary>
public static class RewardSourceType
{
    public const int Leaderboard = 1;
}

/// <summary>The wire and storage form of one reward: its source and its content as a JSON text of its own.</summary>
public struct RewardDTO
{
    public int sourceType;
    public int sourceId;
    public string reward;

    public readonly int SourceType => sourceType;
    public readonly int SourceId => sourceId;
    public readonly string Reward => reward ?? "";

    public readonly string GetId() => RewardModel.IdOf(sourceType, sourceId);

    public override readonly string ToString() => Json.Serialize(this);
}

public class RewardCollectionDTO
{
    public RewardDTO[] rewards = [];

    public RewardDTO[] Rewards => rewards;
}

/// <summary>The content of a reward: what it pays, how it merges with its kind and whether it may be paid.</summary>
public abstract class CustomRewardBase
{
    public abstract IEnumerable<(string Type, float Amount)> Enumerate();
    public abstract string GetDescriptor();
    public abstract bool Validate();
    public abstract void Merge(CustomRewardBase other);
}

/// <summary>The game's view of one reward.</summary>
public sealed class RewardModel
{
    public int SourceType { get; set; }
    public int SourceId { get; set; }
    public CustomRewardBase? CustomReward { get; set; }

    public static string IdOf(int sourceType, int sourceId)
        => sourceType.ToString(CultureInfo.InvariantCulture) + ":" + sourceId.ToString(CultureInfo.InvariantCulture);

    public string GetId() => IdOf(SourceType, SourceId);

    public bool Validate() => CustomReward is not null && CustomReward.Validate();

    public string GetDescriptor() => "{\"sourceType\":" + SourceType.ToString(CultureInfo.InvariantCulture) + ",\"content\":" + Json.Serialize(CustomReward?.GetDescriptor() ?? "") + "}";
}

/// <summary>Nothing shows it; the plug-in's record of a shown amount.</summary>
public sealed class RewardContentViewModel
{
    public string Amount { get; set; } = "";
}

/// <summary>The game's content mapper: league records give a league reward; other kinds (or unreadable contents) give none.</summary>
public sealed class RewardMapper : ObjectMapper<RewardDTO, CustomRewardBase?>
{
    public override CustomRewardBase? Map(RewardDTO source)
    {
        if (source.sourceType != RewardSourceType.Leaderboard) return null;
        if (Json.TryDeserialize<LeagueReward>(source.Reward, out var reward, out var error) && reward is not null) return reward;
        Log.Warning($"The league reward {source.GetId()} has unreadable content ({error}); it is dropped as invalid.");
        return null;
    }
}

public sealed class RewardDTOMapper : ObjectMapper<RewardDTO, RewardModel>
{
    public override RewardModel Map(RewardDTO source)
    {
        Log.Info("source : " + source);
        Log.Info("source.SourceType : " + source.SourceType.ToString(CultureInfo.InvariantCulture));
        Log.Info("source.SourceId : " + source.SourceId.ToString(CultureInfo.InvariantCulture));
        var content = CorTypeMapper.Get<RewardDTO, CustomRewardBase?>().Map(source);
        return new RewardModel { SourceType = source.sourceType, SourceId = source.sourceId, CustomReward = content };
    }
}

public sealed class RewardDTOReverseMapper : ObjectMapper<RewardModel, RewardDTO>
{
    public override RewardDTO Map(RewardModel source) => new()
    {
        sourceType = source.SourceType,
        sourceId = source.SourceId,
        reward = source.CustomReward is null ? "" : Json.Serialize((object)source.CustomReward),
    };
}
