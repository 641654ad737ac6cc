/*
 * Puts the server under load and checks two things: that requests are not kept in memory, and that
 * acknowledged scores survive a sudden kill. The memory tests host the server in the test process,
 * so the garbage collector's figures include it. The kill test runs the server through ChildServer
 * as a separate process, since only that can be killed without ending the test. After each kill it
 * opens the data folder with GameMasterStore and compares the stored scores with the answers it
 * counted.
 */
using System.Diagnostics;
using System.Text;
using System.Text.Json;
using Lodgora.GameMaster;

namespace Lodgora.Tests.GameMaster;

/// <summary>The server under many requests from outside and killed while it writes.</summary>
[Collection(Lodgora.Tests.RunState.ProcessStateCollection.Name)]
public class GameMasterStressTests
{
    /// <summary>
    /// 64 connections are more than the 16 or 24 senders used here, so requests do not queue up in
    /// the client.
    /// </summary>
    private static readonly HttpClient Http = new(new SocketsHttpHandler { UseProxy = false, MaxConnectionsPerServer = 64 })
    {
        Timeout = TimeSpan.FromSeconds(10),
    };

    /// <summary>
    /// A lost connection or a timeout is thrown to the caller, and the kill test depends on that to
    /// learn that a score went unanswered.
    /// </summary>
    private static async Task<(int Status, string Text)> Post(string baseUrl, string path, IEnumerable<(string, string)> fields, CancellationToken token = default)
    {
        var body = string.Join("&", fields.Select(f => Uri.EscapeDataString(f.Item1) + "=" + Uri.EscapeDataString(f.Item2)));
        using var content = new StringContent(body, Encoding.UTF8, "application/x-www-form-urlencoded");
        using var response = await Http.PostAsync(baseUrl + path, content, token);
        return ((int)response.StatusCode, await response.Content.ReadAsStringAsync(token));
    }

    [Fact]
    public async Task Requests_from_a_process_without_the_secret_leave_nothing_behind()
    {
        string dir = Path.Combine(Path.GetTempPath(), "lodgora-gm-" + Guid.NewGuid().ToString("N"));
        // the program's own settings: no request record
        var server = await GameMasterServer.StartAsync(new GameMasterOptions { Port = 0, DataDir = dir });
        await using var local = LocalServer.Wrap(server, dir);
        string big = new string('x', 60_000);
        (string, string)[] form = [("clientApiVersion", "1.2"), ("secretKey", "guessed"), ("gameId", "1"), ("deviceId", big)];

        // 16 senders share one counter. Interlocked.Increment gives each number out once, so
        // together they send no more than the requested count.
        async Task Flood(int requests)
        {
            using var stop = new CancellationTokenSource(TimeSpan.FromSeconds(60));
            int next = 0;
            await Task.WhenAll(Enumerable.Range(0, 16).Select(async _ =>
            {
                while (Interlocked.Increment(ref next) <= requests && !stop.IsCancellationRequested)
                    Assert.NotEqual(200, (await Post(server.BaseUrl, "/tracker/initialize", form, stop.Token)).Status);
            }));
        }

        // A warm-up, so that connections, buffers and compiled code are already part of the
        // baseline measured next.
        await Flood(200);
        long before = GC.GetTotalMemory(forceFullCollection: true);
        // 3000 requests of 60 KB: a server keeping each would hold some 360 MB of their text
        await Flood(3000);
        long grown = GC.GetTotalMemory(forceFullCollection: true) - before;
        Assert.Empty(server.Received);
        // 64L << 20 is 64 MB, far below the 360 MB that keeping the texts would take, yet with
        // room for ordinary growth.
        Assert.True(grown < 64L << 20, $"the heap grew by {grown >> 20} MB over the requests");
        Assert.Equal(0, server.Store.PlayerCount);
    }

    [Fact]
    public async Task A_test_that_asks_keeps_a_bounded_record_of_the_last_requests()
    {
        string dir = Path.Combine(Path.GetTempPath(), "lodgora-gm-" + Guid.NewGuid().ToString("N"));
        var server = await GameMasterServer.StartAsync(new GameMasterOptions { Port = 0, DataDir = dir, RecordRequests = 10 });
        await using var local = LocalServer.Wrap(server, dir);
        // Requests 0 to 29 go in with a limit of 10, so 20 to 29 must remain, oldest first. They
        // carry a single field and no secret, and are recorded all the same.
        for (int i = 0; i < 30; i++) await Post(server.BaseUrl, "/tracker/cancelNotification", [("n", i.ToString())]);
        Assert.Equal(Enumerable.Range(20, 10).Select(i => i.ToString()), server.Received.Select(r => r.Fields.Single().Value));
    }

    /// <summary>The server program as a child process on a free port of 127.0.0.1.</summary>
    private sealed class ChildServer : IDisposable
    {
        private readonly Process _process;
        public string BaseUrl { get; }

        public ChildServer(string dataDir)
        {
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.ArgumentList.Add(typeof(GameMasterServer).Assembly.Location);
            foreach (var a in new[] { "--port", "0", "--data-dir", dataDir }) psi.ArgumentList.Add(a);
            _process = Process.Start(psi)!;
            _process.ErrorDataReceived += (_, _) => { };
            // Error output is read and thrown away; if nobody read it, the pipe could fill and
            // block the child. The rest of standard output is drained below for the same reason.
            _process.BeginErrorReadLine();
            var until = DateTime.UtcNow.AddMinutes(1);
            string? line;
            while ((line = _process.StandardOutput.ReadLine()) is not null && !line.StartsWith("port: ", StringComparison.Ordinal))
                Assert.True(DateTime.UtcNow < until, "the server did not start");
            // A null line means the child closed its output, for instance by exiting, before it
            // named its port.
            Assert.NotNull(line);
            BaseUrl = "http://127.0.0.1:" + line["port: ".Length..];
            _ = _process.StandardOutput.ReadToEndAsync();
        }

