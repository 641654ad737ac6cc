/*
 * Drives the mission popup of a running game through taps and clock changes, then checks shown
 * texts, badges, rows and the saved player data. Play starts the town twice: the first start is
 * there to write a save, the second reads it, so a test's save changes must go in through its
 * callback. After that OpenByHud opens the popup, ClaimRow takes a row through the claim screen,
 * and time is run forward wherever a screen needs to hide or a counter to catch up. Countdown
 * texts depend on the local date and hour, so the starting time given to Play is part of what
 * those tests expect.
 */
using Lodgora.Engine;
using Lodgora.Game;
using Lodgora.Tests.Foundation;
using Lodgora.Tests.Town;

using Task = Lodgora.Game.Task;

namespace Lodgora.Tests.Progression;

/// <summary>
/// xUnit builds a new instance of the class for each test case, so a case gets its own game host
/// and Dispose ends it afterwards.
/// </summary>
public sealed class MissionPopupTests : IDisposable
{
    /// <summary>
    /// Given to TownRun as settings at the start, or sent later through RemoteSettings.Receive when
    /// a test needs the switch to arrive in a running game.
    /// </summary>
    private const string MissionsOn = "{\"MissionSystemEnabled\":true}";
    private readonly GameTestHost _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// These three look their object up again on each use, so after a restart they give the new
    /// game's objects. They need a started town, as the null checks are suppressed.
    /// </summary>
    private static MissionManager Missions => MissionManager.Instance!;
    private static MissionPopup Popup => Missions.MissionPopup!;
    private static MissionClaimPopup Claim => Popup.MissionClaimPopup!;

    /// <summary>
    /// Takes wall-clock parts in the machine's own time zone and returns UTC, which is what the
    /// clock is set to. Tests can then reason in local hours up to midnight. The hour is 10 when
    /// left out.
    /// </summary>
    private static DateTime Local(int year, int month, int day, int hour = 10, int minute = 0, int second = 0)
        => new DateTime(year, month, day, hour, minute, second, DateTimeKind.Local).ToUniversalTime();

    /// <summary>A town with the mission pad bought and missions switched on, started at a local time; the missions have started.</summary>
    private TownRun Play(DateTime utc, Action? save = null)
    {
        // The clock has to stand at the wanted time before the town starts, because the missions
        // pick up their day and week from it.
        _game.Host.Clock.Set(utc);
        new TownRun(_game, MissionsOn);
        Assert.True(_game.Host.RunUntil(() => Missions.IsInitialized, 3));
        // Written only after the first start has finished its missions, and before the restart, so
        // the second start finds the mission pad already bought along with whatever the callback
        // saved.
        TownRun.SetRecord("n_missions", Map.Normal, AreaUnlockState.Unlocked, 0);
        save?.Invoke();
        _game.Restart();
        // Set a second time so that the run under test begins at the requested moment, whatever
        // time the first start used up.
        _game.Host.Clock.Set(utc);
        var run = new TownRun(_game, MissionsOn);
        Assert.True(_game.Host.RunUntil(() => Missions.IsInitialized, 3));
        return run;
    }

    /// <summary>
    /// The argument true takes in inactive objects too, so the button is found even while the
    /// missions are switched off and it is hidden.
    /// </summary>
    private static GameObject HudButton => Component.FindObjectOfType<MissionButtonElement>(true)!.GetComponentsInChildren<VorButton>(true)[0].GameObject;

    /// <summary>
    /// Returns only once the close button is shown, so a caller can tap inside the popup straight
    /// away. Fails if that takes over two seconds.
    /// </summary>
    private void OpenByHud()
    {
        _game.Host.Tap(HudButton);
        Assert.True(_game.Host.RunUntil(() => Popup.CloseButton.IsShown, 2));
    }

    /// <summary>
    /// Matches by task reference. A row of an achievement chain changes its Task after a claim, so
    /// chain tests keep the row they found instead of looking it up again.
    /// </summary>
    private static MissionElement Row(MissionTabElement tab, Task mission) => tab.MissionElements.First(r => r.Task == mission);

