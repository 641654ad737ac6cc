using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>The common base of every mapper: lets the registry hold mappers of any pair of types.</summary>
public abstract class ObjectMapper
{
}

/// <summary>A conversion from one record kind to another; mappers hold no state and are made fresh for each use.</summary>
public abstract class ObjectMapper<TSource, TTarget> : ObjectMapper
{
    public abstract TTarget Map(TSource source);
}

/// <summary>
/// The registry of conversions between wire records, models and profile texts: one mapper class per exact
/// (source, target) pair, filled on first use, and a fresh mapper made at each lookup.
/// </summary>
public static class CorTypeMapper
{
    private sealed class RunState
    {
        public Dictionary<(Type, Type), Func<ObjectMapper>>? Mappers;
    }

    private static RunState S => World.Current.Services.Get<RunState>();

    private static Dictionary<(Type, Type), Func<ObjectMapper>> s_mappersDictionary
    {
        get
        {
            var state = S;
            if (state.Mappers is null)
            {
                state.Mappers = new Dictionary<(Type, Type), Func<ObjectMapper>>();
                PopulateMappers();
            }
            return state.Mappers;
        }
    }

    /// <summary>The eight built-in pairs, in this order; the two reward-model pairs come last.</summary>
    public static void PopulateMappers()
    {
        RegisterMapper<LeaderboardInfoDTO, LeaderboardInfo, LeaderboardInfoMapper>();
        RegisterMapper<LeaderboardRankingDTO, LeaderboardRankingData, LeaderboardRankingMapperTavo>();
        RegisterMapper<IncreaseScoreDTO, LeaderboardRankingData, IncreaseScoreMapperTavo>();
        RegisterMapper<string, LeaderboardProfileTavo, LeaderboardProfileMapperTavo>();
        RegisterMapper<LeaderboardProfileTavo, string, LeaderboardProfileUnmapperTavo>();
        RegisterMapper<RewardDTO, CustomRewardBase?, RewardMapper>();
        CorRewardsMappingConfig.RegisterBaseRewardTypeMappers();
    }

    /// <summary>Adds the mapper class of a pair; a pair registered already is a programming fault (nothing is replaced).</summary>
    public static void RegisterMapper<TSource, TTarget, TMapper>() where TMapper : ObjectMapper<TSource, TTarget>, new()
    {
        var key = (typeof(TSource), typeof(TTarget));
        var mappers = s_mappersDictionary;
        if (mappers.ContainsKey(key))
            throw new ArgumentException($"A mapper from {typeof(TSource).Name} to {typeof(TTarget).Name} is registered already.");
        mappers[key] = static () => new TMapper();
    }

    /// <summary>A new mapper of the exact pair, or none when the pair is not registered.</summary>
    public static ObjectMapper<TSource, TTarget>? GetMapper<TSource, TTarget>()
        => s_mappersDictionary.TryGetValue((typeof(TSource), typeof(TTarget)), out var make) ? make() as ObjectMapper<TSource, TTarget> : null;

    /// <summary>The mapper of a pair the game registers; a missing one is a programming fault.</summary>
    public static ObjectMapper<TSource, TTarget> Get<TSource, TTarget>()
        => GetMapper<TSource, TTarget>()
            ?? throw new InvalidOperationException($"No mapper from {typeof(TSource).Name} to {typeof(TTarget).Name} is registered.");

    public static TTarget Map<TSource, TTarget>(TSource source) => Get<TSource, TTarget>().Map(source);

    /// <summary>The mappers every user of the rewards needs: stored record to model and back.</summary>
    public static class CorRewardsMappingConfig
    {
        public static void RegisterBaseRewardTypeMappers()
        {
            RegisterMapper<RewardDTO, RewardModel, RewardDTOMapper>();
            RegisterMapper<RewardModel, RewardDTO, RewardDTOReverseMapper>();
        }
    }
}

/// <summary>JSON helpers of the server records.</summary>
public static class CorJsonUtility
{
    /// <summary>Wraps a bare JSON value (as a rule an array) as the one member of an object: { "name": value }.</summary>
    public static string WrapAsObject(string json, string name) => "{ \"" + name + "\": " + json + " }";

    /// <summary>The text of a server value that is either a JSON text in a string or the raw JSON itself.</summary>
    public static string? AsJsonText(object? value) => value switch
    {
        null => null,
        string s => s,
        System.Text.Json.Nodes.JsonNode n => n.ToJsonString(),
        Dictionary<string, object?> or List<object?> => System.Text.Json.JsonSerializer.Serialize(value),
        _ => VorGmHelper.Text(value),
    };
}
