/*
 * Follows progress and session reports from the game to the local server, through server faults,
 * pauses and restarts. StartOnline brings the game up with its own level counting switched off,
 * and the tests then call the progress, session and ad methods themselves. Server.Faults makes
 * requests fail, which shows what the game keeps in its preferences, and a restart followed by
 * another StartOnline shows that it is sent later. The server and its stored rows outlive the
 * restart, so row counts cover both runs.
 */
using Lodgora.Engine;
using Lodgora.Game;
using Lodgora.GameMaster;
using Lodgora.Tests.Foundation;
using Lodgora.Tests.Startup;

namespace Lodgora.Tests.GameMaster;

/// <summary>Progress and session reports reaching the local server, also across server faults and restarts of the game.</summary>
public sealed class ReportsTests : IDisposable
{
    private readonly GameTestHost _game = new();
    private readonly OnlineGame _gm;

    /// <summary>
    /// The field initializer has already created _game when this body runs, so the server can be
    /// attached to it. Dispose takes them down in the reverse order.
    /// </summary>
    public ReportsTests() => _gm = new OnlineGame(_game);

    public void Dispose()
    {
        _gm.Dispose();
        _game.Dispose();
    }

    private GameMasterServer Server => _gm.Server;

    private void StartOnline()
    {
        _gm.Link();
        // The run is created first so that the scene's objects can be found, and the counting
        // controller is switched off before the startup continues. Otherwise its levels would mix
        // with those reported by the tests.
        var run = new StartupRun(_game);
        // these tests drive the progress funnel by hand: the game's own level counting stays out
        Component.FindObjectOfType<PlayerProgressController>(true)?.GameObject.SetActive(false);
        run.RunToLateInitialized();
        _gm.RunUntilOnline(3);
    }

    /// <summary>
    /// VorGm.PlayerId is read again on each call, so the rows belong to the player of the current
    /// run.
    /// </summary>
    private IReadOnlyList<GameMasterStore.ProgressRow> ServerProgress() => Server.Store.GetProgress(VorGm.PlayerId);

    [Fact]
    public void Progress_sends_game_start_then_levels_merges_while_the_server_fails_and_resends_after_a_restart()
    {
        StartOnline();
        var progress = VorGm.PlayerProgress;
        _game.RunSeconds(3);
        progress.StartProgress();
        Assert.True(_game.Host.RunUntil(() => ServerProgress().Count == 1, 3));
        var start = ServerProgress()[0];
        Assert.Equal(("GameStart", 1, 1), (start.StepName, start.Status, start.StepCount));
        // Three seconds passed before StartProgress, and the range leaves up to two more for the
        // startup.
        Assert.InRange(start.StepDuration, 3, 5);
        Assert.Equal(1, Prefs.GetInt(VorGmPlayerProgress.GameStartKey));
        Assert.Equal(1, VorGmPlayerProgress.CurrentLevel);

        // the server fails: two wins of level 1 are kept and merged, a failed level 2 (status 2) still advances
        Server.Faults.FailNext = int.MaxValue;
        _game.RunSeconds(2);
        progress.StopProgress(1, 1);
        _game.RunSeconds(0.5);
        progress.StartProgress(1);
        _game.RunSeconds(2);
        progress.StopProgress(1, 1);
        progress.StartProgress(2);
        progress.StopProgress(2, 2);
        _game.RunSeconds(0.5);
        // Each StopProgress moves the level on by one, whether it repeats a level or reports a
        // failure: 1 + 3 calls = 4.
        Assert.Equal(4, VorGmPlayerProgress.CurrentLevel);
        // A key is the step name followed by the status sent to the server. Level 1 won gives L001
        // and 1, while level 2 stopped with status 2 gives L002 and 0.
        Assert.Equal(["L0011", "L0020"], progress.Finalized.Keys.Order());
        Assert.Equal(2, progress.Finalized["L0011"].stepCount);
        Assert.True(Prefs.HasKey(VorGmPlayerProgress.PlayerProgressKey));

        // killed now; the next start sends what was kept
        _game.Restart();
        Server.Faults.Clear();
        StartOnline();
        // Three rows are the GameStart of the first run plus the two kept steps. The two wins of
        // level 1 arrive as one row.
        Assert.True(_game.Host.RunUntil(() => ServerProgress().Count == 3, 3));
        var rows = ServerProgress().ToDictionary(r => r.StepName + r.Status);
        Assert.Equal(2, rows["L0011"].StepCount);
        // The merged row carries both attempts, about 2 + 2 = 4 seconds. The last attempt alone
        // would give 2 and fall outside the range.
        Assert.InRange(rows["L0011"].StepDuration, 3, 5);
        Assert.Equal(1, rows["L0020"].StepCount);
        // The stored copy has to go once its steps have arrived, or the next start would send them
        // again.
        Assert.False(Prefs.HasKey(VorGmPlayerProgress.PlayerProgressKey));
    }

    [Fact]
    public void A_refusal_with_a_body_keeps_the_progress_and_retries_in_10_s()
    {
        StartOnline();
        var progress = VorGm.PlayerProgress;
        // One failure is enough, and it is limited to the progress request so that other traffic
        // cannot use it up.
        Server.Faults.FailNext = 1;
        Server.Faults.Only = "updatePlayerProgress";
        progress.StartProgress();
        _game.RunSeconds(1);
        Assert.Empty(ServerProgress());
        Assert.Single(progress.Finalized);
        // Together with the second above this makes 10.5 seconds, just past the retry delay of 10.
        _game.RunSeconds(9.5);
        Assert.Single(ServerProgress());
        Assert.Empty(progress.Finalized);
    }

