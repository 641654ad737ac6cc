/*
 * Pushes league rewards into a started game and checks that they are stored, merged, shown and
 * paid without loss or double payment. Tests hand server-style JSON to
 * CorRewardsController.Rewards, bring up a popup, then compare PlayerData.CurrencyAmount with the
 * amount read beforehand; the last one lets the local server make the rewards when a period ends.
 * The game has to be started through LeagueGame before rewards are pushed or Nav.Popup is used.
 * xUnit builds a new instance for each test, so the lazily made game is not shared between them.
 */
using Lodgora.Engine;
using Lodgora.Game;

namespace Lodgora.Tests.Leaderboards;

/// <summary>League rewards: stored once at once, merged by league and rank, paid exactly once with their claim in the same save.</summary>
public sealed class LeagueRewardTests : IDisposable
{
    /// <summary>
    /// Stays null until _league or Clocked makes the game, which lets a test choose its own setup
    /// first.
    /// </summary>
    private LeagueGame? _made;

    /// <summary>The game against the local server (made by the first test step that asks for it).</summary>
    private LeagueGame _league => _made ??= new();

    /// <summary>The game with the server's clock on the game's, periods of <paramref name="periodSeconds"/> and no rivals.</summary>
    private LeagueGame Clocked(double periodSeconds)
    {
        // Assigns the field directly, so it has to run before the first use of _league; a game
        // already made there would be replaced without being disposed.
        _made = new LeagueGame(gameClock: true);
        // The setting is in hours: 20 seconds become 20 / 3600, about 0.0056 hours.
        _made.Gm.Server.Config.LeaderboardPeriodHours = periodSeconds / 3600;
        // With no rivals the player is alone on each board and so ends the period in first place.
        _made.Gm.Server.Config.RivalsMin = _made.Gm.Server.Config.RivalsMax = 0;
        return _made;
    }

    public void Dispose() => _made?.Dispose();

    /// <summary>
    /// The reward is JSON held as a string inside JSON, hence the doubled escapes. The invariant
    /// culture keeps a decimal point in amounts such as 1234.6, where a comma would break the
    /// number.
    /// </summary>
    private static string Reward(int id, int mode, int rank, double soft)
        => "{\"sourceType\":1,\"sourceId\":" + id + ",\"reward\":\"{\\\"mode\\\":" + mode + ",\\\"rank\\\":" + rank + ",\\\"soft\\\":" + soft.ToString(System.Globalization.CultureInfo.InvariantCulture) + "}\"}";

    /// <summary>
    /// Reads the stored reward text only after pending writes are done, so a caller may read the
    /// save file straight afterwards.
    /// </summary>
    private static string SavedRewards()
    {
        Prefs.WaitForWrites();
        return Prefs.GetString(RewardData.UnclaimedRewardsKey, "");
    }

    [Fact]
    public void A_reward_pushed_twice_is_stored_once_and_saved_at_once()
    {
        _league.Start();
        CorRewardsController.Rewards.PushRewardData("[" + Reward(7, 2, 1, 300) + "]");
        // Same source type and id but another amount: the first push wins, so 300 stays and 999 is
        // ignored.
        CorRewardsController.Rewards.PushRewardData("[" + Reward(7, 2, 1, 999) + "]");
        Assert.Single(RewardData.Instance.UnclaimedRewards);
        Assert.Equal(300f, Json.Deserialize<LeagueReward>(RewardData.Instance.UnclaimedRewards[0].reward)!.soft);
        // Nothing here asks for a save, so finding the reward in the file shows that the push
        // itself wrote it. The quotes are escaped there because the reward list is a string value
        // inside the save's JSON.
        Prefs.WaitForWrites();
        Assert.Contains("\\\"sourceId\\\":7", File.ReadAllText(_league.Game.PrefsPath));
    }