    /// <summary>
    /// The first tap only opens the claim screen; the reward is paid on the second. The screen
    /// takes a moment more to hide, so callers run about 0.8 seconds before their next tap.
    /// </summary>
    private void ClaimRow(MissionElement row)
    {
        _game.Host.Tap(row.ClaimButton!.GameObject);
        Assert.True(Claim.IsShown);
        _game.Host.Tap(Claim.ClaimButton!.GameObject);
    }

    [Fact]
    public void A_period_that_has_ended_counts_down_no_further_than_nothing()
    {
        // TimeLeft compares the host's clock with a local end time, hence the conversions back. At
        // noon on the 10th, an end at 10:00 on the 9th is 26 hours past and gives zeros, while
        // 14:00 on the 11th is 26 hours ahead and gives 1 day, 2 hours, 0 minutes.
        _game.Host.Clock.Set(Local(2026, 3, 10, 12));
        Assert.Equal((0, 0, 0), MissionPopup.TimeLeft(Local(2026, 3, 9).ToLocalTime()));
        Assert.Equal((1, 2, 0), MissionPopup.TimeLeft(Local(2026, 3, 11, 14).ToLocalTime()));
    }

    [Fact]
    public void A_complete_mission_badges_the_hud_button_and_its_claim_pays_its_medals_once_and_moves_the_row_down()
    {
        Play(Local(2026, 1, 7));
        var hud = Component.FindObjectOfType<MissionButtonElement>(true)!;
        Assert.True(hud.GameObject.ActiveSelf);
        var daily = Missions.CurrentDailyMissions;
        // the day's login mission is done at the start; the badge shows only while a reward waits
        Assert.Equal(daily.Any(m => m.IsTaskCompleted()), hud.WarningActive);
        var medium = daily.First(m => m.TaskDifficulty == TaskDifficulty.Medium);
        // Missions already done are left out, since the login mission can be complete from the
        // start. Two easy ones are completed so that rewards still wait after the medium one is
        // claimed.
        var easy = daily.Where(m => m.TaskDifficulty == TaskDifficulty.Easy && !m.IsTaskCompleted()).Take(2).ToList();
        foreach (var m in easy.Append(medium)) m.CompleteTask();
        Assert.True(hud.WarningActive);

        // Reads IsOpen from inside the event, which proves the flag is already set when listeners
        // are told of the opening.
        bool kioskBlocked = false;
        MissionPopup.MissionPopupOpened += () => kioskBlocked = MissionPopup.IsOpen;
        OpenByHud();
        Assert.True(kioskBlocked);
        var tab = Popup.DailyTab!;
        Assert.Same(tab, Popup.CurrentTab);
        Assert.Equal(10, tab.MissionElements.Count);
        Assert.True(Popup.DailyTabButton!.WarningActive);
        Assert.Equal("0", tab.ChestProgress!.CounterText);
        // From 10:00 to local midnight is 14 hours; the seconds used by the start bring the whole
        // minutes left down to 13h 59m.
        Assert.Equal("13h 59m", Popup.TimerText);

        var claimed = new List<string>();
        int achievements = 0;
        MissionElement.MissionClaimed += m => claimed.Add(m.TaskData.TaskID);
        MissionElement.AchievementMissionClaimed += (_, _) => achievements++;
        var row = Row(tab, medium);
        Assert.True(row.ShowsClaim);
        ClaimRow(row);
        // A mission claim shows the mission form with an amount of 20 and no gem icon, because
        // daily missions pay medals. The achievements test sees the icon for its gem reward.
        Assert.True(Claim.MissionFormShown);
        Assert.Equal("20", Claim.RewardAmountText);
        Assert.False(Claim.GemIconShown);
        Assert.Equal(20, PlayerData.ClaimedDailyMedal);
        Assert.Contains(medium.TaskData.TaskID, PlayerData.ClaimedMissionIDs);
        Assert.Equal(new[] { medium.TaskData.TaskID }, claimed);
        Assert.Equal(0, achievements);
        Assert.True(row.ShowsCompleted);
        // a second press pays nothing; the claim screen hides itself
        Claim.OnClaimButtonClicked();
        Assert.Equal(20, PlayerData.ClaimedDailyMedal);
        _game.RunSeconds(0.8);
        Assert.False(Claim.IsShown);

        // complete rows first (the later in the set, the higher), then those in progress, the claimed one last
        var order = tab.RowsOnScreen.Select(r => r.Task!).ToList();
        // Rebuilds the expected top of the list from the set itself: the claimable missions in
        // reverse set order. It holds the two easy ones, and the login mission as well if that was
        // drawn.
        var ready = daily.Where(m => m.IsTaskCompleted() && !m.IsMissionClaimed()).Reverse().ToList();
        Assert.Contains(easy[1], ready);
        Assert.Equal(ready, order.Take(ready.Count));
        // The slice leaves out the ready rows at the top and the claimed row at the end. With 2
        // ready of 10, it skips 2 and takes 7, which must be the unfinished missions in set order.
        Assert.Equal(daily.Where(m => !m.IsTaskCompleted()), order.Skip(ready.Count).Take(daily.Count - ready.Count - 1));
        Assert.Same(medium, order[^1]);
        Assert.True(hud.WarningActive);
        // The saved medals rise at once, but the bar's number is read only after it has had time
        // to follow. 20 of the 100 medals for the last chest fill it to 0.2.
        _game.RunSeconds(3);
        Assert.Equal("20", tab.ChestProgress.CounterText);
        Assert.Equal(0.2f, tab.ChestProgress.Fill, 3);
        Assert.Empty(_game.Errors);
    }

