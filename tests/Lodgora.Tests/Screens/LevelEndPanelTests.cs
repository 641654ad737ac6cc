/*
 * Ends levels in a hosted game and checks the game over panel: the leaderboard climb, the praise
 * word, the reject and claim buttons and the multiplier gauge. EndLevel completes the level and
 * waits until the panel accepts input, by which time the climb has finished and PlayerData holds
 * the new place. League and place are therefore set before it is called. Tests that measure the
 * timing or the payment complete the level themselves. The last class covers the claim made by
 * watching a video.
 */
using System.Numerics;
using Lodgora.Engine;
using Lodgora.Game;
using Lodgora.Tests.Ads;
using Lodgora.Tests.Foundation;
using Lodgora.Tests.Town;

namespace Lodgora.Tests.Screens;

public sealed class LevelEndPanelTests : IDisposable
{
    private readonly GameTestHost _game = new();

    public void Dispose() => _game.Dispose();

    private static GameOverPanel Panel => (GameOverPanel)Nav.Panel!.GetPanelView(GameContentTypes.GameOverPanel)!;
    private static LeaderboardTableElement Table => Panel.LeaderboardTableElement!;

    /// <summary>Ends the level and waits until the panel has dropped in and its buttons answer.</summary>
    private GameOverPanel EndLevel(TownRun run, bool success = true, int coins = -1)
    {
        run.Level.Complete(success, coins);
        Assert.True(_game.Host.RunUntil(() => Nav.Panel!.ActivePanelView is GameOverPanel, 3));
        // Waiting for the panel to be active is not enough: it still drops in and plays the climb,
        // whose length depends on the places gained. The limit of 8 leaves room for the longest.
        Assert.True(_game.Host.RunUntil(() => Panel.InteractionOn, 8));
        return Panel;
    }

    /// <summary>
    /// Place 1 completes a league, so the next climb starts in the following one, while in the last
    /// league (index 3) the player stays on place 1 and gains 0. From place 4 the gain stops at 3.
    /// Badges read 2 for a completed league, 1 for the current and 0 for a later one, so league 1
    /// gives 2, 1, 0, 0.
    /// </summary>
    public static TheoryData<int, int, int, int[], int> Climbs => new()
    {
        // saved league, saved place -> current league, start place, badges, (-1: any gain of the league's range)
        { -1, 1, 0, [1, 0, 0, 0], -1 },
        { 0, 4, 0, [1, 0, 0, 0], 3 },
        { 0, 1, 1, [2, 1, 0, 0], -1 },
        { 3, 1, 3, [2, 2, 2, 1], 0 },
    };

    [Theory]
    [InlineData("en", "YOU", "BRONZE LEAGUE")]
    [InlineData("de", "DU", "BRONZE-LIGA")]
    [InlineData("fr", "VOUS", "LIGUE BRONZE")]
    public void The_ladder_names_the_player_and_the_league_in_the_players_language(string language, string you, string league)
    {
        var run = new TownRun(_game);
        Localization.SetLanguage(language);
        EndLevel(run);
        Assert.Equal(league, Table.LeagueText);
        Assert.Equal(you, Table.CompetitorsFrame!.PlayerElement!.NameText);
    }

    [Fact]
    public void APraiseWordPopsUpOverThePanelStaysASecondAndGoes()
    {
        var run = new TownRun(_game);
        EndLevel(run);
        var words = Panel.GetComponentInChildren<SuccessWordsElement>(true)!;
        var word = words.Word!;
        Assert.False(word.GameObject.ActiveSelf);
        int started = 0, ended = 0;
        words.ShootRandomWord(() => started++, () => ended++);
        Assert.Contains(words.LastTerm, words.Words);
        Assert.Equal(Localization.Get(words.LastTerm), word.Value);
        // The text has to differ from its term, since a missing translation could otherwise pass
        // by showing the bare key.
        Assert.NotEqual(words.LastTerm, word.Value);
        // The checks fall at 0.25 s while the word grows, at 0.75 s and 1.35 s at full size, and
        // at 2.1 s when it is gone. The end callback must not have fired while the word still
        // stands.
        _game.RunSeconds(0.25);
        Assert.Equal(1, started);
        Assert.InRange(word.Transform.LocalScale.X, 0.3f, 1.2f);
        _game.RunSeconds(0.5);
        Assert.Equal(1f, word.Transform.LocalScale.X, 2);
        _game.RunSeconds(0.6);
        Assert.Equal(1f, word.Transform.LocalScale.X, 2);
        Assert.True(word.GameObject.ActiveSelf);
        Assert.Equal(0, ended);
        _game.RunSeconds(0.75);
        Assert.Equal(1, ended);
        Assert.False(word.GameObject.ActiveSelf);
    }