    [Fact]
    public void Rewards_of_the_same_league_and_rank_merge_and_an_unreadable_one_is_dropped()
    {
        _league.Start();
        // Ids 1 and 2 share league 2 and rank 3 and merge to 200 + 50 = 250, while id 3 stays
        // alone with 80. Id 4 holds no JSON, and id 5 carries an infinite amount, written as the
        // bare word Infinity; neither may reach the result or stop the others.
        CorRewardsController.Rewards.PushRewardData("[" + Reward(1, 2, 3, 200) + "," + Reward(2, 2, 3, 50) + "," + Reward(3, 1, 1, 80)
            + ",{\"sourceType\":1,\"sourceId\":4,\"reward\":\"not json\"}," + Reward(5, 2, 1, double.PositiveInfinity) + "]");
        var models = CorRewardsController.ExtractAndMergeRewards();
        Assert.Equal([(2, 3, 250f), (1, 1, 80f)], models.Select(m => (m.CustomReward as LeagueReward)!).Select(r => (r.Mode, r.Rank, r.Coin)));
    }

    [Fact]
    public void The_reward_popups_cash_counter_leaves_the_task_card_readable()
    {
        _league.Start();
        var bar = Component.FindObjectOfType<TaskUIElement>(true)!;
        // The card must have grown to nearly full size first, since a rectangle measured while it
        // is still small could miss an overlap.
        Assert.True(_league.Host.RunUntil(() => bar.Content!.ActiveInHierarchy && bar.Content.Transform.LocalScale.X > 0.99f, 5), "no task on the card");
        CorRewardsController.Rewards.PushRewardData("[" + Reward(11, 2, 1, 500) + "]");
        CorRewardsController.NotifyRewards();
        Assert.True(_league.Host.RunUntil(() => Nav.Popup!.ActivePopupView is LeaderboardRewardPopup { IsAnimating: false }, 3));
        var popup = (LeaderboardRewardPopup)Nav.Popup!.ActivePopupView!;
        var counter = popup._moneyIndicator!.Rect().GetScreenRect();
        var card = bar.Content!.Rect().GetScreenRect();
        // Two rectangles overlap only when their intersection has both width and height, so one of
        // them at zero or below is enough to pass.
        Assert.True(counter.Intersect(card).Width <= 0 || counter.Intersect(card).Height <= 0, $"the counter {counter} lies over the task card {card}");
    }

    [Fact]
    public void Closing_the_reward_popup_pays_once_and_the_save_holds_the_claim_with_the_cash()
    {
        _league.Start();
        CorRewardsController.Rewards.PushRewardData("[" + Reward(9, 0, 2, 1234.6) + "]");
        int before = PlayerData.CurrencyAmount;
        CorRewardsController.NotifyRewards();
        Assert.True(_league.Host.RunUntil(() => Nav.Popup!.ActivePopupView is LeaderboardRewardPopup { IsAnimating: false }, 3));
        var popup = (LeaderboardRewardPopup)Nav.Popup!.ActivePopupView!;
        // The label may use the current culture's decimal separator, so a comma is turned into a
        // point. 1.24k agrees with the 1235 paid below: 1.235 rounds up to 1.24, whereas 1.2346
        // would round to 1.23.
        Assert.Equal("1.24k", popup.amountText!.Value.Replace(',', '.'));

        // the player closes it without the claim button; a language change afterwards pays nothing more
        Nav.Popup.Close();
        _league.Game.RunSeconds(0.5);
        Localization.SetLanguage("de");
        _league.Game.RunSeconds(0.5);
        Assert.Equal(before + 1235, PlayerData.CurrencyAmount);
        // This call also waits for the writes, so the file read next is up to date; keep it ahead
        // of ReadAllText.
        Assert.DoesNotContain("\"sourceId\":9", SavedRewards());
        var saved = File.ReadAllText(_league.Game.PrefsPath);
        Assert.DoesNotContain("\\\"sourceId\\\":9", saved);
        // Checked on the same file text as the missing reward: a save with the claim but not the
        // cash would lose the reward, and the reverse would pay it twice.
        Assert.Contains("\"CurrencyAmount\":{\"i\":" + (before + 1235) + "}", saved);
    }