    [Fact]
    public void Chests_open_at_their_medals_pay_through_the_claim_screen_and_the_last_one_shows_the_notice()
    {
        // 100 medals reach the three targets of 30, 60 and 100 together. The unlocked house is
        // saved so that there is an average cash reward to base the chests on.
        Play(Local(2026, 1, 7, 20, 30), () => { PlayerData.ClaimedDailyMedal = 100; TownRun.SetRecord("n_house_1", Map.Normal, AreaUnlockState.Unlocked, 50); });
        OpenByHud();
        var bar = Popup.DailyTab!.ChestProgress!;
        Assert.Equal(new[] { 30, 60, 100 }, bar.Chests.Select(c => c.TargetMissionReward));
        Assert.All(bar.Chests, c => Assert.Equal(ChestState.ReadyToClaim, c.ChestState));
        int cash = PlayerData.CurrencyAmount, tickets = PlayerData.TicketAmount, gems = PlayerData.GemAmount;
        int average = EconomyManager.Instance!.GetAverageCurrencyReward();
        // Guards the cash checks below: with an average of 0 they would hold even if the chest
        // paid nothing.
        Assert.True(average > 0);

        // cash only
        _game.Host.Tap(bar.Chests[0].ChestButton!.GameObject);
        Assert.True(Claim.ChestFormShown);
        // The group reads as shown, text and x position. Cash on its own sits in the middle at 0,
        // and the amount is twice the average reward.
        Assert.Equal((true, KiloFormatter.KiloFormat(2 * average), 0f), Claim.MoneyGroup);
        Assert.False(Claim.TicketGroup.Shown);
        Assert.False(Claim.PlusShown);
        _game.Host.Tap(Claim.ClaimButton!.GameObject);
        Assert.Equal(cash + 2 * average, PlayerData.CurrencyAmount);
        Assert.Equal(ChestState.Open, bar.Chests[0].ChestState);
        Assert.False(bar.Chests[0].ChestButton!.Interactable);
        _game.RunSeconds(0.8);

        // tickets only, then cash with gems
        _game.Host.Tap(bar.Chests[1].ChestButton!.GameObject);
        Assert.Equal((true, "5", 0f), Claim.TicketGroup);
        Assert.False(Claim.MoneyGroup.Shown);
        _game.Host.Tap(Claim.ClaimButton!.GameObject);
        Assert.Equal(tickets + 5, PlayerData.TicketAmount);
        Assert.False(Popup.ChestsCompletedPopup!.IsShown);
        _game.RunSeconds(0.8);
        _game.Host.Tap(bar.Chests[2].ChestButton!.GameObject);
        // Cash with gems shows both groups yet no plus sign; the weekly chest below, with tickets
        // and cash, does show one.
        Assert.True(Claim.GemGroup.Shown);
        Assert.True(Claim.MoneyGroup.Shown);
        Assert.False(Claim.PlusShown);
        _game.Host.Tap(Claim.ClaimButton!.GameObject);
        Assert.Equal(gems + 5, PlayerData.GemAmount);
        Assert.Equal(new[] { 0, 1, 2 }, PlayerData.ClaimedDailyChests.ToArray());

        // every chest claimed: the notice tells the time until local midnight, the tab's badge is held off
        Assert.True(Popup.ChestsCompletedPopup.IsShown);
        // The start at 20:30 leaves three and a half hours to midnight, and the seconds since then
        // take it to 3 hours 29 minutes.
        Assert.Equal(ChestsCompletedPopup.FormatResetTime(0, 3, 29), Popup.ChestsCompletedPopup.ShownText);
        Assert.Equal("3 hours 29 minutes", Popup.ChestsCompletedPopup.ShownText);
        Assert.True(Popup.DailyTabButton!.PreventWarning);
        Assert.Equal("100", bar.CounterText);
        Assert.Empty(_game.Errors);
    }

