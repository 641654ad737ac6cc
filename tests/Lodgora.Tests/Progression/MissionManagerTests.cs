/*
 * Follows the daily, weekly and achievement missions through starts, restarts and midnights on a
 * clock set by the tests. Play sets the clock, records the signals of MissionManager in _events
 * and starts the game; a test then compares the signals, the current sets and what PlayerData
 * holds. Restart followed by Play continues on the same save, which is how a later day or a clock
 * set back is tested. Days and weeks turn at local midnight, so times are written as local ones
 * and converted.
 */
using Lodgora.Engine;
using Lodgora.Game;
using Lodgora.Tests.Foundation;
using Lodgora.Tests.Startup;
using Lodgora.Tests.Town;

using Task = Lodgora.Game.Task;

namespace Lodgora.Tests.Progression;

public sealed class MissionManagerTests : IDisposable
{
    /// <summary>
    /// Remote settings that turn the missions on; without them MissionManager stays uninitialised.
    /// </summary>
    private const string MissionsOn = "{\"MissionSystemEnabled\":true}";
    private readonly GameTestHost _game = new();
    private readonly List<string> _events = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Looked up at each use, so after a restart it gives the manager of the running game.
    /// </summary>
    private static MissionManager Missions => MissionManager.Instance!;

    /// <summary>
    /// The host clock takes UTC, while missions go by the local day. Converting here keeps the
    /// calendar day the same in whichever time zone the machine runs.
    /// </summary>
    private static DateTime Local(int year, int month, int day, int hour = 10, int minute = 0, int second = 0)
        => new DateTime(year, month, day, hour, minute, second, DateTimeKind.Local).ToUniversalTime();

    /// <summary>A start of the game at a local time, missions on, its mission signals recorded.</summary>
    private TownRun Play(DateTime utc)
    {
        // The clock comes before the start, because the start compares its date with the saved
        // ones.
        _game.Host.Clock.Set(utc);
        _events.Clear();
        // Added before the game starts, as the signals are raised during the start. The flag is
        // False for a set drawn at a start and True for one drawn when midnight passes in play.
        // They are added again at each Play, yet the tests expect a signal only once, so this
        // relies on Restart dropping the earlier handlers.
        MissionManager.MissionsReconstructed += (type, passed) => _events.Add($"reconstructed {type} {passed}");
        MissionManager.LoginDayPassed += () => _events.Add("login day");
        MissionManager.Initialized += () => _events.Add("initialized");
        return new TownRun(_game, MissionsOn);
    }

    private static string[] Ids(IEnumerable<Task> set) => set.Select(t => t.TaskData.TaskID).ToArray();

    [Fact]
    public void The_first_start_draws_both_sets_resets_the_medals_counts_the_day_then_is_initialised()
    {
        PlayerDataSeed();
        Play(Local(2026, 1, 7));
        Assert.Equal(new[] { "reconstructed DailyMission False", "reconstructed WeeklyMission False", "login day", "initialized" }, _events);
        Assert.True(Missions.IsInitialized);
        var daily = Missions.CurrentDailyMissions;
        var weekly = Missions.CurrentWeeklyMissions;
        // Six easy, three medium and one hard make ten daily missions; the weekly set has 5 + 2 +
        // 2 = 9.
        Assert.Equal(new[] { 6, 3, 1 }, new[] { TaskDifficulty.Easy, TaskDifficulty.Medium, TaskDifficulty.Hard }.Select(d => daily.Count(m => m.TaskDifficulty == d)));
        Assert.Equal(new[] { 5, 2, 2 }, new[] { TaskDifficulty.Easy, TaskDifficulty.Medium, TaskDifficulty.Hard }.Select(d => weekly.Count(m => m.TaskDifficulty == d)));
        Assert.All(daily, m => Assert.Equal(m.TaskDifficulty switch { TaskDifficulty.Hard => 30, TaskDifficulty.Medium => 20, _ => 10 }, m.Reward));
        Assert.All(daily, m => Assert.Equal(TaskType.DailyMission, m.TaskType));
        // The ids are saved in the order of the set, which lets a restart rebuild it in the same
        // order.
        Assert.Equal(Ids(daily), PlayerData.LastReceivedDailyMissionIDs.ToArray());
        Assert.Equal(Ids(weekly), PlayerData.LastReceivedWeeklyMissionIDs.ToArray());
        Assert.Equal(new DateTime(2026, 1, 7), PlayerData.LastDailyMissionStartDate);
        // 7 January 2026 is a Wednesday, so the week is dated from Monday the 5th.
        Assert.Equal(new DateTime(2026, 1, 5), PlayerData.LastWeeklyMissionStartDate);
        Assert.Equal(0, PlayerData.ClaimedDailyMedal);
        Assert.Empty(PlayerData.ClaimedDailyChests);
        Assert.Equal(new[] { 2, 5, 10, 15 }, Chain(Missions.AllAchievementMissions[0]).Select(t => t.Reward));
        Assert.Equal(5, Missions.CurrentAchievementMissions.Count);
        Assert.Empty(_game.Errors);
    }

