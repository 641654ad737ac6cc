/*
 * Measures what the game-master client costs the game: the time of its handshake, and the frame
 * time with the server up and with it down. StartGame points the static GameMasterLink settings at
 * the server or at a closed port and starts a headless game, and Handshake steps such a game until
 * the client reports Initialized. The games run one after another because they share
 * World.Current, GameMasterLink and Prefs.Store, and the finally block puts an in-memory store
 * back.
 */
using System.Diagnostics;
using System.Globalization;
using System.Runtime.CompilerServices;
using Lodgora.Engine;
using Lodgora.Game;
using Lodgora.GameMaster;

namespace Lodgora.Bench;

public static partial class Scenarios
{
    [ModuleInitializer]
    internal static void AddGameMasterScenarios() => All.Add(new Scenario("game_master", GameMasterOnline));

    /// <summary>
    /// The game against the in-process game-master server on a free loopback port: the handshake's wall-clock
    /// time (from the post to the client being initialised), then the frame with the client online and its
    /// interval report running, between two interval posts, next to the same scene with the server down.
    /// </summary>
    private static IEnumerable<(string, string)> GameMasterOnline(int frames)
    {
        var results = new List<(string, string)>();
        var serverDir = Directory.CreateTempSubdirectory("lodgora-bench-gm-");
        var server = GameMasterServer.StartAsync(new GameMasterOptions { Port = 0, DataDir = serverDir.FullName }).GetAwaiter().GetResult();
        try
        {
            // The first handshake also pays for one-time work such as JIT compilation, so it is
            // reported apart from the second, whose host goes on to the online frames.
            double first = Handshake(server, out _, keep: false);
            double warm = Handshake(server, out var online, keep: true);
            results.Add(("gm_handshake_first_ms", Ms(first)));
            results.Add(("gm_handshake_loopback_ms", Ms(warm)));
            using (online)
            {
                int measured = Math.Min(frames, 1200);
                results.AddRange(MeasureFrames("gm_online_frame", online!, measured));
            }
            // Started only once the online host is disposed, since StartGame overwrites the shared
            // settings; this host is disposed in turn before the finally block runs.
            using var offline = StartGame(null, out _);
            results.AddRange(MeasureFrames("gm_server_down_frame", offline, Math.Min(frames, 1200)));
        }
        finally
        {
            Prefs.Store = PreferencesStore.InMemory();
            server.DisposeAsync().AsTask().GetAwaiter().GetResult();
            try { serverDir.Delete(true); } catch (IOException) { }
        }
        return results;
    }

    /// <summary>
    /// Returns wall-clock milliseconds, or -1 when Initialized is not seen within 600 steps (10 s
    /// of game time). With keep true the caller owns the host, even after a failed handshake;
    /// otherwise it is disposed here and host is null.
    /// </summary>
    private static double Handshake(GameMasterServer server, out HeadlessHost? host, bool keep)
    {
        var started = new Stopwatch();
        double ms = -1;
        var h = StartGame(server, out var dir, status =>
        {
            // Restarting at Initializing leaves the game's start-up out of the figure, and a
            // repeated Initializing begins the count again.
            if (status == VorGm.InitializationStatus.Initializing) started.Restart();
            if (status == VorGm.InitializationStatus.Initialized) ms = started.Elapsed.TotalMilliseconds;
        });
        for (int i = 0; i < 600 && ms < 0; i++) h.Step(1f / 60f);
        if (ms < 0) Console.WriteLine("game master: the handshake did not succeed");
        if (keep) host = h;
        else
        {
            host = null;
            h.Dispose();
        }
        return ms;
    }

    private static HeadlessHost StartGame(GameMasterServer? server, out string dataDir, Action<VorGm.InitializationStatus>? onStatus = null)
    {
        dataDir = Directory.CreateTempSubdirectory("lodgora-bench-game-").FullName;
        var host = new HeadlessHost();
        World.Current = host.World;
        if (server is not null)
        {
            GameMasterLink.BaseUrl = server.BaseUrl;
            GameMasterLink.CredentialsFile = server.CredentialsFile;
        }
        else
        {
            // Binding to port 0 lets the system pick a free port; once the listener stops, nothing
            // of this process listens there, which plays the server being down.
            var l = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
            l.Start();
            int port = ((System.Net.IPEndPoint)l.LocalEndpoint).Port;
            l.Stop();
            GameMasterLink.BaseUrl = "http://127.0.0.1:" + port;
            GameMasterLink.CredentialsFile = Path.Combine(dataDir, "none.json");
        }
        // Subscribed before the game starts, so that a status change during GameEntry.Start is not
        // missed.
        if (onStatus is not null) VorGm.StatusChanged += onStatus;
        GameEntry.Start(host.World, dataDir);
        return host;
    }
}
