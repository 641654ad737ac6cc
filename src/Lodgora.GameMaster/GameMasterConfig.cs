using System.Text.Json;
using System.Text.Json.Nodes;

namespace Lodgora.GameMaster;

/// <summary>
/// What the server hands the game in the handshake: the game settings, the remote settings, an optional
/// quality level, the country and the leaderboard periods. Read from "gm-config.json" in the data folder
/// (written with the defaults at the first start so it can be edited); tests change it in place.
/// </summary>
public sealed class GameMasterConfig
{
    public const string FileName = "gm-config.json";

    /// <summary>The "gameSettings" record (sent as a JSON text).</summary>
    public JsonObject GameSettings { get; set; } = DefaultGameSettings();

    /// <summary>The remote settings (sent as a JSON text under "settings").</summary>
    public JsonObject Settings { get; set; } = DefaultSettings();

    /// <summary>The server's quality level for the device (1 to 10), or none.</summary>
    public int? QualitySetting { get; set; }

    /// <summary>The player's two-letter country.</summary>
    public string CountryCode { get; set; } = "GB";

    /// <summary>The A/B test the server assigns, or none.</summary>
    public int? AbTestId { get; set; }
    public int AbTestGroup { get; set; }

    /// <summary>How long one period of each leaderboard lasts.</summary>
    public double LeaderboardPeriodHours { get; set; } = 24 * 7;

    /// <summary>Soft currency shared by the rewarded ranks of a board.</summary>
    public int LeaderboardPot { get; set; } = 1000;

    public int RewardedPlayerCount { get; set; } = 10;

    /// <summary>How many generated rivals a new board gets (drawn between the two; 0 and 0: none).</summary>
    public int RivalsMin { get; set; } = 30;
    public int RivalsMax { get; set; } = 50;

    /// <summary>The remote settings served by default: the leaderboards on.</summary>
    public static JsonObject DefaultSettings() => new()
    {
        ["leaderboardEnabled"] = true,
        ["leaderboardProgressPopupEnabled"] = true,
    };

    public static JsonObject DefaultGameSettings() => new()
    {
        ["minClientVersion"] = 0,
        ["trackProgress"] = true,
        ["pushEnabled"] = true,
        ["liveTuneEnabled"] = true,
        ["subscriptionEnabled"] = false,
        ["leaderboardEnabled"] = true,
        ["legacyMarketingEnabled"] = false,
    };

    private static readonly JsonSerializerOptions FileOptions = new() { WriteIndented = true };

    /// <summary>The configuration of <paramref name="dataDir"/>; the defaults (also written there) when it has none.</summary>
    public static GameMasterConfig LoadOrCreate(string dataDir, Action<string>? log = null)
    {
        string path = Path.Combine(dataDir, FileName);
        if (!File.Exists(path))
        {
            var made = new GameMasterConfig();
            try { File.WriteAllText(path, JsonSerializer.Serialize(made.ToJson(), FileOptions)); }
            catch (IOException e) { log?.Invoke($"Could not write {path}: {e.Message}"); }
            return made;
        }
        try
        {
            var node = JsonNode.Parse(File.ReadAllText(path)) as JsonObject
                       ?? throw new JsonException("not an object");
            return FromJson(node);
        }
        catch (Exception e) when (e is IOException or JsonException or InvalidOperationException or FormatException)
        {
            log?.Invoke($"The configuration {path} is unreadable ({e.Message}); serving the defaults.");
            return new GameMasterConfig();
        }
    }

    public JsonObject ToJson() => new()
    {
        ["gameSettings"] = GameSettings.DeepClone(),
        ["settings"] = Settings.DeepClone(),
        ["qualitySetting"] = QualitySetting,
        ["countryCode"] = CountryCode,
        ["abTestId"] = AbTestId,
        ["abTestGroup"] = AbTestGroup,
        ["leaderboardPeriodHours"] = LeaderboardPeriodHours,
        ["leaderboardPot"] = LeaderboardPot,
        ["rewardedPlayerCount"] = RewardedPlayerCount,
        ["rivalsMin"] = RivalsMin,
        ["rivalsMax"] = RivalsMax,
    };

    private static GameMasterConfig FromJson(JsonObject o)
    {
        var c = new GameMasterConfig();
        if (o["gameSettings"] is JsonObject gs) c.GameSettings = (JsonObject)gs.DeepClone();
        if (o["settings"] is JsonObject s) c.Settings = (JsonObject)s.DeepClone();
        if (o["qualitySetting"] is JsonValue q && q.TryGetValue(out int quality)) c.QualitySetting = Math.Clamp(quality, 1, 10);
        if (o["countryCode"] is JsonValue cc && cc.TryGetValue(out string? country) && country.Length == 2) c.CountryCode = country.ToUpperInvariant();
        if (o["abTestId"] is JsonValue ab && ab.TryGetValue(out int abId)) c.AbTestId = abId;
        if (o["abTestGroup"] is JsonValue ag && ag.TryGetValue(out int abGroup)) c.AbTestGroup = abGroup;
        if (o["leaderboardPeriodHours"] is JsonValue lp && lp.TryGetValue(out double hours) && hours > 0) c.LeaderboardPeriodHours = hours;
        if (o["leaderboardPot"] is JsonValue pot && pot.TryGetValue(out int potValue) && potValue >= 0) c.LeaderboardPot = potValue;
        if (o["rewardedPlayerCount"] is JsonValue rc && rc.TryGetValue(out int count) && count >= 0) c.RewardedPlayerCount = count;
        if (o["rivalsMin"] is JsonValue rmin && rmin.TryGetValue(out int rivalsMin) && rivalsMin >= 0) c.RivalsMin = Math.Min(rivalsMin, 200);
        if (o["rivalsMax"] is JsonValue rmax && rmax.TryGetValue(out int rivalsMax) && rivalsMax >= 0) c.RivalsMax = Math.Min(rivalsMax, 200);
        return c;
    }
}
