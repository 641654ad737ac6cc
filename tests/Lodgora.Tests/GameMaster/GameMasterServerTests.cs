/*
 * Exercises the game-master server from outside, by sending requests to its HTTP endpoints, and
 * then looks for the effects in its store, credentials file and log. Each HTTP test starts its own
 * LocalServer, and where later calls need a player id it registers a device first. Answers to
 * posted forms come back through Post as status, parsed JSON and raw text, while Common and
 * Handshake build the fields of a valid request. Data that must outlive a server is checked by
 * restarting it, or by opening its folder with a second server whose clock is ahead. The last test
 * leaves HTTP out and compares two ranking methods of GameMasterStore.
 */
using System.Net;
using System.Text;
using System.Text.Json;
using Lodgora.GameMaster;

namespace Lodgora.Tests.GameMaster;

/// <summary>The local game-master server spoken to over loopback HTTP, as the client speaks to it.</summary>
public class GameMasterServerTests
{
    /// <summary>
    /// One client is shared by the tests, so no server address is set on it and callers pass a full
    /// URL. The proxy is off so that a proxy configured on the machine cannot take over the
    /// loopback requests.
    /// </summary>
    private static readonly HttpClient Http = new(new SocketsHttpHandler { UseProxy = false });

    /// <summary>
    /// Keeps the raw text beside the parsed body because some answers are deliberately not JSON.
    /// The fields go out in the order given, and a name given twice is sent twice.
    /// </summary>
    private static async Task<(int Status, JsonElement Body, string Text)> Post(LocalServer s, string path, params (string, string)[] fields)
    {
        // Names and values are both escaped, so JSON in a field cannot break the form: the & and =
        // inside a value become %26 and %3D.
        var body = string.Join("&", fields.Select(f => Uri.EscapeDataString(f.Item1) + "=" + Uri.EscapeDataString(f.Item2)));
        using var content = new StringContent(body, Encoding.UTF8, "application/x-www-form-urlencoded");
        using var response = await Http.PostAsync(s.Server.BaseUrl + path, content);
        string text = await response.Content.ReadAsStringAsync();
        JsonElement parsed = default;
        // Clone detaches the element from its document, so it can be returned. If the text is not
        // JSON, parsed stays at its default with no value kind, and a later GetProperty on it
        // throws; such callers must look at Text or Status instead.
        try { parsed = JsonDocument.Parse(text).RootElement.Clone(); } catch (JsonException) { }
        return ((int)response.StatusCode, parsed, text);
    }

    /// <summary>
    /// The values are read from the running server at the time of the call, so the fields match the
    /// credentials in use, also after a restart.
    /// </summary>
    private static (string, string)[] Common(LocalServer s, params (string, string)[] more)
        => [("clientApiVersion", "1.2"), ("secretKey", s.Server.Credentials.SecretKey), ("gameId", s.Server.Credentials.GameId.ToString()), .. more];

    /// <summary>
    /// Twelve fields in all, three of them from Common. The field count test relies on that number
    /// to get past its limit.
    /// </summary>
    private static (string, string)[] Handshake(LocalServer s, string deviceId) => Common(s,
        ("platform", "0"), ("environment", "3"), ("deviceId", deviceId), ("userAge", "0"), ("lang", "English"),
        ("deviceModel", "Desktop"), ("deviceOs", "Linux"), ("clientVersion", "1.4"), ("locale", "en-GB"));

    /// <summary>
    /// Registering the same device again returns the same id, so tests also call this after a
    /// restart to show that the player was kept.
    /// </summary>
    private static async Task<long> Register(LocalServer s, string deviceId)
    {
        var (status, body, _) = await Post(s, "/tracker/initialize", Handshake(s, deviceId));
        Assert.Equal(200, status);
        return body.GetProperty("playerId").GetInt64();
    }