        /// <summary>kill -9: no shutdown, no flush.</summary>
        public void Kill()
        {
            _process.Kill();
            Assert.True(_process.WaitForExit(TimeSpan.FromSeconds(30)));
        }

        public void Dispose()
        {
            // The test normally kills the child itself; this covers a failure before that, so no
            // process is left behind.
            if (!_process.HasExited) Kill();
            _process.Dispose();
        }
    }

    [Fact]
    public async Task Killed_with_kill_9_while_scores_come_in_the_server_keeps_every_score_it_acknowledged()
    {
        string dir = Path.Combine(Path.GetTempPath(), "lodgora-gm-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        // Written before the child starts, so that the board holds only players and their scores
        // can be looked up directly.
        File.WriteAllText(Path.Combine(dir, GameMasterConfig.FileName), "{\"rivalsMin\":0,\"rivalsMax\":0}");
        const int players = 24;
        // Each slot is written only by its own player's loop and read after the loops have ended,
        // so no lock is needed.
        var acknowledged = new long[players];
        long[] ids = new long[players];
        int board = 0;
        try
        {
            // The second round starts on the files the first kill left, with the same players and
            // board, and so also tests that the server can go on from them.
            for (int round = 0; round < 2; round++)
            {
                var unknown = new long[players];
                using (var child = new ChildServer(dir))
                {
                    var credentials = GameCredentials.TryRead(Path.Combine(dir, GameCredentials.FileName), out _)!;
                    string game = credentials.GameId.ToString();
                    // Players are registered in the first round only; the second reuses their ids.
                    for (int p = 0; p < players && round == 0; p++)
                    {
                        var (status, text) = await Post(child.BaseUrl, "/tracker/initialize", [("clientApiVersion", "1.2"), ("secretKey", credentials.SecretKey), ("gameId", game),
                            ("platform", "0"), ("environment", "3"), ("deviceId", "device-" + p), ("userAge", "0"), ("lang", "English"),
                            ("deviceModel", "Desktop"), ("deviceOs", "Linux"), ("clientVersion", "1.4"), ("locale", "en-GB")]);
                        Assert.Equal(200, status);
                        using var answer = JsonDocument.Parse(text);
                        ids[p] = answer.RootElement.GetProperty("playerId").GetInt64();
                        board = JsonDocument.Parse(answer.RootElement.GetProperty("leaderboards").GetString()!).RootElement[0].GetProperty("id").GetInt32();
                    }

                    // every player sends one score at a time, as the game does; the loops end by themselves
                    using var stop = new CancellationTokenSource(TimeSpan.FromSeconds(20));
                    int acked = 0;
                    var loops = Enumerable.Range(0, players).Select(p => Task.Run(async () =>
                    {
                        for (int i = 0; i < 100_000 && !stop.IsCancellationRequested; i++)
                        {
                            // Cycles through 1 to 9, shifted by player: player 0 sends 1, 2, up to
                            // 9, then 1 again.
                            long delta = 1 + (i + p) % 9;
                            try
                            {
                                var (status, _) = await Post(child.BaseUrl, "/leaderboard/increaseScore", [("playerId", ids[p].ToString()), ("gameId", game),
                                    ("leaderboards", board.ToString()), ("playerData", "{\"playerName\":\"P" + p + "\"}"), ("deltaScore", delta.ToString())], stop.Token);
                                Assert.Equal(200, status);
                                // Counted only after a 200. The next score waits for this answer,
                                // so a player has at most one unanswered score when the server
                                // dies.
                                acknowledged[p] += delta;
                                Interlocked.Increment(ref acked);
                            }
                            catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException)
                            {
                                unknown[p] = delta; // sent, never answered: stored or not
                                return;
                            }
                        }
                    })).ToArray();
                    // Waits for 300 answers so that the kill lands in the middle of steady
                    // writing, not before it has begun.
                    Assert.True(SpinWait.SpinUntil(() => Volatile.Read(ref acked) >= 300, TimeSpan.FromSeconds(15)), "too few scores were answered");
                    child.Kill();
                    await Task.WhenAll(loops);
                }

                using var store = new GameMasterStore(dir);
                // Asking for 100 rows covers all 24 players. One with no stored score is missing
                // from the result and reads as 0 below.
                var stored = store.GetRanking(board, 100).ToDictionary(r => r.PlayerId, r => r.Score);
                for (int p = 0; p < players; p++)
                {
                    long score = stored.GetValueOrDefault(ids[p]);
                    // Only two totals are right: with 120 acknowledged and 7 unanswered, 120 and
                    // 127 pass, while 119 is a lost score and 124 a damaged one.
                    Assert.True(score == acknowledged[p] || score == acknowledged[p] + unknown[p],
                        $"round {round}, player {p}: stored {score}, acknowledged {acknowledged[p]}, unanswered {unknown[p]}");
                    acknowledged[p] = score; // an unanswered score that was stored counts from here on
                }
            }
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