    [Fact]
    public void A_chest_form_with_tickets_and_cash_shows_both_groups_apart_with_a_plus()
    {
        Play(Local(2026, 1, 7), () => { PlayerData.ClaimedWeeklyMedal = 150; TownRun.SetRecord("n_house_1", Map.Normal, AreaUnlockState.Unlocked, 50); });
        OpenByHud();
        _game.Host.Tap(Popup.WeeklyTabButton!.Button!.GameObject);
        var bar = Popup.WeeklyTab!.ChestProgress!;
        Assert.True(Popup.WeeklyTabButton.Selected);
        // The 150 saved medals lie beyond the end of the bar, so its fill stops at 1 and its
        // number at 100.
        Assert.Equal(1f, bar.Fill, 3);
        Assert.Equal("100", bar.CounterText);
        var sources = new List<string>();
        CurrencyEvents(sources);
        // The third chest is opened with the first two still unclaimed. The saved list then holds
        // index 2 alone, so chests can be claimed in any order once their medals are reached.
        _game.Host.Tap(bar.Chests[2].ChestButton!.GameObject);
        Assert.True(Claim.PlusShown);
        Assert.Equal(-MissionClaimPopup.GroupOffset, Claim.TicketGroup.X);
        Assert.Equal(MissionClaimPopup.GroupOffset, Claim.MoneyGroup.X);
        _game.Host.Tap(Claim.ClaimButton!.GameObject);
        Assert.Contains("MissionChest WeeklyMission", sources);
        Assert.Equal(new[] { 2 }, PlayerData.ClaimedWeeklyChests.ToArray());
    }

    private static void CurrencyEvents(List<string> sources)
        => PlayerData.CurrencyAccrued += (_, _, source, _) => sources.Add(source);