    [Fact]
    public async Task The_handshake_issues_a_stable_id_above_2_to_the_53_and_hands_out_its_configuration()
    {
        await using var s = LocalServer.Start();
        // Set on the server after it has started; the handshake below must answer with 4, so the
        // configuration has to be read no earlier than this.
        s.Server.Config.QualitySetting = 4;
        var (status, body, _) = await Post(s, "/tracker/initialize", Handshake(s, "device-a"));
        Assert.Equal(200, status);
        Assert.Equal(0, body.GetProperty("ServerReturnCode").GetInt32());
        long id = body.GetProperty("playerId").GetInt64();
        // Above 2 to the 53 a double can no longer hold each whole number, so a reader that passes
        // ids through a double could change them. GetInt64 reads the digits exactly.
        Assert.True(id > 1L << 53);
        Assert.Equal(id, await Register(s, "device-a"));
        Assert.NotEqual(id, await Register(s, "device-b"));

        // gameSettings is a JSON string that itself holds JSON, so it needs a second parse. The
        // same goes for settings, rewards and leaderboards below.
        var settings = JsonDocument.Parse(body.GetProperty("gameSettings").GetString()!).RootElement;
        foreach (var on in new[] { "trackProgress", "pushEnabled", "liveTuneEnabled", "leaderboardEnabled" })
            Assert.True(settings.GetProperty(on).GetBoolean(), on);
        Assert.False(settings.GetProperty("legacyMarketingEnabled").GetBoolean());
        Assert.Equal(JsonValueKind.Object, JsonDocument.Parse(body.GetProperty("settings").GetString()!).RootElement.ValueKind);
        // The time is in Unix milliseconds, and a minute either way leaves room for a slow run
        // without letting an answer in seconds pass.
        Assert.InRange(body.GetProperty("serverTime").GetInt64(), DateTimeOffset.UtcNow.AddMinutes(-1).ToUnixTimeMilliseconds(), DateTimeOffset.UtcNow.AddMinutes(1).ToUnixTimeMilliseconds());
        // The request has no country field; the only GB in it is the region part of the locale
        // en-GB.
        Assert.Equal("GB", body.GetProperty("countryCode").GetString());
        Assert.Equal(4, body.GetProperty("qualitySetting").GetInt32());
        Assert.Equal(JsonValueKind.Array, JsonDocument.Parse(body.GetProperty("rewards").GetString()!).RootElement.ValueKind);
        var boards = JsonDocument.Parse(body.GetProperty("leaderboards").GetString()!).RootElement;
        // The order matters as well as the content: other tests take the board at index 0 as mode
        // 0.
        Assert.Equal([0, 1, 2], boards.EnumerateArray().Select(b => b.GetProperty("mode").GetInt32()));
    }

    [Fact]
    public async Task Requests_are_checked_common_fields_first_then_secret_game_and_player()
    {
        await using var s = LocalServer.Start();
        long player = await Register(s, "device-a");
        string secret = s.Server.Credentials.SecretKey, game = s.Server.Credentials.GameId.ToString();
        // Each refused row breaks one thing and keeps the rest valid, so its status and code can
        // only come from that one field. A missing secret and a wrong one get the same answer, 401
        // with code 2, and a missing push token counts as a malformed request, 400 with code 1,
        // like an old api version.
        var cases = new (string Why, (string, string)[] Fields, int Status, int Code)[]
        {
            ("old api", [("clientApiVersion", "1.1"), ("secretKey", secret), ("gameId", game), ("playerId", player.ToString()), ("pushToken", "t")], 400, 1),
            ("no secret", [("clientApiVersion", "1.2"), ("gameId", game), ("playerId", player.ToString()), ("pushToken", "t")], 401, 2),
            ("wrong secret", [("clientApiVersion", "1.2"), ("secretKey", secret + "x"), ("gameId", game), ("playerId", player.ToString()), ("pushToken", "t")], 401, 2),
            ("other game", [("clientApiVersion", "1.2"), ("secretKey", secret), ("gameId", "1"), ("playerId", player.ToString()), ("pushToken", "t")], 403, 3),
            ("unissued player", [("clientApiVersion", "1.2"), ("secretKey", secret), ("gameId", game), ("playerId", "12345"), ("pushToken", "t")], 404, 4),
            ("no token", [("clientApiVersion", "1.2"), ("secretKey", secret), ("gameId", game), ("playerId", player.ToString())], 400, 1),
            ("accepted", [("clientApiVersion", "1.2"), ("secretKey", secret), ("gameId", game), ("playerId", player.ToString()), ("pushToken", "t")], 200, 0),
        };
        foreach (var (why, fields, status, code) in cases)
        {
            var (gotStatus, body, _) = await Post(s, "/tracker/updatePlayerPushAttributes", fields);
            // Assert.True is used with the case name as its message, so a failure in the loop says
            // which row broke.
            Assert.True(status == gotStatus, why);
            Assert.True(code == body.GetProperty("ServerReturnCode").GetInt32(), why);
        }
        // The accepted row comes last, and its token is read from the store directly instead of
        // trusting the answer.
        Assert.Equal("t", s.Server.Store.GetPlayerText(player, "push_token"));
    }

