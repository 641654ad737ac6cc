using Microsoft.Data.Sqlite;

namespace Lodgora.GameMaster;

/// <summary>
/// The server's SQLite database: players, progress, session records (kept one by one), attributes,
/// performance reports, cancelled notifications, leaderboards, scores and league rewards. Every call
/// opens its own pooled connection under one lock, so the server's request threads never meet in it.
/// </summary>
public sealed class GameMasterStore : IDisposable
{
    public const string FileName = "gamemaster.db";

    /// <summary>Player ids start above 2^53, where a client that keeps them in a double loses digits.</summary>
    public const long FirstPlayerId = (1L << 53) + 1;

    /// <summary>Generated rivals have ids from here on (below every real player's).</summary>
    public const long FirstRivalId = 1L << 40;

    private readonly string _connectionString;
    private readonly object _lock = new();

    public GameMasterStore(string dataDir)
    {
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = Path.Combine(dataDir, FileName),
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
        }.ToString();
        Execute("""
            PRAGMA journal_mode = WAL;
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
            CREATE TABLE IF NOT EXISTS scores (
                board_id INTEGER NOT NULL, player_id INTEGER NOT NULL, score INTEGER NOT NULL, player_data TEXT NOT NULL,
                PRIMARY KEY (board_id, player_id));
            CREATE TABLE IF NOT EXISTS rewards (
                id INTEGER PRIMARY KEY AUTOINCREMENT, player_id INTEGER NOT NULL, board_id INTEGER NOT NULL,
                mode INTEGER NOT NULL, rank INTEGER NOT NULL, soft INTEGER NOT NULL, delivered INTEGER NOT NULL DEFAULT 0,
                UNIQUE (player_id, board_id));
            CREATE TABLE IF NOT EXISTS rivals (
                board_id INTEGER NOT NULL, player_id INTEGER NOT NULL, base_score INTEGER NOT NULL, rate REAL NOT NULL,
                PRIMARY KEY (board_id, player_id));
            """);
    }

    // ------------------------------------------------------------------ players

    /// <summary>The player id of the device, issuing the next one for a new device.</summary>
    public long RegisterDevice(string deviceId, long nowMs, IReadOnlyDictionary<string, string> fields)
    {
        lock (_lock)
        {
            using var c = Open();
            using var tx = c.BeginTransaction();
            long? found = Scalar<long?>(c, tx, "SELECT player_id FROM players WHERE device_id = $d", ("$d", deviceId));
            long id = found ?? Scalar<long>(c, tx, "SELECT COALESCE(MAX(player_id) + 1, $first) FROM players", ("$first", FirstPlayerId));
            if (found is null)
                Run(c, tx, "INSERT INTO players (player_id, device_id, created_ms) VALUES ($id, $d, $now)", ("$id", id), ("$d", deviceId), ("$now", nowMs));
            Run(c, tx, """
                UPDATE players SET platform = $p, client_version = $v, lang = $l, locale = $loc, device_model = $m,
                device_os = $os, last_seen_ms = $now WHERE player_id = $id
                """,
                ("$p", Get(fields, "platform")), ("$v", Get(fields, "clientVersion")), ("$l", Get(fields, "lang")),
                ("$loc", Get(fields, "locale")), ("$m", Get(fields, "deviceModel")), ("$os", Get(fields, "deviceOs")),
                ("$now", nowMs), ("$id", id));
            if (fields.TryGetValue("advertiserId", out var ad) && ad.Length > 0)
                Run(c, tx, "UPDATE players SET advertiser_id = $a WHERE player_id = $id", ("$a", ad), ("$id", id));
            tx.Commit();
            return id;
        }
    }

    public bool IsPlayer(long playerId)
    {
        lock (_lock)
        {
            using var c = Open();
            return Scalar<long>(c, null, "SELECT COUNT(*) FROM players WHERE player_id = $id", ("$id", playerId)) > 0;
        }
    }

    /// <summary>Sets one attribute column of a player ("advertiser_id", "push_token", "conversion_data", "country").</summary>
    public void SetPlayerText(long playerId, string column, string value)
    {
        if (column is not ("advertiser_id" or "push_token" or "conversion_data" or "country"))
            throw new ArgumentOutOfRangeException(nameof(column));
        lock (_lock)
        {
            using var c = Open();
            Run(c, null, $"UPDATE players SET {column} = $v WHERE player_id = $id", ("$v", value), ("$id", playerId));
        }
    }

    public void SetAbTest(long playerId, int abTestId, int abTestGroup)
    {
        lock (_lock)
        {
            using var c = Open();
            Run(c, null, "UPDATE players SET ab_test_id = $a, ab_test_group = $g WHERE player_id = $id", ("$a", abTestId), ("$g", abTestGroup), ("$id", playerId));
        }
    }

    /// <summary>One attribute of a player as stored (tests and the bench read it).</summary>
    public string? GetPlayerText(long playerId, string column)
    {
        if (column is not ("advertiser_id" or "push_token" or "conversion_data" or "country" or "device_id" or "lang" or "locale" or "client_version"))
            throw new ArgumentOutOfRangeException(nameof(column));
        lock (_lock)
        {
            using var c = Open();
            return Scalar<string?>(c, null, $"SELECT {column} FROM players WHERE player_id = $id", ("$id", playerId));
        }
    }

    public (int Id, int Group)? GetAbTest(long playerId)
    {
        lock (_lock)
        {
            using var c = Open();
            using var cmd = Command(c, null, "SELECT ab_test_id, ab_test_group FROM players WHERE player_id = $id AND ab_test_id IS NOT NULL", ("$id", playerId));
            using var r = cmd.ExecuteReader();
            return r.Read() ? (r.GetInt32(0), r.GetInt32(1)) : null;
        }
    }

    public int PlayerCount
    {
        get { lock (_lock) { using var c = Open(); return (int)Scalar<long>(c, null, "SELECT COUNT(*) FROM players"); } }
    }

    // ------------------------------------------------------------------ progress

    public readonly record struct ProgressRow(string StepName, int Status, int StepCount, int StepDuration);

    /// <summary>Adds finished steps to the player's totals.</summary>
    public void AddProgress(long playerId, IEnumerable<ProgressRow> rows)
    {
        lock (_lock)
        {
            using var c = Open();
            using var tx = c.BeginTransaction();
            foreach (var row in rows)
                Run(c, tx, """
                    INSERT INTO progress (player_id, step_name, status, step_count, step_duration) VALUES ($p, $n, $s, $c, $d)
                    ON CONFLICT (player_id, step_name, status) DO UPDATE SET step_count = step_count + $c, step_duration = step_duration + $d
                    """, ("$p", playerId), ("$n", row.StepName), ("$s", row.Status), ("$c", row.StepCount), ("$d", row.StepDuration));
            tx.Commit();
        }
    }

    public IReadOnlyList<ProgressRow> GetProgress(long playerId)
    {
        lock (_lock)
        {
            using var c = Open();
            using var cmd = Command(c, null, "SELECT step_name, status, step_count, step_duration FROM progress WHERE player_id = $p ORDER BY step_name, status", ("$p", playerId));
            using var r = cmd.ExecuteReader();
            var list = new List<ProgressRow>();
            while (r.Read()) list.Add(new ProgressRow(r.GetString(0), r.GetInt32(1), r.GetInt32(2), r.GetInt32(3)));
            return list;
        }
    }

    // ------------------------------------------------------------------ sessions

    public readonly record struct SessionRecord(long Id, string Key, int Duration, string Impressions, bool Acknowledged);

    public void AddSessionRecords(long playerId, IEnumerable<(string Key, int Duration, string Impressions)> records, long nowMs)
    {
        lock (_lock)
        {
            using var c = Open();
            using var tx = c.BeginTransaction();
            foreach (var (key, duration, impressions) in records)
                Run(c, tx, "INSERT INTO session_records (player_id, record_key, duration, impressions, received_ms) VALUES ($p, $k, $d, $i, $now)",
                    ("$p", playerId), ("$k", key), ("$d", duration), ("$i", impressions), ("$now", nowMs));
            tx.Commit();
        }
    }

    /// <summary>Marks the records of these keys as acknowledged by the client; gives how many were found.</summary>
    public int AcknowledgeSessionKeys(IEnumerable<string> keys)
    {
        lock (_lock)
        {
            using var c = Open();
            using var tx = c.BeginTransaction();
            int n = 0;
            foreach (var key in keys)
                n += Run(c, tx, "UPDATE session_records SET acknowledged = 1 WHERE record_key = $k", ("$k", key));
            tx.Commit();
            return n;
        }
    }

    public IReadOnlyList<SessionRecord> GetSessionRecords(long playerId)
    {
        lock (_lock)
        {
            using var c = Open();
            using var cmd = Command(c, null, "SELECT id, record_key, duration, impressions, acknowledged FROM session_records WHERE player_id = $p ORDER BY id", ("$p", playerId));
            using var r = cmd.ExecuteReader();
            var list = new List<SessionRecord>();
            while (r.Read()) list.Add(new SessionRecord(r.GetInt64(0), r.GetString(1), r.GetInt32(2), r.GetString(3), r.GetInt64(4) != 0));
            return list;
        }
    }

    public readonly record struct LegacySession(int Duration, int Rewarded, int Interstitial, int Banner, int EstBanner, int EstInterstitial, int EstRewarded);

    public void AddLegacySession(long playerId, LegacySession s, long nowMs)
    {
        lock (_lock)
        {
            using var c = Open();
            Run(c, null, """
                INSERT INTO legacy_sessions (player_id, duration, rewarded, interstitial, banner, est_banner, est_interstitial, est_rewarded, received_ms)
                VALUES ($p, $d, $r, $i, $b, $eb, $ei, $er, $now)
                """, ("$p", playerId), ("$d", s.Duration), ("$r", s.Rewarded), ("$i", s.Interstitial), ("$b", s.Banner),
                ("$eb", s.EstBanner), ("$ei", s.EstInterstitial), ("$er", s.EstRewarded), ("$now", nowMs));
        }
    }

    public IReadOnlyList<LegacySession> GetLegacySessions(long playerId)
    {
        lock (_lock)
        {
            using var c = Open();
            using var cmd = Command(c, null, "SELECT duration, rewarded, interstitial, banner, est_banner, est_interstitial, est_rewarded FROM legacy_sessions WHERE player_id = $p ORDER BY id", ("$p", playerId));
            using var r = cmd.ExecuteReader();
            var list = new List<LegacySession>();
            while (r.Read()) list.Add(new LegacySession(r.GetInt32(0), r.GetInt32(1), r.GetInt32(2), r.GetInt32(3), r.GetInt32(4), r.GetInt32(5), r.GetInt32(6)));
            return list;
        }
    }

    // ------------------------------------------------------------------ performance, notifications

    public void AddPerformance(string deviceModel, string deviceOs, int quality, int initialFps, int finalFps, long nowMs)
    {
        lock (_lock)
        {
            using var c = Open();
            Run(c, null, "INSERT INTO performance (device_model, device_os, quality, initial_fps, final_fps, received_ms) VALUES ($m, $o, $q, $i, $f, $now)",
                ("$m", deviceModel), ("$o", deviceOs), ("$q", quality), ("$i", initialFps), ("$f", finalFps), ("$now", nowMs));
        }
    }

    public int PerformanceCount
    {
        get { lock (_lock) { using var c = Open(); return (int)Scalar<long>(c, null, "SELECT COUNT(*) FROM performance"); } }
    }

    public void AddCancelledNotification(string notificationId, long nowMs)
    {
        lock (_lock)
        {
            using var c = Open();
            Run(c, null, "INSERT INTO cancelled_notifications (notification_id, received_ms) VALUES ($n, $now)", ("$n", notificationId), ("$now", nowMs));
        }
    }

    public IReadOnlyList<string> GetCancelledNotifications()
    {
        lock (_lock)
        {
            using var c = Open();
            using var cmd = Command(c, null, "SELECT notification_id FROM cancelled_notifications ORDER BY id");
            using var r = cmd.ExecuteReader();
            var list = new List<string>();
            while (r.Read()) list.Add(r.GetString(0));
            return list;
        }
    }

    // ------------------------------------------------------------------ leaderboards

    public readonly record struct Board(int Id, int Mode, string Region, int Level, long StartsMs, long ExpiresMs);

    public readonly record struct ScoreRow(long PlayerId, long Score, string PlayerData);

    /// <summary>The board of this kind for the period starting at <paramref name="startsMs"/>, made when missing.</summary>
    public Board GetOrCreateBoard(int mode, string region, int level, long startsMs, long expiresMs)
        => GetOrCreateBoard(mode, region, level, startsMs, expiresMs, out _);

    public Board GetOrCreateBoard(int mode, string region, int level, long startsMs, long expiresMs, out bool created)
    {
        lock (_lock)
        {
            using var c = Open();
            created = Run(c, null, "INSERT OR IGNORE INTO boards (mode, region, level, starts_ms, expires_ms) VALUES ($m, $r, $l, $s, $e)",
                ("$m", mode), ("$r", region), ("$l", level), ("$s", startsMs), ("$e", expiresMs)) > 0;
            using var cmd = Command(c, null, "SELECT id, expires_ms FROM boards WHERE mode = $m AND region = $r AND level = $l AND starts_ms = $s",
                ("$m", mode), ("$r", region), ("$l", level), ("$s", startsMs));
            using var rd = cmd.ExecuteReader();
            rd.Read();
            return new Board(rd.GetInt32(0), mode, region, level, startsMs, rd.GetInt64(1));
        }
    }

    public Board? GetBoard(int id)
    {
        lock (_lock)
        {
            using var c = Open();
            using var cmd = Command(c, null, "SELECT id, mode, region, level, starts_ms, expires_ms FROM boards WHERE id = $id", ("$id", id));
            using var r = cmd.ExecuteReader();
            return r.Read() ? new Board(r.GetInt32(0), r.GetInt32(1), r.GetString(2), r.GetInt32(3), r.GetInt64(4), r.GetInt64(5)) : null;
        }
    }

    public readonly record struct Rival(long PlayerId, long BaseScore, double Rate, string PlayerData);

    /// <summary>Puts generated rivals on a board: each starts at its base score and gains its rate per second of the period.</summary>
    public void AddRivals(int boardId, IEnumerable<Rival> rivals)
    {
        lock (_lock)
        {
            using var c = Open();
            using var tx = c.BeginTransaction();
            foreach (var r in rivals)
            {
                Run(c, tx, "INSERT OR IGNORE INTO rivals (board_id, player_id, base_score, rate) VALUES ($b, $p, $s, $r)",
                    ("$b", boardId), ("$p", r.PlayerId), ("$s", r.BaseScore), ("$r", r.Rate));
                Run(c, tx, "INSERT OR IGNORE INTO scores (board_id, player_id, score, player_data) VALUES ($b, $p, $s, $d)",
                    ("$b", boardId), ("$p", r.PlayerId), ("$s", r.BaseScore), ("$d", r.PlayerData));
            }
            tx.Commit();
        }
    }

    /// <summary>Moves the rivals' scores of the board on to <paramref name="nowMs"/> (never past the period's end).</summary>
    public void AdvanceRivals(int boardId, long nowMs)
    {
        lock (_lock)
        {
            using var c = Open();
            Run(c, null, """
                UPDATE scores SET score = MIN(4294967295, (SELECT r.base_score + CAST(r.rate * MAX(0, MIN($now, b.expires_ms) - b.starts_ms) / 1000.0 AS INTEGER)
                    FROM rivals r JOIN boards b ON b.id = r.board_id WHERE r.board_id = scores.board_id AND r.player_id = scores.player_id))
                WHERE board_id = $b AND player_id IN (SELECT player_id FROM rivals WHERE board_id = $b)
                """, ("$b", boardId), ("$now", nowMs));
        }
    }

    /// <summary>The board's rows, best first (ties: the earlier player first).</summary>
    public IReadOnlyList<ScoreRow> GetRanking(int boardId, int limit)
    {
        lock (_lock)
        {
            using var c = Open();
            return Ranking(c, null, boardId, limit);
        }
    }

    /// <summary>Adds to the player's score on the board; gives the player's rank before (0 when not on it).</summary>
    public int IncreaseScore(int boardId, long playerId, long delta, string playerData)
    {
        lock (_lock)
        {
            using var c = Open();
            using var tx = c.BeginTransaction();
            int previous = RankOf(c, tx, boardId, playerId);
            Run(c, tx, """
                INSERT INTO scores (board_id, player_id, score, player_data) VALUES ($b, $p, MAX(0, MIN($d, 4294967295)), $data)
                ON CONFLICT (board_id, player_id) DO UPDATE SET score = MAX(0, MIN(score + $d, 4294967295)), player_data = $data
                """, ("$b", boardId), ("$p", playerId), ("$d", delta), ("$data", playerData));
            tx.Commit();
            return previous;
        }
    }

    /// <summary>
    /// Closes every board that ended before <paramref name="nowMs"/>: its best <paramref name="rewardedCount"/>
    /// players get their share of <paramref name="pot"/> as a reward, once per player and board.
    /// </summary>
    public void SettleEndedBoards(long nowMs, int rewardedCount, int pot)
    {
        lock (_lock)
        {
            using var c = Open();
            using var tx = c.BeginTransaction();
            var ended = new List<(int Id, int Mode)>();
            using (var cmd = Command(c, tx, "SELECT id, mode FROM boards WHERE settled = 0 AND expires_ms <= $now", ("$now", nowMs)))
            using (var r = cmd.ExecuteReader())
                while (r.Read()) ended.Add((r.GetInt32(0), r.GetInt32(1)));
            foreach (var (id, mode) in ended)
            {
                Run(c, tx, """
                    UPDATE scores SET score = MIN(4294967295, (SELECT r.base_score + CAST(r.rate * (b.expires_ms - b.starts_ms) / 1000.0 AS INTEGER)
                        FROM rivals r JOIN boards b ON b.id = r.board_id WHERE r.board_id = scores.board_id AND r.player_id = scores.player_id))
                    WHERE board_id = $b AND player_id IN (SELECT player_id FROM rivals WHERE board_id = $b)
                    """, ("$b", id));
                var top = Ranking(c, tx, id, rewardedCount);
                for (int i = 0; i < top.Count; i++)
                {
                    int soft = RewardShare(pot, rewardedCount, i + 1);
                    if (soft <= 0 || top[i].Score <= 0) continue;
                    if (Scalar<long>(c, tx, "SELECT COUNT(*) FROM players WHERE player_id = $p", ("$p", top[i].PlayerId)) == 0) continue;
                    Run(c, tx, "INSERT OR IGNORE INTO rewards (player_id, board_id, mode, rank, soft) VALUES ($p, $b, $m, $r, $s)",
                        ("$p", top[i].PlayerId), ("$b", id), ("$m", mode), ("$r", i + 1), ("$s", soft));
                }
                Run(c, tx, "UPDATE boards SET settled = 1 WHERE id = $id", ("$id", id));
            }
            tx.Commit();
        }
    }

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

    /// <summary>The player's rewards not handed out yet, marked as handed out: each reward goes out once.</summary>
    public IReadOnlyList<Reward> TakeRewards(long playerId)
    {
        lock (_lock)
        {
            using var c = Open();
            using var tx = c.BeginTransaction();
            var list = new List<Reward>();
            using (var cmd = Command(c, tx, "SELECT id, mode, rank, soft FROM rewards WHERE player_id = $p AND delivered = 0 ORDER BY id", ("$p", playerId)))
            using (var r = cmd.ExecuteReader())
                while (r.Read()) list.Add(new Reward(r.GetInt32(0), r.GetInt32(1), r.GetInt32(2), r.GetInt32(3)));
            foreach (var reward in list) Run(c, tx, "UPDATE rewards SET delivered = 1 WHERE id = $id", ("$id", reward.Id));
            tx.Commit();
            return list;
        }
    }

    // ------------------------------------------------------------------ plumbing

    private static List<ScoreRow> Ranking(SqliteConnection c, SqliteTransaction? tx, int boardId, int limit)
    {
        using var cmd = Command(c, tx, "SELECT player_id, score, player_data FROM scores WHERE board_id = $b ORDER BY score DESC, player_id ASC LIMIT $n", ("$b", boardId), ("$n", limit));
        using var r = cmd.ExecuteReader();
        var list = new List<ScoreRow>();
        while (r.Read()) list.Add(new ScoreRow(r.GetInt64(0), r.GetInt64(1), r.GetString(2)));
        return list;
    }

    private static int RankOf(SqliteConnection c, SqliteTransaction? tx, int boardId, long playerId)
    {
        long? score = Scalar<long?>(c, tx, "SELECT score FROM scores WHERE board_id = $b AND player_id = $p", ("$b", boardId), ("$p", playerId));
        if (score is null) return 0;
        return 1 + (int)Scalar<long>(c, tx, "SELECT COUNT(*) FROM scores WHERE board_id = $b AND (score > $s OR (score = $s AND player_id < $p))",
            ("$b", boardId), ("$s", score.Value), ("$p", playerId));
    }

    private static string? Get(IReadOnlyDictionary<string, string> fields, string key) => fields.TryGetValue(key, out var v) ? v : null;

    private SqliteConnection Open()
    {
        var c = new SqliteConnection(_connectionString);
        c.Open();
        return c;
    }

    private void Execute(string sql)
    {
        lock (_lock)
        {
            using var c = Open();
            Run(c, null, sql);
        }
    }

    private static SqliteCommand Command(SqliteConnection c, SqliteTransaction? tx, string sql, params (string Name, object? Value)[] args)
    {
        var cmd = c.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = sql;
        foreach (var (name, value) in args) cmd.Parameters.AddWithValue(name, value ?? DBNull.Value);
        return cmd;
    }

    private static int Run(SqliteConnection c, SqliteTransaction? tx, string sql, params (string Name, object? Value)[] args)
    {
        using var cmd = Command(c, tx, sql, args);
        return cmd.ExecuteNonQuery();
    }

    private static T Scalar<T>(SqliteConnection c, SqliteTransaction? tx, string sql, params (string Name, object? Value)[] args)
    {
        using var cmd = Command(c, tx, sql, args);
        object? v = cmd.ExecuteScalar();
        if (v is null || v is DBNull) return default!;
        var target = Nullable.GetUnderlyingType(typeof(T)) ?? typeof(T);
        return (T)Convert.ChangeType(v, target, System.Globalization.CultureInfo.InvariantCulture);
    }

    public void Dispose() => SqliteConnection.ClearAllPools();
}