    [Fact]
    public void The_claim_button_flies_the_coins_and_pays_at_the_first_one()
    {
        _league.Start();
        CorRewardsController.Rewards.PushRewardData("[" + Reward(11, 2, 1, 190) + "]");
        int before = PlayerData.CurrencyAmount;
        CorRewardsController.NotifyRewards();
        Assert.True(_league.Host.RunUntil(() => Nav.Popup!.ActivePopupView is LeaderboardRewardPopup { IsAnimating: false }, 3));
        var popup = (LeaderboardRewardPopup)Nav.Popup!.ActivePopupView!;
        popup.ConfirmAndClose();
        // A second confirm while the first is still under way must not add another 190.
        popup.ConfirmAndClose();
        Assert.True(_league.Host.RunUntil(() => Nav.Popup.ActivePopupView is null, 5));
        Assert.Equal(before + 190, PlayerData.CurrencyAmount);
        Assert.False(CorRewardsController.HasRewards());
    }

    [Fact]
    public void The_plain_reward_popup_shows_the_amount_and_its_claim_button_pays_once()
    {
        _league.Start();
        CorRewardsController.Rewards.PushRewardData("[" + Reward(21, 1, 4, 500) + "]");
        int before = PlayerData.CurrencyAmount;
        // The model is taken out by hand and given to a popup of another kind, so NotifyRewards
        // and the league popup play no part here.
        var model = CorRewardsController.ExtractAndMergeRewards().Single();
        Nav.Popup!.Register(new GameRewardPopupParams(model, new GameRewardPopupParams.PopupTextViewContent("Well done", "A gift")));
        Assert.True(_league.Host.RunUntil(() => Nav.Popup!.ActivePopupView is CorRewardPopup { IsAnimating: false }, 3));
        var popup = (CorRewardPopup)Nav.Popup!.ActivePopupView!;
        Assert.Equal("Congratulations", popup._titleText!.Value);
        var amount = popup._elements[RewardTypes.SoftCurrency];
        Assert.True(amount.GameObject.ActiveSelf);
        Assert.Equal("500", amount._amountText!.Value);

        _league.Host.Tap(popup._claimButton!.GameObject);
        // The second tap comes before the test waits for the popup to go, as an impatient player
        // would do it.
        _league.Host.Tap(popup._claimButton.GameObject);
        Assert.True(_league.Host.RunUntil(() => Nav.Popup.ActivePopupView is null, 3));
        Assert.Equal(before + 500, PlayerData.CurrencyAmount);
        // The amount row is switched off again after the claim, so it does not stay visible on the
        // popup's object.
        Assert.False(amount.GameObject.ActiveSelf);
        Assert.False(CorRewardsController.HasRewards());
    }

    [Fact]
    public void A_reward_taken_once_is_never_taken_again_claimed_or_not_in_this_run_or_the_next()
    {
        _league.Start();
        // The same text is pushed three times, so the id 1:31 is the same at each offer.
        string reward = "[" + Reward(31, 2, 1, 190) + "]";
        CorRewardsController.Rewards.PushRewardData(reward);
        int before = PlayerData.CurrencyAmount;
        CorRewardsController.NotifyRewards();
        Assert.True(_league.Host.RunUntil(() => Nav.Popup!.ActivePopupView is LeaderboardRewardPopup { IsAnimating: false }, 3));
        Nav.Popup!.Close();
        _league.Game.RunSeconds(0.5);
        Assert.Equal(before + 190, PlayerData.CurrencyAmount);

        // the server offers it again (it never learnt that the first answer arrived): nothing is stored, nothing shows
        CorRewardsController.Rewards.PushRewardData(reward);
        Assert.False(CorRewardsController.HasRewards());
        // The restart saves first, so the memory of the taken id has to come from the save and not
        // from the earlier run.
        _league.Restart().Start();
        CorRewardsController.Rewards.PushRewardData(reward);
        Assert.False(CorRewardsController.HasRewards());
        CorRewardsController.NotifyRewards();
        _league.Game.RunSeconds(1);
        Assert.Null(Nav.Popup!.ActivePopupView);
        Assert.Equal(before + 190, PlayerData.CurrencyAmount);

        // a different reward still comes
        CorRewardsController.Rewards.PushRewardData("[" + Reward(32, 2, 1, 190) + "]");
        // The key is the source type and id joined by a colon. League, rank and amount equal those
        // of reward 31, so the id alone makes this one new.
        Assert.True(CorRewardsController.IsUnclaimed("1:32"));
    }