    [Fact]
    public async Task The_fault_options_answer_as_asked_and_then_recover()
    {
        await using var s = LocalServer.Start();
        var f = s.Server.Faults;

        // FailNext counts down by itself: with 2 set, two requests get 500 and the third gets 200
        // without a call to Clear. The options below are switched off with Clear before the next
        // one is tried.
        f.FailNext = 2;
        Assert.Equal(500, (await Post(s, "/tracker/initialize", Handshake(s, "d"))).Status);
        Assert.Equal(500, (await Post(s, "/tracker/initialize", Handshake(s, "d"))).Status);
        Assert.Equal(200, (await Post(s, "/tracker/initialize", Handshake(s, "d"))).Status);

        f.GarbageBody = true;
        // The status stays 200 here, so a client can notice the fault only by parsing the body.
        // The raw text is parsed again because Post swallows the parse error.
        var garbage = await Post(s, "/tracker/initialize", Handshake(s, "d"));
        Assert.Equal(200, garbage.Status);
        Assert.ThrowsAny<JsonException>(() => JsonDocument.Parse(garbage.Text));
        f.Clear();

        f.ReturnCode = 3;
        Assert.Equal(3, (await Post(s, "/tracker/initialize", Handshake(s, "d"))).Body.GetProperty("ServerReturnCode").GetInt32());
        f.Clear();

        // The answer still reports success with code 0 and lacks only the id, which is a different
        // case from a refusal.
        f.OmitPlayerId = true;
        var noId = await Post(s, "/tracker/initialize", Handshake(s, "d"));
        Assert.Equal(0, noId.Body.GetProperty("ServerReturnCode").GetInt32());
        Assert.False(noId.Body.TryGetProperty("playerId", out _));
        f.Clear();

        // Only limits a fault to one endpoint. The handshake is answered normally and must not use
        // up the single failure, which is still there for getServerTime afterwards.
        f.FailNext = 1;
        f.Only = "getServerTime";
        Assert.Equal(200, (await Post(s, "/tracker/initialize", Handshake(s, "d"))).Status);
        using var time = await Http.GetAsync(s.Server.BaseUrl + "/getServerTime");
        Assert.Equal(HttpStatusCode.InternalServerError, time.StatusCode);
    }

