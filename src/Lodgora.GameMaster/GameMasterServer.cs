using System.Collections.Concurrent;
using System.Globalization;
using System.Net;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Lodgora.GameMaster;

/// <summary>
/// The game's own game-master server: the tracker endpoints the client posts its forms to, the server
/// time, and the leaderboards with their league rewards, over HTTP on 127.0.0.1 only. Hosted by the
/// program, and in-process by the tests and the bench (port 0 takes a free port).
/// </summary>
public sealed class GameMasterServer : IAsyncDisposable
{
    public const string ApiVersion = "1.2";

    /// <summary>Answers keep quotes inside texts as \" rather than \u0022.</summary>
    private static readonly JsonSerializerOptions Json = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private readonly GameMasterOptions _options;
    private readonly Action<string> _log;
    private readonly ConcurrentQueue<ReceivedRequest> _received = new();
    private WebApplication? _app;

    public GameCredentials Credentials { get; }
    public GameMasterConfig Config { get; }
    public GameMasterStore Store { get; }
    public GameMasterFaults Faults => _options.Faults;

    /// <summary>The folder of the database, the credentials file and the configuration.</summary>
    public string DataDir => _options.DataDir;

    /// <summary>The credentials file the game's client reads.</summary>
    public string CredentialsFile => Path.Combine(_options.DataDir, GameCredentials.FileName);

    /// <summary>The bound port (the free one taken for port 0).</summary>
    public int Port { get; private set; }

    /// <summary>"http://127.0.0.1:PORT", the client's base address.</summary>
    public string BaseUrl => $"http://127.0.0.1:{Port}";

    /// <summary>Every request in the order it came (fields as sent, the secret included: this stays in memory).</summary>
    public IReadOnlyList<ReceivedRequest> Received => _received.ToArray();

    public void ClearReceived() => _received.Clear();

    private GameMasterServer(GameMasterOptions options, Action<string> log)
    {
        _options = options;
        _log = log;
        if (OperatingSystem.IsWindows()) Directory.CreateDirectory(options.DataDir);
        else Directory.CreateDirectory(options.DataDir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        Credentials = GameCredentials.LoadOrCreate(options.DataDir, log);
        Config = GameMasterConfig.LoadOrCreate(options.DataDir, log);
        Store = new GameMasterStore(options.DataDir);
    }

    /// <summary>Starts a server on 127.0.0.1 and gives it once it listens.</summary>
    public static async Task<GameMasterServer> StartAsync(GameMasterOptions options, Action<string>? log = null)
    {
        var server = new GameMasterServer(options, log ?? (_ => { }));
        await server.ListenAsync().ConfigureAwait(false);
        return server;
    }

    private async Task ListenAsync()
    {
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions
        {
            Args = [],
            ContentRootPath = _options.DataDir,
            EnvironmentName = "Production",
        });
        builder.Logging.ClearProviders();
        builder.WebHost.UseKestrel(k =>
        {
            k.AddServerHeader = false;
            k.Listen(IPAddress.Loopback, _options.Port);
        });
        var app = builder.Build();
        app.Map("/{**path}", Handle);
        await app.StartAsync().ConfigureAwait(false);
        _app = app;
        var addresses = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses;
        string first = addresses?.FirstOrDefault() ?? throw new InvalidOperationException("The server bound no address.");
        Port = new Uri(first).Port;
        _log($"Game-master server for game {Credentials.GameId} listening on {BaseUrl} (data: {_options.DataDir}).");
    }

    /// <summary>Completes when the host is asked to stop (Ctrl+C or SIGTERM to the program).</summary>
    public Task WaitForShutdownAsync(CancellationToken token = default)
        => _app?.WaitForShutdownAsync(token) ?? Task.CompletedTask;

    public async ValueTask DisposeAsync()
    {
        if (_app is not null)
        {
            await _app.StopAsync().ConfigureAwait(false);
            await _app.DisposeAsync().ConfigureAwait(false);
            _app = null;
        }
        Store.Dispose();
    }

    // ------------------------------------------------------------------ dispatch

    private readonly record struct Answer(int Status, string Body);