    [Fact]
    public void Sessions_are_reported_at_each_pause_kept_while_the_server_fails_and_sent_by_the_next_run()
    {
        StartOnline();
        _game.RunSeconds(5);
        _game.Host.Pause(true);
        Assert.True(_game.Host.RunUntil(() => Server.Store.GetSessionRecords(VorGm.PlayerId).Count == 1, 3));
        var first = Server.Store.GetSessionRecords(VorGm.PlayerId)[0];
        Assert.InRange(first.Duration, 5, 6);
        Assert.StartsWith(VorGm.PlayerId + "_", first.Key);
        // The key is the player id, an underscore and a time, so the part after the underscore
        // must parse as a number of plausible size.
        Assert.True(long.Parse(first.Key.Split('_')[1]) > 1_700_000_000);
        // The first session has to be acknowledged before the faults begin. Otherwise it could
        // still be among the kept data, and the next run would send more than the second session.
        Assert.True(_game.Host.RunUntil(() => Server.Store.GetSessionRecords(VorGm.PlayerId)[0].Acknowledged, 3));

        _game.Host.Pause(false);
        Server.Faults.FailNext = int.MaxValue;
        Server.Faults.Only = "updateSessionData";
        _game.RunSeconds(4);
        VorGm.Reporting.SaveAdWatched(AdFormat.Interstitial);
        _game.Host.Pause(true);
        _game.RunSeconds(1);
        // The session counts from the resume, so it lasts 4 seconds and not the 5 of the first one
        // added to it. The record is kept under the sent data although the server refused it.
        Assert.Contains("\"d\":4", VorGmSessionReporting.SentSessionData);

        _game.Restart();
        Server.Faults.Clear();
        StartOnline();
        Assert.True(_game.Host.RunUntil(() => Server.Store.GetSessionRecords(VorGm.PlayerId).Count == 2, 3));
        var second = Server.Store.GetSessionRecords(VorGm.PlayerId)[1];
        Assert.Equal(4, second.Duration);
        Assert.Contains("interstitial", second.Impressions);
        // An empty object means that no session is still waiting for the server's answer.
        Assert.Equal("{}", VorGmSessionReporting.SentSessionData);
    }

    [Fact]
    public void Records_of_the_same_second_share_their_key_and_are_both_taken()
    {
        StartOnline();
        // The first start is needed to learn the player id, which becomes part of the keys written
        // into the preferences before the second start.
        long id = VorGm.PlayerId;
        _game.Restart();
        string key = id + "_1798000000";
        Prefs.SetString(VorGmSessionReporting.SentImpressionDataKey,
            "{\"impressionDataList\":[{\"k\":\"" + key + "\",\"d\":3,\"i\":\"{}\"},{\"k\":\"" + key + "\",\"d\":2,\"i\":\"{}\"}]}");
        StartOnline();
        Assert.True(_game.Host.RunUntil(() => Server.Store.GetSessionRecords(id).Count == 2, 3));
        // The two records differ only in duration. Getting 3 and then 2 shows that neither
        // replaced the other and that their order was kept.
        Assert.Equal([3, 2], Server.Store.GetSessionRecords(id).Select(r => r.Duration));
        Assert.Equal("{}", VorGmSessionReporting.SentSessionData);
    }

    [Fact]
    public void Impressions_a_run_stored_are_kept_when_the_next_run_saves_more()
    {
        StartOnline();
        _game.Restart();
        Prefs.SetString(VorGmSessionReporting.RawImpressionDataKey, "{\"impressionDataList\":[{\"g\":\"\",\"n\":\"NaN\",\"f\":\"banner\",\"c\":2,\"r\":0}]}");
        // The server refuses everything, so the stored impressions cannot be sent away before the
        // check. For the same reason the startup is written out below without waiting to be
        // online.
        Server.Faults.FailNext = int.MaxValue;
        _gm.Link();
        new StartupRun(_game).RunToLateInitialized();
        _game.RunSeconds(1);
        VorGm.Reporting.SaveAdWatched(AdFormat.Banner);
        // The stored banner entry had a count of 2, and one more banner raises that same entry to
        // 3. Starting from an empty list would give 1.
        Assert.Contains("\"c\":3", VorGmSessionReporting.RawImpressionData);
    }

    [Fact]
    public void With_legacy_marketing_each_pause_posts_the_session_once()
    {
        // The setting must be on the server before the game starts and fetches its settings.
        Server.Config.GameSettings["legacyMarketingEnabled"] = true;
        StartOnline();
        VorGm.Reporting.SaveAdWatched(AdFormat.RewardedVideo);
        VorGm.Reporting.SaveAdWatched(AdFormat.Banner);
        VorGm.Reporting.UpdateEstimatedAdRevenue(123.9, AdFormat.Banner);
        _game.RunSeconds(3);
        _game.Host.Pause(true);
        Assert.True(_game.Host.RunUntil(() => Server.Store.GetLegacySessions(VorGm.PlayerId).Count == 1, 3));
        var s = Server.Store.GetLegacySessions(VorGm.PlayerId)[0];
        // The revenue of 123.9 arrives as 123, so the fraction is cut off and not rounded.
        Assert.Equal((1, 0, 1, 123), (s.Rewarded, s.Interstitial, s.Banner, s.EstBanner));
        Assert.InRange(s.Duration, 3, 4);
        // The legacy report takes the place of the usual session record, so none may exist for
        // this player.
        Assert.Empty(Server.Store.GetSessionRecords(VorGm.PlayerId));
    }
}
