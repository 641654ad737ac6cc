using System.Diagnostics;
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text;
using System.Text.Json;
using Lodgora.GameMaster;

namespace Lodgora.Bench;

public static partial class Scenarios
{
    [ModuleInitializer]
    internal static void AddGameMasterLoadScenario() => All.Add(new Scenario("gm_load", GameMasterLoad));

    /// <summary>
    /// The game-master server program started on its own (a child process on a free port of 127.0.0.1, a fresh data
    /// folder per run) and played by 20, 200 and 2000 players at once for 30 s each. Every player keeps one keep-alive
    /// connection and one request at a time, as the game does: a handshake first, then score increases, ranking reads,
    /// refreshes and now and then a handshake again, with 50 to 150 ms between its requests (far more often than a
    /// game sends). Boards last 10 s, so every run settles league rewards. Printed per run: requests per second,
    /// p50 and p99 per endpoint (the first 2 s warm the server up and are not counted), errors, the server's memory,
    /// and the store check: every acknowledged score exactly as stored, every reward the server counts as delivered
    /// received by its player once. A flood of large requests without the secret shows what the server keeps of them.
    /// Options: <c>--gm-load-players 20,200,2000</c>, <c>--gm-load-seconds 30</c>, <c>--gm-load-think MIN-MAX</c> (ms).
    /// </summary>
    private static IEnumerable<(string, string)> GameMasterLoad(int frames)
    {
        var args = Environment.GetCommandLineArgs();
        string? Arg(string name) { int i = Array.IndexOf(args, name); return i >= 0 && i + 1 < args.Length ? args[i + 1] : null; }
        int[] counts = (Arg("--gm-load-players") ?? "20,200,2000").Split(',').Select(x => int.Parse(x, Inv)).ToArray();
        double seconds = double.Parse(Arg("--gm-load-seconds") ?? "30", Inv);
        var think = (Arg("--gm-load-think") ?? "50-150").Split('-').Select(x => int.Parse(x, Inv)).ToArray();
        // the players' side must not be what queues the requests: threads enough for 2000 players' continuations
        ThreadPool.GetMinThreads(out int workers, out int ports);
        ThreadPool.SetMinThreads(Math.Max(workers, 64), Math.Max(ports, 64));
        var results = new List<(string, string)>
        {
            ("gm_load_think_ms", think[0] + "-" + think[^1]),
            ("gm_load_cores", Environment.ProcessorCount.ToString(Inv)),
        };
        results.AddRange(Flood());
        foreach (int players in counts)
        {
            Console.WriteLine($"gm_load: {players} players for {seconds} s ...");
            results.AddRange(LoadRun(players, seconds, think[0], think[^1]).GetAwaiter().GetResult());
        }
        return results;
    }

    private static string LoadAverage() => File.Exists("/proc/loadavg") ? File.ReadAllText("/proc/loadavg").Split(' ')[0] : "?";