    [Fact]
    public void A_roll_over_closes_a_waiting_claim_of_its_period_and_pays_nothing_into_the_new_one()
    {
        // 40 medals make the first chest, at 30, ready one minute before the daily period ends.
        Play(Local(2026, 1, 7, 23, 59, 0), () => PlayerData.ClaimedDailyMedal = 40);
        var mission = Missions.CurrentDailyMissions[0];
        mission.CompleteTask();
        OpenByHud();
        int cash = PlayerData.CurrencyAmount;
        var bar = Popup.DailyTab!.ChestProgress!;
        _game.Host.Tap(bar.Chests[0].ChestButton!.GameObject);
        Assert.True(Claim.HasPendingReward);

        // Jumps past local midnight with the chest still on the claim screen, then runs just over
        // a second so that the missions can take up the new day.
        _game.Host.Clock.Set(Local(2026, 1, 8, 0, 0, 1));
        _game.RunSeconds(1.1);
        Assert.False(Claim.IsShown);
        Assert.False(Claim.HasPendingReward);
        // The unclaimed chest is dropped rather than paid: cash is unchanged, no chest is
        // recorded, and the 40 medals are back to 0 for the new period.
        Assert.Equal(cash, PlayerData.CurrencyAmount);
        Assert.Empty(PlayerData.ClaimedDailyChests);
        Assert.Equal(0, PlayerData.ClaimedDailyMedal);
        Assert.Equal("0", bar.CounterText);
        Assert.All(bar.Chests, c => Assert.Equal(ChestState.Close, c.ChestState));
        Assert.Equal(Missions.CurrentDailyMissions, Popup.DailyMissions);
        Assert.Equal("23h 59m", Popup.TimerText);

        // a row of the old set still on the claim screen pays nothing either
        var newMission = Missions.CurrentDailyMissions.First(m => m is not TaskLogin);
        // The login mission is passed over when picking, as it can be complete without the test's
        // doing. This one is completed by hand and left waiting on the claim screen while the set
        // is rebuilt.
        newMission.CompleteTask();
        var row = Row(Popup.DailyTab, newMission);
        _game.Host.Tap(row.ClaimButton!.GameObject);
        Missions.ReconstructAndResetDailyMissions();
        Assert.False(Claim.IsShown);
        Assert.DoesNotContain(newMission.TaskData.TaskID, PlayerData.ClaimedMissionIDs);
        Assert.Equal(0, PlayerData.ClaimedDailyMedal);
    }

    /// <summary>
    /// The week ends at the midnight after Sunday the 11th. From 18:56:30 that day 5 hours and 3.5
    /// minutes remain, from Saturday one day more. The half minute lets the start and the taps take
    /// time without changing the text.
    /// </summary>
    [Theory]
    [InlineData(10, "1d 5h 3m")] // a Saturday evening
    [InlineData(11, "5h 3m")]    // the Sunday evening before the new week
    public void The_weekly_countdown_reads_days_only_while_a_whole_day_is_left(int day, string text)
    {
        // the start takes some seconds of the half minute
        Play(Local(2026, 1, day, 18, 56, 30));
        OpenByHud();
        string daily = Popup.TimerText;
        _game.Host.Tap(Popup.WeeklyTabButton!.Button!.GameObject);
        Assert.Equal(text, Popup.TimerText);
        Assert.True(Popup.BarAreaShown);
        _game.Host.Tap(Popup.AchievementsTabButton!.Button!.GameObject);
        // Achievements belong to no period, so that tab has neither a countdown nor the chest bar.
        Assert.Equal("", Popup.TimerText);
        Assert.False(Popup.BarAreaShown);
        // the daily set rolling over leaves the weekly countdown alone
        _game.Host.Tap(Popup.WeeklyTabButton.Button.GameObject);
        Missions.ReconstructAndResetDailyMissions();
        Assert.Equal(text, Popup.TimerText);
        _game.Host.Tap(Popup.DailyTabButton!.Button!.GameObject);
        Assert.Equal(daily, Popup.TimerText);
    }

    [Fact]
    public void The_countdown_follows_a_language_chosen_within_the_same_minute()
    {
        Play(Local(2026, 1, 10, 18, 56, 30));
        // The language is static state shared with other tests, so it is put back to English even
        // when a check fails.
        try
        {
            OpenByHud();
            Assert.Equal("5h 3m", Popup.TimerText);
            // The popup is closed and opened again with the remaining time still at 5h 3m. A text
            // renewed only when the minute changes would stay in English here.
            _game.Host.Tap(Popup.CloseButton.Button!);
            _game.RunSeconds(0.5);
            Assert.True(Localization.SetLanguage("de"));
            OpenByHud();
            Assert.Equal("5 Std. 3 Min.", Popup.TimerText);
            _game.Host.Tap(Popup.WeeklyTabButton!.Button!.GameObject);
            Assert.Equal("1 T. 5 Std. 3 Min.", Popup.TimerText);
        }
        finally { Localization.SetLanguage("en"); }
    }

