/*
 * Answers the game's tracker, server-time, leaderboard and store-page requests over HTTP on the
 * loopback address. StartAsync first builds the object (data folder, credentials, configuration,
 * store) and then binds the port, so Port and BaseUrl mean something only after it completes.
 * Requests enter through Handle, which reads a size-limited body, parses the form, sends it to
 * Tracker or Leaderboard and writes the Answer they return, playing the configured faults on the
 * way. The endpoint methods check their fields before they touch the store. Rankings are written
 * directly as UTF-8, with profile texts taken from the QuotedTexts cache.
 */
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
    /// <summary>
    /// CheckCommon compares this as exact text, so a client sending "1.2.0" is refused with 400.
    /// </summary>
    public const string ApiVersion = "1.2";

    /// <summary>Answers keep quotes inside texts as \" rather than \u0022.</summary>
    private static readonly JsonSerializerOptions Json = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private readonly GameMasterOptions _options;
    private readonly Action<string> _log;
    private static readonly JsonWriterOptions JsonWriting = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>
    /// A concurrent queue, because requests on several threads add to it while a test reads or
    /// clears it.
    /// </summary>
    private readonly ConcurrentQueue<ReceivedRequest> _received = new();
    private readonly QuotedTexts _profiles = new();
    /// <summary>
    /// Set only once the host has started and null again after disposal; while it is null,
    /// WaitForShutdownAsync completes at once.
    /// </summary>
    private WebApplication? _app;

    public GameCredentials Credentials { get; }
    /// <summary>
    /// The file is read once, at construction. Requests read this object afresh, so a value changed
    /// in place shows in later answers, while an edit of the file needs a new server.
    /// </summary>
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

    /// <summary>
    /// The last <see cref="GameMasterOptions.RecordRequests"/> requests in the order they came (fields as sent, the
    /// secret included: this stays in memory); empty unless the options ask for it (tests do).
    /// </summary>
    public IReadOnlyList<ReceivedRequest> Received => _received.ToArray();

    public void ClearReceived() => _received.Clear();

    private GameMasterServer(GameMasterOptions options, Action<string> log)
    {
        _options = options;
        _log = log;
        // The folder has to exist before the three loads below, which keep their files in it.
        // Outside Windows it is made for the owner alone, as it holds the secret; a folder that
        // already exists keeps the mode it has.
        if (OperatingSystem.IsWindows()) Directory.CreateDirectory(options.DataDir);
        else Directory.CreateDirectory(options.DataDir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        Credentials = GameCredentials.LoadOrCreate(options.DataDir, log);
        Config = GameMasterConfig.LoadOrCreate(options.DataDir, log);
        // The store shares the clock of the options, so a test that moves it moves request times
        // and store times together. DateTimeOffset goes by the Kind of the DateTime: a replacement
        // clock must return Utc, since an Unspecified value would be taken as local time.
        Store = new GameMasterStore(options.DataDir, () => new DateTimeOffset(options.UtcNow()).ToUnixTimeMilliseconds());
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
            k.Limits.MaxRequestBodySize = RequestLimits.ReportBodyBytes + 16 * 1024; // our own check refuses first, with its code
            k.Limits.MaxConcurrentConnections = RequestLimits.Connections;
            k.Listen(IPAddress.Loopback, _options.Port);
        });
        var app = builder.Build();
        // The catch-all route takes every path and method, so an unknown address gets the JSON 404
        // of Handle and not an empty one from the framework.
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
            // The host stops before the store is closed, because requests still being finished use
            // the store. Stopping is also fine after WaitForShutdownAsync has returned, which is
            // how the program calls it.
            await _app.StopAsync().ConfigureAwait(false);
            await _app.DisposeAsync().ConfigureAwait(false);
            _app = null;
        }
        Store.Dispose();
    }

    // ------------------------------------------------------------------ dispatch

    /// <summary>An answer's status and body; a body made as UTF-8 bytes goes out as they are.</summary>
    private readonly record struct Answer(int Status, string Body, byte[]? Utf8 = null);

    private async Task Handle(HttpContext ctx)
    {
        var request = ctx.Request;
        string path = request.Path.Value ?? "/";
        bool post = request.Method == "POST";
        // "/tracker/initialize" gives "initialize" and "/leaderboard/increaseScore" gives
        // "increaseScore". Other paths give an empty name, which keeps the per-endpoint faults
        // below away from store pages and unknown addresses.
        string endpoint = path == "/getServerTime" ? "getServerTime"
            : path.StartsWith("/tracker/", StringComparison.Ordinal) ? path["/tracker/".Length..]
            : path.StartsWith("/leaderboard/", StringComparison.Ordinal) ? path["/leaderboard/".Length..]
            : "";
        string? body = await ReadBody(request, RequestLimits.BodyLimit(path), ctx.RequestAborted).ConfigureAwait(false);
        RequestForm form = new();
        string? tooLarge = body is null ? $"the body is over {RequestLimits.BodyLimit(path)} bytes" : null;
        // A POST is parsed whatever its content type says. With a null body the parse is skipped,
        // so the reason set above survives; when the parse itself fails, its last out value
        // becomes the reason and an empty form replaces whatever was read.
        if (body is not null && (request.HasFormContentType || post)
            && !RequestForm.TryParse(body, RequestLimits.Fields, RequestLimits.FieldLimit, out form, out tooLarge))
            form = new RequestForm();
        // Recorded before any answer is chosen, so refused, failed and cut requests appear in
        // Received too; a request that was too large appears with no fields.
        Record(request, path, form);

        Answer answer;
        // The time is taken once and handed down, so that finding a board, settling and checking
        // expiry within one request agree on the moment.
        long now = new DateTimeOffset(_options.UtcNow()).ToUnixTimeMilliseconds();
        bool faulty = endpoint.Length > 0 && Faults.Applies(endpoint);
        // Size comes first, so an oversized request reaches no endpoint and is neither delayed nor
        // given a played 500. A pending drop can still cut its answer.
        if (tooLarge is not null)
            answer = Reject(413, RequestLimits.TooLargeCode, "request too large: " + tooLarge);
        else if (path.StartsWith("/tracker/", StringComparison.Ordinal) || path == "/getServerTime")
        {
            // The faults have an order: delay, 500, garbage body, then the real endpoint. The 500
            // and the garbage body replace the endpoint, so nothing is stored. ReturnCode is put
            // in after the endpoint ran, so its writes stay. With FailNext at 2, the next two
            // matching requests get 500 and the third is carried out.
            if (faulty && Faults.DelayMs > 0)
            {
                // A client that leaves during the delay ends the request here, before it can use
                // up a pending failure or drop.
                try { await Task.Delay(Faults.DelayMs, ctx.RequestAborted).ConfigureAwait(false); }
                catch (OperationCanceledException) { return; }
            }
            if (faulty && Faults.TakeFailure()) answer = new Answer(500, "{\"ServerReturnCode\":-1,\"message\":\"internal error\"}");
            else if (faulty && Faults.GarbageBody) answer = new Answer(200, "<html>502 gateway says hello</html>");
            else
            {
                answer = await Tracker(endpoint, request.Method, form, now).ConfigureAwait(false);
                if (faulty && Faults.ReturnCode != 0 && answer.Status == 200) answer = WithCode(answer, Faults.ReturnCode);
            }
        }
        else if (path.StartsWith("/leaderboard/", StringComparison.Ordinal) && post)
        {
            answer = await Leaderboard(endpoint, form, now).ConfigureAwait(false);
            // Only the status is replaced, after the work is done: a score increase is stored even
            // though the client is told it failed.
            if (Faults.LeaderboardStatus != 0) answer = answer with { Status = Faults.LeaderboardStatus };
        }
        else if (path.StartsWith("/store/", StringComparison.Ordinal) && request.Method == "GET")
        {
            // the store page the update-required popup opens: a plain page naming the app
            string app = System.Net.WebUtility.HtmlEncode(Uri.UnescapeDataString(path["/store/".Length..]));
            // Written and finished here because the shared ending below labels its answer as JSON.
            ctx.Response.StatusCode = 200;
            ctx.Response.ContentType = "text/html; charset=utf-8";
            await ctx.Response.WriteAsync($"<!doctype html><title>Lodgora</title><h1>Lodgora</h1><p>The latest version of {app} is on its way to this store.</p>", ctx.RequestAborted).ConfigureAwait(false);
            return;
        }
        else answer = Reject(404, 1, "no such endpoint");

        // The faulty test must stand before TakeDrop, which lowers the counter; the other way
        // round, requests of other endpoints would use up the pending drops.
        if (faulty && Faults.TakeDrop())
        {
            // the answer was made (and whatever it stored is stored) but never reaches the client
            ctx.Abort();
            return;
        }
        ctx.Response.StatusCode = answer.Status;
        ctx.Response.ContentType = "application/json; charset=utf-8";
        // Bytes win over Body when both are there; ranking answers leave Body empty.
        if (answer.Utf8 is { } bytes)
        {
            ctx.Response.ContentLength = bytes.Length;
            await ctx.Response.Body.WriteAsync(bytes, ctx.RequestAborted).ConfigureAwait(false);
        }
        else await ctx.Response.WriteAsync(answer.Body, ctx.RequestAborted).ConfigureAwait(false);
    }

    /// <summary>The body as text, or null when it is over <paramref name="limit"/> bytes (then not read further).</summary>
    private static async Task<string?> ReadBody(HttpRequest request, int limit, CancellationToken token)
    {
        // A declared length over the limit is refused without reading. A chunked request has no
        // length, the comparison with null is false, and the loop below counts its bytes as they
        // arrive.
        if (request.ContentLength > limit) return null;
        var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        while (true)
        {
            int n = await request.Body.ReadAsync(chunk, token).ConfigureAwait(false);
            if (n == 0) break;
            // Checked before the write, so the buffer does not grow past the limit. A body of
            // exactly the limit passes and one byte more is refused.
            if (buffer.Length + n > limit) return null;
            buffer.Write(chunk, 0, n);
        }
        // GetBuffer hands out the stream's whole array, which may be longer than what was written,
        // so the length has to be given. Decoding waits for the full body because a UTF-8
        // character may be split between two chunks.
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    private void Record(HttpRequest request, string path, RequestForm form)
    {
        int keep = _options.RecordRequests;
        if (keep <= 0) return;
        // Absent Expect and Transfer-Encoding headers read as an empty text and are kept as null,
        // so a test can tell a header that was sent from one that was not.
        _received.Enqueue(new ReceivedRequest(path, request.Method, form.Fields, request.ContentLength,
            request.Headers.Expect.ToString() is { Length: > 0 } e ? e : null,
            request.Headers.TransferEncoding.ToString() is { Length: > 0 } t ? t : null,
            request.ContentType));
        // Takes the oldest out until the limit holds again: with a limit of 3, the fourth request
        // pushes out the first. It is a loop because several threads may have added at once.
        while (_received.Count > keep && _received.TryDequeue(out _)) { }
    }

    /// <summary>
    /// Works on Body alone, since Handle uses it for tracker answers, which are texts. A body that
    /// is not a JSON object comes back unchanged.
    /// </summary>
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

    /// <summary>
    /// Adds the success code to the object it is given, or to a new one, so the caller's object is
    /// changed.
    /// </summary>
    private static Answer Ok(JsonObject? o = null)
    {
        o ??= new JsonObject();
        o["ServerReturnCode"] = 0;
        return new Answer(200, o.ToJsonString(Json));
    }

    /// <summary>
    /// The code tells the client the reason apart from the HTTP status. Here 1 is a general refusal
    /// (field, method, endpoint), 2 a wrong secret, 3 an unknown game and 4 an unknown player;
    /// requests over a limit carry RequestLimits.TooLargeCode.
    /// </summary>
    private static Answer Reject(int status, int code, string message)
        => new(status, new JsonObject { ["ServerReturnCode"] = code, ["message"] = message }.ToJsonString(Json));

    // ------------------------------------------------------------------ tracker

    private async Task<Answer> Tracker(string endpoint, string method, RequestForm f, long now)
    {
        // Answered before the common checks, so the time needs no form at all. The milliseconds go
        // out as a text here, whereas "serverTime" of the handshake is a number.
        if (endpoint == "getServerTime")
            return method == "GET"
                ? new Answer(200, new JsonObject { ["timestamp"] = now.ToString(CultureInfo.InvariantCulture) }.ToJsonString(Json))
                : Reject(405, 1, "GET only");
        if (method != "POST") return Reject(405, 1, "POST only");
        // Runs before the endpoint name is looked at, so an unknown name with a wrong secret gets
        // 401 and not 404.
        if (CheckCommon(f) is Answer refused) return refused;
        // Endpoints wrapped in WithPlayer receive an id already found in the store, and an unknown
        // player is refused before their own fields are checked. Initialize stands outside because
        // it is the call that gives out the id.
        return await (endpoint switch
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
            _ => Task.FromResult(Reject(404, 1, "no such endpoint")),
        }).ConfigureAwait(false);
    }

    /// <summary>The fields every form starts with: the API version, then the secret, then the game.</summary>
    private Answer? CheckCommon(RequestForm f)
    {
        if (f["clientApiVersion"] != ApiVersion) return Reject(400, 1, "clientApiVersion must be " + ApiVersion);
        string? secret = f["secretKey"];
        // An empty or missing secret is refused before the comparison, which needs a text on both
        // sides.
        if (string.IsNullOrEmpty(secret) || !SameSecret(secret, Credentials.SecretKey)) return Reject(401, 2, "wrong secret key");
        // NumberStyles.None takes digits only, so "+5", "-5" and " 5" fail like a missing field.
        // The player ids below are read the same way.
        if (!int.TryParse(f["gameId"], NumberStyles.None, CultureInfo.InvariantCulture, out int gameId) || gameId != Credentials.GameId)
            return Reject(403, 3, "unknown game");
        return null;
    }

    /// <summary>
    /// FixedTimeEquals takes the same time wherever two texts of equal length differ, so the answer
    /// time does not show how much of the secret matched. Different lengths give false at once.
    /// </summary>
    private static bool SameSecret(string a, string b)
        => System.Security.Cryptography.CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(a), Encoding.UTF8.GetBytes(b));

    private Task<Answer> WithPlayer(RequestForm f, Func<long, Task<Answer>> then)
    {
        if (!long.TryParse(f["playerId"], NumberStyles.None, CultureInfo.InvariantCulture, out long playerId) || !Store.IsPlayer(playerId))
            return Task.FromResult(Reject(404, 4, "unknown player"));
        return then(playerId);
    }

    /// <summary>
    /// True means the request is refused, and refused then names the first absent field in the
    /// order given. Callers that also need a non-empty value test that themselves; when the result
    /// is false, refused must not be used.
    /// </summary>
    private static bool Missing(RequestForm f, out Answer refused, params string[] names)
    {
        foreach (var n in names)
            if (!f.Has(n)) { refused = Reject(400, 1, "missing field " + n); return true; }
        refused = default;
        return false;
    }

    private async Task<Answer> Initialize(RequestForm f, long now)
    {
        if (Missing(f, out var refused, "platform", "environment", "deviceId", "userAge", "lang", "deviceModel", "deviceOs", "clientVersion", "locale"))
            return refused;
        string deviceId = f["deviceId"]!;
        if (deviceId.Length == 0) return Reject(400, 1, "empty deviceId");
        // The id comes from the store by the device id; the form carries none at this point. The
        // whole form goes along by field name.
        long playerId = await Store.RegisterDeviceAsync(deviceId, now, f.ByName).ConfigureAwait(false);
        var config = Config;
        var answer = new JsonObject();
        if (!(Faults.Applies("initialize") && Faults.OmitPlayerId)) answer["playerId"] = playerId;
        // Both settings objects travel as JSON text inside the JSON answer, so the client parses
        // twice: {"a":1} is sent as "{\"a\":1}".
        answer["gameSettings"] = config.GameSettings.ToJsonString(Json);
        answer["settings"] = config.Settings.ToJsonString(Json);
        answer["serverTime"] = now;
        answer["countryCode"] = config.CountryCode;
        // With no value configured, the quality level and the A/B test are left out of the answer
        // instead of being sent as null.
        if (config.QualitySetting is int q) answer["qualitySetting"] = q;
        if (config.AbTestId is int ab)
        {
            answer["abTestId"] = ab;
            answer["abTestGroup"] = config.AbTestGroup;
        }
        // The country stored for the player goes before the configured one; refreshLeaderboardData
        // is where the client's choice is saved. It decides which Regional board the player gets.
        string region = Store.GetPlayerText(playerId, "country") ?? config.CountryCode;
        // the boards first: every board the answer names is then older than the rewards read after it
        var boards = await CurrentBoards(region, now).ConfigureAwait(false);
        answer["rewards"] = RewardsText(playerId);
        answer["leaderboards"] = BoardsText(boards);
        return Ok(answer);
    }

    private async Task<Answer> UpdateProgress(long playerId, RequestForm f)
    {
        if (Missing(f, out var refused, "progress")) return refused;
        var rows = new List<GameMasterStore.ProgressRow>();
        try
        {
            // JSON null parses to a null node, so it ends in the same refusal as an object or a
            // number.
            if (JsonNode.Parse(f["progress"]!) is not JsonArray list) return Reject(400, 1, "progress is not an array");
            foreach (var item in list)
            {
                if (item is not JsonObject o) return Reject(400, 1, "progress element is not an object");
                // The cast throws when the value is not a text, and the catch below turns that
                // into a 400. The numbers of the next step behave alike, except that an absent one
                // counts as 0.
                string? name = (string?)o["stepName"];
                if (string.IsNullOrEmpty(name)) return Reject(400, 1, "progress element without stepName");
                rows.Add(new(name, (int?)o["status"] ?? 0, (int?)o["stepCount"] ?? 0, (int?)o["stepDuration"] ?? 0));
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            return Reject(400, 1, "progress is not readable");
        }
        // Stored only after the whole list has been read, so one bad element means none of the
        // list is saved.
        await Store.AddProgressAsync(playerId, rows).ConfigureAwait(false);
        return Ok();
    }

    private async Task<Answer> UpdateSessionData(long playerId, RequestForm f, long now)
    {
        if (Missing(f, out var refused, "sessionData", "mediation")) return refused;
        var records = new List<(string, int, string)>();
        try
        {
            if (JsonNode.Parse(f["sessionData"]!) is not JsonObject o) return Reject(400, 1, "sessionData is not an object");
            // A missing or differently shaped list is no error: no records are collected and the
            // call still succeeds.
            if (o["impressionDataList"] is JsonArray list)
                foreach (var item in list)
                {
                    if (item is not JsonObject r || (string?)r["k"] is not { Length: > 0 } key) return Reject(400, 1, "session record without key");
                    // The key is required and the rest has defaults: {"k":"a1","d":3} becomes
                    // ("a1", 3, "").
                    records.Add((key, (int?)r["d"] ?? 0, (string?)r["i"] ?? ""));
                }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            return Reject(400, 1, "sessionData is not readable");
        }
        await Store.AddSessionRecordsAsync(playerId, records, now).ConfigureAwait(false);
        return Ok();
    }

    private async Task<Answer> UpdateSessionDataSuccess(RequestForm f)
    {
        if (Missing(f, out var refused, "keys")) return refused;
        // Empty parts and surrounding spaces are dropped, so "a, b,,c" gives a, b and c. The keys
        // alone say which records are meant, as this endpoint takes no player.
        var keys = f["keys"]!.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        await Store.AcknowledgeSessionKeysAsync(keys).ConfigureAwait(false);
        return Ok();
    }

    private async Task<Answer> UpdateLegacySession(long playerId, RequestForm f, long now)
    {
        // The order matters: the values are passed on by position below, so a changed order here
        // would store numbers under the wrong heading.
        string[] names = ["duration", "rewardedWatched", "interstitialWatched", "bannerWatched", "estBannerRevenue", "estInterstitialRevenue", "estRewardedRevenue"];
        var values = new int[names.Length];
        for (int i = 0; i < names.Length; i++)
            if (!int.TryParse(f[names[i]], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out values[i]))
                return Reject(400, 1, "missing or bad field " + names[i]);
        await Store.AddLegacySessionAsync(playerId, new(values[0], values[1], values[2], values[3], values[4], values[5], values[6]), now).ConfigureAwait(false);
        return Ok();
    }

    private async Task<Answer> UpdateAttribution(long playerId, RequestForm f)
    {
        if (Missing(f, out var refused, "conversionData")) return refused;
        string data = f["conversionData"]!;
        JsonObject? conversion;
        // A valid text that is not an object becomes null through the cast and is refused like an
        // unreadable one.
        try { conversion = JsonNode.Parse(data) as JsonObject; }
        catch (JsonException) { conversion = null; }
        if (conversion is null) return Reject(400, 1, "conversionData is not a JSON object");
        // The text is stored as it was sent, not rewritten from the parsed object, so fields that
        // the answer does not use are kept too.
        await Store.SetPlayerTextAsync(playerId, "conversion_data", data).ConfigureAwait(false);
        // Gives the first key whose value is a non-empty scalar, or an empty text. Numbers count
        // through their text form; objects, arrays and null are passed over. With "campaign" empty
        // and "c" set to "spring", the result is "spring".
        string Text(params string[] keys)
        {
            foreach (var k in keys)
                if (conversion[k] is JsonValue v && v.ToString() is { Length: > 0 } s) return s;
            return "";
        }
        // The status decides before the media source: "organic" in any letter case gives the
        // source "Organic" even when a media source is present.
        bool organic = string.Equals(Text("af_status"), "Organic", StringComparison.OrdinalIgnoreCase);
        return Ok(new JsonObject
        {
            ["refSource"] = organic ? "Organic" : Text("media_source", "pid"),
            ["refCampaign"] = Text("campaign", "c"),
            ["refAdGroup"] = Text("adgroup", "adset", "af_adset"),
            ["refCreative"] = Text("ad", "creative", "af_ad"),
        });
    }

    /// <summary>
    /// The form's field name and the store's column name both come from constants in Tracker, so no
    /// request chooses the column.
    /// </summary>
    private async Task<Answer> UpdateText(long playerId, RequestForm f, string field, string column)
    {
        if (Missing(f, out var refused, field)) return refused;
        if (f[field]!.Length == 0) return Reject(400, 1, "empty " + field);
        await Store.SetPlayerTextAsync(playerId, column, f[field]!).ConfigureAwait(false);
        return Ok();
    }

    private async Task<Answer> UpdateAbTest(long playerId, RequestForm f)
    {
        if (!int.TryParse(f["abTestId"], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int id)
            || !int.TryParse(f["abTestGroup"], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int group))
            return Reject(400, 1, "abTestId and abTestGroup must be integers");
        await Store.SetAbTestAsync(playerId, id, group).ConfigureAwait(false);
        return Ok();
    }

    private async Task<Answer> Performance(RequestForm f, long now)
    {
        if (Missing(f, out var refused, "deviceModel", "deviceOs")) return refused;
        if (!int.TryParse(f["qualitySetting"], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int q)
            || !int.TryParse(f["initialFps"], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int initial)
            || !int.TryParse(f["finalFps"], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int final))
            return Reject(400, 1, "qualitySetting, initialFps and finalFps must be integers");
        // Kept by device model and system, without a player, which is why Tracker does not wrap
        // this endpoint in WithPlayer.
        await Store.AddPerformanceAsync(f["deviceModel"]!, f["deviceOs"]!, q, initial, final, now).ConfigureAwait(false);
        return Ok();
    }

    private async Task<Answer> CancelNotification(RequestForm f, long now)
    {
        if (Missing(f, out var refused, "notificationId")) return refused;
        if (f["notificationId"]!.Length == 0) return Reject(400, 1, "empty notificationId");
        // Stands before the write, so a refused cancel is not recorded as cancelled.
        if (Faults.CancelStatus != 0) return Reject(Faults.CancelStatus, 1, "the notification was already sent");
        await Store.AddCancelledNotificationAsync(f["notificationId"]!, now).ConfigureAwait(false);
        return Ok();
    }

    // ------------------------------------------------------------------ leaderboards

    private async Task<Answer> Leaderboard(string endpoint, RequestForm f, long now)
    {
        if (!int.TryParse(f["gameId"], NumberStyles.None, CultureInfo.InvariantCulture, out int gameId) || gameId != Credentials.GameId)
            return Reject(403, 3, "unknown game");
        if (!long.TryParse(f["playerId"], NumberStyles.None, CultureInfo.InvariantCulture, out long playerId) || !Store.IsPlayer(playerId))
            return Reject(404, 4, "unknown player");
        if (!TryIds(f["leaderboards"], out var ids)) return Reject(400, 1, "leaderboards must be ids joined by commas");
        // Counted after repeated ids were removed, so naming one board many times does not reach
        // the limit.
        if (ids.Count > RequestLimits.Leaderboards)
            return Reject(413, RequestLimits.TooLargeCode, $"request too large: more than {RequestLimits.Leaderboards} leaderboards");
        // Refused before the rewards are acknowledged below, so a mistyped endpoint name changes
        // nothing in the store.
        if (endpoint is not ("getRankingList" or "increaseScore" or "refreshLeaderboardData")) return Reject(404, 1, "no such endpoint");
        // a board the game names came to it in an answer that carried the rewards then on offer (an id of no board proves nothing)
        int newest = 0;
        // Finds the highest id that belongs to a real board: for 4, 9 and 12, where 12 is no
        // board, newest becomes 9. It stays 0 when no id is known, and then nothing is
        // acknowledged.
        foreach (int id in ids)
            if (id > newest && Store.GetBoard(id) is not null) newest = id;
        if (newest > 0) await Store.AcknowledgeRewardsAsync(playerId, newest).ConfigureAwait(false);
        switch (endpoint)
        {
            case "getRankingList":
            {
                // Unknown ids are skipped, so the answer can hold fewer boards than were asked
                // for. Ended boards are still listed, unlike in increaseScore.
                var boards = new List<GameMasterStore.Board>(ids.Count);
                foreach (int id in ids)
                    if (Store.GetBoard(id) is { } board) boards.Add(board);
                return new Answer(200, "", RankingsJson(boards, null, now));
            }
            case "increaseScore":
            {
                if (!long.TryParse(f["deltaScore"], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long delta))
                    return Reject(400, 1, "deltaScore must be an integer");
                string data = f["playerData"] ?? "";
                // Only running boards take a score; one that expires exactly at now no longer
                // counts. Ended and unknown boards are left out of the answer without an error.
                var boards = new List<GameMasterStore.Board>(ids.Count);
                foreach (int id in ids)
                    if (Store.GetBoard(id) is { } board && board.ExpiresMs > now) boards.Add(board);
                // previous runs parallel to boards, and RankingsJson pairs them by index, so
                // neither may be filtered or sorted afterwards.
                int[] previous = boards.Count == 0 ? []
                    : await Store.IncreaseScoresAsync(playerId, boards, delta, data, now).ConfigureAwait(false);
                return new Answer(200, "", RankingsJson(boards, previous, now));
            }
            default:
            {
                // Two ASCII letters are required: "gb" becomes "GB", while "G1", "GBR" or a
                // missing field falls back to the configured country.
                string country = f["countryCode"] is { Length: 2 } cc && char.IsAsciiLetter(cc[0]) && char.IsAsciiLetter(cc[1])
                    ? cc.ToUpperInvariant() : Config.CountryCode;
                // Writes only when the country changed, which spares a store write on each
                // refresh. The saved value is what the next handshake reads.
                if (Store.GetPlayerText(playerId, "country") != country)
                    await Store.SetPlayerTextAsync(playerId, "country", country).ConfigureAwait(false);
                var boards = await CurrentBoards(country, now).ConfigureAwait(false);
                var answer = new JsonObject
                {
                    ["rewards"] = RewardsText(playerId),
                    ["leaderboards"] = BoardsText(boards),
                };
                return new Answer(200, answer.ToJsonString(Json));
            }
        }
    }

    /// <summary>The ids of a "leaderboards" field, each once, in the order they first come.</summary>
    private static bool TryIds(string? text, out List<int> ids)
    {
        // A missing or empty text is a valid empty list. "5,7,5" gives 5 and 7; "5,,7" and "5, 7"
        // fail, because an empty part or a space is not a number here. After a failure the list
        // holds only the ids read so far, so it must not be used.
        ids = new List<int>();
        if (string.IsNullOrEmpty(text)) return true;
        foreach (var part in text.Split(','))
        {
            if (!int.TryParse(part, NumberStyles.None, CultureInfo.InvariantCulture, out int id)) return false;
            if (!ids.Contains(id)) ids.Add(id);
        }
        return true;
    }

    /// <summary>The answer of a ranking read or a score increase: per board its best 50 rows (and the player's rank before).</summary>
    private byte[] RankingsJson(List<GameMasterStore.Board> boards, int[]? previous, long now)
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>(4096);
        // The writer has to be disposed before the buffer is read, as disposal flushes the last
        // bytes into it.
        using (var w = new Utf8JsonWriter(buffer, JsonWriting))
        {
            w.WriteStartArray();
            for (int b = 0; b < boards.Count; b++)
            {
                w.WriteStartObject();
                w.WriteNumber("leaderboardId", boards[b].Id);
                w.WriteStartArray("players");
                var ranking = Store.GetRanking(boards[b], 50, now);
                for (int i = 0; i < ranking.Count; i++)
                {
                    w.WriteStartObject();
                    w.WriteNumber("playerId", ranking[i].PlayerId);
                    // The rank is the place in the list the store returns, counted from 1, so two
                    // equal scores still get different ranks.
                    w.WriteNumber("rank", i + 1);
                    w.WriteNumber("score", ranking[i].Score);
                    w.WritePropertyName("playerData");
                    // Quoted returns a complete JSON string, quotes included, made by a JSON
                    // writer, so checking it again for each row would be wasted work.
                    w.WriteRawValue(_profiles.Quoted(ranking[i].PlayerData), skipInputValidation: true);
                    w.WriteEndObject();
                }
                w.WriteEndArray();
                // A plain ranking read passes null and the field is left out.
                if (previous is not null) w.WriteNumber("previousRank", previous[b]);
                w.WriteEndObject();
            }
            w.WriteEndArray();
        }
        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>The General, Regional and League boards of the running period (ended ones settled first).</summary>
    private async Task<List<GameMasterStore.Board>> CurrentBoards(string region, long now)
    {
        var config = Config;
        if (Store.HasBoardsToSettle(now))
            await Store.SettleEndedBoardsAsync(now, config.RewardedPlayerCount, config.LeaderboardPot).ConfigureAwait(false);
        // The floor of one second keeps the division below from dividing by zero when the
        // configured hours round down to 0 ms. The default of 168 hours gives 604,800,000 ms.
        long period = Math.Max(1_000L, (long)(config.LeaderboardPeriodHours * 3_600_000));
        // Rounds down to a multiple of the period since the Unix epoch: with a period of 1,000,
        // now 5,300 gives start 5,000 and end 6,000. Requests within one period thus compute the
        // same start and find the same boards. Changing the period length usually moves the start,
        // and new boards are then made.
        long start = now / period * period;
        var boards = new List<GameMasterStore.Board>(3);
        for (int mode = 0; mode < 3; mode++)
        {
            // Only mode 1 is split by region; the others use an empty region and are shared by
            // players of all countries.
            string boardRegion = mode == 1 ? region : "";
            var board = Store.FindBoard(mode, boardRegion, 1, start)
                        ?? await Store.CreateBoardAsync(mode, boardRegion, 1, start, start + period, made => Rivals(made, region, period)).ConfigureAwait(false);
            boards.Add(board);
        }
        return boards;
    }

    /// <summary>
    /// Names are picked by index from a seeded generator, so adding, removing or reordering entries
    /// changes which rivals a board id produces. The same holds for the two lists that follow.
    /// </summary>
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
    private IReadOnlyList<GameMasterStore.Rival> Rivals(GameMasterStore.Board board, string region, long periodMs)
    {
        var config = Config;
        // The two limits may be given in either order: 50 and 30 still mean 30 to 50.
        int min = Math.Min(config.RivalsMin, config.RivalsMax), max = Math.Max(config.RivalsMin, config.RivalsMax);
        // The seed comes from the board alone, for example 2 * 7919 + 1 = 15839 for board 2 of
        // mode 1. The order of the draws below is part of the result: one more draw in the middle
        // changes everything after it.
        var rng = new Random(board.Id * 7919 + board.Mode);
        int count = max == 0 ? 0 : rng.Next(min, max + 1);
        var list = new List<GameMasterStore.Rival>(count);
        // a rival reaches between a few hundred and some thousands by the end of the period
        double periodSeconds = Math.Max(1, periodMs / 1000.0);
        for (int i = 0; i < count; i++)
        {
            // About one name in three gets a number from 10 to 98, as the upper bound of Next is
            // exclusive.
            string name = RivalFirst[rng.Next(RivalFirst.Length)] + RivalSecond[rng.Next(RivalSecond.Length)] + (rng.Next(3) == 0 ? rng.Next(10, 99).ToString(CultureInfo.InvariantCulture) : "");
            string r = board.Mode == 1 ? region : RivalRegions[rng.Next(RivalRegions.Length)];
            long start = rng.Next(0, 600);
            // A pace in points per second: a draw of 3,024 over a week of 604,800 seconds gives
            // 0.005. Over the whole period a rival gains 200 to 5,999 points on top of a start of
            // 0 to 599.
            double rate = rng.Next(200, 6000) / periodSeconds;
            var data = new JsonObject { ["playerName"] = name, ["playerLevel"] = rng.Next(1, 30), ["region"] = r, ["profilePicture"] = rng.Next(0, 8) };
            // Each board has a block of 1,000 ids, so rival 12 of board 7 is FirstRivalId + 7012.
            // Blocks stay apart only while a board has at most 1,000 rivals; the configuration
            // file is held to 200. The long factor keeps the product from overflowing an int.
            list.Add(new(GameMasterStore.FirstRivalId + board.Id * 1000L + i, start, rate, data.ToJsonString(Json)));
        }
        return list;
    }

    /// <summary>
    /// Describes boards for the client as a JSON text. The EndedBoards fault changes only the
    /// expiry written here and not the stored one, so such a board still takes scores. Promotion
    /// and relegation ranks are set for mode 2 alone; the other modes send 0.
    /// </summary>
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

    /// <summary>
    /// The player's league rewards on offer, as the JSON text of a reward array. Each goes out again with every such
    /// answer until the player names a board made after it, which only an answer carrying it can have told; the
    /// game takes each reward id once.
    /// </summary>
    private string RewardsText(long playerId)
    {
        var list = new JsonArray();
        // The nesting is deep: each reward is a JSON text inside its element, and the whole array
        // is again a text inside the answer, so the client parses at each level. The store's
        // reward id goes out as "sourceId", by which repeats can be told apart.
        foreach (var r in Store.GetOfferedRewards(playerId))
            list.Add(new JsonObject
            {
                ["sourceType"] = 1,
                ["sourceId"] = r.Id,
                ["reward"] = new JsonObject { ["mode"] = r.Mode, ["rank"] = r.Rank, ["soft"] = r.Soft }.ToJsonString(Json),
            });
        return list.ToJsonString(Json);
    }
}