    private async Task Handle(HttpContext ctx)
    {
        var request = ctx.Request;
        string path = request.Path.Value ?? "/";
        string body;
        using (var reader = new StreamReader(request.Body, Encoding.UTF8))
            body = await reader.ReadToEndAsync(ctx.RequestAborted).ConfigureAwait(false);
        var form = RequestForm.Parse(request.HasFormContentType || request.Method == "POST" ? body : "");
        _received.Enqueue(new ReceivedRequest(path, request.Method, form.Fields, request.ContentLength,
            request.Headers.Expect.ToString() is { Length: > 0 } e ? e : null,
            request.Headers.TransferEncoding.ToString() is { Length: > 0 } t ? t : null,
            request.ContentType));

        Answer answer;
        long now = new DateTimeOffset(_options.UtcNow()).ToUnixTimeMilliseconds();
        if (path.StartsWith("/tracker/", StringComparison.Ordinal) || path == "/getServerTime")
        {
            string endpoint = path == "/getServerTime" ? "getServerTime" : path["/tracker/".Length..];
            bool faulty = Faults.Applies(endpoint);
            if (faulty && Faults.DelayMs > 0)
            {
                try { await Task.Delay(Faults.DelayMs, ctx.RequestAborted).ConfigureAwait(false); }
                catch (OperationCanceledException) { return; }
            }
            if (faulty && Faults.TakeFailure()) answer = new Answer(500, "{\"ServerReturnCode\":-1,\"message\":\"internal error\"}");
            else if (faulty && Faults.GarbageBody) answer = new Answer(200, "<html>502 gateway says hello</html>");
            else
            {
                answer = Tracker(endpoint, request.Method, form, now);
                if (faulty && Faults.ReturnCode != 0 && answer.Status == 200) answer = WithCode(answer, Faults.ReturnCode);
            }
        }
        else if (path.StartsWith("/leaderboard/", StringComparison.Ordinal) && request.Method == "POST")
        {
            answer = Leaderboard(path["/leaderboard/".Length..], form, now);
            if (Faults.LeaderboardStatus != 0) answer = answer with { Status = Faults.LeaderboardStatus };
        }
        else if (path.StartsWith("/store/", StringComparison.Ordinal) && request.Method == "GET")
        {
            // the store page the update-required popup opens: a plain page naming the app
            string app = System.Net.WebUtility.HtmlEncode(Uri.UnescapeDataString(path["/store/".Length..]));
            ctx.Response.StatusCode = 200;
            ctx.Response.ContentType = "text/html; charset=utf-8";
            await ctx.Response.WriteAsync($"<!doctype html><title>Lodgora</title><h1>Lodgora</h1><p>The latest version of {app} is on its way to this store.</p>", ctx.RequestAborted).ConfigureAwait(false);
            return;
        }
        else answer = Reject(404, 1, "no such endpoint");

        ctx.Response.StatusCode = answer.Status;
        ctx.Response.ContentType = "application/json; charset=utf-8";
        await ctx.Response.WriteAsync(answer.Body, ctx.RequestAborted).ConfigureAwait(false);
    }

    private static Answer WithCode(Answer answer, int code)
    {
        try
        {
            if (JsonNode.Parse(answer.Body) is JsonObject o)
            {
                o["ServerReturnCode"] = code;
                return answer with { Body = o.ToJsonString(Json) };
            }
        }
        catch (JsonException) { }
        return answer;
    }

    private static Answer Ok(JsonObject? o = null)
    {
        o ??= new JsonObject();
        o["ServerReturnCode"] = 0;
        return new Answer(200, o.ToJsonString(Json));
    }

    private static Answer Reject(int status, int code, string message)
        => new(status, new JsonObject { ["ServerReturnCode"] = code, ["message"] = message }.ToJsonString(Json));

    // ------------------------------------------------------------------ tracker