    [Fact]
    public async Task Progress_and_sessions_survive_a_restart_and_session_records_are_kept_one_by_one()
    {
        await using var s = LocalServer.Start();
        long player = await Register(s, "device-a");
        string id = player.ToString();
        var progress = await Post(s, "/tracker/updatePlayerProgress", Common(s, ("playerId", id),
            ("progress", "[{\"stepName\":\"GameStart\",\"stepCount\":1,\"stepDuration\":12,\"status\":1}]")));
        Assert.Equal(200, progress.Status);
        // GameStart is reported a second time, and the store adds the reports up: count 1 + 1 = 2
        // and duration 12 + 3 = 15. L001 arrives once with count 2 and duration 95 and keeps those
        // numbers.
        await Post(s, "/tracker/updatePlayerProgress", Common(s, ("playerId", id),
            ("progress", "[{\"stepName\":\"L001\",\"stepCount\":2,\"stepDuration\":95,\"status\":1},{\"stepName\":\"GameStart\",\"stepCount\":1,\"stepDuration\":3,\"status\":1}]")));
        // Broken JSON is refused as a whole, and the rows compared after the restart show that it
        // left the earlier progress as it was.
        Assert.Equal(400, (await Post(s, "/tracker/updatePlayerProgress", Common(s, ("playerId", id), ("progress", "{broken")))).Status);

        // Both session records below carry this same key. They must stay two rows, with durations
        // 30 and 4 in the order sent, and neither be merged nor overwritten.
        string key = id + "_1798000000";
        var sessions = await Post(s, "/tracker/updateSessionData", Common(s, ("playerId", id), ("mediation", "2"),
            ("sessionData", "{\"impressionDataList\":[{\"k\":\"" + key + "\",\"d\":30,\"i\":\"{}\"},{\"k\":\"" + key + "\",\"d\":4,\"i\":\"{}\"}]}")));
        Assert.Equal(200, sessions.Status);
        // Success is reported by key, not by record, so this one key has to mark both records as
        // acknowledged.
        Assert.Equal(200, (await Post(s, "/tracker/updateSessionDataSuccess", Common(s, ("keys", key)))).Status);
        // The seven numbers are all different, so a value stored in the wrong column shows up in
        // the LegacySession comparison.
        await Post(s, "/tracker/updateSession", Common(s, ("playerId", id), ("duration", "40"), ("rewardedWatched", "1"),
            ("interstitialWatched", "2"), ("bannerWatched", "3"), ("estBannerRevenue", "4"), ("estInterstitialRevenue", "5"), ("estRewardedRevenue", "6")));

        // The reads come after the restart so that they show what reached the disk, not what the
        // first run still had in memory.
        s.Restart();
        Assert.Equal(player, await Register(s, "device-a"));
        Assert.Equal([new GameMasterStore.ProgressRow("GameStart", 1, 2, 15), new GameMasterStore.ProgressRow("L001", 1, 2, 95)], s.Server.Store.GetProgress(player));
        var records = s.Server.Store.GetSessionRecords(player);
        Assert.Equal([30, 4], records.Select(r => r.Duration));
        Assert.All(records, r => Assert.True(r.Acknowledged));
        Assert.Equal(new GameMasterStore.LegacySession(40, 1, 2, 3, 4, 5, 6), Assert.Single(s.Server.Store.GetLegacySessions(player)));
    }

    [Fact]
    public async Task Attribution_answers_its_sources_and_the_credentials_stay_in_an_owner_only_file()
    {
        await using var s = LocalServer.Start();
        long player = await Register(s, "device-a");
        // The names change on the way: media_source comes back as refSource, campaign as
        // refCampaign, adgroup as refAdGroup and ad as refCreative.
        var (status, body, _) = await Post(s, "/tracker/updatePlayerAppsFlyerAttributes", Common(s, ("playerId", player.ToString()),
            ("conversionData", "{\"af_status\":\"Non-organic\",\"media_source\":\"cross_promo\",\"campaign\":\"spring\",\"adgroup\":\"g1\",\"ad\":\"c7\"}")));
        Assert.Equal(200, status);
        Assert.Equal(("cross_promo", "spring", "g1", "c7"), (body.GetProperty("refSource").GetString(), body.GetProperty("refCampaign").GetString(),
            body.GetProperty("refAdGroup").GetString(), body.GetProperty("refCreative").GetString()));

        string file = Path.Combine(s.DataDir, GameCredentials.FileName);
        // Windows has no Unix file modes, and GetUnixFileMode throws there, so this check is left
        // out on it.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file));
        // Taken before the restart to show that the credentials are read back. If new ones were
        // made at each start, clients holding the old secret would be locked out.
        var before = s.Server.Credentials;
        s.Restart();
        Assert.Equal((before.GameId, before.SecretKey), (s.Server.Credentials.GameId, s.Server.Credentials.SecretKey));
        Assert.True(before.SecretKey.Length >= 32);
        // Covers the log lines gathered up to here, those of both starts and of the requests
        // between them. The secret must not appear even as part of a longer line.
        Assert.DoesNotContain(s.LogLines, l => l.Contains(before.SecretKey, StringComparison.Ordinal));
    }