    [Theory]
    [MemberData(nameof(Climbs))]
    public void The_ladder_climbs_by_the_leagues_range_and_ends_a_league_on_place_one(int league, int place, int current, int[] badges, int gain)
    {
        var run = new TownRun(_game);
        PlayerData.LeaderboardLeagueIndex = league;
        PlayerData.LeaderboardPosition = place;
        int completed = 0;
        // Subscribed before the level ends, and counted so that the last line can tell that the
        // event came once the reject was tapped.
        InGameController.GameEnded += _ => completed++;
        var panel = EndLevel(run);
        var data = GameOverScreensBuilder.Leagues[current];
        // Place 1 with a gain to come means a new league, entered on its last place, so the climb
        // starts from PlayerCount. With a gain of 0 or another saved place, it starts from the
        // saved place.
        int start = place == 1 && gain != 0 ? data.PlayerCount : place;

        Assert.Equal(current, PlayerData.LeaderboardLeagueIndex);
        Assert.Equal(data.LeagueName + " LEAGUE", Table.LeagueText);
        Assert.Equal(badges, Table.LeagueIndicators.Select(b => (int)b.State));
        int gained = start - PlayerData.LeaderboardPosition;
        if (gain >= 0) Assert.Equal(gain, gained);
        else Assert.InRange(gained, data.MINProgressAmount, data.MAXProgressAmount);
        var player = Table.CompetitorsFrame!.PlayerElement!;
        Assert.Equal("YOU", player.NameText);
        Assert.Equal("#" + PlayerData.LeaderboardPosition, player.PositionText);
        Assert.Equal(PlayerData.LeaderboardPosition == 1, player.FirstPlaceFrame);
        // The player normally sits in the middle row of five, index 2, and one row higher on
        // places 1 and 2, where there are not two ranks above.
        Assert.Equal(PlayerData.LeaderboardPosition <= 2 ? 1 : 2, Table.CompetitorsFrame.PlayerArrayPosition);
        Assert.Equal(gained > 0, player.IsClipped);

        // every row shows the rank it stands for once the rolling is over
        Assert.All(Table.CompetitorsFrame.Competitors, r => Assert.Equal("#" + r.Position, r.PositionText));
        // Rows are sorted by height because the array order need not match the screen order after
        // rows have wrapped. On place 10 with index 2, they must read 8, 9, 10, 11, 12 from the
        // top.
        Assert.Equal(Enumerable.Range(0, 5).Select(i => PlayerData.LeaderboardPosition - Table.CompetitorsFrame.PlayerArrayPosition + i),
            Table.CompetitorsFrame.Competitors.OrderByDescending(r => r.AnchoredPosition.Y).Select(r => r.Position));

        // The reject button starts at scale zero and grows in, so it is tapped once it has reached
        // full size.
        Assert.True(_game.Host.RunUntil(() => panel.RejectButton!.Transform.LocalScale.X == 1f, 3));
        _game.Host.Tap(panel.RejectButton!.GameObject);
        Assert.True(_game.Host.RunUntil(() => completed == 1, 6));
    }

    /// <summary>
    /// From place 2 there is one place left to gain, which gives the shortest time. Place 500 of
    /// the last league allows a climb of twenty or more, where the time has reached its upper
    /// limit.
    /// </summary>
    [Theory]
    [InlineData(0, 2, 0.5f)]
    [InlineData(3, 500, 2.0f)]
    public void A_climb_of_one_place_takes_half_a_second_and_of_twenty_or_more_two(int league, int place, float seconds)
    {
        var run = new TownRun(_game);
        PlayerData.LeaderboardLeagueIndex = league;
        PlayerData.LeaderboardPosition = place;
        EndLevel(run);
        Assert.Equal(seconds, Table.GetMovementTime(), 3);
        Assert.Equal(seconds, Table.CompetitorsFrame!.ReorderingTime, 3);
    }

