using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>A conversion from one record kind to another.</summary>
public abstract class ObjectMapper<TSource, TTarget>
{
    public abstract TTarget Map(TSource source);
}

/// <summary>
/// The registry of conversions between wire records, models and profile texts: one mapper per (source,
/// target) pair, registered once (the built-in ones on first use) and asked for at each use.
/// </summary>
public static class CorTypeMapper
{
    private sealed class RunState
    {
        public readonly Dictionary<(Type, Type), object> Mappers = Build();
    }

    private static Dictionary<(Type, Type), object> s_mappers => World.Current.Services.Get<RunState>().Mappers;

    private static Dictionary<(Type, Type), object> Build()
    {
        var d = new Dictionary<(Type, Type), object>();
        void Add<TS, TT>(ObjectMapper<TS, TT> m) => d[(typeof(TS), typeof(TT))] = m;
        Add(new LeaderboardInfoMapper());
        Add(new LeaderboardRankingMapperTavo());
        Add(new IncreaseScoreMapperTavo());
        Add(new LeaderboardProfileMapperTavo());
        Add(new LeaderboardProfileUnmapperTavo());
        Add(new RewardMapper());
        Add(new RewardDTOMapper());
        Add(new RewardDTOReverseMapper());
        return d;
    }

    /// <summary>Registers (or replaces) the mapper of a pair for this run.</summary>
    public static void Register<TSource, TTarget>(ObjectMapper<TSource, TTarget> mapper) => s_mappers[(typeof(TSource), typeof(TTarget))] = mapper;

    public static bool Has<TSource, TTarget>() => s_mappers.ContainsKey((typeof(TSource), typeof(TTarget)));

    /// <summary>The mapper of the pair; none registered is a programming fault.</summary>
    public static ObjectMapper<TSource, TTarget> Get<TSource, TTarget>()
        => s_mappers.TryGetValue((typeof(TSource), typeof(TTarget)), out var m)
            ? (ObjectMapper<TSource, TTarget>)m
            : throw new InvalidOperationException($"No mapper from {typeof(TSource).Name} to {typeof(TTarget).Name} is registered.");

    public static TTarget Map<TSource, TTarget>(TSource source) => Get<TSource, TTarget>().Map(source);
}

/// <summary>JSON helpers of the server records.</summary>
public static class CorJsonUtility
{
    /// <summary>Wraps a bare JSON value (as a rule an array) as the one member of an object: {"name":value}.</summary>
    public static string WrapAsObject(string json, string name) => "{\"" + name + "\":" + json + "}";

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