    [Fact]
    public async Task The_store_page_names_the_app_escaped()
    {
        await using var s = LocalServer.Start();
        // Two encodings meet here: the angle brackets are percent-encoded for the URL, and the
        // page must show them as HTML entities, so the name cannot become markup.
        string page = await Http.GetStringAsync(s.Server.BaseUrl + "/store/" + Uri.EscapeDataString("com.lodgora.game<b>"));
        Assert.Contains("com.lodgora.game&lt;b&gt;", page);
    }

    [Fact]
    public async Task The_server_listens_on_loopback_only()
    {
        await using var s = LocalServer.Start();
        Assert.Equal("127.0.0.1", new Uri(s.Server.BaseUrl).Host);
        // Looks for an IPv4 address of this machine outside loopback. A server bound to all
        // interfaces would accept a connection there on the same port.
        var other = System.Net.NetworkInformation.NetworkInterface.GetAllNetworkInterfaces()
            .SelectMany(n => n.GetIPProperties().UnicastAddresses)
            .Select(a => a.Address)
            .FirstOrDefault(a => a.AddressFamily == System.Net.Sockets.AddressFamily.InterNetwork && !IPAddress.IsLoopback(a));
        if (other is null) return; // a machine with loopback alone has nothing else to try
        using var client = new System.Net.Sockets.TcpClient();
        await Assert.ThrowsAnyAsync<System.Net.Sockets.SocketException>(() => client.ConnectAsync(other, s.Server.Port));
    }

