using System.Text.Json.Nodes;
using Lodgora.Engine;
using Lodgora.Game;
using Lodgora.GameMaster;
using Lodgora.Tests.Foundation;

namespace Lodgora.Tests.GameMaster;

/// <summary>
/// A test game linked to an in-process game-master server on a free loopback port: the run's address and
/// credentials file point at it. Built before the scene; <see cref="Link"/> again after a restart of the game.
/// </summary>
public sealed class OnlineGame : IDisposable
{
    private readonly Func<HeadlessHost> _host;

    public LocalServer Local { get; }
    public GameMasterServer Server => Local.Server;

    /// <param name="down">The server refuses every request (status 500) until <see cref="ComeOnline"/>.</param>
    public OnlineGame(GameTestHost game, bool down = false) : this(() => game.Host, down, false) { }

    /// <param name="gameClock">The server's clock follows the game's frames (periods end as the game's time passes).</param>
    public OnlineGame(GameTestHost game, bool down, bool gameClock) : this(() => game.Host, down, gameClock) { }

    public OnlineGame(HeadlessHost host, bool down = false) : this(() => host, down, false) { }

    private OnlineGame(Func<HeadlessHost> host, bool down, bool gameClock)
    {
        _host = host;
        // on the game's clock the server starts on a whole ten minutes, so that short test periods (dividing ten
        // minutes) begin with the run instead of ending at a random moment of the start
        var now = DateTime.UtcNow;
        long step = TimeSpan.TicksPerMinute * 10;
        var start = gameClock ? new DateTime(now.Ticks - now.Ticks % step, DateTimeKind.Utc) : now;
        // the game's time is read on the server's threads: a double, written by the frame loop only
        Local = LocalServer.Start(clock: gameClock ? () => start + TimeSpan.FromSeconds(GameSeconds()) : null);
        if (down) Server.Faults.FailNext = int.MaxValue;
        Link();
    }

    private readonly object _clockLock = new();
    private HeadlessHost? _clockHost;
    private double _clockOffset, _clockLast;

    /// <summary>The game's time for the server's clock, running on across restarts of the game (whose own time starts at 0).</summary>
    private double GameSeconds()
    {
        var host = _host();
        lock (_clockLock)
        {
            if (!ReferenceEquals(host, _clockHost))
            {
                if (_clockHost is not null) _clockOffset += _clockLast;
                _clockHost = host;
            }
            _clockLast = host.World.Time.UnscaledTimeExact;
            return _clockOffset + _clockLast;
        }
    }

    /// <summary>Points the current run of the game at the server.</summary>
    public void Link()
    {
        World.Current = _host().World;
        GameMasterLink.BaseUrl = Server.BaseUrl;
        GameMasterLink.CredentialsFile = Path.Combine(Local.DataDir, GameCredentials.FileName);
    }

    /// <summary>The remote settings the handshake hands out.</summary>
    public void ServeSettings(string json) => Server.Config.Settings = (JsonObject)JsonNode.Parse(json)!;

    /// <summary>The server answers again.</summary>
    public void ComeOnline() => Server.Faults.Clear();

    /// <summary>Steps frames until the handshake succeeded (a retry comes within 10 s).</summary>
    public void RunUntilOnline(double maxSeconds = 15)
        => Assert.True(_host().RunUntil(() => VorGm.IsInitialized, maxSeconds), "the handshake did not succeed; status " + VorGm.Status);

    /// <summary>The client's handshake without a scene (for tests of parts that only wait for it).</summary>
    public void HandshakeWithoutScene()
    {
        InternetConnectionController.Initialize();
        _ = new VorGm(new VorGmGameSettings());
        VorGm.Initialize(new VorGmConfig(Server.Credentials.GameId, Server.Credentials.SecretKey));
        RunUntilOnline();
    }

    public void Dispose() => Local.DisposeAsync().AsTask().GetAwaiter().GetResult();
}
