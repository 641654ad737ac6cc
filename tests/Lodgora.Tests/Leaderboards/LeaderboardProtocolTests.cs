/*
 * Checks what the leaderboard client sends to the local server and what it makes of the answers,
 * from the start-up handshake to damaged rows and refused requests. Most tests call Start first,
 * run a request as a coroutine and step the game until its callback fires, then compare the fields
 * sent with the data delivered. Server settings and event handlers that must affect start-up are
 * set before Start. The last test covers the mapper registry and the JSON wrapping helper and
 * sends nothing itself.
 */
using Lodgora.Engine;
using Lodgora.Game;

namespace Lodgora.Tests.Leaderboards;

/// <summary>The leaderboard client against the local server: start-up, the three requests, their answers and faults.</summary>
public sealed class LeaderboardProtocolTests : IDisposable
{
    /// <summary>
    /// The expiry duration of 1 makes rankings go stale after a second, which the test with the
    /// damaged row relies on to get a second fetch.
    /// </summary>
    private readonly LeagueGame _league = new("{\"leaderboardEnabled\":true,\"leaderboardDataExpireDuration\":1}");

    public void Dispose() => _league.Dispose();

    [Fact]
    public void The_handshake_makes_three_boards_and_one_ranking_request_a_physics_step_later()
    {
        double initializedAt = -1, rankingAt = -1;
        LeaderboardControllerTavo.Initialized += () => initializedAt = _league.Game.World.Time.UnscaledTimeExact;
        // The sending time is taken from a log message, and only its first appearance counts. If
        // that message is reworded, rankingAt stays at -1 and the range check below fails.
        void Written(LogEntry e)
        {
            if (rankingAt < 0 && e.Message.Contains("Sending GetRankingList request", StringComparison.Ordinal)) rankingAt = _league.Game.World.Time.UnscaledTimeExact;
        }
        // Attached before Start, because the messages of interest are written during it, and
        // detached in finally since the log event outlives this game.
        Log.Written += Written;
        try { _league.Start(); }
        finally { Log.Written -= Written; }

        var boards = _league.Controller.Leaderboards;
        Assert.Equal([0, 1, 2], boards.Select(b => b.Data.Mode));
        var ids = LeaderboardDataTavo.Instance.LeagueIds;
        Assert.Equal([0, 1, 2], ids.Keys.Order());
        Assert.All(boards, b => Assert.Equal(ids[b.Data.Mode], b.LeaderboardId));
        Assert.All(boards, b => Assert.InRange(b.RemainingSeconds, 1, 7 * 24 * 3600));
        Assert.Equal("GB", LeaderboardDataTavo.Instance.Region);
        // The request must not leave in the same step as the initialisation. One fixed step is the
        // lower bound, less a millisecond for rounding.
        Assert.InRange(rankingAt - initializedAt, Time.FixedDeltaTime - 1e-3, 0.5);

        // One request carries the ids of all three boards, joined in board order.
        var ranking = Assert.Single(_league.Sent("getRankingList"));
        Assert.Equal(["playerId", "gameId", "leaderboards"], ranking.Fields.Select(f => f.Key));
        Assert.Equal(string.Join(",", boards.Select(b => b.LeaderboardId)), LeagueGame.Fields(ranking)["leaderboards"]);
        Assert.Equal(VorGm.PlayerId.ToString(), LeagueGame.Fields(ranking)["playerId"]);
        // the rivals the server made are on every board, the player is not yet
        Assert.All(boards, b => Assert.InRange(b.RankingData!.Players.Length, 30, 50));
        // An index of -1 means the player has no row on that board.
        Assert.All(boards, b => Assert.Equal(-1, b.GetPlayerIndexById(VorGm.PlayerId)));
    }

    [Theory]
    [InlineData(new[] { 3, 17, 5 }, "3,17,5")]
    [InlineData(new int[0], "")]
    public void Ids_travel_joined_by_commas(int[] ids, string text) => Assert.Equal(text, CorGmLeaderboard.GetUpdateIdRequest(ids));

