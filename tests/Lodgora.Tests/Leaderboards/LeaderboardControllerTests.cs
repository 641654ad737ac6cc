/*
 * Drives the leaderboard controller through ended periods, lost connections and currency gains,
 * with a local server whose period length and faults the tests set. A test gets its game from
 * League(), adjusts the server, calls Start and then runs the clock until a condition holds or a
 * time limit passes. Results are read from the board states, the coroutine keys and the requests
 * sent, and for gains also from the server's own store. The model tests at the end call the board,
 * the sort and the reward formula directly and need no game.
 */
using Lodgora.Engine;
using Lodgora.Game;

namespace Lodgora.Tests.Leaderboards;

/// <summary>The leaderboard controller in the running game: periods that end, refreshes and their retries, the score feed.</summary>
public sealed class LeaderboardControllerTests : IDisposable
{
    /// <summary>
    /// Null until a test calls League(), so Requests may be used only after that, while Dispose
    /// copes with a test that never got so far.
    /// </summary>
    private LeagueGame? _league;

    public void Dispose() => _league?.Dispose();

    /// <summary>
    /// Returns the game configured but not started, which leaves room to set server faults before
    /// Start. The length is given in seconds and stored in hours; tests that are not about a period
    /// ending keep the default of seven days.
    /// </summary>
    private LeagueGame League(double periodSeconds = 7 * 24 * 3600)
    {
        _league = new LeagueGame(gameClock: true);
        _league.Gm.Server.Config.LeaderboardPeriodHours = periodSeconds / 3600;
        return _league;
    }

    private int Requests(string endpoint) => _league!.Sent(endpoint).Count();

    [Fact]
    public void A_period_that_ends_raises_one_expiry_per_board_refreshes_in_that_frame_and_the_boards_come_back_live()
    {
        var league = League(periodSeconds: 20).Start();
        var expired = new List<Leaderboard>();
        LeaderboardControllerTavo.LeaderboardExpired += b => expired.Add(b);
        var oldIds = league.Controller.Leaderboards.Select(b => b.LeaderboardId).ToArray();

        // The run stops as soon as the first expiry is seen, so the following checks look at that
        // same moment: the refresh already runs and all three boards have been reported.
        Assert.True(league.Host.RunUntil(() => expired.Count > 0, 25));
        Assert.True(CoroutineController.IsCoroutineRunning(LeaderboardControllerTavo.RefreshRoutineKey));
        Assert.Equal(3, expired.Count);
        Assert.Equal(3, expired.Distinct().Count());

        Assert.True(league.Host.RunUntil(() => league.Controller.Leaderboards.All(b => b.State == LeaderboardState.Live), 3));
        // Still three after the refresh, so swapping in the new boards reports no further expiry.
        // Their ids must be new and must match the ids kept in LeaderboardDataTavo.
        Assert.Equal(3, expired.Count);
        Assert.All(league.Controller.Leaderboards, b => Assert.DoesNotContain(b.LeaderboardId, oldIds));
        Assert.Equal(league.Controller.Leaderboards.Select(b => b.LeaderboardId).Order(), LeaderboardDataTavo.Instance.LeagueIds.Values.Order());
        Assert.False(CoroutineController.IsCoroutineRunning(LeaderboardControllerTavo.TryRefreshRoutineKey));
    }

    [Fact]
    public void Boards_that_have_ended_at_set_up_are_refreshed_60_s_later_not_at_once()
    {
        var league = League();
        league.Gm.Server.Faults.EndedBoards = true;
        league.Start(waitForRankings: false);
        Assert.All(league.Controller.Leaderboards, b => Assert.Equal(LeaderboardState.Expired, b.State));
        // Cleared before the retry is due, so that the refresh brings boards that are live.
        league.Gm.Server.Faults.EndedBoards = false;

        // Nothing may be sent in the first 58 s. The next wait allows 4 s more, which brackets the
        // 60 s mark between 58 and 62.
        league.Game.RunSeconds(58);
        Assert.Equal(0, Requests("refreshLeaderboardData"));
        Assert.True(league.Host.RunUntil(() => league.Controller.Leaderboards.All(b => b.State == LeaderboardState.Live), 4));
        Assert.Equal(1, Requests("refreshLeaderboardData"));
    }