    [Fact]
    public async Task Leaderboards_rank_scores_and_pay_an_ended_period_once()
    {
        await using var s = LocalServer.Start();
        // Set before the first handshake, because that answer already brings leaderboards and
        // their period must be the short one. With no rivals, the ranks below depend on the two
        // players alone.
        s.Server.Config.LeaderboardPeriodHours = 1;
        s.Server.Config.RivalsMin = s.Server.Config.RivalsMax = 0;
        long a = await Register(s, "device-a"), b = await Register(s, "device-b");
        string game = s.Server.Credentials.GameId.ToString();
        var refresh = await Post(s, "/leaderboard/refreshLeaderboardData", ("playerId", a.ToString()), ("gameId", game),
            ("countryCode", "TR"), ("lbPlayerData", "{\"playerName\":\"A\",\"playerLevel\":0,\"region\":\"TR\",\"profilePicture\":1}"));
        Assert.Equal(200, refresh.Status);
        var boards = JsonDocument.Parse(refresh.Body.GetProperty("leaderboards").GetString()!).RootElement.EnumerateArray().ToArray();
        Assert.Equal("TR", boards[1].GetProperty("region").GetString());
        // Later calls name boards by a comma-separated list of ids; first alone is the mode 0
        // board, the one that gets the scores.
        string ids = string.Join(",", boards.Select(x => x.GetProperty("id").GetInt32()));
        string first = boards[0].GetProperty("id").GetInt32().ToString();

        var up = await Post(s, "/leaderboard/increaseScore", ("playerId", a.ToString()), ("gameId", game), ("leaderboards", first), ("playerData", "{\"playerName\":\"A\"}"), ("deltaScore", "50"));
        // Rank 0 means the player had no place on the board before this score.
        Assert.Equal(0, up.Body[0].GetProperty("previousRank").GetInt32());
        await Post(s, "/leaderboard/increaseScore", ("playerId", b.ToString()), ("gameId", game), ("leaderboards", first), ("playerData", "{\"playerName\":\"B\"}"), ("deltaScore", "80"));
        var again = await Post(s, "/leaderboard/increaseScore", ("playerId", a.ToString()), ("gameId", game), ("leaderboards", first), ("playerData", "{\"playerName\":\"A\"}"), ("deltaScore", "40"));
        // The rank is the one held before the new score counts: A had 50 against B's 80 and was
        // second. The 40 then lifts A to 90 and first place, as the list below shows.
        Assert.Equal(2, again.Body[0].GetProperty("previousRank").GetInt32());
        var list = await Post(s, "/leaderboard/getRankingList", ("playerId", b.ToString()), ("gameId", game), ("leaderboards", ids));
        var rows = list.Body[0].GetProperty("players").EnumerateArray().Select(r => (r.GetProperty("playerId").GetInt64(), r.GetProperty("rank").GetInt32(), r.GetProperty("score").GetInt64())).ToArray();
        Assert.Equal([(a, 1, 90L), (b, 2, 80L)], rows);
        Assert.Equal(403, (await Post(s, "/leaderboard/getRankingList", ("playerId", b.ToString()), ("gameId", "7"), ("leaderboards", ids))).Status);

        // the period ends: the answers carry the reward until the game names a board one of them brought, then never again
        var later = DateTime.UtcNow.AddHours(1.5);
        // The first server must let go of the folder but leave the files, since the second one
        // opens the same data.
        await s.StopKeepingData();
        await using var moved = await StartWithClock(s.DataDir, () => later);
        var paid = await Post(moved, "/leaderboard/refreshLeaderboardData", ("playerId", a.ToString()), ("gameId", game), ("countryCode", "TR"), ("lbPlayerData", "{}"));
        var rewards = JsonDocument.Parse(paid.Body.GetProperty("rewards").GetString()!).RootElement.EnumerateArray().ToArray();
        // Three boards ended, but A scored on one of them only, so a single reward is due.
        var reward = Assert.Single(rewards);
        Assert.Equal(1, reward.GetProperty("sourceType").GetInt32());
        var content = JsonDocument.Parse(reward.GetProperty("reward").GetString()!).RootElement;
        Assert.Equal((0, 1, 190), (content.GetProperty("mode").GetInt32(), content.GetProperty("rank").GetInt32(), content.GetProperty("soft").GetInt32()));
        // Being offered a reward does not use it up: the handshake must bring the same sourceId
        // again, so a client that lost the first answer can still be paid.
        var offeredAgain = await Post(moved, "/tracker/initialize", Handshake(moved, "device-a"));
        Assert.Equal(reward.GetProperty("sourceId").GetInt32(),
            JsonDocument.Parse(offeredAgain.Body.GetProperty("rewards").GetString()!).RootElement.EnumerateArray().Single().GetProperty("sourceId").GetInt32());
        // naming the old period's board, or a board that does not exist, proves nothing; naming a new one does
        await Post(moved, "/leaderboard/getRankingList", ("playerId", a.ToString()), ("gameId", game), ("leaderboards", first + ",999999"));
        Assert.NotEqual("[]", (await Post(moved, "/tracker/initialize", Handshake(moved, "device-a"))).Body.GetProperty("rewards").GetString());
        // These ids come from an answer that carried the reward. A client naming them must have
        // received that answer, and only then does the server stop offering it.
        string newIds = string.Join(",", JsonDocument.Parse(paid.Body.GetProperty("leaderboards").GetString()!).RootElement.EnumerateArray().Select(x => x.GetProperty("id").GetInt32()));
        await Post(moved, "/leaderboard/getRankingList", ("playerId", a.ToString()), ("gameId", game), ("leaderboards", newIds));
        var twice = await Post(moved, "/tracker/initialize", Handshake(moved, "device-a"));
        Assert.Equal("[]", twice.Body.GetProperty("rewards").GetString());
        Assert.NotEqual(first, JsonDocument.Parse(twice.Body.GetProperty("leaderboards").GetString()!).RootElement[0].GetProperty("id").GetInt32().ToString());
    }