    [Fact]
    public void A_refresh_without_ids_sends_no_leaderboards_field_and_answers_with_the_boards()
    {
        _league.Start();
        LeaderboardInfoDTO[]? answer = null;
        // A failed request also calls back, with null, so a separate flag records that the
        // callback ran.
        bool called = false;
        CoroutineController.StartCoroutine(CorGmLeaderboard.RefreshLeaderboardData(a => { answer = a; called = true; }, []), "refresh-test");
        Assert.True(_league.Host.RunUntil(() => called, 5));
        var sent = _league.Sent("refreshLeaderboardData").Last();
        // An empty id list drops the field altogether instead of sending it empty.
        Assert.Equal(["playerId", "gameId", "countryCode", "lbPlayerData"], sent.Fields.Select(f => f.Key));
        Assert.Equal(3, answer!.Length);
        var profile = LeagueGame.Fields(sent)["lbPlayerData"];
        // The profile is compared as raw text, so renaming or reordering its JSON fields breaks
        // this check.
        Assert.StartsWith("{\"playerName\":\"" + LeaderboardDataTavo.Instance.PlayerName + "\",\"playerLevel\":0,\"region\":\"GB\",\"profilePicture\":", profile);
        Assert.DoesNotContain(_league.Gm.Server.Received.Where(r => r.Path.StartsWith("/leaderboard/")), r => r.Fields.Any(f => f.Key is "secretKey" or "clientApiVersion"));
    }

    [Theory]
    [InlineData(201)]
    [InlineData(204)]
    public void An_answer_other_than_200_fails_even_with_a_readable_body(int status)
    {
        _league.Start();
        _league.Gm.Server.Faults.LeaderboardStatus = status;
        // Starts as an empty array so that the null at the end can only have come from the
        // callback. Both statuses are in the 2xx range, yet the client accepts neither.
        LeaderboardRankingDTO[]? answer = [];
        bool called = false;
        var ids = LeaderboardDataTavo.Instance.LeagueIds.Values.ToArray();
        CoroutineController.StartCoroutine(CorGmLeaderboard.GetRankingList(a => { answer = a; called = true; }, ids), "ranking-test");
        Assert.True(_league.Host.RunUntil(() => called, 5));
        Assert.Null(answer);
    }

    [Fact]
    public void A_row_with_an_unreadable_profile_is_dropped_from_a_ranking_and_fails_a_score_answer()
    {
        // Set before Start so that the boards are made with just two rivals.
        _league.Gm.Server.Config.RivalsMin = _league.Gm.Server.Config.RivalsMax = 2;
        _league.Start();
        var league = _league.Board(LeaderboardMode.League);
        // A score of 100,000 puts this row at rank 1. When the ranking drops it, the two rivals
        // keep ranks 2 and 3, as the ranks come from the server and are not renumbered.
        _league.Gm.Server.Store.IncreaseScore(league.LeaderboardId, 77, 100_000, "not a profile");
        // the ranking turns stale after a second; the next query fetches it again
        Assert.True(_league.Host.RunUntil(() => league.RankingState == RankingState.DataExpired, 3));
        bool answered = false;
        _league.Controller.GetLeaderboardData((ok, _) => answered = ok, true, [league.LeaderboardId]);
        Assert.True(_league.Host.RunUntil(() => answered, 5));
        var ranks = league.RankingData!.Players.Select(p => p.Rank).ToArray();
        Assert.Equal([2u, 3u], ranks);
        Assert.True(_league.Game.LogContains("Can not parse leaderboard profile. not a profile", LogLevel.Error));

        // A score answer is stricter than a ranking: the one bad row makes the whole answer
        // invalid. The board must still stop pending, and the player gets no row from it.
        PlayerData.GainCurrency(50, "House");
        Assert.True(_league.Host.RunUntil(() => _league.Game.LogContains("IncreaseScore response is invalid"), 5));
        Assert.True(_league.Host.RunUntil(() => !league.Pending, 2));
        Assert.Equal(RankingState.IncreasedWithNoChange, league.RankingState);
        Assert.Equal(-1, league.GetPlayerIndexById(VorGm.PlayerId));
    }

