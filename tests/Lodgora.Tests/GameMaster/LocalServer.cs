using Lodgora.GameMaster;

namespace Lodgora.Tests.GameMaster;

/// <summary>
/// An in-process game-master server on a free loopback port with a data folder of its own, keeping the last
/// <see cref="Recorded"/> requests for the test to look at.
/// </summary>
public sealed class LocalServer : IAsyncDisposable
{
    public GameMasterServer Server { get; private set; }
    public string DataDir { get; }
    public List<string> LogLines { get; } = new();

    public const int Recorded = 5000;

    private LocalServer(GameMasterServer server, string dataDir)
    {
        Server = server;
        DataDir = dataDir;
    }

    public static LocalServer Start(string? dataDir = null, Func<DateTime>? clock = null)
    {
        dataDir ??= Path.Combine(Path.GetTempPath(), "lodgora-gm-" + Guid.NewGuid().ToString("N"));
        var lines = new List<string>();
        var options = new GameMasterOptions { Port = 0, DataDir = dataDir, RecordRequests = Recorded };
        if (clock is not null) options.UtcNow = clock;
        var server = GameMasterServer.StartAsync(options, l => { lock (lines) lines.Add(l); })
            .GetAwaiter().GetResult();
        var local = new LocalServer(server, dataDir);
        local.LogLines.AddRange(lines);
        return local;
    }

    /// <summary>Takes over a server started elsewhere (with options of the test's own).</summary>
    public static LocalServer Wrap(GameMasterServer server, string dataDir) => new(server, dataDir);

    /// <summary>Stops the server and starts a new one on the same data folder (a server restart).</summary>
    public void Restart()
    {
        Server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        Server = GameMasterServer.StartAsync(new GameMasterOptions { Port = 0, DataDir = DataDir, RecordRequests = Recorded }, l => { lock (LogLines) LogLines.Add(l); })
            .GetAwaiter().GetResult();
    }

    /// <summary>Stops the server for good (the port is then closed: the server is down).</summary>
    public void Stop() => Server.DisposeAsync().AsTask().GetAwaiter().GetResult();

    public async ValueTask DisposeAsync()
    {
        if (_disposed) return;
        _disposed = true;
        await Server.DisposeAsync();
        try { Directory.Delete(DataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    private bool _disposed;

    /// <summary>Stops the server but keeps its data folder (a later server takes it over).</summary>
    public async ValueTask StopKeepingData()
    {
        _disposed = true;
        await Server.DisposeAsync();
    }

    /// <summary>A port on loopback with nothing listening.</summary>
    public static int ClosedPort()
    {
        var l = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        l.Start();
        int port = ((System.Net.IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }
}