    private Answer Tracker(string endpoint, string method, RequestForm f, long now)
    {
        if (endpoint == "getServerTime")
            return method == "GET"
                ? new Answer(200, new JsonObject { ["timestamp"] = now.ToString(CultureInfo.InvariantCulture) }.ToJsonString(Json))
                : Reject(405, 1, "GET only");
        if (method != "POST") return Reject(405, 1, "POST only");
        if (CheckCommon(f) is Answer refused) return refused;
        return endpoint switch
        {
            "initialize" => Initialize(f, now),
            "updatePlayerProgress" => WithPlayer(f, p => UpdateProgress(p, f)),
            "updateSessionData" => WithPlayer(f, p => UpdateSessionData(p, f, now)),
            "updateSessionDataSuccess" => UpdateSessionDataSuccess(f),
            "updateSession" => WithPlayer(f, p => UpdateLegacySession(p, f, now)),
            "updatePlayerAppsFlyerAttributes" => WithPlayer(f, p => UpdateAttribution(p, f)),
            "updatePlayerPushAttributes" => WithPlayer(f, p => UpdateText(p, f, "pushToken", "push_token")),
            "updatePlayerAdvertiserId" => WithPlayer(f, p => UpdateText(p, f, "advertiserId", "advertiser_id")),
            "updatePlayerAbTestAttributes" => WithPlayer(f, p => UpdateAbTest(p, f)),
            "performance" => Performance(f, now),
            "cancelNotification" => CancelNotification(f, now),
            _ => Reject(404, 1, "no such endpoint"),
        };
    }

    /// <summary>The fields every form starts with: the API version, then the secret, then the game.</summary>
    private Answer? CheckCommon(RequestForm f)
    {
        if (f["clientApiVersion"] != ApiVersion) return Reject(400, 1, "clientApiVersion must be " + ApiVersion);
        string? secret = f["secretKey"];
        if (string.IsNullOrEmpty(secret) || !SameSecret(secret, Credentials.SecretKey)) return Reject(401, 2, "wrong secret key");
        if (!int.TryParse(f["gameId"], NumberStyles.None, CultureInfo.InvariantCulture, out int gameId) || gameId != Credentials.GameId)
            return Reject(403, 3, "unknown game");
        return null;
    }