    [Fact]
    public void The_plain_request_helper_tells_an_answered_post_from_a_refused_one_and_the_player_pick_is_fixed()
    {
        _league.Start();
        var results = new List<string>();
        var form = new WebForm();
        form.AddField("playerId", VorGm.PlayerId);
        form.AddField("gameId", VorGm.Config?.GameId ?? 0);
        form.AddField("leaderboards", CorGmLeaderboard.GetUpdateIdRequest(_league.Controller.Leaderboards.Select(b => b.LeaderboardId).ToArray()));
        // This overload hands its id list on to the callbacks; the list is empty here, which gives
        // the 0 in "ok 200 0". The second call uses the overload without ids.
        CoroutineController.StartCoroutine(LeaderboardExtensions.SendRequest(form, _league.Gm.Server.BaseUrl + "/leaderboard/getRankingList",
            (r, ids) => results.Add("ok " + r.ResponseCode + " " + ids.Length), (r, ids) => results.Add("failed " + r.ResponseCode), []), "HelperA", false);
        CoroutineController.StartCoroutine(LeaderboardExtensions.SendRequest(new WebForm(), _league.Gm.Server.BaseUrl + "/leaderboard/nothingHere",
            r => results.Add("ok " + r.ResponseCode), r => results.Add("failed " + r.ResponseCode)), "HelperB", false);
        Assert.True(_league.Host.RunUntil(() => results.Count == 2, 5));
        Assert.Contains("ok 200 0", results);
        // Any 4xx status passes, since only the route to the failure callback matters.
        Assert.Contains(results, r => r.StartsWith("failed 4", StringComparison.Ordinal));

        var names = new[] { "a", "b", "c", "d", "e", "f", "g" };
        var profile = new LeaderboardProfile { playerId = 123456789 };
        // The pick depends on the profile and not on chance, so a player keeps the same entry from
        // one call to the next.
        Assert.Equal(LeaderboardExtensions.RandomPlayerSpecific(profile, names), LeaderboardExtensions.RandomPlayerSpecific(profile, names));
    }

    [Fact]
    public void The_mapper_registry_hands_a_fresh_mapper_per_lookup_of_an_exact_pair_and_refuses_a_second_registration()
    {
        World.Current = _league.Game.World;
        var first = CorTypeMapper.GetMapper<RewardDTO, RewardModel>();
        var second = CorTypeMapper.GetMapper<RewardDTO, RewardModel>();
        Assert.NotNull(first);
        // Each lookup makes a new mapper, yet both give the same id for the same record, so the id
        // comes from the record and not from the mapper.
        Assert.NotSame(first, second);
        var record = new RewardDTO { sourceType = 1, sourceId = 5, reward = "{\"mode\":2,\"rank\":1,\"soft\":10}" };
        Assert.Equal(first!.Map(record).GetId(), second!.Map(record).GetId());
        // An unregistered pair gives null, while registering a known pair again throws.
        Assert.Null(CorTypeMapper.GetMapper<string, LeaderboardProfile>());
        Assert.Throws<ArgumentException>(() => CorTypeMapper.RegisterMapper<RewardDTO, RewardModel, RewardDTOMapper>());

        // The bare array is put under a property name so that it can be read into a type that has
        // a field of that name.
        string wrapped = CorJsonUtility.WrapAsObject("[]", "leaderboards");
        Assert.Equal("{ \"leaderboards\": [] }", wrapped);
        Assert.Empty(Json.Deserialize<LeaderboardCollectionDTO>(wrapped)!.leaderboards!);
    }
}