    [Fact]
    public void League_rewards_whose_answer_was_cut_off_come_with_the_next_ask_and_are_paid_once_across_restarts()
    {
        var league = Clocked(periodSeconds: 20).Start();
        PlayerData.GainCurrency(500, "House");
        int leagueBoard = league.Board(LeaderboardMode.League).LeaderboardId;
        // The score must reach the server before the 20 second period ends, or the player would
        // have no result to be rewarded for.
        Assert.True(league.Host.RunUntil(() => league.Gm.Server.Store.GetRanking(leagueBoard, 10).Any(r => r.PlayerId == VorGm.PlayerId && r.Score == 500), 5));

        // the period ends; the refresh answer that carries its rewards is made but never arrives
        league.Gm.Server.Faults.Only = "refreshLeaderboardData";
        league.Gm.Server.Faults.DropNext = 1;
        // Both conditions are needed: the request shows that the server was asked, and the running
        // retry routine shows that the game noticed the lost answer. The 25 seconds cover the 20
        // second period.
        Assert.True(league.Host.RunUntil(() => league.Sent("refreshLeaderboardData").Any()
            && CoroutineController.IsCoroutineRunning(LeaderboardControllerTavo.TryRefreshRoutineKey), 25));
        Assert.False(CorRewardsController.HasRewards());

        // the retry a minute later brings them: one per board, first in all three
        Assert.True(league.Host.RunUntil(CorRewardsController.HasRewards, 65));
        Assert.Equal(3, RewardData.Instance.UnclaimedRewards.Count);
        Assert.True(league.Host.RunUntil(() => league.Controller.Leaderboards.All(b => b.State == LeaderboardState.Live), 3));
        int before = PlayerData.CurrencyAmount;

        // at the next start the three popups come; the player closes each
        league.Restart(saveFirst: false).Start();
        // The restart skipped the save, so these popups can come only from what was stored when
        // the rewards arrived. The half second after each close keeps the next pass from matching
        // the popup that is just leaving.
        for (int i = 0; i < 3; i++)
        {
            Assert.True(league.Host.RunUntil(() => Nav.Popup!.ActivePopupView is LeaderboardRewardPopup { IsAnimating: false }, 5), "popup " + i);
            Nav.Popup!.Close();
            league.Game.RunSeconds(0.5);
        }
        Assert.Equal(before + 3 * 190, PlayerData.CurrencyAmount);
        Assert.False(CorRewardsController.HasRewards());

        // and never again: neither the server nor the save brings them back
        league.Restart().Start();
        league.Game.RunSeconds(2);
        Assert.Null(Nav.Popup!.ActivePopupView);
        Assert.False(CorRewardsController.HasRewards());
        Assert.Equal(before + 3 * 190, PlayerData.CurrencyAmount);
        // An empty list passes; a reward still on offer fails the test and is named in the
        // message.
        Assert.All(league.Gm.Server.Store.GetOfferedRewards(VorGm.PlayerId), r => Assert.Fail("still offered: " + r));
    }
}
