using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using Microsoft.Data.Sqlite;

namespace Lodgora.GameMaster;

/// <summary>
/// The server's SQLite database: players, progress, session records (kept one by one), attributes,
/// performance reports, cancelled notifications, leaderboards, scores and league rewards.
/// The database runs in WAL mode: reads open a pooled connection of their own and run side by side; every
/// write goes to one writer thread, which runs the writes waiting at that moment in one transaction (each in
/// a savepoint of its own, so one that fails takes no other with it) and answers them once it is committed.
/// A write that was answered is on disk. The files are owner-only.
/// </summary>
public sealed class GameMasterStore : IDisposable
{
    public const string FileName = "gamemaster.db";

    /// <summary>Player ids start above 2^53, where a client that keeps them in a double loses digits.</summary>
    public const long FirstPlayerId = (1L << 53) + 1;

    /// <summary>Generated rivals have ids from here on (below every real player's).</summary>
    public const long FirstRivalId = 1L << 40;

    /// <summary>The most writes one transaction takes.</summary>
    private const int MaxBatch = 256;

    /// <summary>Read connections kept open between reads; more may be open while more reads run at once.</summary>
    private const int MaxIdleReaders = 32;

    /// <summary>Players' rows a ranking read keeps of a board (the answers send 50).</summary>
    private const int RowsKept = 50;

    /// <summary>Boards kept in memory (they never change once made); the cache starts again when it holds more.</summary>
    private const int CachedBoards = 4096;

    private readonly ConcurrentBag<SqliteConnection> _readers = new();
    private readonly ConcurrentDictionary<int, Board> _boardsById = new();
    private readonly ConcurrentDictionary<int, Rival[]> _rivals = new();
    private readonly ConcurrentDictionary<int, (long Committed, int Asked, ScoreRow[] Rows)> _topRows = new();

    /// <summary>Transactions the writer has committed: the players' rows of a board read under one count are the same.</summary>
    private long _committed;
    private readonly ConcurrentDictionary<(int Mode, string Region, int Level, long StartsMs), Board> _boardsByPeriod = new();

    private readonly string _connectionString;
    private readonly string _writerConnectionString;
    private readonly Func<long> _nowMs;
    private readonly BlockingCollection<WriteJob> _writes = new();
    private readonly Thread _writer;
    private readonly Thread _checkpointer;
    private readonly ManualResetEventSlim _closing = new();

    public GameMasterStore(string dataDir) : this(dataDir, () => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds()) { }