    /// <summary>Medals and chests of an earlier period, which a first draw clears.</summary>
    private void PlayerDataSeed()
    {
        // The stats must be loaded before PlayerData is written. The restart then makes the game
        // read these values from the save, as it would those of an earlier day.
        _game.InitializeStats();
        PlayerData.ClaimedDailyMedal = 40;
        PlayerData.ClaimedDailyChests.Add(0);
        _game.Restart();
    }

    /// <summary>
    /// Walks from the given mission to the end of its chain, where FollowupTask is null. A chain
    /// that led back to itself would never end.
    /// </summary>
    private static IEnumerable<Task> Chain(Task head)
    {
        for (var t = head; t is not null; t = t.FollowupTask) yield return t;
    }

    [Fact]
    public void A_restart_the_same_day_brings_the_sets_back_in_order_with_their_progress()
    {
        Play(Local(2026, 1, 7, 9));
        var daily = Ids(Missions.CurrentDailyMissions);
        var weekly = Ids(Missions.CurrentWeeklyMissions);
        // Progress is stored by mission id, so it has to turn up again at the same place of the
        // rebuilt set.
        PlayerData.TaskProgress[daily[3]] = 1;
        _game.Restart();
        Play(Local(2026, 1, 7, 22));
        // No set is drawn and no login day is counted a second time on the same date.
        Assert.Equal(new[] { "initialized" }, _events);
        Assert.Equal(daily, Ids(Missions.CurrentDailyMissions));
        Assert.Equal(weekly, Ids(Missions.CurrentWeeklyMissions));
        Assert.Equal(1, Missions.CurrentDailyMissions[3].CurrentProgress);
    }

    [Fact]
    public void A_start_on_a_later_day_of_the_week_redraws_the_daily_set_only_and_counts_the_day()
    {
        // A Tuesday; the second start, on the 8th, is the Thursday of the same week, so the weekly
        // set has to stay.
        Play(Local(2026, 1, 6));
        var weekly = Ids(Missions.CurrentWeeklyMissions);
        // a login mission redrawn into the new set would count the new day
        var oldDaily = Missions.CurrentDailyMissions.First(m => m is not TaskLogin);
        // Makes the mission finished and claimed. The redraw must clear both marks, or the mission
        // would come back already done when drawn again.
        PlayerData.TaskProgress[oldDaily.TaskData.TaskID] = oldDaily.TaskData.TargetProgress;
        PlayerData.ClaimedMissionIDs.Add(oldDaily.TaskData.TaskID);
        _game.Restart();
        Play(Local(2026, 1, 8));
        Assert.Equal(new[] { "reconstructed DailyMission False", "login day", "initialized" }, _events);
        Assert.Equal(weekly, Ids(Missions.CurrentWeeklyMissions));
        Assert.Equal(new DateTime(2026, 1, 8), PlayerData.LastDailyMissionStartDate);
        Assert.DoesNotContain(oldDaily.TaskData.TaskID, PlayerData.ClaimedMissionIDs);
        Assert.Equal(0, PlayerData.TaskProgress[oldDaily.TaskData.TaskID]);
    }