    [Fact]
    public void Rows_the_climb_passes_roll_one_place_further_and_wrap_to_the_top_as_new_rivals()
    {
        var run = new TownRun(_game);
        PlayerData.LeaderboardLeagueIndex = 2;
        PlayerData.LeaderboardPosition = 150;
        EndLevel(run);
        var frame = Table.CompetitorsFrame!;
        // The level end is needed just to bring up the table. The frame is then cleared and driven
        // by hand, with a fixed start on place 10 and a climb of 3, so the result does not hang on
        // a random gain.
        frame.Reset();
        frame.ReorderingTime = 1f;
        frame.SetCompetitors(10, 3);
        Assert.Equal(2, frame.PlayerArrayPosition);
        // The margin is the extra distance a row rolls beyond the climb. With a climb of 3, rows
        // 0, 1 and 4 have margin 1 and move 4 places, while row 3 has margin 0 and moves 3.
        Assert.Equal(new[] { 1, 1, 0, 1 }, new[] { 0, 1, 3, 4 }.Select(frame.GetCompetitorCycleMarginToPlayer));
        var before = frame.Competitors.Select(r => r.AnchoredPosition.Y).ToArray();
        bool done = false;
        frame.ReorderCompetitors(() => done = true);
        Assert.True(_game.Host.RunUntil(() => done, 4));
        var places = new[] { 0, 1, 3, 4 }.Select(i =>
        {
            float moved = before[i] - frame.Competitors[i].AnchoredPosition.Y;
            // A row that wrapped to the top ends higher than it began, so its difference is
            // negative. Adding the full wrap distance, twice the gap, restores how far it really
            // rolled before it is divided into places.
            if (moved < 0) moved += 2 * LeaderboardCompetitorsFrame.BottomToTopTransferringGap;
            return (int)MathF.Round(moved / LeaderboardCompetitorsFrame.OneUnitMovementAmount);
        });
        Assert.Equal(new[] { 4, 4, 3, 4 }, places);
        Assert.Equal("#7", frame.PlayerElement!.PositionText);
        // the window again shows five consecutive ranks around the player
        Assert.Equal(new[] { 5, 6, 7, 8, 9 }, frame.Competitors.OrderByDescending(r => r.AnchoredPosition.Y).Select(r => r.Position));
    }

    [Fact]
    public void An_amount_to_draw_is_a_multiple_of_ten_and_the_reject_grows_after_the_climb_then_pays_the_plain_amount()
    {
        var run = new TownRun(_game);
        PlayerData.LeaderboardLeagueIndex = 0;
        PlayerData.LeaderboardPosition = 40;
        int money = PlayerData.CurrencyAmount;
        bool? ended = null;
        InGameController.GameEnded += s => ended = s;
        // Completed directly, not through EndLevel, because the wait for input would use up the
        // time that is measured from the panel's appearance.
        run.Level.Complete(true);
        Assert.True(_game.Host.RunUntil(() => Nav.Panel!.ActivePanelView is GameOverPanel, 3));
        var panel = Panel;
        int coins = int.Parse(panel.EarnedText.TrimStart('+'));
        Assert.InRange(coins, 1000, 1990);
        Assert.Equal(0, coins % 10);
        Assert.Equal("LEVEL " + PlayerData.PlayerLevel + "\nCOMPLETED!", panel.Message);
        // drop-in, the climb (scale, move, scale back), then 2 s before the reject grows
        float climb = GameOverPanel.TopPanelDropTime + 2 * LeaderboardCompetitorsFrame.CompetitorElementScaleTime + Table.GetMovementTime();
        // 1.8 s after the climb the button is still at zero. Another 0.6 s makes 2.4 s, enough for
        // the 2 s pause and the growth.
        _game.RunSeconds(climb + 1.8f);
        Assert.Equal(0f, panel.RejectButton!.Transform.LocalScale.X);
        _game.RunSeconds(0.6);
        Assert.Equal(1f, panel.RejectButton.Transform.LocalScale.X, 3);

        _game.Host.Tap(panel.RejectButton.GameObject);
        Assert.False(panel.InteractionOn);
        // The coins arrive before the level is reported as ended: the balance has changed while
        // the event has not yet fired, which the null shows. Anything that ends the level on
        // payment would break this order.
        Assert.True(_game.Host.RunUntil(() => PlayerData.CurrencyAmount != money, 5));
        Assert.Equal(money + coins, PlayerData.CurrencyAmount);
        Assert.Null(ended);
        Assert.True(_game.Host.RunUntil(() => ended is not null, 4));
        Assert.True(ended);
    }