    /// <param name="nowMs">The server's clock in milliseconds since 1970 (the rivals' scores follow it).</param>
    public GameMasterStore(string dataDir, Func<long> nowMs)
    {
        _nowMs = nowMs;
        string path = Path.Combine(dataDir, FileName);
        MakeOwnerOnly(path);
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
            DefaultTimeout = 30,
        };
        _connectionString = builder.ToString();
        _writerConnectionString = builder.ToString();
        using (var c = OpenWith(_writerConnectionString))
        {
            Run(c, null, "PRAGMA journal_mode = WAL");
            CreateSchema(c);
        }
        // the -wal and -shm files take the database's mode; ones left by an older server are set here
        MakeOwnerOnly(path);
        _writer = new Thread(WriterLoop) { IsBackground = true, Name = "game-master store writer" };
        _writer.Start();
        _checkpointer = new Thread(CheckpointLoop) { IsBackground = true, Name = "game-master store checkpoints" };
        _checkpointer.Start();
    }

    private static void MakeOwnerOnly(string path)
    {
        if (OperatingSystem.IsWindows()) return;
        const UnixFileMode ownerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        if (!File.Exists(path))
        {
            // made empty and owner-only before SQLite opens it, whatever the folder's umask
            using var _ = new FileStream(path, new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, UnixCreateMode = ownerOnly });
        }
        foreach (var file in new[] { path, path + "-wal", path + "-shm", path + "-journal" })
            if (File.Exists(file) && File.GetUnixFileMode(file) != ownerOnly)
                File.SetUnixFileMode(file, ownerOnly);
    }

    private static void CreateSchema(SqliteConnection c)
    {
        using var tx = c.BeginTransaction();
        Run(c, tx, """
            CREATE TABLE IF NOT EXISTS players (
                player_id INTEGER PRIMARY KEY, device_id TEXT NOT NULL UNIQUE, created_ms INTEGER NOT NULL,
                platform INTEGER, client_version TEXT, lang TEXT, locale TEXT, device_model TEXT, device_os TEXT,
                advertiser_id TEXT, push_token TEXT, conversion_data TEXT, ab_test_id INTEGER, ab_test_group INTEGER,
                country TEXT, last_seen_ms INTEGER);
            CREATE TABLE IF NOT EXISTS progress (
                player_id INTEGER NOT NULL, step_name TEXT NOT NULL, status INTEGER NOT NULL,
                step_count INTEGER NOT NULL, step_duration INTEGER NOT NULL,
                PRIMARY KEY (player_id, step_name, status));
            CREATE TABLE IF NOT EXISTS session_records (
                id INTEGER PRIMARY KEY AUTOINCREMENT, player_id INTEGER NOT NULL, record_key TEXT NOT NULL,
                duration INTEGER NOT NULL, impressions TEXT NOT NULL, received_ms INTEGER NOT NULL,
                acknowledged INTEGER NOT NULL DEFAULT 0);
            CREATE INDEX IF NOT EXISTS session_records_key ON session_records (record_key);
            CREATE INDEX IF NOT EXISTS session_records_player ON session_records (player_id);
            CREATE TABLE IF NOT EXISTS legacy_sessions (
                id INTEGER PRIMARY KEY AUTOINCREMENT, player_id INTEGER NOT NULL, duration INTEGER NOT NULL,
                rewarded INTEGER NOT NULL, interstitial INTEGER NOT NULL, banner INTEGER NOT NULL,
                est_banner INTEGER NOT NULL, est_interstitial INTEGER NOT NULL, est_rewarded INTEGER NOT NULL,
                received_ms INTEGER NOT NULL);
            CREATE TABLE IF NOT EXISTS performance (
                id INTEGER PRIMARY KEY AUTOINCREMENT, device_model TEXT, device_os TEXT, quality INTEGER,
                initial_fps INTEGER, final_fps INTEGER, received_ms INTEGER NOT NULL);
            CREATE TABLE IF NOT EXISTS cancelled_notifications (
                id INTEGER PRIMARY KEY AUTOINCREMENT, notification_id TEXT NOT NULL, received_ms INTEGER NOT NULL);
            CREATE TABLE IF NOT EXISTS boards (
                id INTEGER PRIMARY KEY AUTOINCREMENT, mode INTEGER NOT NULL, region TEXT NOT NULL, level INTEGER NOT NULL,
                starts_ms INTEGER NOT NULL, expires_ms INTEGER NOT NULL, settled INTEGER NOT NULL DEFAULT 0,
                UNIQUE (mode, region, level, starts_ms));
            CREATE INDEX IF NOT EXISTS boards_open ON boards (settled, expires_ms);
            CREATE TABLE IF NOT EXISTS scores (
                board_id INTEGER NOT NULL, player_id INTEGER NOT NULL, score INTEGER NOT NULL, player_data TEXT NOT NULL,
                PRIMARY KEY (board_id, player_id));
            CREATE INDEX IF NOT EXISTS scores_rank ON scores (board_id, score DESC, player_id);
            CREATE TABLE IF NOT EXISTS rewards (
                id INTEGER PRIMARY KEY AUTOINCREMENT, player_id INTEGER NOT NULL, board_id INTEGER NOT NULL,
                mode INTEGER NOT NULL, rank INTEGER NOT NULL, soft INTEGER NOT NULL, delivered INTEGER NOT NULL DEFAULT 0,
                UNIQUE (player_id, board_id));
            CREATE TABLE IF NOT EXISTS rivals (
                board_id INTEGER NOT NULL, player_id INTEGER NOT NULL, base_score INTEGER NOT NULL, rate REAL NOT NULL,
                PRIMARY KEY (board_id, player_id));
            """);
        // A reward stays on offer until the player names a board made after it: only an answer that carried the
        // reward can have told the game that board. Rewards of an older store count every board as newer.
        if (!HasColumn(c, tx, "rewards", "offered_before_board"))
            Run(c, tx, "ALTER TABLE rewards ADD COLUMN offered_before_board INTEGER NOT NULL DEFAULT 0");
        Run(c, tx, "CREATE INDEX IF NOT EXISTS rewards_open ON rewards (player_id, delivered)");
        // Rivals' scores are worked out from the clock when read; an older store kept them among the scores.
        if (!HasColumn(c, tx, "rivals", "player_data"))
        {
            Run(c, tx, "ALTER TABLE rivals ADD COLUMN player_data TEXT NOT NULL DEFAULT ''");
            Run(c, tx, """
                UPDATE rivals SET player_data = COALESCE((SELECT s.player_data FROM scores s
                    WHERE s.board_id = rivals.board_id AND s.player_id = rivals.player_id), '')
                """);
            Run(c, tx, "DELETE FROM scores WHERE EXISTS (SELECT 1 FROM rivals r WHERE r.board_id = scores.board_id AND r.player_id = scores.player_id)");
        }
        tx.Commit();
    }

    private static bool HasColumn(SqliteConnection c, SqliteTransaction tx, string table, string column)
        => Scalar<long>(c, tx, "SELECT COUNT(*) FROM pragma_table_info($t) WHERE name = $c", ("$t", table), ("$c", column)) > 0;

    // ------------------------------------------------------------------ reads and the writer

    /// <summary>Runs a read on a connection of its own, taken from the idle ones (their statements stay prepared).</summary>
    private T Read<T>(Func<SqliteConnection, T> read)
    {
        if (!_readers.TryTake(out var c)) c = OpenWith(_connectionString);
        try { return read(c); }
        finally
        {
            if (_readers.Count < MaxIdleReaders) _readers.Add(c);
            else c.Dispose();
        }
    }

    private sealed class WriteJob
    {
        public required Func<SqliteConnection, SqliteTransaction, object?> Work { get; init; }
        public TaskCompletionSource<object?> Done { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
    }

    /// <summary>Runs <paramref name="work"/> on the writer; the task ends once its transaction is committed.</summary>
    private async Task<T> WriteAsync<T>(Func<SqliteConnection, SqliteTransaction, T> work)
    {
        var job = new WriteJob { Work = (c, tx) => work(c, tx) };
        try { _writes.Add(job); }
        catch (InvalidOperationException) { throw new ObjectDisposedException(nameof(GameMasterStore)); }
        return (T)(await job.Done.Task.ConfigureAwait(false))!;
    }

    private Task WriteAsync(Action<SqliteConnection, SqliteTransaction> work)
        => WriteAsync<object?>((c, tx) => { work(c, tx); return null; });

    private void WriterLoop()
    {
        using var c = OpenWith(_writerConnectionString);
        // In WAL mode a commit is in the operating system's hands before the write is answered, so a killed server
        // loses nothing it acknowledged; only the machine losing power may take the last commits (the file stays whole).
        // Waiting for the disk at every commit would cost every score its flush.
        Run(c, null, "PRAGMA synchronous = NORMAL");
        Run(c, null, "PRAGMA wal_autocheckpoint = 0");
        var batch = new List<WriteJob>(MaxBatch);
        foreach (var first in _writes.GetConsumingEnumerable())
        {
            batch.Clear();
            batch.Add(first);
            while (batch.Count < MaxBatch && _writes.TryTake(out var next)) batch.Add(next);
            RunBatch(c, batch);
        }
    }

    /// <summary>
    /// Copies the log into the database file twice a second, beside the writer rather than in its commits (where
    /// SQLite would do it, holding up the writes waiting behind that commit); readers and the writer go on meanwhile.
    /// </summary>
    private void CheckpointLoop()
    {
        using var c = OpenWith(_writerConnectionString);
        while (!_closing.Wait(500))
        {
            try { Run(c, null, "PRAGMA wal_checkpoint(PASSIVE)"); }
            catch (SqliteException) { } // busy or locked: the next round copies it
        }
        try { Run(c, null, "PRAGMA wal_checkpoint(TRUNCATE)"); }
        catch (SqliteException) { }
    }

    private void RunBatch(SqliteConnection c, List<WriteJob> batch)
    {
        var results = new object?[batch.Count];
        var errors = new Exception?[batch.Count];
        try
        {
            using var tx = c.BeginTransaction();
            for (int i = 0; i < batch.Count; i++)
            {
                tx.Save("job");
                try
                {
                    results[i] = batch[i].Work(c, tx);
                    tx.Release("job");
                }
                catch (Exception e)
                {
                    errors[i] = e;
                    tx.Rollback("job");
                    tx.Release("job");
                }
            }
            tx.Commit();
        }
        catch (Exception e)
        {
            // the transaction itself failed: nothing of the batch is stored
            Interlocked.Increment(ref _committed);
            foreach (var job in batch) job.Done.TrySetException(e);
            return;
        }
        // before any write is answered: a read that starts after its answer sees no older rows than its own
        Interlocked.Increment(ref _committed);
        for (int i = 0; i < batch.Count; i++)
            if (errors[i] is { } error) batch[i].Done.TrySetException(error);
            else batch[i].Done.TrySetResult(results[i]);
    }

    // ------------------------------------------------------------------ players

    /// <summary>The player id of the device, issuing the next one for a new device.</summary>
    public Task<long> RegisterDeviceAsync(string deviceId, long nowMs, IReadOnlyDictionary<string, string> fields)
    {
        string? platform = Get(fields, "platform"), version = Get(fields, "clientVersion"), lang = Get(fields, "lang"),
            locale = Get(fields, "locale"), model = Get(fields, "deviceModel"), os = Get(fields, "deviceOs"), ad = Get(fields, "advertiserId");
        return WriteAsync((c, tx) =>
        {
            long? found = Scalar<long?>(c, tx, "SELECT player_id FROM players WHERE device_id = $d", ("$d", deviceId));
            long id = found ?? Scalar<long>(c, tx, "SELECT COALESCE(MAX(player_id) + 1, $first) FROM players", ("$first", FirstPlayerId));
            if (found is null)
                Run(c, tx, "INSERT INTO players (player_id, device_id, created_ms) VALUES ($id, $d, $now)", ("$id", id), ("$d", deviceId), ("$now", nowMs));
            Run(c, tx, """
                UPDATE players SET platform = $p, client_version = $v, lang = $l, locale = $loc, device_model = $m,
                device_os = $os, last_seen_ms = $now WHERE player_id = $id
                """,
                ("$p", platform), ("$v", version), ("$l", lang), ("$loc", locale), ("$m", model), ("$os", os), ("$now", nowMs), ("$id", id));
            if (ad is { Length: > 0 })
                Run(c, tx, "UPDATE players SET advertiser_id = $a WHERE player_id = $id", ("$a", ad), ("$id", id));
            return id;
        });
    }

    public bool IsPlayer(long playerId)
        => Read(c => Scalar<long>(c, null, "SELECT COUNT(*) FROM players WHERE player_id = $id", ("$id", playerId)) > 0);

    private static readonly string[] TextColumns = ["advertiser_id", "push_token", "conversion_data", "country"];

    /// <summary>Sets one attribute column of a player ("advertiser_id", "push_token", "conversion_data", "country").</summary>
    public Task SetPlayerTextAsync(long playerId, string column, string value)
    {
        if (Array.IndexOf(TextColumns, column) < 0) throw new ArgumentOutOfRangeException(nameof(column));
        return WriteAsync((c, tx) => { Run(c, tx, $"UPDATE players SET {column} = $v WHERE player_id = $id", ("$v", value), ("$id", playerId)); });
    }

    public Task SetAbTestAsync(long playerId, int abTestId, int abTestGroup)
        => WriteAsync((c, tx) => { Run(c, tx, "UPDATE players SET ab_test_id = $a, ab_test_group = $g WHERE player_id = $id", ("$a", abTestId), ("$g", abTestGroup), ("$id", playerId)); });

    public void SetAbTest(long playerId, int abTestId, int abTestGroup) => SetAbTestAsync(playerId, abTestId, abTestGroup).GetAwaiter().GetResult();

    /// <summary>One attribute of a player as stored (tests and the bench read it).</summary>
    public string? GetPlayerText(long playerId, string column)
    {
        if (column is not ("advertiser_id" or "push_token" or "conversion_data" or "country" or "device_id" or "lang" or "locale" or "client_version"))
            throw new ArgumentOutOfRangeException(nameof(column));
        return Read(c => Scalar<string?>(c, null, $"SELECT {column} FROM players WHERE player_id = $id", ("$id", playerId)));
    }

    public (int Id, int Group)? GetAbTest(long playerId) => Read<(int, int)?>(c =>
    {
        var cmd = Command(c, null, "SELECT ab_test_id, ab_test_group FROM players WHERE player_id = $id AND ab_test_id IS NOT NULL", ("$id", playerId));
        using var r = cmd.ExecuteReader();
        return r.Read() ? (r.GetInt32(0), r.GetInt32(1)) : null;
    });

    public int PlayerCount => Read(c => (int)Scalar<long>(c, null, "SELECT COUNT(*) FROM players"));

    // ------------------------------------------------------------------ progress

    public readonly record struct ProgressRow(string StepName, int Status, int StepCount, int StepDuration);

    /// <summary>Adds finished steps to the player's totals.</summary>
    public Task AddProgressAsync(long playerId, IReadOnlyList<ProgressRow> rows) => WriteAsync((c, tx) =>
    {
        foreach (var row in rows)
            Run(c, tx, """
                INSERT INTO progress (player_id, step_name, status, step_count, step_duration) VALUES ($p, $n, $s, $c, $d)
                ON CONFLICT (player_id, step_name, status) DO UPDATE SET step_count = step_count + $c, step_duration = step_duration + $d
                """, ("$p", playerId), ("$n", row.StepName), ("$s", row.Status), ("$c", row.StepCount), ("$d", row.StepDuration));
    });

    public IReadOnlyList<ProgressRow> GetProgress(long playerId) => Read(c =>
    {
        var cmd = Command(c, null, "SELECT step_name, status, step_count, step_duration FROM progress WHERE player_id = $p ORDER BY step_name, status", ("$p", playerId));
        using var r = cmd.ExecuteReader();
        var list = new List<ProgressRow>();
        while (r.Read()) list.Add(new ProgressRow(r.GetString(0), r.GetInt32(1), r.GetInt32(2), r.GetInt32(3)));
        return list;
    });

    // ------------------------------------------------------------------ sessions

    public readonly record struct SessionRecord(long Id, string Key, int Duration, string Impressions, bool Acknowledged);

    public Task AddSessionRecordsAsync(long playerId, IReadOnlyList<(string Key, int Duration, string Impressions)> records, long nowMs) => WriteAsync((c, tx) =>
    {
        foreach (var (key, duration, impressions) in records)
            Run(c, tx, "INSERT INTO session_records (player_id, record_key, duration, impressions, received_ms) VALUES ($p, $k, $d, $i, $now)",
                ("$p", playerId), ("$k", key), ("$d", duration), ("$i", impressions), ("$now", nowMs));
    });

    /// <summary>Marks the records of these keys as acknowledged by the client; gives how many were found.</summary>
    public Task<int> AcknowledgeSessionKeysAsync(IReadOnlyList<string> keys) => WriteAsync((c, tx) =>
    {
        int n = 0;
        foreach (var key in keys)
            n += Run(c, tx, "UPDATE session_records SET acknowledged = 1 WHERE record_key = $k", ("$k", key));
        return n;
    });

    public IReadOnlyList<SessionRecord> GetSessionRecords(long playerId) => Read(c =>
    {
        var cmd = Command(c, null, "SELECT id, record_key, duration, impressions, acknowledged FROM session_records WHERE player_id = $p ORDER BY id", ("$p", playerId));
        using var r = cmd.ExecuteReader();
        var list = new List<SessionRecord>();
        while (r.Read()) list.Add(new SessionRecord(r.GetInt64(0), r.GetString(1), r.GetInt32(2), r.GetString(3), r.GetInt64(4) != 0));
        return list;
    });

    public readonly record struct LegacySession(int Duration, int Rewarded, int Interstitial, int Banner, int EstBanner, int EstInterstitial, int EstRewarded);

    public Task AddLegacySessionAsync(long playerId, LegacySession s, long nowMs) => WriteAsync((c, tx) =>
    {
        Run(c, tx, """
            INSERT INTO legacy_sessions (player_id, duration, rewarded, interstitial, banner, est_banner, est_interstitial, est_rewarded, received_ms)
            VALUES ($p, $d, $r, $i, $b, $eb, $ei, $er, $now)
            """, ("$p", playerId), ("$d", s.Duration), ("$r", s.Rewarded), ("$i", s.Interstitial), ("$b", s.Banner),
            ("$eb", s.EstBanner), ("$ei", s.EstInterstitial), ("$er", s.EstRewarded), ("$now", nowMs));
    });

    public IReadOnlyList<LegacySession> GetLegacySessions(long playerId) => Read(c =>
    {
        var cmd = Command(c, null, "SELECT duration, rewarded, interstitial, banner, est_banner, est_interstitial, est_rewarded FROM legacy_sessions WHERE player_id = $p ORDER BY id", ("$p", playerId));
        using var r = cmd.ExecuteReader();
        var list = new List<LegacySession>();
        while (r.Read()) list.Add(new LegacySession(r.GetInt32(0), r.GetInt32(1), r.GetInt32(2), r.GetInt32(3), r.GetInt32(4), r.GetInt32(5), r.GetInt32(6)));
        return list;
    });

    // ------------------------------------------------------------------ performance, notifications

    public Task AddPerformanceAsync(string deviceModel, string deviceOs, int quality, int initialFps, int finalFps, long nowMs) => WriteAsync((c, tx) =>
    {
        Run(c, tx, "INSERT INTO performance (device_model, device_os, quality, initial_fps, final_fps, received_ms) VALUES ($m, $o, $q, $i, $f, $now)",
            ("$m", deviceModel), ("$o", deviceOs), ("$q", quality), ("$i", initialFps), ("$f", finalFps), ("$now", nowMs));
    });

    public int PerformanceCount => Read(c => (int)Scalar<long>(c, null, "SELECT COUNT(*) FROM performance"));

    public Task AddCancelledNotificationAsync(string notificationId, long nowMs) => WriteAsync((c, tx) =>
    {
        Run(c, tx, "INSERT INTO cancelled_notifications (notification_id, received_ms) VALUES ($n, $now)", ("$n", notificationId), ("$now", nowMs));
    });

    public IReadOnlyList<string> GetCancelledNotifications() => Read(c =>
    {
        var cmd = Command(c, null, "SELECT notification_id FROM cancelled_notifications ORDER BY id");
        using var r = cmd.ExecuteReader();
        var list = new List<string>();
        while (r.Read()) list.Add(r.GetString(0));
        return list;
    });

    // ------------------------------------------------------------------ leaderboards

    public readonly record struct Board(int Id, int Mode, string Region, int Level, long StartsMs, long ExpiresMs)
    {
        /// <summary>Milliseconds of the period gone by at <paramref name="nowMs"/>, the rivals' clock.</summary>
        public long ElapsedMs(long nowMs) => Math.Max(0, Math.Min(nowMs, ExpiresMs) - StartsMs);
    }

    public readonly record struct ScoreRow(long PlayerId, long Score, string PlayerData);

    public readonly record struct Rival(long PlayerId, long BaseScore, double Rate, string PlayerData);

    /// <summary>The board of this kind for the period starting at <paramref name="startsMs"/>, or null while nobody made it.</summary>
    public Board? FindBoard(int mode, string region, int level, long startsMs)
    {
        if (_boardsByPeriod.TryGetValue((mode, region, level, startsMs), out var known)) return known;
        var found = Read(c => FindBoard(c, mode, region, level, startsMs));
        if (found is { } board) Remember(board);
        return found;
    }

    private static Board? FindBoard(SqliteConnection c, int mode, string region, int level, long startsMs)
    {
        var cmd = Command(c, null, "SELECT id, expires_ms FROM boards WHERE mode = $m AND region = $r AND level = $l AND starts_ms = $s",
            ("$m", mode), ("$r", region), ("$l", level), ("$s", startsMs));
        using var rd = cmd.ExecuteReader();
        return rd.Read() ? new Board(rd.GetInt32(0), mode, region, level, startsMs, rd.GetInt64(1)) : null;
    }

    private void Remember(Board board)
    {
        if (_boardsById.Count >= CachedBoards) { _boardsById.Clear(); _boardsByPeriod.Clear(); }
        _boardsById[board.Id] = board;
        _boardsByPeriod[(board.Mode, board.Region, board.Level, board.StartsMs)] = board;
    }

    /// <summary>
    /// The board of this kind for the period, made when missing together with its rivals (<paramref name="rivals"/> is
    /// asked once, for the board made).
    /// </summary>
    public Task<Board> CreateBoardAsync(int mode, string region, int level, long startsMs, long expiresMs, Func<Board, IReadOnlyList<Rival>> rivals)
        => WriteAsync((c, tx) =>
        {
            bool created = Run(c, tx, "INSERT OR IGNORE INTO boards (mode, region, level, starts_ms, expires_ms) VALUES ($m, $r, $l, $s, $e)",
                ("$m", mode), ("$r", region), ("$l", level), ("$s", startsMs), ("$e", expiresMs)) > 0;
            Board board;
            using (var rd = Command(c, tx, "SELECT id, expires_ms FROM boards WHERE mode = $m AND region = $r AND level = $l AND starts_ms = $s",
                       ("$m", mode), ("$r", region), ("$l", level), ("$s", startsMs)).ExecuteReader())
            {
                rd.Read();
                board = new Board(rd.GetInt32(0), mode, region, level, startsMs, rd.GetInt64(1));
            }
            if (created)
                foreach (var r in rivals(board))
                    Run(c, tx, "INSERT OR IGNORE INTO rivals (board_id, player_id, base_score, rate, player_data) VALUES ($b, $p, $s, $r, $d)",
                        ("$b", board.Id), ("$p", r.PlayerId), ("$s", r.BaseScore), ("$r", r.Rate), ("$d", r.PlayerData));
            return board;
        });

    public Board? GetBoard(int id)
    {
        if (_boardsById.TryGetValue(id, out var known)) return known;
        var found = Read(c => FindBoard(c, null, id));
        if (found is { } board) Remember(board);
        return found;
    }

    private static Board? FindBoard(SqliteConnection c, SqliteTransaction? tx, int id)
    {
        var cmd = Command(c, tx, "SELECT id, mode, region, level, starts_ms, expires_ms FROM boards WHERE id = $id", ("$id", id));
        using var r = cmd.ExecuteReader();
        return r.Read() ? new Board(r.GetInt32(0), r.GetInt32(1), r.GetString(2), r.GetInt32(3), r.GetInt64(4), r.GetInt64(5)) : null;
    }

    /// <summary>The board's rows now, best first (ties: the lower player id first); the rivals where their pace has taken them.</summary>
    public IReadOnlyList<ScoreRow> GetRanking(int boardId, int limit) => GetRanking(boardId, limit, _nowMs());

    public IReadOnlyList<ScoreRow> GetRanking(int boardId, int limit, long nowMs)
        => GetBoard(boardId) is { } board ? GetRanking(board, limit, nowMs) : new List<ScoreRow>();

    /// <summary>The board's rows worked out by the database alone (the writer's way; tests hold the two ways side by side).</summary>
    public IReadOnlyList<ScoreRow> GetRankingInDatabase(Board board, int limit, long nowMs) => Read(c => Ranking(c, null, board, limit, nowMs));

    /// <summary>The board's rows, as <see cref="GetRanking(int,int,long)"/>, for a board already read.</summary>
    public IReadOnlyList<ScoreRow> GetRanking(Board board, int limit, long nowMs)
    {
        var rivals = RivalsOf(board);
        var players = new List<ScoreRow>(limit + rivals.Length);
        players.AddRange(TopRows(board.Id, limit));
        if (rivals.Length == 0) return players;
        // the rivals where their pace has taken them, worked out as the queries of the writer do
        long elapsed = board.ElapsedMs(nowMs);
        foreach (var rival in rivals)
            players.Add(new ScoreRow(rival.PlayerId, RivalScoreAt(rival, elapsed), rival.PlayerData));
        players.Sort(static (a, b) => a.Score != b.Score ? b.Score.CompareTo(a.Score) : a.PlayerId.CompareTo(b.PlayerId));
        if (players.Count > limit) players.RemoveRange(limit, players.Count - limit);
        return players;
    }

    /// <summary>
    /// The board's best <paramref name="limit"/> players' rows, read again only once the writer committed since they were
    /// read: between two commits every read of the board would give the same rows.
    /// </summary>
    private ScoreRow[] TopRows(int boardId, int limit)
    {
        long committed = Interlocked.Read(ref _committed);
        if (_topRows.TryGetValue(boardId, out var kept) && kept.Committed == committed && kept.Asked >= limit)
            return kept.Rows.Length > limit ? kept.Rows[..limit] : kept.Rows;
        int asked = Math.Max(limit, RowsKept);
        var rows = Read(c =>
        {
            var cmd = Command(c, null, "SELECT player_id, score, player_data FROM scores WHERE board_id = $b ORDER BY score DESC, player_id ASC LIMIT $n",
                ("$b", boardId), ("$n", asked));
            using var r = cmd.ExecuteReader();
            var list = new List<ScoreRow>();
            while (r.Read()) list.Add(new ScoreRow(r.GetInt64(0), r.GetInt64(1), r.GetString(2)));
            return list.ToArray();
        });
        if (_topRows.Count >= CachedBoards) _topRows.Clear();
        _topRows[boardId] = (committed, asked, rows);
        return rows.Length > limit ? rows[..limit] : rows;
    }

    /// <summary>The board's rivals (made with the board, never changed), kept with the cached boards.</summary>
    private Rival[] RivalsOf(Board board)
    {
        if (_rivals.TryGetValue(board.Id, out var known)) return known;
        var read = Read(c =>
        {
            var cmd = Command(c, null, "SELECT player_id, base_score, rate, player_data FROM rivals WHERE board_id = $b ORDER BY player_id", ("$b", board.Id));
            using var r = cmd.ExecuteReader();
            var list = new List<Rival>();
            while (r.Read()) list.Add(new Rival(r.GetInt64(0), r.GetInt64(1), r.GetDouble(2), r.GetString(3)));
            return list.ToArray();
        });
        if (_rivals.Count >= CachedBoards) _rivals.Clear();
        _rivals[board.Id] = read;
        return read;
    }

    /// <summary>The player's stored score on the board, or null when the player is not on it.</summary>
    public long? GetScore(int boardId, long playerId)
        => Read(c => Scalar<long?>(c, null, "SELECT score FROM scores WHERE board_id = $b AND player_id = $p", ("$b", boardId), ("$p", playerId)));

    /// <summary>Adds to the player's score on the board; gives the player's rank before (0 when not on it).</summary>
    public int IncreaseScore(int boardId, long playerId, long delta, string playerData)
    {
        var board = GetBoard(boardId) ?? throw new ArgumentException("no board " + boardId, nameof(boardId));
        return IncreaseScoresAsync(playerId, [board], delta, playerData, _nowMs()).GetAwaiter().GetResult()[0];
    }

    /// <summary>
    /// Adds to the player's score on each board, in one write; gives the player's rank on each before the increase
    /// (0 when not on it), rivals counted where they stand at <paramref name="nowMs"/>. The ranks are read beside the
    /// writer, just before: the game sends one score of a player at a time, so only other players can move meanwhile.
    /// </summary>
    public async Task<int[]> IncreaseScoresAsync(long playerId, IReadOnlyList<Board> boards, long delta, string playerData, long nowMs)
    {
        var rivals = boards.Select(RivalsOf).ToArray();
        var previous = Read(c =>
        {
            var ranks = new int[boards.Count];
            for (int i = 0; i < boards.Count; i++) ranks[i] = RankOf(c, boards[i], rivals[i], playerId, nowMs);
            return ranks;
        });
        await WriteAsync((c, tx) =>
        {
            foreach (var board in boards)
                Run(c, tx, """
                    INSERT INTO scores (board_id, player_id, score, player_data) VALUES ($b, $p, MAX(0, MIN($d, 4294967295)), $data)
                    ON CONFLICT (board_id, player_id) DO UPDATE SET score = MAX(0, MIN(score + $d, 4294967295)), player_data = $data
                    """, ("$b", board.Id), ("$p", playerId), ("$d", delta), ("$data", playerData));
        }).ConfigureAwait(false);
        return previous;
    }

    /// <summary>Whether a board has ended and is not settled yet (a read: the common case writes nothing).</summary>
    public bool HasBoardsToSettle(long nowMs)
        => Read(c => Scalar<long>(c, null, "SELECT EXISTS (SELECT 1 FROM boards WHERE settled = 0 AND expires_ms <= $now)", ("$now", nowMs)) != 0);

    /// <summary>
    /// Closes every board that ended before <paramref name="nowMs"/>: its best <paramref name="rewardedCount"/>
    /// players get their share of <paramref name="pot"/> as a reward, once per player and board.
    /// </summary>
    public Task SettleEndedBoardsAsync(long nowMs, int rewardedCount, int pot) => WriteAsync((c, tx) =>
    {
        var ended = new List<Board>();
        using (var r = Command(c, tx, "SELECT id FROM boards WHERE settled = 0 AND expires_ms <= $now", ("$now", nowMs)).ExecuteReader())
            while (r.Read()) ended.Add(new Board(r.GetInt32(0), 0, "", 0, 0, 0));
        if (ended.Count == 0) return;
        // every board made from here on is newer than these rewards
        long newestBoard = Scalar<long>(c, tx, "SELECT COALESCE(MAX(id), 0) FROM boards");
        foreach (var stub in ended)
        {
            var board = FindBoard(c, tx, stub.Id)!.Value;
            var top = Ranking(c, tx, board, rewardedCount, board.ExpiresMs);
            for (int i = 0; i < top.Count; i++)
            {
                int soft = RewardShare(pot, rewardedCount, i + 1);
                if (soft <= 0 || top[i].Score <= 0) continue;
                if (Scalar<long>(c, tx, "SELECT COUNT(*) FROM players WHERE player_id = $p", ("$p", top[i].PlayerId)) == 0) continue;
                Run(c, tx, "INSERT OR IGNORE INTO rewards (player_id, board_id, mode, rank, soft, offered_before_board) VALUES ($p, $b, $m, $r, $s, $n)",
                    ("$p", top[i].PlayerId), ("$b", board.Id), ("$m", board.Mode), ("$r", i + 1), ("$s", soft), ("$n", newestBoard));
            }
            Run(c, tx, "UPDATE boards SET settled = 1 WHERE id = $id", ("$id", board.Id));
        }
    });

    /// <summary>
    /// The league reward of a rank, as the game shows it: 4/7 of the pot spread over the rewarded ranks as
    /// 1/(rank+1), 3/7 as 1/(rank+23), rounded to tens.
    /// </summary>
    public static int RewardShare(int pot, int rewardedCount, int rank)
    {
        int n = rewardedCount;
        if (rank < 1 || rank > n || pot <= 0) return 0;
        float p = pot;
        float n1 = n + 1;
        float h1 = MathF.Log(n1) + 0.57721f + 1f / (2f * n1) - 1f / (12f * n1 * n1);
        float a = 1f / (rank + 1) / (h1 - 1f) * p * 0.5714286f;
        float n23 = n + 23;
        double h23 = (double)MathF.Log(n23) + (double)0.57721f + (1f / (2f * n23)) - (1f / (12f * n23 * n23));
        double b = (1f / (rank + 23)) / (h23 - 3.7342915534973145) * p * 0.4285714328289032;
        float x = (float)((double)a + b);
        return 10 * (int)MathF.Round(MathF.Round(x, MidpointRounding.ToEven) / 10f, MidpointRounding.ToEven);
    }

    public readonly record struct Reward(int Id, int Mode, int Rank, int Soft);

    /// <summary>
    /// The player's rewards the game has not shown yet to have received: they go out with every answer that carries
    /// rewards until <see cref="AcknowledgeRewardsAsync"/> takes them off (a read).
    /// </summary>
    public IReadOnlyList<Reward> GetOfferedRewards(long playerId) => Read(c =>
    {
        var list = new List<Reward>();
        var cmd = Command(c, null, "SELECT id, mode, rank, soft FROM rewards WHERE player_id = $p AND delivered = 0 ORDER BY id", ("$p", playerId));
        using var r = cmd.ExecuteReader();
        while (r.Read()) list.Add(new Reward(r.GetInt32(0), r.GetInt32(1), r.GetInt32(2), r.GetInt32(3)));
        return list;
    });

    /// <summary>Every reward of the player with whether the game has shown it received it (tests and the bench check them).</summary>
    public IReadOnlyList<(Reward Reward, bool Delivered)> GetRewards(long playerId) => Read(c =>
    {
        var list = new List<(Reward, bool)>();
        var cmd = Command(c, null, "SELECT id, mode, rank, soft, delivered FROM rewards WHERE player_id = $p ORDER BY id", ("$p", playerId));
        using var r = cmd.ExecuteReader();
        while (r.Read()) list.Add((new Reward(r.GetInt32(0), r.GetInt32(1), r.GetInt32(2), r.GetInt32(3)), r.GetInt64(4) != 0));
        return list;
    });

    /// <summary>
    /// The player named the board <paramref name="newestBoardNamed"/>: the answer that told the game of it carried every
    /// reward on offer that is older than that board, so those are delivered. Writes only when there is one.
    /// </summary>
    public async Task<int> AcknowledgeRewardsAsync(long playerId, int newestBoardNamed)
    {
        const string Where = "player_id = $p AND delivered = 0 AND offered_before_board < $b";
        bool any = Read(c => Scalar<long>(c, null, $"SELECT EXISTS (SELECT 1 FROM rewards WHERE {Where})", ("$p", playerId), ("$b", newestBoardNamed)) != 0);
        if (!any) return 0;
        return await WriteAsync((c, tx) => Run(c, tx, $"UPDATE rewards SET delivered = 1 WHERE {Where}", ("$p", playerId), ("$b", newestBoardNamed))).ConfigureAwait(false);
    }

    // ------------------------------------------------------------------ plumbing

    /// <summary>A rival's score after <c>$e</c> milliseconds of the period.</summary>
    private const string RivalScore = "MIN(4294967295, base_score + CAST(rate * $e / 1000.0 AS INTEGER))";

    private static List<ScoreRow> Ranking(SqliteConnection c, SqliteTransaction? tx, Board board, int limit, long nowMs)
    {
        var cmd = Command(c, tx, $"""
            SELECT player_id, score, player_data FROM (
                SELECT * FROM (SELECT player_id, score, player_data FROM scores WHERE board_id = $b ORDER BY score DESC, player_id ASC LIMIT $n)
                UNION ALL
                SELECT player_id, {RivalScore} AS score, player_data FROM rivals WHERE board_id = $b)
            ORDER BY score DESC, player_id ASC LIMIT $n
            """, ("$b", board.Id), ("$n", limit), ("$e", board.ElapsedMs(nowMs)));
        using var r = cmd.ExecuteReader();
        var list = new List<ScoreRow>();
        while (r.Read()) list.Add(new ScoreRow(r.GetInt64(0), r.GetInt64(1), r.GetString(2)));
        return list;
    }

    private static int RankOf(SqliteConnection c, Board board, Rival[] rivals, long playerId, long nowMs)
    {
        long? score = Scalar<long?>(c, null, "SELECT score FROM scores WHERE board_id = $b AND player_id = $p", ("$b", board.Id), ("$p", playerId));
        if (score is not long s) return 0;
        long above = Scalar<long>(c, null, "SELECT COUNT(*) FROM scores WHERE board_id = $b AND (score > $s OR (score = $s AND player_id < $p))",
            ("$b", board.Id), ("$s", s), ("$p", playerId));
        long elapsed = board.ElapsedMs(nowMs);
        foreach (var rival in rivals)
        {
            long r = RivalScoreAt(rival, elapsed);
            if (r > s || (r == s && rival.PlayerId < playerId)) above++;
        }
        return 1 + (int)above;
    }

    /// <summary>A rival's score after <paramref name="elapsedMs"/> of the period, as <see cref="RivalScore"/> works it out.</summary>
    private static long RivalScoreAt(Rival rival, long elapsedMs) => Math.Min(4294967295L, rival.BaseScore + (long)(rival.Rate * elapsedMs / 1000.0));

    private static string? Get(IReadOnlyDictionary<string, string> fields, string key) => fields.TryGetValue(key, out var v) ? v : null;

    private static SqliteConnection OpenWith(string connectionString)
    {
        var c = new SqliteConnection(connectionString);
        c.Open();
        return c;
    }

    private static readonly ConditionalWeakTable<SqliteConnection, Dictionary<string, SqliteCommand>> Prepared = new();

    /// <summary>The connection's command for <paramref name="sql"/>, made once and kept prepared, with these arguments.</summary>
    private static SqliteCommand Command(SqliteConnection c, SqliteTransaction? tx, string sql, params (string Name, object? Value)[] args)
    {
        var commands = Prepared.GetOrCreateValue(c);
        if (!commands.TryGetValue(sql, out var cmd))
        {
            cmd = c.CreateCommand();
            cmd.CommandText = sql;
            commands.Add(sql, cmd);
        }
        cmd.Transaction = tx;
        cmd.Parameters.Clear();
        foreach (var (name, value) in args) cmd.Parameters.AddWithValue(name, value ?? DBNull.Value);
        return cmd;
    }

    private static int Run(SqliteConnection c, SqliteTransaction? tx, string sql, params (string Name, object? Value)[] args)
    {
        var cmd = Command(c, tx, sql, args);
        return cmd.ExecuteNonQuery();
    }

    private static T Scalar<T>(SqliteConnection c, SqliteTransaction? tx, string sql, params (string Name, object? Value)[] args)
    {
        var cmd = Command(c, tx, sql, args);
        object? v = cmd.ExecuteScalar();
        if (v is null || v is DBNull) return default!;
        var target = Nullable.GetUnderlyingType(typeof(T)) ?? typeof(T);
        return (T)Convert.ChangeType(v, target, System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Lets the writer finish what it was given, then closes the files.</summary>
    public void Dispose()
    {
        _writes.CompleteAdding();
        _writer.Join();
        _closing.Set();
        _checkpointer.Join();
        while (_readers.TryTake(out var c)) c.Dispose();
    }
}
