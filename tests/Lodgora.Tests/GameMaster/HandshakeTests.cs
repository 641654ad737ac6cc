/*
 * Runs the game's start in a headless host against an in-process server and checks what the
 * handshake sends, what it leaves behind and when it is repeated. A test builds OnlineGame first,
 * because its constructor points the current run at the server, then sets up the answer, the fault
 * or the network, and only then lets StartupRun and RunUntilOnline step frames. Results are read
 * from two sides: the requests the server recorded, and the static state of VorGm, GameConfig and
 * Prefs. Delays between events are measured in the game's unscaled time, not on the wall clock.
 */
using Lodgora.Engine;
using Lodgora.Game;
using Lodgora.Tests.Foundation;
using Lodgora.Tests.Startup;

namespace Lodgora.Tests.GameMaster;

/// <summary>The game's start against the local game-master server: the handshake, its answer, its faults and its retries.</summary>
public sealed class HandshakeTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so no case inherits another's
    /// host. The OnlineGame declared with using inside a test is disposed before this host is.
    /// </summary>
    private readonly GameTestHost _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void The_handshake_sends_its_form_and_takes_the_answer_with_the_id_intact()
    {
        using var gm = new OnlineGame(_game);
        gm.ServeSettings("{\"MusicUIBarEnabled\":false}");
        // 0.5 lies below the 1.29 the client reports, unlike the 1.5 of the restart test, and it
        // has an exact binary form, so the double set here equals the float compared below.
        gm.Server.Config.GameSettings["minClientVersion"] = 0.5;
        gm.Server.Config.AbTestId = 7;
        gm.Server.Config.AbTestGroup = 2;
        var run = new StartupRun(_game);
        gm.RunUntilOnline(3);
        run.RunToLateInitialized();

        var sent = gm.Server.Received.First(r => r.Path == "/tracker/initialize");
        // The keys are compared as a sequence, so a moved field fails as well as a missing or
        // added one. Passing also proves that no key repeats, which ToDictionary below would
        // answer with an exception.
        Assert.Equal(["clientApiVersion", "secretKey", "gameId", "platform", "environment", "deviceId", "userAge", "lang", "deviceModel", "deviceOs", "clientVersion", "locale"],
            sent.Fields.Select(f => f.Key));
        var f = sent.Fields.ToDictionary(x => x.Key, x => x.Value);
        Assert.Equal(("1.2", gm.Server.Credentials.SecretKey, gm.Server.Credentials.GameId.ToString()), (f["clientApiVersion"], f["secretKey"], f["gameId"]));
        Assert.Equal(("0", "3", "0", "1.29"), (f["platform"], f["environment"], f["userAge"], f["clientVersion"]));
        Assert.False(string.IsNullOrEmpty(f["locale"]));
        Assert.Null(sent.Expect);
        Assert.NotNull(sent.ContentLength);

        long issued = gm.Server.Store.GetProgress(0).Count == 0 ? Lodgora.GameMaster.GameMasterStore.FirstPlayerId : 0;
        Assert.Equal(issued, VorGm.PlayerId);
        Assert.True(VorGm.IsInitialized);
        Assert.Equal(VorGm.InitializationStatus.Initialized, VorGm.Status);
        Assert.Equal((7, 2), (VorGm.Config!.AbTestId, VorGm.Config.AbTestGroup));
        Assert.True(VorGm.GameSettings.TrackProgress && VorGm.GameSettings.PushEnabled && VorGm.GameSettings.LeaderboardEnabled);
        Assert.False(VorGm.GameSettings.LegacyMarketingEnabled);
        Assert.Equal(0.5f, VorGm.GameSettings.MinClientVersion);
        Assert.Equal("com.lodgora.game", VorGm.GameSettings.AppStoreId);
        Assert.False(GameConfig.MusicUIBarEnabled);
        // The cache has to hold the served JSON character for character; even other spacing in the
        // written text would fail here.
        Assert.Equal("{\"MusicUIBarEnabled\":false}", Prefs.GetString(VorGmRemoteSettings.CacheKey));

        // server time from the handshake at once, then from its own request
        Assert.NotEqual(DateTime.MinValue, VorGm.ServerTimeNow);
        Assert.True(_game.Host.RunUntil(() => VorGm.FetchServerTimeStatus == VorGm.ServerTimeStatus.Initialized, 3));
        Assert.InRange((VorGm.ServerTimeNow - DateTime.UtcNow).Duration().TotalSeconds, 0, 60);
        Assert.Single(gm.Server.Received, r => r.Path == "/getServerTime");
        Assert.DoesNotContain(_game.Host.LogEntries, e => e.Message.Contains(gm.Server.Credentials.SecretKey, StringComparison.Ordinal));
    }

    public static TheoryData<string> Faults => new() { "down", "500", "timeout", "garbage", "code 3", "no playerId" };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_failed_handshake_starts_offline_from_the_cache_retries_every_10_s_and_goes_online_once_the_server_recovers(string fault)
    {
        using var gm = new OnlineGame(_game);
        StartupRun.CacheSettings("{\"MusicUIBarEnabled\":false}");
        var faults = gm.Server.Faults;
        faults.Only = "initialize";
        switch (fault)
        {
            // This case changes the client's address and sets no server fault, so Clear cannot
            // undo it; Link has to restore the address before the retry.
            case "down": GameMasterLink.BaseUrl = "http://127.0.0.1:" + LocalServer.ClosedPort(); break;
            case "500": faults.FailNext = int.MaxValue; break;
            // The 30 s delay outlasts the client's first time-out, which the range check below
            // puts at about 5 s.
            case "timeout": faults.DelayMs = 30_000; _game.World.WebRequests.SettleSeconds = 0.2; break;
            case "garbage": faults.GarbageBody = true; break;
            case "code 3": faults.ReturnCode = 3; break;
            case "no playerId": faults.OmitPlayerId = true; break;
        }
        VorLog.IsDebugModeOn = true;
        var statuses = new List<(VorGm.InitializationStatus Status, double At)>();
        // Subscribed before the start steps any frame, so that the Initializing status gets its
        // time stamp too; the time-out is measured from it.
        VorGm.StatusChanged += s => statuses.Add((s, _game.World.Time.UnscaledTimeExact));
        var run = new StartupRun(_game);
        run.RunToLateInitialized();

        Assert.True(_game.Host.RunUntil(() => VorGm.Status == VorGm.InitializationStatus.Failed, 7));
        Assert.False(VorGm.IsInitialized);
        Assert.Equal(0, VorGm.PlayerId);
        // The controller counts as initialized although the handshake failed, and the setting
        // below can only come from the cache filled at the top, as no answer was accepted.
        Assert.True(VorGmControllerBase.IsInitialized);
        Assert.False(GameConfig.MusicUIBarEnabled);
        double failedAt = statuses.First(s => s.Status == VorGm.InitializationStatus.Failed).At;
        if (fault == "timeout") Assert.InRange(failedAt - statuses.First(s => s.Status == VorGm.InitializationStatus.Initializing).At, 4.9, 5.2);
        if (fault == "code 3") Assert.True(_game.LogContains("Server Error! ServerReturnCode: 3 result[\"ServerReturnCode\"] = 3", LogLevel.Error));

        // the retry posts 10 s later, with the longer time-out
        Assert.True(_game.Host.RunUntil(() => _game.World.Time.UnscaledTimeExact >= failedAt + 9.8, 20));
        Assert.DoesNotContain(statuses, s => s.Status == VorGm.InitializationStatus.RetryingToSolveConnectionProblems);
        if (fault == "down") gm.Link();
        faults.Clear();
        // the recovered server's answer lands in the frame that asked, however busy the machine (the short wait was
        // for the time-out above); else a slow loopback answer would outlast the second of frames given to it
        _game.World.WebRequests.SettleSeconds = 15;
        gm.RunUntilOnline(1);
        var retry = statuses.First(s => s.Status == VorGm.InitializationStatus.RetryingToSolveConnectionProblems);
        Assert.InRange(retry.At - failedAt, 9.9, 10.2);
        // Above 2^53 (9,007,199,254,740,992) a double no longer holds every whole number: one more
        // than that rounds back to it. An id in this range therefore shows up any parsing that
        // goes through a double.
        Assert.True(VorGm.PlayerId > 1L << 53);
        // Going online later must not announce the game's start a second time.
        Assert.Equal(1, run.Signals.Count(s => s.Signal == "GameController.Initialized:True"));
        Assert.Equal(VorGm.InitializationStatus.Initialized, statuses[^1].Status);
    }

    [Fact]
    public void An_offline_start_waits_for_internet_and_shakes_hands_about_a_second_after_it_returns()
    {
        using var gm = new OnlineGame(_game);
        _game.Network.IsReachable = false;
        var run = new StartupRun(_game);
        run.RunToLateInitialized();
        _game.RunSeconds(5);
        Assert.Equal(VorGm.InitializationStatus.WaitingToConnectInternet, VorGm.Status);
        Assert.DoesNotContain(gm.Server.Received, r => r.Path == "/tracker/initialize");

        _game.Network.IsReachable = true;
        double back = _game.World.Time.UnscaledTimeExact;
        gm.RunUntilOnline(3);
        // RunUntilOnline would accept up to 3 s, so this range is what enforces the short delay
        // after the network returns.
        Assert.InRange(_game.World.Time.UnscaledTimeExact - back, 0, 1.5);
    }

    [Fact]
    public void The_same_device_keeps_its_id_and_its_last_active_day_across_restarts_and_an_update_is_required_above_the_build()
    {
        using var gm = new OnlineGame(_game);
        // 1.5 is above the client's 1.29, so the handshake has to raise UpdateRequired.
        gm.Server.Config.GameSettings["minClientVersion"] = 1.5;
        int required = 0;
        VorGmControllerBase.UpdateRequired += () => required++;
        new StartupRun(_game).RunToLateInitialized();
        gm.RunUntilOnline(3);
        long first = VorGm.PlayerId;
        _game.RunSeconds(0.5);
        Assert.Equal(1, required);
        // The day is not yet stored while the game simply runs, so the value found after the
        // restart stems from the pause or later.
        Assert.False(Prefs.HasKey("gmLastActiveAt"));
        // the player puts the game aside
        _game.Host.Pause(true);
        _game.Host.Pause(false);
        string today = DeviceClock.UtcNow.ToString(VorGmConfig.DateFormat, System.Globalization.CultureInfo.InvariantCulture);

        // A restart brings a new host, which OnlineGame looks up afresh in Link. Linking has to
        // come before the next start, while the server and its player store stay the same; hence
        // one id and a player count of 1.
        _game.Restart();
        gm.Link();
        new StartupRun(_game).RunToLateInitialized();
        gm.RunUntilOnline(3);
        Assert.Equal(first, VorGm.PlayerId);
        Assert.Equal(1, gm.Server.Store.PlayerCount);
        Assert.Equal(today, Prefs.GetString("gmLastActiveAt"));
    }
}