    [Fact]
    public void A_period_that_ends_offline_is_refreshed_once_the_connection_is_back()
    {
        // periods of 40 s: the retry 60 s after the end falls mid-period, not on the next boundary
        var league = League(periodSeconds: 40).Start();
        league.Game.Network.Reachability = NetworkReachability.NotReachable;
        // The controller notices a change of the network only after a while, so the test waits for
        // it before relying on being offline.
        Assert.True(league.Host.RunUntil(() => !InternetConnectionController.HasConnection, 3));
        Assert.True(league.Host.RunUntil(() => league.Controller.Leaderboards.All(b => b.State == LeaderboardState.Expired), 42));
        // An expiry without a connection leaves the retry routine waiting, unlike the online case,
        // where the refresh routine starts at once.
        Assert.True(CoroutineController.IsCoroutineRunning(LeaderboardControllerTavo.TryRefreshRoutineKey));

        league.Game.Network.Reachability = NetworkReachability.ViaLocalAreaNetwork;
        Assert.True(league.Host.RunUntil(() => league.Controller.Leaderboards.All(b => b.State == LeaderboardState.Live), 62));
        // The count covers the whole test, so the offline expiry and the later retry together make
        // a single request.
        Assert.Equal(1, Requests("refreshLeaderboardData"));
    }

    [Fact]
    public void Gains_of_0_and_league_rewards_send_nothing_and_a_gain_during_a_request_is_not_sent_later()
    {
        var league = League().Start();
        PlayerData.GainCurrency(0, "House");
        PlayerData.GainCurrency(400, "LeagueReward");
        league.Game.RunSeconds(1);
        Assert.Equal(0, Requests("increaseScore"));

        // the second gain comes while the first request runs: the scheduler refuses it and it is gone
        PlayerData.GainCurrency(50, "House");
        PlayerData.GainCurrency(100, "House");
        Assert.True(league.Game.LogContains("Coroutine ALREADY exists! Key: " + LeaderboardControllerTavo.IncreaseScoreRoutineKey));
        Assert.True(league.Host.RunUntil(() => Requests("increaseScore") == 1 && !CoroutineController.IsCoroutineRunning(LeaderboardControllerTavo.IncreaseScoreRoutineKey), 5));
        league.Game.RunSeconds(1);
        Assert.Equal(["50"], league.Sent("increaseScore").Select(r => LeagueGame.Fields(r)["deltaScore"]));
        var board = league.Board(LeaderboardMode.League);
        // The own row is looked up only once the board is no longer pending. Before the player is
        // on the board GetPlayerIndexById gives -1, which cannot index the array.
        Assert.True(league.Host.RunUntil(() => !board.Pending, 3));
        var own = board.RankingData!.Players[board.GetPlayerIndexById(VorGm.PlayerId)];
        Assert.Equal(50u, own.Score);
        Assert.Equal(50L, league.Gm.Server.Store.GetRanking(board.LeaderboardId, 100).Single(r => r.PlayerId == VorGm.PlayerId).Score);
    }