    [Fact]
    public void A_lost_level_shows_try_again()
    {
        var run = new TownRun(_game);
        // A lost level still shows its coins, so the message is what tells it apart from a
        // completed one.
        var panel = EndLevel(run, success: false, coins: 300);
        Assert.Equal("TRY\nAGAIN", panel.Message);
        Assert.Equal("+300", panel.EarnedText);
    }

    [Fact]
    public void The_gauge_reads_the_first_segment_right_of_it_and_past_the_last_the_last()
    {
        var run = new TownRun(_game);
        var panel = EndLevel(run, coins: 100);
        // Each field's position serves as the right end of its segment. A gauge between edges 0
        // and 1 reads value 1, one left of edge 0 reads value 0, and one beyond the last edge
        // keeps the last value.
        var edges = panel.MultiplierFields.Select(f => f.Field.Position.X).ToArray();
        var values = panel.MultiplierFields.Select(f => f.MultiplierValue).ToArray();
        Assert.Equal(values[1], panel.MultiplierAt((edges[0] + edges[1]) / 2));
        Assert.Equal(values[0], panel.MultiplierAt(edges[0] - 1));
        Assert.Equal(values[^1], panel.MultiplierAt(edges[^1] + 50));
        // the amount under the claim follows the moving gauge
        var seen = new HashSet<string>();
        for (int i = 0; i < 40; i++) { _game.Step(); seen.Add(panel.MultipliedText); }
        Assert.True(seen.Count >= 2, "the amount does not follow the gauge");
        // With 100 coins earned, each text seen must be 100 times one of the fields' multipliers
        // in the short number format, so no values between segments may appear.
        Assert.All(seen, s => Assert.Contains(s, values.Distinct().Select(v => KiloFormatter.KiloFormat(v * 100))));
    }
}

public sealed class LevelEndAdClaimTests : IDisposable
{
    private readonly AdsGame _ads = new();

    public void Dispose() => _ads.Dispose();

    [Fact]
    public void A_video_pays_the_amount_under_the_stopped_gauge_and_a_closed_one_lets_the_gauge_run_again()
    {
        var run = _ads.Start();
        _ads.RunUntilRewardedReady();
        int money = PlayerData.CurrencyAmount;
        // A fixed 200 coins lets the multiplier be worked out from the payment at the end.
        run.Scene.InGameController.CurrentLevel!.Complete(true, 200);
        Assert.True(_ads.Host.RunUntil(() => Nav.Panel!.ActivePanelView is GameOverPanel { InteractionOn: true }, 10));
        var panel = (GameOverPanel)Nav.Panel!.ActivePanelView!;

        _ads.Host.Tap(panel.ClaimButton!.GameObject);
        Assert.True(_ads.Host.RunUntil(() => _ads.Network.IsShowing, 3));
        // The amount is noted while the video is showing and compared two seconds later, which
        // proves that the tap stopped the gauge.
        string fixedAmount = panel.MultipliedText;
        _ads.Host.RunSeconds(2);
        Assert.Equal(fixedAmount, panel.MultipliedText);
        _ads.TapClose();
        Assert.True(_ads.Host.RunUntil(() => panel.InteractionOn, 3));
        // A video closed early pays nothing, and the gauge must move again so that the player can
        // make another attempt.
        Assert.Equal(money, PlayerData.CurrencyAmount);
        var seen = new HashSet<string>();
        for (int i = 0; i < 40; i++) { _ads.Host.Step(); seen.Add(panel.MultipliedText); }
        Assert.True(seen.Count >= 2, "the gauge stands still after a closed video");

        _ads.RunUntilRewardedReady();
        Assert.True(_ads.Host.RunUntil(() => panel.InteractionOn, 3));
        _ads.Host.Tap(panel.ClaimButton.GameObject);
        // Read straight after the tap, when the gauge has just been stopped, because this is the
        // amount the finished video has to pay.
        int paid = panel.ResultEarnedAmount;
        Assert.True(_ads.Host.RunUntil(() => PlayerData.CurrencyAmount != money, 45));
        Assert.Equal(money + paid, PlayerData.CurrencyAmount);
        // Dividing by the 200 earned gives back the multiplier, so a payment of 600 would stand
        // for 3, and it must be one the gauge can offer.
        Assert.Contains(paid / 200, GameOverScreensBuilder.Multipliers);
    }
}