    /// <summary>
    /// A part of zero days is left out, but zero hours stay once there are days: 3, 0, 2 gives "3
    /// days 0 hour 2 minutes", with zero taking the singular.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 30, "1 hour 30 minutes")]
    [InlineData(1, 5, 1, "1 day 5 hours 1 minute")]
    [InlineData(3, 0, 2, "3 days 0 hour 2 minutes")]
    public void The_notice_names_each_part_in_its_singular_or_plural(int days, int hours, int minutes, string text)
    {
        new TownRun(_game);
        Assert.Equal(text, ChestsCompletedPopup.FormatResetTime(days, hours, minutes));
    }

    [Fact]
    public void Claiming_the_second_of_a_chain_shows_the_third_and_the_last_of_a_chain_stays_claimed()
    {
        Play(Local(2026, 1, 7));
        // the walking chain counts its own progress (the houses chain counts the houses owned)
        var head = Missions.CurrentAchievementMissions.First(m => m is TaskWalk);
        // The first two of the chain are completed before the popup opens, so claiming the first
        // brings up a second that can be claimed at once.
        head.CompleteTask();
        head.FollowupTask!.CompleteTask();
        OpenByHud();
        _game.Host.Tap(Popup.AchievementsTabButton!.Button!.GameObject);
        var tab = Popup.AchievementsTab!;
        int gems = PlayerData.GemAmount;
        var row = Row(tab, head);
        ClaimRow(row);
        Assert.True(Claim.GemIconShown);
        _game.RunSeconds(0.8);
        // The same row object moves on to the follow-up task after the claim screen has gone,
        // which is why the row is kept and the task read from it.
        Assert.Same(head.FollowupTask, row.Task);
        Assert.True(row.ShowsClaim);
        ClaimRow(row);
        _game.RunSeconds(0.8);
        var third = head.FollowupTask.FollowupTask!;
        Assert.Same(third, row.Task);
        Assert.Equal(10, third.Reward);
        Assert.True(row.ShowsReward);
        Assert.False(row.IsClaimed);
        // 2 gems for the first mission and 5 for the second; the third, worth 10, is shown but not
        // yet paid.
        Assert.Equal(gems + 2 + 5, PlayerData.GemAmount);

        third.CompleteTask();
        ClaimRow(row);
        _game.RunSeconds(0.8);
        // The row now holds the fourth mission. It has no follow-up to move to, so after its claim
        // the row stays and reads as claimed.
        third.FollowupTask!.CompleteTask();
        ClaimRow(row);
        Assert.True(row.IsClaimed);
        Assert.True(row.ShowsCompleted);
    }

    /// <summary>
    /// 2000 points over five stars is 400 a star. 1234 points fill three and leave 34, or 0.085,
    /// which is cut to 0.08; the label cuts 61.7 to %61. 1999 points likewise give 0.99 and %99, so
    /// nothing looks full before 2000.
    /// </summary>
    [Theory]
    [InlineData(1234, 3, 0.08f, "%61", false)]
    [InlineData(1999, 4, 0.99f, "%99", false)]
    [InlineData(2000, 5, 1f, "", true)]
    public void The_hats_stars_fill_by_points_and_claim_at_2000(int points, int full, float next, string label, bool claimable)
    {
        // The points are the rank score and the claimed task rewards added together; splitting off
        // 30 checks that both are counted.
        Play(Local(2026, 1, 7), () => { PlayerData.RealRankScore = points - 30; PlayerData.TotalClaimedTaskReward = 30; });
        OpenByHud();
        var stars = Popup.SpecialReward!.Stars;
        Assert.Equal(5, stars.Count);
        Assert.All(stars.Take(full), s => Assert.Equal(1f, s.Fill));
        // With five full stars there is no next one to read, so the index would be out of range.
        if (full < 5) Assert.Equal(next, stars[full].Fill, 3);
        Assert.Equal(label, Popup.SpecialRewardLabel);
        Assert.Equal(claimable, Popup.SpecialReward.ClaimShown);
    }

