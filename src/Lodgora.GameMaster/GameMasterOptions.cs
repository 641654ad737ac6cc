namespace Lodgora.GameMaster;

/// <summary>How the game-master server is started.</summary>
public sealed class GameMasterOptions
{
    /// <summary>The port the game's client talks to unless told otherwise.</summary>
    public const int DefaultPort = 47610;

    /// <summary>The port on 127.0.0.1; 0 takes a free one (read it from <see cref="GameMasterServer.Port"/>).</summary>
    public int Port { get; set; } = DefaultPort;

    /// <summary>Where the database, the credentials file and the served configuration live.</summary>
    public string DataDir { get; set; } = DefaultDataDir();

    /// <summary>Faults the server plays on purpose (tests and the bench).</summary>
    public GameMasterFaults Faults { get; } = new();

    /// <summary>
    /// How many of the last requests <see cref="GameMasterServer.Received"/> keeps, for tests that look at what the
    /// client sent; 0 (the program's setting) keeps none.
    /// </summary>
    public int RecordRequests { get; set; }

    /// <summary>The clock of the server (tests may move it to end a leaderboard period).</summary>
    public Func<DateTime> UtcNow { get; set; } = () => DateTime.UtcNow;

    /// <summary>"$XDG_DATA_HOME/Lodgora/gamemaster" or "~/.local/share/Lodgora/gamemaster".</summary>
    public static string DefaultDataDir()
    {
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        string root = !string.IsNullOrWhiteSpace(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(root, "Lodgora", "gamemaster");
    }
}

/// <summary>
/// Faults of the tracker endpoints, changed while the server runs. Thread-safe: requests read them on
/// the server's threads while a test sets them.
/// </summary>
public sealed class GameMasterFaults
{
    private int _failNext;
    private int _dropNext;
    private volatile int _delayMs;
    private volatile bool _garbageBody;
    private volatile bool _omitPlayerId;
    private volatile int _returnCode;
    private volatile string? _only;
    private volatile int _leaderboardStatus;
    private volatile bool _endedBoards;
    private volatile int _cancelStatus;

    /// <summary>The next N tracker requests are answered with status 500.</summary>
    public int FailNext { get => Volatile.Read(ref _failNext); set => Volatile.Write(ref _failNext, Math.Max(0, value)); }

    /// <summary>
    /// The next N requests (of the endpoint <see cref="Only"/> names, tracker or leaderboard) are carried out in full,
    /// then the connection is cut before the answer: what the request stored stays stored, the client hears nothing.
    /// </summary>
    public int DropNext { get => Volatile.Read(ref _dropNext); set => Volatile.Write(ref _dropNext, Math.Max(0, value)); }

    /// <summary>Every tracker answer waits this long first.</summary>
    public int DelayMs { get => _delayMs; set => _delayMs = Math.Max(0, value); }

    /// <summary>Tracker answers are status 200 with a body that is not JSON.</summary>
    public bool GarbageBody { get => _garbageBody; set => _garbageBody = value; }

    /// <summary>The handshake answer leaves out "playerId".</summary>
    public bool OmitPlayerId { get => _omitPlayerId; set => _omitPlayerId = value; }

    /// <summary>When not 0, tracker answers carry this "ServerReturnCode" instead of their own.</summary>
    public int ReturnCode { get => _returnCode; set => _returnCode = value; }

    /// <summary>When set, the faults touch only the endpoint of this name ("initialize", "getServerTime" …).</summary>
    public string? Only { get => _only; set => _only = value; }

    /// <summary>When not 0, the leaderboard endpoints answer with this HTTP status (their body unchanged).</summary>
    public int LeaderboardStatus { get => _leaderboardStatus; set => _leaderboardStatus = value; }

    /// <summary>The boards sent say their period ended a second ago.</summary>
    public bool EndedBoards { get => _endedBoards; set => _endedBoards = value; }

    /// <summary>When not 0, a notification cancel is refused with this HTTP status (as for one already sent).</summary>
    public int CancelStatus { get => _cancelStatus; set => _cancelStatus = value; }

    public void Clear()
    {
        CancelStatus = 0;
        LeaderboardStatus = 0;
        EndedBoards = false;
        FailNext = 0;
        DropNext = 0;
        DelayMs = 0;
        GarbageBody = false;
        OmitPlayerId = false;
        ReturnCode = 0;
        Only = null;
    }

    internal bool Applies(string endpoint) => Only is null || string.Equals(Only, endpoint, StringComparison.Ordinal);

    /// <summary>Takes one of the pending 500 answers; false when none is left.</summary>
    internal bool TakeFailure() => Take(ref _failNext);

    /// <summary>Takes one of the pending cut answers; false when none is left.</summary>
    internal bool TakeDrop() => Take(ref _dropNext);

    private static bool Take(ref int counter)
    {
        while (true)
        {
            int left = Volatile.Read(ref counter);
            if (left <= 0) return false;
            if (Interlocked.CompareExchange(ref counter, left - 1, left) == left) return true;
        }
    }
}