    private static bool SameSecret(string a, string b)
        => System.Security.Cryptography.CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(a), Encoding.UTF8.GetBytes(b));

    private Answer WithPlayer(RequestForm f, Func<long, Answer> then)
    {
        if (!long.TryParse(f["playerId"], NumberStyles.None, CultureInfo.InvariantCulture, out long playerId) || !Store.IsPlayer(playerId))
            return Reject(404, 4, "unknown player");
        return then(playerId);
    }

    private static bool Missing(RequestForm f, out Answer refused, params string[] names)
    {
        foreach (var n in names)
            if (!f.Has(n)) { refused = Reject(400, 1, "missing field " + n); return true; }
        refused = default;
        return false;
    }

    private Answer Initialize(RequestForm f, long now)
    {
        if (Missing(f, out var refused, "platform", "environment", "deviceId", "userAge", "lang", "deviceModel", "deviceOs", "clientVersion", "locale"))
            return refused;
        string deviceId = f["deviceId"]!;
        if (deviceId.Length == 0) return Reject(400, 1, "empty deviceId");
        long playerId = Store.RegisterDevice(deviceId, now, f.ByName);
        var config = Config;
        var answer = new JsonObject();
        if (!(Faults.Applies("initialize") && Faults.OmitPlayerId)) answer["playerId"] = playerId;
        answer["gameSettings"] = config.GameSettings.ToJsonString(Json);
        answer["settings"] = config.Settings.ToJsonString(Json);
        answer["serverTime"] = now;
        answer["countryCode"] = config.CountryCode;
        if (config.QualitySetting is int q) answer["qualitySetting"] = q;
        if (config.AbTestId is int ab)
        {
            answer["abTestId"] = ab;
            answer["abTestGroup"] = config.AbTestGroup;
        }
        string region = Store.GetPlayerText(playerId, "country") ?? config.CountryCode;
        answer["rewards"] = RewardsText(playerId, now);
        answer["leaderboards"] = BoardsText(CurrentBoards(region, now));
        return Ok(answer);
    }

    private Answer UpdateProgress(long playerId, RequestForm f)
    {
        if (Missing(f, out var refused, "progress")) return refused;
        var rows = new List<GameMasterStore.ProgressRow>();
        try
        {
            if (JsonNode.Parse(f["progress"]!) is not JsonArray list) return Reject(400, 1, "progress is not an array");
            foreach (var item in list)
            {
                if (item is not JsonObject o) return Reject(400, 1, "progress element is not an object");
                string? name = (string?)o["stepName"];
                if (string.IsNullOrEmpty(name)) return Reject(400, 1, "progress element without stepName");
                rows.Add(new(name, (int?)o["status"] ?? 0, (int?)o["stepCount"] ?? 0, (int?)o["stepDuration"] ?? 0));
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            return Reject(400, 1, "progress is not readable");
        }
        Store.AddProgress(playerId, rows);
        return Ok();
    }

    private Answer UpdateSessionData(long playerId, RequestForm f, long now)
    {
        if (Missing(f, out var refused, "sessionData", "mediation")) return refused;
        var records = new List<(string, int, string)>();
        try
        {
            if (JsonNode.Parse(f["sessionData"]!) is not JsonObject o) return Reject(400, 1, "sessionData is not an object");
            if (o["impressionDataList"] is JsonArray list)
                foreach (var item in list)
                {
                    if (item is not JsonObject r || (string?)r["k"] is not { Length: > 0 } key) return Reject(400, 1, "session record without key");
                    records.Add((key, (int?)r["d"] ?? 0, (string?)r["i"] ?? ""));
                }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            return Reject(400, 1, "sessionData is not readable");
        }
        Store.AddSessionRecords(playerId, records, now);
        return Ok();
    }

    private Answer UpdateSessionDataSuccess(RequestForm f)
    {
        if (Missing(f, out var refused, "keys")) return refused;
        var keys = f["keys"]!.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Store.AcknowledgeSessionKeys(keys);
        return Ok();
    }

    private Answer UpdateLegacySession(long playerId, RequestForm f, long now)
    {
        string[] names = ["duration", "rewardedWatched", "interstitialWatched", "bannerWatched", "estBannerRevenue", "estInterstitialRevenue", "estRewardedRevenue"];
        var values = new int[names.Length];
        for (int i = 0; i < names.Length; i++)
            if (!int.TryParse(f[names[i]], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out values[i]))
                return Reject(400, 1, "missing or bad field " + names[i]);
        Store.AddLegacySession(playerId, new(values[0], values[1], values[2], values[3], values[4], values[5], values[6]), now);
        return Ok();
    }

    private Answer UpdateAttribution(long playerId, RequestForm f)
    {
        if (Missing(f, out var refused, "conversionData")) return refused;
        string data = f["conversionData"]!;
        JsonObject? conversion;
        try { conversion = JsonNode.Parse(data) as JsonObject; }
        catch (JsonException) { conversion = null; }
        if (conversion is null) return Reject(400, 1, "conversionData is not a JSON object");
        Store.SetPlayerText(playerId, "conversion_data", data);
        string Text(params string[] keys)
        {
            foreach (var k in keys)
                if (conversion[k] is JsonValue v && v.ToString() is { Length: > 0 } s) return s;
            return "";
        }
        bool organic = string.Equals(Text("af_status"), "Organic", StringComparison.OrdinalIgnoreCase);
        return Ok(new JsonObject
        {
            ["refSource"] = organic ? "Organic" : Text("media_source", "pid"),
            ["refCampaign"] = Text("campaign", "c"),
            ["refAdGroup"] = Text("adgroup", "adset", "af_adset"),
            ["refCreative"] = Text("ad", "creative", "af_ad"),
        });
    }

    private Answer UpdateText(long playerId, RequestForm f, string field, string column)
    {
        if (Missing(f, out var refused, field)) return refused;
        if (f[field]!.Length == 0) return Reject(400, 1, "empty " + field);
        Store.SetPlayerText(playerId, column, f[field]!);
        return Ok();
    }

    private Answer UpdateAbTest(long playerId, RequestForm f)
    {
        if (!int.TryParse(f["abTestId"], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int id)
            || !int.TryParse(f["abTestGroup"], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int group))
            return Reject(400, 1, "abTestId and abTestGroup must be integers");
        Store.SetAbTest(playerId, id, group);
        return Ok();
    }

    private Answer Performance(RequestForm f, long now)
    {
        if (Missing(f, out var refused, "deviceModel", "deviceOs")) return refused;
        if (!int.TryParse(f["qualitySetting"], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int q)
            || !int.TryParse(f["initialFps"], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int initial)
            || !int.TryParse(f["finalFps"], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int final))
            return Reject(400, 1, "qualitySetting, initialFps and finalFps must be integers");
        Store.AddPerformance(f["deviceModel"]!, f["deviceOs"]!, q, initial, final, now);
        return Ok();
    }

    private Answer CancelNotification(RequestForm f, long now)
    {
        if (Missing(f, out var refused, "notificationId")) return refused;
        if (f["notificationId"]!.Length == 0) return Reject(400, 1, "empty notificationId");
        if (Faults.CancelStatus != 0) return Reject(Faults.CancelStatus, 1, "the notification was already sent");
        Store.AddCancelledNotification(f["notificationId"]!, now);
        return Ok();
    }

    // ------------------------------------------------------------------ leaderboards

    private Answer Leaderboard(string endpoint, RequestForm f, long now)
    {
        if (!int.TryParse(f["gameId"], NumberStyles.None, CultureInfo.InvariantCulture, out int gameId) || gameId != Credentials.GameId)
            return Reject(403, 3, "unknown game");
        if (!long.TryParse(f["playerId"], NumberStyles.None, CultureInfo.InvariantCulture, out long playerId) || !Store.IsPlayer(playerId))
            return Reject(404, 4, "unknown player");
        if (!TryIds(f["leaderboards"], out var ids)) return Reject(400, 1, "leaderboards must be ids joined by commas");
        switch (endpoint)
        {
            case "getRankingList":
            {
                var list = new JsonArray();
                foreach (int id in ids)
                    if (Store.GetBoard(id) is not null)
                        list.Add(new JsonObject { ["leaderboardId"] = id, ["players"] = Rows(id, now) });
                return new Answer(200, list.ToJsonString(Json));
            }
            case "increaseScore":
            {
                if (!long.TryParse(f["deltaScore"], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long delta))
                    return Reject(400, 1, "deltaScore must be an integer");
                string data = f["playerData"] ?? "";
                var list = new JsonArray();
                foreach (int id in ids)
                {
                    if (Store.GetBoard(id) is not { } board || board.ExpiresMs <= now) continue;
                    Store.AdvanceRivals(id, now);
                    int previous = Store.IncreaseScore(id, playerId, delta, data);
                    list.Add(new JsonObject { ["leaderboardId"] = id, ["players"] = Rows(id, now), ["previousRank"] = previous });
                }
                return new Answer(200, list.ToJsonString(Json));
            }
            case "refreshLeaderboardData":
            {
                string country = f["countryCode"] is { Length: 2 } cc ? cc.ToUpperInvariant() : Config.CountryCode;
                Store.SetPlayerText(playerId, "country", country);
                var answer = new JsonObject
                {
                    ["rewards"] = RewardsText(playerId, now),
                    ["leaderboards"] = BoardsText(CurrentBoards(country, now)),
                };
                return new Answer(200, answer.ToJsonString(Json));
            }
            default:
                return Reject(404, 1, "no such endpoint");
        }
    }

    private static bool TryIds(string? text, out List<int> ids)
    {
        ids = new List<int>();
        if (string.IsNullOrEmpty(text)) return true;
        foreach (var part in text.Split(','))
        {
            if (!int.TryParse(part, NumberStyles.None, CultureInfo.InvariantCulture, out int id)) return false;
            ids.Add(id);
        }
        return true;
    }

    private JsonArray Rows(int boardId, long now)
    {
        Store.AdvanceRivals(boardId, now);
        var rows = new JsonArray();
        var ranking = Store.GetRanking(boardId, 50);
        for (int i = 0; i < ranking.Count; i++)
            rows.Add(new JsonObject
            {
                ["playerId"] = ranking[i].PlayerId,
                ["rank"] = i + 1,
                ["score"] = ranking[i].Score,
                ["playerData"] = ranking[i].PlayerData,
            });
        return rows;
    }

    /// <summary>The General, Regional and League boards of the running period (ended ones settled first).</summary>
    private List<GameMasterStore.Board> CurrentBoards(string region, long now)
    {
        var config = Config;
        Store.SettleEndedBoards(now, config.RewardedPlayerCount, config.LeaderboardPot);
        long period = Math.Max(1_000L, (long)(config.LeaderboardPeriodHours * 3_600_000));
        long start = now / period * period;
        var boards = new List<GameMasterStore.Board>(3);
        for (int mode = 0; mode < 3; mode++)
        {
            var board = Store.GetOrCreateBoard(mode, mode == 1 ? region : "", 1, start, start + period, out bool created);
            if (created) Store.AddRivals(board.Id, Rivals(board, region, period));
            boards.Add(board);
        }
        return boards;
    }

    private static readonly string[] RivalFirst =
    [
        "Swift", "Brave", "Lucky", "Sunny", "Misty", "Rusty", "Jolly", "Happy", "Clever", "Quiet", "Golden", "Silver",
        "Little", "Mighty", "Gentle", "Wild", "Noble", "Cosy", "Merry", "Bold",
    ];

    private static readonly string[] RivalSecond =
    [
        "Otter", "Badger", "Heron", "Fox", "Lynx", "Panda", "Falcon", "Beaver", "Koala", "Robin", "Walrus", "Puffin",
        "Gecko", "Bison", "Raven", "Tiger", "Moose", "Hare", "Wren", "Seal",
    ];

    private static readonly string[] RivalRegions = ["GB", "US", "DE", "FR", "IT", "ES", "NL", "SE", "PL", "TR", "JP", "BR", "CA", "AU", "IE", "PT"];

    /// <summary>Made-up players of a new board (the same for the same board): names, regions, avatars, a start score and a pace.</summary>
    private List<GameMasterStore.Rival> Rivals(GameMasterStore.Board board, string region, long periodMs)
    {
        var config = Config;
        int min = Math.Min(config.RivalsMin, config.RivalsMax), max = Math.Max(config.RivalsMin, config.RivalsMax);
        var rng = new Random(board.Id * 7919 + board.Mode);
        int count = max == 0 ? 0 : rng.Next(min, max + 1);
        var list = new List<GameMasterStore.Rival>(count);
        // a rival reaches between a few hundred and some thousands by the end of the period
        double periodSeconds = Math.Max(1, periodMs / 1000.0);
        for (int i = 0; i < count; i++)
        {
            string name = RivalFirst[rng.Next(RivalFirst.Length)] + RivalSecond[rng.Next(RivalSecond.Length)] + (rng.Next(3) == 0 ? rng.Next(10, 99).ToString(CultureInfo.InvariantCulture) : "");
            string r = board.Mode == 1 ? region : RivalRegions[rng.Next(RivalRegions.Length)];
            long start = rng.Next(0, 600);
            double rate = rng.Next(200, 6000) / periodSeconds;
            var data = new JsonObject { ["playerName"] = name, ["playerLevel"] = rng.Next(1, 30), ["region"] = r, ["profilePicture"] = rng.Next(0, 8) };
            list.Add(new(GameMasterStore.FirstRivalId + board.Id * 1000L + i, start, rate, data.ToJsonString(Json)));
        }
        return list;
    }

    private string BoardsText(IEnumerable<GameMasterStore.Board> boards)
    {
        var config = Config;
        var list = new JsonArray();
        foreach (var b in boards)
            list.Add(new JsonObject
            {
                ["id"] = b.Id,
                ["expiresOn"] = Faults.EndedBoards ? new DateTimeOffset(_options.UtcNow()).ToUnixTimeMilliseconds() - 1000 : b.ExpiresMs,
                ["level"] = b.Level,
                ["gameId"] = Credentials.GameId,
                ["mode"] = b.Mode,
                ["region"] = b.Region,
                ["totalReward"] = new JsonObject { ["soft"] = config.LeaderboardPot }.ToJsonString(Json),
                ["rewardedPlayerCount"] = config.RewardedPlayerCount,
                ["promotionRank"] = b.Mode == 2 ? 3 : 0,
                ["relegationRank"] = b.Mode == 2 ? 10 : 0,
            });
        return list.ToJsonString(Json);
    }

    /// <summary>The player's league rewards not yet handed out, as the JSON text of a reward array; each goes out once.</summary>
    private string RewardsText(long playerId, long now)
    {
        var config = Config;
        Store.SettleEndedBoards(now, config.RewardedPlayerCount, config.LeaderboardPot);
        var list = new JsonArray();
        foreach (var r in Store.TakeRewards(playerId))
            list.Add(new JsonObject
            {
                ["sourceType"] = 1,
                ["sourceId"] = r.Id,
                ["reward"] = new JsonObject { ["mode"] = r.Mode, ["rank"] = r.Rank, ["soft"] = r.Soft }.ToJsonString(Json),
            });
        return list.ToJsonString(Json);
    }
}