    [Fact]
    public void The_claimed_hat_is_put_on_and_off_from_its_equip_panel()
    {
        Play(Local(2026, 1, 7), () => PlayerData.RealRankScore = 2400);
        var worn = new List<bool>();
        SpecialRewardEquipElement.ChristmasHatStatusChanged += worn.Add;
        OpenByHud();
        _game.Host.Tap(Popup.SpecialReward!.ClaimButton!.GameObject);
        Assert.True(PlayerData.SpecialRewardClaimed);
        _game.RunSeconds(1.2);
        Assert.False(Popup.SpecialRewardShown);
        Assert.True(Popup.SpecialRewardEquipShown);
        var equip = Popup.SpecialRewardEquip!;
        Assert.Equal("Equip", equip.EquipText);
        // Drops whatever was reported up to the claim, leaving only the two presses below: on,
        // then off.
        worn.Clear();
        _game.Host.Tap(equip.EquipButton!.GameObject);
        Assert.Equal("Unequip", equip.EquipText);
        _game.Host.Tap(equip.EquipButton.GameObject);
        Assert.Equal("Equip", equip.EquipText);
        Assert.Equal(new[] { true, false }, worn);
    }

    [Fact]
    public void However_the_popup_leaves_it_reports_closed_once_and_the_hud_comes_back()
    {
        Play(Local(2026, 1, 7));
        var hud = Component.FindObjectOfType<InGamePanel>(true)!;
        int closed = 0;
        MissionPopup.MissionPopupClosed += () => closed++;
        OpenByHud();
        Assert.False(hud.GroupsShown);
        // The first way out closes the popup through the navigation. The checks follow without
        // running any time, so the event, the flag and the HUD must change within the call.
        Nav.Popup!.CloseNow(GameContentTypes.MissionPopup);
        Assert.Equal(1, closed);
        Assert.False(MissionPopup.IsOpen);
        Assert.True(hud.GroupsShown);
        _game.RunSeconds(0.5);

        OpenByHud();
        // The second way out is the close button, which gets half a second to finish. A total of 2
        // means one report for each leaving.
        _game.Host.Tap(Popup.CloseButton.Button!);
        _game.RunSeconds(0.5);
        Assert.Equal(2, closed);
        Assert.False(Popup.IsShown);
        Assert.True(hud.GroupsShown);
    }

    [Fact]
    public void The_hud_button_does_nothing_before_the_missions_start_and_badges_once_a_mission_is_done()
    {
        _game.Host.Clock.Set(Local(2026, 1, 7));
        // Started without the mission setting, so the pad can be bought while the missions stay
        // off and the button hidden.
        new TownRun(_game);
        TownRun.SetRecord("n_missions", Map.Normal, AreaUnlockState.Unlocked, 0);
        _game.Restart();
        new TownRun(_game);
        var button = Component.FindObjectOfType<MissionButtonElement>(true)!;
        Assert.False(button.GameObject.ActiveSelf);
        // the switch shows the button; the missions start a moment later
        RemoteSettings.Receive(MissionsOn);
        _game.Step();
        Assert.False(Missions.IsInitialized);
        // This tap comes in the gap between the button appearing and the missions starting. It
        // must be dropped, not kept for later: half a second on, the missions run and the popup is
        // still closed.
        _game.Host.Tap(HudButton);
        _game.RunSeconds(0.5);
        Assert.True(Missions.IsInitialized);
        Assert.False(Popup.IsShown);
        // the day's login mission, when drawn, is done at the start and waits for its claim
        Assert.Equal(Missions.CurrentDailyMissions.Any(m => m.IsTaskCompleted()), button.WarningActive);
        Missions.CompleteNextDailyMission();
        Assert.True(button.WarningActive);
    }
}