    /// <summary>The resident memory of a process in MB (Linux), or -1.</summary>
    private static double ResidentMb(int pid)
    {
        string status = $"/proc/{pid}/status";
        if (!File.Exists(status)) return -1;
        foreach (var line in File.ReadLines(status))
            if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], Inv) / 1024.0;
        return -1;
    }

    /// <summary>Processor seconds a process has used (user and system, Linux), or -1.</summary>
    private static double CpuSeconds(int pid)
    {
        string stat = $"/proc/{pid}/stat";
        if (!File.Exists(stat)) return -1;
        string text = File.ReadAllText(stat);
        var fields = text[(text.LastIndexOf(')') + 2)..].Split(' ');
        // utime and stime are the 14th and 15th fields of the line, in clock ticks (100 a second)
        return (long.Parse(fields[11], Inv) + long.Parse(fields[12], Inv)) / 100.0;
    }

    /// <summary>The server program as a child process; its port read from its first lines.</summary>
    private sealed class ServerProcess : IDisposable
    {
        private readonly Process _process;
        public string BaseUrl { get; }
        public int Pid => _process.Id;

        public ServerProcess(string dataDir)
        {
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.ArgumentList.Add(typeof(GameMasterServer).Assembly.Location);
            foreach (var a in new[] { "--port", "0", "--data-dir", dataDir }) psi.ArgumentList.Add(a);
            _process = Process.Start(psi)!;
            _process.ErrorDataReceived += (_, e) => { if (e.Data is { Length: > 0 }) Console.WriteLine("server: " + e.Data); };
            _process.BeginErrorReadLine();
            string? line;
            while ((line = _process.StandardOutput.ReadLine()) is not null && !line.StartsWith("port: ", StringComparison.Ordinal)) { }
            if (line is null) throw new InvalidOperationException("the server did not start");
            BaseUrl = "http://127.0.0.1:" + line["port: ".Length..];
            _ = _process.StandardOutput.ReadToEndAsync();
        }

        private bool _disposed;

        public void Dispose()
        {
            if (_disposed) return;
            _disposed = true;
            if (!_process.HasExited) _process.Kill();
            _process.WaitForExit(30_000);
            _process.Dispose();
        }
    }

    private static HttpClient LoadClient(int connections) => new(new SocketsHttpHandler
    {
        UseProxy = false,
        // one connection per player: the client side must not be what queues the requests
        MaxConnectionsPerServer = connections + 16,
        PooledConnectionIdleTimeout = TimeSpan.FromMinutes(5),
        ConnectTimeout = TimeSpan.FromSeconds(10),
    })
    { Timeout = Timeout.InfiniteTimeSpan };

    private static async Task<(int Status, string Text)> PostForm(HttpClient http, string url, List<(string, string)> fields, int timeoutSeconds)
    {
        var body = new StringBuilder();
        foreach (var (k, v) in fields)
        {
            if (body.Length > 0) body.Append('&');
            body.Append(Uri.EscapeDataString(k)).Append('=').Append(Uri.EscapeDataString(v));
        }
        using var request = new HttpRequestMessage(HttpMethod.Post, url) { Content = new StringContent(body.ToString(), Encoding.UTF8, "application/x-www-form-urlencoded") };
        request.Headers.ExpectContinue = false;
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(timeoutSeconds));
        using var response = await http.SendAsync(request, timeout.Token).ConfigureAwait(false);
        return ((int)response.StatusCode, await response.Content.ReadAsStringAsync(timeout.Token).ConfigureAwait(false));
    }

    /// <summary>10 s of 60 KB requests without the secret from 16 connections: the server's memory before and after.</summary>
    private static IEnumerable<(string, string)> Flood()
    {
        var dir = Directory.CreateTempSubdirectory("lodgora-bench-gmflood-");
        try
        {
            using var server = new ServerProcess(dir.FullName);
            using var http = LoadClient(16);
            var fields = new List<(string, string)> { ("clientApiVersion", "1.2"), ("secretKey", "guessed"), ("gameId", "1"), ("deviceId", new string('x', 60_000)) };
            double before = ResidentMb(server.Pid);
            var until = DateTime.UtcNow.AddSeconds(10);
            long sent = 0;
            Task.WaitAll(Enumerable.Range(0, 16).Select(_ => Task.Run(async () =>
            {
                for (int i = 0; i < 1_000_000 && DateTime.UtcNow < until; i++)
                {
                    try { await PostForm(http, server.BaseUrl + "/tracker/initialize", fields, 10).ConfigureAwait(false); }
                    catch (Exception e) when (e is HttpRequestException or TaskCanceledException) { }
                    Interlocked.Increment(ref sent);
                }
            })).ToArray());
            double after = ResidentMb(server.Pid);
            return
            [
                ("gm_flood_requests", sent.ToString(Inv)),
                ("gm_flood_sent_mb", (sent * 60_000 / 1e6).ToString("F0", Inv)),
                ("gm_flood_server_rss_mb_before", before.ToString("F0", Inv)),
                ("gm_flood_server_rss_mb_after", after.ToString("F0", Inv)),
            ];
        }
        finally
        {
            try { dir.Delete(true); } catch (IOException) { }
        }
    }

    private static readonly string[] LoadEndpoints = ["initialize", "increaseScore", "getRankingList", "refreshLeaderboardData"];

    /// <summary>One simulated player: what it sent and what the server told it.</summary>
    private sealed class LoadPlayer
    {
        public required string DeviceId;
        public long PlayerId;
        public int[] Boards = [];
        public readonly Dictionary<int, long> Acknowledged = new();
        public readonly Dictionary<int, long> Unanswered = new();
        public readonly HashSet<int> Granted = new();
        public int OfferedAgain;
        public int Errors;
        public readonly List<double>[] Times = LoadEndpoints.Select(_ => new List<double>()).ToArray();
    }

    private static async Task<List<(string, string)>> LoadRun(int players, double seconds, int thinkMin, int thinkMax)
    {
        var dir = Directory.CreateTempSubdirectory("lodgora-bench-gmload-");
        // boards of 10 s: every run ends periods and pays league rewards
        File.WriteAllText(Path.Combine(dir.FullName, GameMasterConfig.FileName), "{\"leaderboardPeriodHours\":" + (10.0 / 3600).ToString("R", Inv) + "}");
        var results = new List<(string, string)>();
        string p = $"gm_load_{players}";
        try
        {
            string loadBefore = LoadAverage();
            using var server = new ServerProcess(dir.FullName);
            var credentials = GameCredentials.TryRead(Path.Combine(dir.FullName, GameCredentials.FileName), out _)
                              ?? throw new InvalidOperationException("no credentials");
            string game = credentials.GameId.ToString(Inv);
            using var http = LoadClient(players);
            var all = Enumerable.Range(0, players).Select(i => new LoadPlayer { DeviceId = "bench-device-" + i }).ToArray();
            var started = Stopwatch.StartNew();
            double warmUp = 2, end = 2 + seconds;
            double rssStart = ResidentMb(server.Pid);
            double serverCpu = CpuSeconds(server.Pid), ownCpu = CpuSeconds(Environment.ProcessId);
            await Task.WhenAll(all.Select((pl, i) => Task.Run(() => PlayLoop(pl, i, http, server.BaseUrl, credentials, game, started, warmUp, end, thinkMin, thinkMax))));
            double rssEnd = ResidentMb(server.Pid);
            serverCpu = CpuSeconds(server.Pid) - serverCpu;
            ownCpu = CpuSeconds(Environment.ProcessId) - ownCpu;
            string loadAfter = LoadAverage();

            long counted = all.Sum(x => x.Times.Sum(t => (long)t.Count));
            int errors = all.Sum(x => x.Errors);
            results.Add(($"{p}_load_before", loadBefore));
            results.Add(($"{p}_requests_per_s", (counted / seconds).ToString("F0", Inv)));
            results.Add(($"{p}_errors", errors.ToString(Inv)));
            var every = new List<double>();
            for (int e = 0; e < LoadEndpoints.Length; e++)
            {
                var times = all.SelectMany(x => x.Times[e]).ToList();
                every.AddRange(times);
                results.AddRange(Percentiles($"{p}_{LoadEndpoints[e]}", times));
            }
            results.AddRange(Percentiles($"{p}_all", every));
            results.Add(($"{p}_server_rss_mb", $"{rssStart:F0} -> {rssEnd:F0}"));
            // processor time over the run: the server's, and the players' (this program) beside it
            results.Add(($"{p}_server_cpu_s", serverCpu.ToString("F1", Inv)));
            results.Add(($"{p}_players_cpu_s", ownCpu.ToString("F1", Inv)));
            results.Add(($"{p}_load_after", loadAfter));
            server.Dispose();

            // the store check, on the files the server left
            using var store = new GameMasterStore(dir.FullName);
            int mismatches = 0, rewards = 0, delivered = 0, received = 0, lost = 0, stillOffered = 0, unknown = 0;
            foreach (var pl in all)
            {
                if (pl.PlayerId == 0) continue;
                foreach (var (board, acked) in pl.Acknowledged)
                {
                    long stored = store.GetScore(board, pl.PlayerId) ?? 0;
                    long open = pl.Unanswered.GetValueOrDefault(board);
                    if (stored != acked && (open == 0 || stored != acked + open)) mismatches++;
                }
                var mine = store.GetRewards(pl.PlayerId);
                foreach (var (reward, isDelivered) in mine)
                {
                    rewards++;
                    bool got = pl.Granted.Contains(reward.Id);
                    if (got) received++;
                    if (isDelivered) { delivered++; if (!got) lost++; }
                    else stillOffered++;
                }
                foreach (int id in pl.Granted)
                    if (!mine.Any(r => r.Reward.Id == id)) unknown++;
            }
            results.Add(($"{p}_score_check", mismatches == 0 ? "every acknowledged score exact" : mismatches + " scores differ"));
            results.Add(($"{p}_rewards_settled", rewards.ToString(Inv)));
            results.Add(($"{p}_rewards_received_once", received.ToString(Inv)));
            results.Add(($"{p}_rewards_delivered_not_received", lost.ToString(Inv)));
            results.Add(($"{p}_rewards_still_on_offer", stillOffered.ToString(Inv)));
            results.Add(($"{p}_rewards_received_unknown", unknown.ToString(Inv)));
            results.Add(($"{p}_rewards_offered_again", all.Sum(x => x.OfferedAgain).ToString(Inv)));
        }
        finally
        {
            try { dir.Delete(true); } catch (IOException) { }
        }
        return results;
    }

    private static IEnumerable<(string, string)> Percentiles(string prefix, List<double> times)
    {
        if (times.Count == 0) return [($"{prefix}_count", "0")];
        times.Sort();
        double At(double q) => times[Math.Min(times.Count - 1, (int)Math.Ceiling(times.Count * q) - 1)];
        return
        [
            ($"{prefix}_count", times.Count.ToString(Inv)),
            ($"{prefix}_p50_ms", At(0.50).ToString("F1", Inv)),
            ($"{prefix}_p99_ms", At(0.99).ToString("F1", Inv)),
        ];
    }

    private static async Task PlayLoop(LoadPlayer pl, int index, HttpClient http, string baseUrl, GameCredentials credentials, string game,
        Stopwatch clock, double warmUp, double end, int thinkMin, int thinkMax)
    {
        var rng = new Random(index * 7919 + 17);
        // the players come in over the first second
        await Task.Delay(rng.Next(0, 1000)).ConfigureAwait(false);
        string profile = "{\"playerName\":\"Bench" + index + "\",\"playerLevel\":0,\"region\":\"GB\",\"profilePicture\":1}";
        bool first = true;
        for (int i = 0; i < 1_000_000 && clock.Elapsed.TotalSeconds < end; i++)
        {
            int kind;
            if (first || pl.PlayerId == 0) kind = 0;
            else
            {
                int roll = rng.Next(100);
                kind = roll < 40 ? 1 : roll < 75 ? 2 : roll < 95 ? 3 : 0;
            }
            first = false;
            string ids = string.Join(",", pl.Boards);
            List<(string, string)> form = kind switch
            {
                0 => [("clientApiVersion", "1.2"), ("secretKey", credentials.SecretKey), ("gameId", game), ("platform", "0"), ("environment", "3"),
                    ("deviceId", pl.DeviceId), ("userAge", "0"), ("lang", "English"), ("deviceModel", "Bench"), ("deviceOs", "Linux"),
                    ("clientVersion", "1.29"), ("locale", "en-GB")],
                1 => [("playerId", pl.PlayerId.ToString(Inv)), ("gameId", game), ("leaderboards", ids), ("playerData", profile), ("deltaScore", (1 + rng.Next(500)).ToString(Inv))],
                2 => [("playerId", pl.PlayerId.ToString(Inv)), ("gameId", game), ("leaderboards", ids)],
                _ => [("playerId", pl.PlayerId.ToString(Inv)), ("gameId", game), ("countryCode", "GB"), ("lbPlayerData", profile), ("leaderboards", ids)],
            };
            string url = baseUrl + (kind == 0 ? "/tracker/" : "/leaderboard/") + LoadEndpoints[kind];
            double startedAt = clock.Elapsed.TotalSeconds;
            long delta = kind == 1 ? long.Parse(form[4].Item2, Inv) : 0;
            try
            {
                // the game's own time-outs: 5 s for the handshake, 10 s for the leaderboard requests
                var (status, text) = await PostForm(http, url, form, kind == 0 ? 5 : 10).ConfigureAwait(false);
                double ms = (clock.Elapsed.TotalSeconds - startedAt) * 1000;
                if (status != 200) pl.Errors++;
                else
                {
                    if (startedAt >= warmUp) pl.Times[kind].Add(ms);
                    Take(pl, kind, text, delta);
                }
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException)
            {
                pl.Errors++;
                if (kind == 1) foreach (int b in pl.Boards) pl.Unanswered[b] = pl.Unanswered.GetValueOrDefault(b) + delta;
            }
            await Task.Delay(rng.Next(thinkMin, thinkMax + 1)).ConfigureAwait(false);
        }
    }

    /// <summary>Reads what the game reads of an answer: the player id, the boards, the rewards (each id taken once), the boards a score went to.</summary>
    private static void Take(LoadPlayer pl, int kind, string text, long delta)
    {
        using var doc = JsonDocument.Parse(text);
        var root = doc.RootElement;
        if (kind == 1)
        {
            foreach (var board in root.EnumerateArray())
            {
                int id = board.GetProperty("leaderboardId").GetInt32();
                pl.Acknowledged[id] = pl.Acknowledged.GetValueOrDefault(id) + delta;
            }
            return;
        }
        if (kind == 2) return;
        if (kind == 0) pl.PlayerId = root.GetProperty("playerId").GetInt64();
        using (var rewards = JsonDocument.Parse(root.GetProperty("rewards").GetString()!))
            foreach (var r in rewards.RootElement.EnumerateArray())
                if (!pl.Granted.Add(r.GetProperty("sourceId").GetInt32())) pl.OfferedAgain++;
        using var boards = JsonDocument.Parse(root.GetProperty("leaderboards").GetString()!);
        pl.Boards = boards.RootElement.EnumerateArray().Select(b => b.GetProperty("id").GetInt32()).ToArray();
    }
}