    /// <summary>
    /// Wraps a server started with its own clock as a LocalServer, so the test disposes it like the
    /// others. Port 0 lets the system choose a free port.
    /// </summary>
    private static async Task<LocalServer> StartWithClock(string dataDir, Func<DateTime> now)
    {
        var server = await GameMasterServer.StartAsync(new GameMasterOptions { Port = 0, DataDir = dataDir, UtcNow = now });
        return LocalServer.Wrap(server, dataDir);
    }

    [Fact]
    public async Task Input_over_its_limits_is_refused_with_code_5_before_anything_is_stored()
    {
        await using var s = LocalServer.Start();
        s.Server.Config.RivalsMin = s.Server.Config.RivalsMax = 0;
        long player = await Register(s, "device-a");
        string id = player.ToString(), game = s.Server.Credentials.GameId.ToString();
        var refresh = await Post(s, "/leaderboard/refreshLeaderboardData", ("playerId", id), ("gameId", game), ("countryCode", "GB"));
        string board = JsonDocument.Parse(refresh.Body.GetProperty("leaderboards").GetString()!).RootElement[0].GetProperty("id").GetInt32().ToString();
        string profile = "{\"playerName\":\"" + new string('n', 2000) + "\",\"playerLevel\":0,\"region\":\"GB\",\"profilePicture\":1}";

        // Each case goes over one limit in an otherwise valid request. The 70,000 characters of
        // padding pass 64 KiB, which is 65,536 bytes, and the 12 handshake fields with 60 more
        // make 72, above 64.
        var cases = new (string Why, string Path, (string, string)[] Fields)[]
        {
            ("device id over 256", "/tracker/initialize", Handshake(s, new string('d', 257))),
            ("body over 64 KiB", "/tracker/initialize", [.. Handshake(s, "device-b"), ("padding", new string('p', 70_000))]),
            ("more than 64 fields", "/tracker/initialize", [.. Handshake(s, "device-c"), .. Enumerable.Range(0, 60).Select(i => ("f" + i, "x"))]),
            ("player name in the profile", "/leaderboard/increaseScore", [("playerId", id), ("gameId", game), ("leaderboards", board), ("playerData", profile), ("deltaScore", "5")]),
            ("one board named 20 000 times", "/leaderboard/getRankingList", [("playerId", id), ("gameId", game), ("leaderboards", string.Join(",", Enumerable.Repeat(board, 20_000)))]),
            ("17 boards", "/leaderboard/getRankingList", [("playerId", id), ("gameId", game), ("leaderboards", string.Join(",", Enumerable.Range(1, 17)))]),
        };
        foreach (var (why, path, fields) in cases)
        {
            var (status, body, text) = await Post(s, path, fields);
            Assert.True(status == 413, why + ": " + status + " " + text);
            Assert.True(body.GetProperty("ServerReturnCode").GetInt32() == 5, why);
            Assert.Contains("too large", body.GetProperty("message").GetString());
        }
        // Only device-a is stored. The three refused handshakes named other devices, so a player
        // saved before the check would raise this count.
        Assert.Equal(1, s.Server.Store.PlayerCount);
        // There are no rivals on the board, so a row here could only come from the refused score.
        Assert.Empty(s.Server.Store.GetRanking(int.Parse(board), 50));

        // a board named again is answered once; the long reports still fit
        var twice = await Post(s, "/leaderboard/getRankingList", ("playerId", id), ("gameId", game), ("leaderboards", board + "," + board + "," + board));
        Assert.Equal(1, twice.Body.GetArrayLength());
        // 4000 records come to well over 64 KiB, so this endpoint must accept a larger body than
        // the handshake does.
        string records = string.Join(",", Enumerable.Range(0, 4000).Select(i => "{\"k\":\"" + id + "_" + i + "\",\"d\":30,\"i\":\"{\\\"a\\\":" + i + "}\"}"));
        var sessions = await Post(s, "/tracker/updateSessionData", Common(s, ("playerId", id), ("mediation", "2"), ("sessionData", "{\"impressionDataList\":[" + records + "]}")));
        Assert.Equal(200, sessions.Status);
        Assert.Equal(4000, s.Server.Store.GetSessionRecords(player).Count);
    }