    [Theory]
    [InlineData("offline")]
    [InlineData("failed after the server counted it")]
    public void A_gain_that_was_not_answered_is_never_sent_again(string how)
    {
        var league = League().Start();
        var board = league.Board(LeaderboardMode.League);
        if (how == "offline")
        {
            league.Game.Network.Reachability = NetworkReachability.NotReachable;
            Assert.True(league.Host.RunUntil(() => !InternetConnectionController.HasConnection, 3));
            PlayerData.GainCurrency(70, "House");
            league.Game.RunSeconds(1);
            Assert.Equal(0, Requests("increaseScore"));
            league.Game.Network.Reachability = NetworkReachability.ViaLocalAreaNetwork;
            Assert.True(league.Host.RunUntil(() => InternetConnectionController.HasConnection, 3));
        }
        else
        {
            // the server counts the gain but the answer is lost on the way
            league.Gm.Server.Faults.LeaderboardStatus = 504;
            PlayerData.GainCurrency(70, "House");
            Assert.True(league.Host.RunUntil(() => Requests("increaseScore") == 1 && !board.Pending, 5));
            Assert.Equal(RankingState.IncreasedWithNoChange, board.RankingState);
            league.Gm.Server.Faults.LeaderboardStatus = 0;
        }
        // Taken after the unanswered gain, so it is 0 in the offline case and 1 in the other, and
        // the next gain must add exactly one request.
        int before = Requests("increaseScore");
        PlayerData.GainCurrency(5, "House");
        Assert.True(league.Host.RunUntil(() => Requests("increaseScore") == before + 1 && !board.Pending, 5));
        Assert.Equal("5", LeagueGame.Fields(league.Sent("increaseScore").Last())["deltaScore"]);
        // Offline, the 70 never reached the server and only the 5 counts; with the lost answer the
        // server has 70 + 5 = 75. Sending the 70 again would give 75 and 145 instead.
        long counted = how == "offline" ? 5 : 75;
        Assert.Equal(counted, league.Gm.Server.Store.GetRanking(board.LeaderboardId, 100).Single(r => r.PlayerId == VorGm.PlayerId).Score);
    }
}

/// <summary>The board model and the reward of a rank, without a server.</summary>
public sealed class LeaderboardModelTests
{
    [Fact]
    public void The_reward_of_the_ranks_follows_the_pot_spread()
    {
        // For ten ranks and a pot of 1000 the ten shares add up to exactly 1000, and rank 11 gets
        // 0. The last argument scales the share, so 2 turns the first 190 into 380.
        var rewards = Enumerable.Range(1, 11).Select(r => LeaderboardControllerTavo.Reward(10, 1000, r, 1f)).ToArray();
        Assert.Equal([190, 140, 120, 100, 90, 80, 80, 70, 70, 60, 0], rewards);
        Assert.Equal(380, LeaderboardControllerTavo.Reward(10, 1000, 1, 2f));
    }

    [Fact]
    public void The_sort_orders_by_score_keeping_equal_scores_in_order_and_ranks_with_positions()
    {
        // Ids 2 and 3 share the score 9 and must keep their order. Ranks belong to positions and
        // do not travel with the rows: id 2 starts with rank 2 and ends with rank 1.
        var rows = new[] { (5u, 1L), (9u, 2L), (9u, 3L), (1u, 4L) }
            .Select((x, i) => new LeaderboardProfile { score = x.Item1, playerId = x.Item2, rank = (uint)(i + 1) }).ToArray();
        LeaderboardSort.Sort(rows);
        Assert.Equal([9u, 9u, 5u, 1u], rows.Select(r => r.score));
        Assert.Equal([2L, 3L, 1L, 4L], rows.Select(r => r.playerId));
        Assert.Equal([1u, 2u, 3u, 4u], rows.Select(r => r.rank));

        var twenty = Enumerable.Range(0, 20).Select(i => new LeaderboardProfile { score = (uint)(100 - i), playerId = i, rank = (uint)(i + 1) }).ToArray();
        // The last row now has the highest score and has to pass all 19 others to reach the front.
        twenty[19].score = 1000;
        LeaderboardSort.Sort(twenty);
        Assert.Equal(19L, twenty[0].playerId);
    }

    [Fact]
    public void A_release_wakes_its_waiter_once()
    {
        var board = new Leaderboard();
        int woken = 0, released = 0;
        board.AfterPending += (_, _, _) => released++;
        // The board was not pending, so this is no release and AfterPending stays silent.
        board.Pending = false;
        Assert.Equal(0, released);
        // With nothing pending the callback runs at once; the one added while the board is pending
        // is held until the release.
        board.DoAfterRankingUpdate((_, _) => woken++);
        Assert.Equal(1, woken);
        board.Pending = true;
        board.DoAfterRankingUpdate((_, _) => woken++);
        Assert.Equal(1, woken);
        board.Pending = false;
        // A second round raises AfterPending again but finds no waiter left, hence two wakes (one
        // immediate, one held) and two releases.
        board.Pending = true;
        board.Pending = false;
        Assert.Equal((2, 2), (woken, released));
    }
}