/// <summary>
/// Profile texts written as JSON strings, kept once made: every ranking answer sends the same few hundred profiles,
/// each escaped the same way. Bounded: the cache starts again when it holds more.
/// </summary>
internal sealed class QuotedTexts
{
    /// <summary>
    /// The count at which the cache is emptied. Entries can be made again from their text, so
    /// clearing costs time and no data.
    /// </summary>
    private const int Kept = 20_000;
    /// <summary>
    /// Uses the same escaping as the ranking writer, whose output these bytes are pasted into
    /// unchanged.
    /// </summary>
    private static readonly JsonWriterOptions Writing = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
    /// <summary>
    /// Shared by all requests. The arrays are handed out without a copy, so a caller must only read
    /// them.
    /// </summary>
    private readonly ConcurrentDictionary<string, byte[]> _quoted = new(StringComparer.Ordinal);

    public byte[] Quoted(string text)
    {
        if (_quoted.TryGetValue(text, out var known)) return known;
        // The extra 16 bytes leave room for the quotes and a few escapes; the buffer grows when a
        // text needs more.
        var buffer = new System.Buffers.ArrayBufferWriter<byte>(text.Length + 16);
        using (var w = new Utf8JsonWriter(buffer, Writing)) w.WriteStringValue(text);
        var made = buffer.WrittenSpan.ToArray();
        // Checked before adding, without a lock. Two threads may make the same text at once, which
        // is harmless because both results are equal and the later one stays; the count can pass
        // the bound slightly for the same reason.
        if (_quoted.Count >= Kept) _quoted.Clear();
        _quoted[text] = made;
        return made;
    }
}