    [Fact]
    public async Task The_database_files_are_owner_only_also_in_a_folder_that_already_existed()
    {
        if (OperatingSystem.IsWindows()) return;
        string dir = Path.Combine(Path.GetTempPath(), "lodgora-gm-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        // C# has no octal literals, so the mode is parsed from base 8. 755 lets other users list
        // the folder and open files in it, which leaves the files' own modes as the only
        // protection.
        File.SetUnixFileMode(dir, (UnixFileMode)Convert.ToInt32("755", 8));
        await using var s = LocalServer.Start(dir);
        await Register(s, "device-a");
        // The pattern also catches files named after the database with a suffix. They are listed
        // while the server runs and after a write, and the check on -wal makes sure the loop below
        // really covers that file.
        var files = Directory.GetFiles(dir, GameMasterStore.FileName + "*");
        Assert.Contains(files, f => f.EndsWith("-wal", StringComparison.Ordinal));
        foreach (var f in files.Append(Path.Combine(dir, GameCredentials.FileName)))
            Assert.True(File.GetUnixFileMode(f) == (UnixFileMode.UserRead | UnixFileMode.UserWrite), Path.GetFileName(f) + " is " + File.GetUnixFileMode(f));
    }

    [Fact]
    public async Task A_ranking_read_puts_the_rivals_where_the_settling_of_the_board_does()
    {
        string dir = Path.Combine(Path.GetTempPath(), "lodgora-gm-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            using var store = new GameMasterStore(dir);
            const long start = 1_800_000_000_000, period = 3_600_000;
            // The fixed seed makes the draws repeat from run to run. Rivals and player scores take
            // numbers from the same generator, so a changed order of draws changes the data.
            var rng = new Random(5);
            // The third rival value is 200 to 5999 divided by 3600, roughly 0.06 to 1.67. It is a
            // fraction, so two calculations that round differently could disagree.
            var board = await store.CreateBoardAsync(0, "", 1, start, start + period, b => Enumerable.Range(0, 40)
                .Select(i => new GameMasterStore.Rival(GameMasterStore.FirstRivalId + i, rng.Next(0, 600), rng.Next(200, 6000) / 3600.0, "{}")).ToList());
            // 30 players and 40 rivals make 70 entries, more than the 50 asked for, so the
            // comparison also covers which rows are cut off.
            for (int p = 0; p < 30; p++) store.IncreaseScore(board.Id, GameMasterStore.FirstPlayerId + p, rng.Next(0, 4000), "{}");
            // The times sit on and around the edges of the period, where the two methods are most
            // likely to part: just before the start, the start itself, the last millisecond, the
            // end, and one period after it.
            foreach (long at in new[] { start - 1, start, start + 1, start + 12_345, start + period / 2, start + period - 1, start + period, start + 2 * period })
                Assert.Equal(store.GetRankingInDatabase(board, 50, at), store.GetRanking(board, 50, at));
        }
        finally
        {
            // The store is declared inside the try block, so it is disposed before this delete
            // runs. A folder that still cannot be removed must not fail the test or hide its real
            // error.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