    [Fact]
    public void Local_midnight_passing_while_playing_redraws_the_daily_set_within_a_second()
    {
        Play(Local(2026, 1, 7, 23, 59, 0));
        var old = Missions.CurrentDailyMissions.Where(m => m is not TaskLogin).ToList();
        PlayerData.TaskProgress[old[0].TaskData.TaskID] = 1;
        PlayerData.ClaimedMissionIDs.Add(old[0].TaskData.TaskID);
        PlayerData.ClaimedDailyMedal = 30;
        _events.Clear();
        _game.Host.Clock.Set(Local(2026, 1, 8, 0, 0, 1));
        _game.RunSeconds(1.1);
        // Only the daily set changes, since both days lie in one week. Unlike a start on a new
        // day, midnight in play counts no login day.
        Assert.Equal(new[] { "reconstructed DailyMission True" }, _events);
        Assert.Equal(0, PlayerData.TaskProgress[old[0].TaskData.TaskID]);
        Assert.DoesNotContain(old[0].TaskData.TaskID, PlayerData.ClaimedMissionIDs);
        Assert.Equal(0, PlayerData.ClaimedDailyMedal);
        Assert.Equal(new DateTime(2026, 1, 8), PlayerData.LastDailyMissionStartDate);
        Assert.Equal(10, Missions.CurrentDailyMissions.Count);
        // Two more seconds on the new day must not draw again, now that the saved start date is
        // the 8th.
        _game.RunSeconds(2);
        Assert.Single(_events);
    }

    [Theory]
    [InlineData(7, 5, 12)]  // a Wednesday: that week's Monday; rolls over the next Monday
    [InlineData(11, 5, 12)] // a Sunday: the Monday six days before; rolls over the next day
    public void A_weekly_set_starts_on_the_monday_and_rolls_over_at_the_next_mondays_midnight(int drawnOn, int monday, int next)
    {
        Play(Local(2026, 1, drawnOn));
        Assert.Equal(new DateTime(2026, 1, monday), PlayerData.LastWeeklyMissionStartDate);
        _events.Clear();
        // Two seconds before midnight plus 1.1 seconds of play is still Sunday, so the weekly set
        // must hold; the clock is then moved past midnight.
        _game.Host.Clock.Set(Local(2026, 1, next - 1, 23, 59, 58));
        _game.RunSeconds(1.1);
        // Looks for the weekly signal alone, because the daily set may have been redrawn by the
        // jump to Sunday.
        Assert.DoesNotContain("reconstructed WeeklyMission True", _events);
        _game.Host.Clock.Set(Local(2026, 1, next, 0, 0, 1));
        _game.RunSeconds(1.1);
        Assert.Contains("reconstructed WeeklyMission True", _events);
        Assert.Equal(new DateTime(2026, 1, next), PlayerData.LastWeeklyMissionStartDate);
    }

    [Fact]
    public void A_clock_set_back_rolls_nothing_over()
    {
        Play(Local(2026, 1, 9));
        var daily = Ids(Missions.CurrentDailyMissions);
        _game.Restart();
        // From Friday the 9th back to Saturday the 3rd, which lies in the week before. Both saved
        // dates are then in the future, and a check for "another day" instead of "a later day"
        // would redraw both sets.
        Play(Local(2026, 1, 3));
        Assert.Equal(new[] { "initialized" }, _events);
        Assert.Equal(daily, Ids(Missions.CurrentDailyMissions));
        // Gives the check made during play its chance as well, not only the one at the start.
        _game.RunSeconds(1.5);
        Assert.Single(_events);
    }

    [Fact]
    public void Seeded_draws_keep_one_mission_per_group_and_never_an_impossible_one()
    {
        Play(Local(2026, 1, 7));
        for (int seed = 0; seed < 200; seed++)
        {
            // The generator is static and replaced for each seed, so a failing seed can be drawn
            // again.
            MissionManager.Random = new Random(seed);
            foreach (var set in new[] { Missions.GetRandomDailyMissions(), Missions.GetRandomWeeklyMissions() })
            {
                // Ten for the daily set and nine for the weekly one: a draw must stay full even
                // though groups and impossible missions narrow the choice.
                Assert.Contains(set.Count, new[] { 9, 10 });
                // Missions without a group are left out, as several of them may stand in one set.
                var grouped = set.Where(m => m.TaskGroup != TaskGroup.NoGroup).Select(m => m.TaskGroup).ToList();
                Assert.Equal(grouped.Count, grouped.Distinct().Count());
                Assert.DoesNotContain(set, m => m is IMayBeImpossible i && !i.IsPossible());
            }
        }
        // The same seed must give the same ids in the same order, so a draw depends on nothing
        // else that changes between the calls.
        MissionManager.Random = new Random(1);
        var first = Ids(Missions.GetRandomDailyMissions());
        MissionManager.Random = new Random(1);
        Assert.Equal(first, Ids(Missions.GetRandomDailyMissions()));
    }

    [Fact]
    public void Claiming_an_achievement_pays_its_gems_once_and_its_chain_goes_on_to_the_next_mission()
    {
        Play(Local(2026, 1, 7));
        var head = Missions.CurrentAchievementMissions[0];
        int gems = PlayerData.GemAmount;
        var claimed = new List<string>();
        MissionElement.MissionClaimed += m => claimed.Add(m.TaskData.TaskID);
        // An unfinished mission can't be claimed. The list of claimed ids further down shows that
        // this try raised no signal either.
        Assert.False(MissionElement.ClaimMission(null, head));
        Missions.CompleteNextAchievementMission();
        Assert.True(head.IsTaskCompleted());
        Assert.True(MissionElement.ClaimMission(null, head));
        // A second claim is refused, so the gems rise by the 2 of the first reward only once.
        Assert.False(MissionElement.ClaimMission(null, head));
        Assert.Equal(new[] { head.TaskData.TaskID }, claimed);
        Assert.Equal(gems + 2, PlayerData.GemAmount);
        Assert.DoesNotContain(head, Missions.CurrentAchievementMissions);
        // The follow-up goes to the end of the list, not into the place of the claimed one, so
        // positions shift after a claim.
        Assert.Same(head.FollowupTask, Missions.CurrentAchievementMissions[^1]);
        Assert.Equal(5, head.FollowupTask!.Reward);
        Assert.Equal(TaskType.AchievementMission, head.FollowupTask.TaskType);

        // a restart finds the first unclaimed mission of the chain
        _game.Restart();
        Play(Local(2026, 1, 7));
        // Compared by id, because the restarted game builds its own mission objects and head
        // belongs to the run before.
        Assert.Contains(Missions.CurrentAchievementMissions, m => m.TaskData.TaskID == head.FollowupTask!.TaskData.TaskID);
    }

    [Fact]
    public void Missions_wait_for_their_remote_switch()
    {
        _game.Host.Clock.Set(Local(2026, 1, 7));
        new TownRun(_game);
        Assert.False(Missions.IsInitialized);
        // Arrives while the game is already running; the missions must start from it without a
        // restart.
        RemoteSettings.Receive(MissionsOn);
        _game.RunSeconds(0.5);
        Assert.True(Missions.IsInitialized);
        Assert.Equal(10, Missions.CurrentDailyMissions.Count);
    }
}
