/*
 * Checks the chain of town tasks and the card on the task bar that shows the current one.
 * Completing a task pays its stars and raises CurrentTaskCompleted, then the bar plays its reward
 * with no current task set, and the chain starts the next task when the bar reports its closing.
 * Tests therefore run time forward, or switch the bar off, before they read the next task.
 * SaveChainDoneUpTo prepares a save further along the chain, and the caller starts a new TownRun
 * to load it.
 */
using Lodgora.Engine;
using Lodgora.Game;
using Lodgora.Tests.Foundation;
using Lodgora.Tests.Startup;
using Lodgora.Tests.Town;

namespace Lodgora.Tests.Progression;

public sealed class TaskChainTests : IDisposable
{
    private readonly GameTestHost _game = new();

    public void Dispose() => _game.Dispose();

    private static TaskManager Tasks => TaskManager.Instance!;
    private static TaskUIElement Bar => Component.FindObjectOfType<TaskUIElement>(true)!;

    /// <summary>
    /// In chain order. The guests task stands among these in the chain but is not a tutorial task,
    /// so it is missing here.
    /// </summary>
    private static readonly string[] TutorialSteps =
        { "T00_BuyFirstHouse", "T02_BuyBed", "T05_AcceptGuest", "T07_CollectRent", "T10_BuySecondHouse", "T13_HireHelp", "T15_FixItem" };

    /// <summary>A save whose chain has done every task before <paramref name="id"/> (the tutorial tasks by their steps).</summary>
    private void SaveChainDoneUpTo(string id, Action? before = null)
    {
        var run = new TownRun(_game);
        // Walks the chain in order and stops at the given task, which stays undone. Progress is
        // kept in three places, so each kind is marked where it is read: tutorial tasks by their
        // steps, house tasks by the number of houses owned, others by task ID.
        foreach (var task in Tasks.AvailableTasks)
        {
            if (task.TaskData.TaskID == id) break;
            if (task is TaskTutorial t) TownRun.CompleteSteps(t.TutorialID);
            else if (task is TaskBuyHouse) PlayerData.UnlockedHouseCount = Math.Max(PlayerData.UnlockedHouseCount, task.TaskData.TargetProgress);
            else PlayerData.TaskProgress[task.TaskData.TaskID] = task.TaskData.TargetProgress;
        }
        // Runs last, so it can overrule what the loop saved. The restart follows, and the town
        // itself is left for the caller to start.
        before?.Invoke();
        _game.Restart();
    }

    [Fact]
    public void The_authored_chain_starts_with_its_first_task_on_the_bar_and_pays_430_stars_over_20_tasks()
    {
        var run = new TownRun(_game);
        var chain = Tasks.AvailableTasks;
        Assert.Equal(20, chain.Count);
        Assert.Equal(430, chain.Sum(t => t.Reward));
        // the tutorial part: its steps, and the two guests counted as guests
        Assert.Equal(TutorialSteps, chain.Take(8).OfType<TaskTutorial>().Select(t => t.TutorialID));
        // The fifth place belongs to this task, which is why the first eight tasks hold only seven
        // tutorial steps.
        Assert.IsType<TaskGetTenants>(chain[4]);
        // Comes to 20, the length of the chain, so no two tasks share an ID. Saved progress is
        // keyed by ID, and a shared one would mix two tasks up.
        Assert.Equal(74 - 54, chain.Select(t => t.TaskData.TaskID).Distinct().Count());
        Assert.Equal("Task_FixItem", Tasks.Fix1ItemTask!.TaskData.TaskID);
        Assert.IsType<TaskCallMovers>(Tasks.GetCargoTutorialTask());
        Assert.True(chain.ToList().FindIndex(t => t is TaskDragFurniture) < chain.ToList().FindIndex(t => t.TaskData.TaskID == "Task_OwnThreeHouses"));
        // The text is looked up under the category followed by the task's key; a failure names the
        // key that has no text.
        Assert.All(chain, t => Assert.True(Localization.HasTerm(TaskData.Category + t.TaskData.LocalizationKey), t.TaskData.LocalizationKey));

        Assert.Equal("Task_BuyFirstHouse", Tasks.CurrentTask!.TaskData.TaskID);
        Assert.True(Bar.Content!.ActiveSelf);
        Assert.Equal("Buy your first house", Bar.MessageText!.Value);
        Assert.Equal("0/1", Bar.ProgressText!.Value);
        Assert.Empty(_game.Errors);
    }

    [Fact]
    public void Buying_the_first_house_pays_one_star_plays_the_reward_and_the_next_task_pops_in_after_the_card_closed()
    {
        var run = new TownRun(_game);
        var events = new List<string>();
        // Notes the flag at the moment of the event, to show that this task still counts towards
        // the player's level while listeners run.
        TaskManager.CurrentTaskCompleted += t => events.Add("completed " + t.TaskData.TaskID + " " + Tasks.IncreasePlayerProgress);
        TaskManager.CurrentTaskStarted += t => events.Add("started " + t.TaskData.TaskID);
        TaskUIElement.ClosingAnimationCompleted += () => events.Add("closed");
        TaskUIElement.FirstStarCollected += () => events.Add("star");

        run.WalkOnto(run.Pad("n_house_1"));
        Assert.True(_game.Host.RunUntil(() => events.Count > 0, 5));
        // The star is paid on completion, before the animation. Until the card has closed there is
        // no current task, while the bar goes on showing the finished one at 1/1.
        Assert.Equal(1, PlayerData.TotalClaimedTaskReward);
        Assert.Null(Tasks.CurrentTask);
        Assert.True(Bar.IsSequenceRunning);
        Assert.Equal("1/1", Bar.ProgressText!.Value);
        Assert.True(_game.Host.RunUntil(() => events.Contains("started Task_BuyBed"), 5));
        // the chain hears the closing first and starts the next task inside it
        Assert.Equal(new[] { "completed Task_BuyFirstHouse True", "star", "started Task_BuyBed", "closed" }, events);
        Assert.True(Bar.Content!.ActiveSelf);
        Assert.Equal("Buy a bed", Bar.MessageText!.Value);
        Assert.Equal(1, PlayerData.TaskProgress["Task_BuyFirstHouse"]);
        Assert.Empty(_game.Errors);
    }

    [Fact]
    public void Disabled_tasks_move_the_later_ones_up_with_smaller_rewards()
    {
        // The setting is a comma-separated list. The space after a comma, the empty entry and the
        // unknown name do no harm: two tasks go and 18 of 20 remain.
        var run = new TownRun(_game, "{\"DisabledTasks\":\"Task_BuyBed, Task_AcceptGuest,,nothing\"}");
        var chain = Tasks.AvailableTasks.ToList();
        Assert.Equal(18, chain.Count);
        Assert.DoesNotContain(chain, t => t.TaskData.TaskID is "Task_BuyBed" or "Task_AcceptGuest");
        var twelfth = chain.Single(t => t.TaskData.TaskID == "Task_OwnThreeHouses");
        // Both disabled tasks come earlier in the chain, so this one moves from index 11 to 9.
        // Rewards go by place in the chain, so it pays what that earlier place pays.
        Assert.Equal(9, chain.IndexOf(twelfth));
        Assert.Equal(10, twelfth.Reward);
    }

    [Fact]
    public void A_task_already_complete_when_its_turn_comes_completes_one_real_second_later_even_with_the_game_paused()
    {
        new TownRun(_game);
        // the bed step is done before its task's turn (the chain set it up at 0)
        TownRun.CompleteSteps("T02_BuyBed");
        var completed = new List<(string Id, double At)>();
        double startedAt = -1;
        TaskManager.CurrentTaskStarted += t =>
        {
            if (t.TaskData.TaskID != "Task_BuyBed") return;
            startedAt = _game.World.Time.UnscaledTimeExact;
            // Stops game time as soon as the bed task starts, so its completion can only come from
            // a delay counted in unscaled time.
            _game.World.Time.TimeScale = 0f;
        };
        TaskManager.CurrentTaskCompleted += t => completed.Add((t.TaskData.TaskID, _game.World.Time.UnscaledTimeExact));
        // Finishes the first task by hand. The second completion in the list must come by itself,
        // as the bed step is already done.
        Tasks.CompleteCurrentTask();
        Assert.True(_game.Host.RunUntil(() => completed.Count == 2, 10));
        Assert.Equal("Task_BuyBed", completed[1].Id);
        // The delay is one second; the margins leave room for the length of a step.
        Assert.InRange(completed[1].At - startedAt, 0.95, 1.2);
        Assert.Equal(1 + 2, PlayerData.TotalClaimedTaskReward);
        Assert.Empty(_game.Errors);
    }

    [Fact]
    public void The_last_task_stops_raising_the_level_after_its_listeners_and_for_good()
    {
        SaveChainDoneUpTo("Task_OwnFiveHouses");
        new TownRun(_game);
        Assert.Equal("Task_OwnFiveHouses", Tasks.CurrentTask!.TaskData.TaskID);
        Assert.True(Tasks.IncreasePlayerProgress);
        bool seen = false;
        // Reads the flag inside the listener: it is still true there and turns false only after
        // the listeners have run.
        TaskManager.CurrentTaskCompleted += _ => seen = Tasks.IncreasePlayerProgress;
        int before = PlayerData.TotalClaimedTaskReward;
        Tasks.CompleteCurrentTask();
        Assert.True(seen);
        Assert.False(Tasks.IncreasePlayerProgress);
        Assert.Equal(before + 60, PlayerData.TotalClaimedTaskReward);
        _game.RunSeconds(5);
        Assert.Null(Tasks.CurrentTask);

        // This task is measured by houses owned, so the count is set to 5 for the restarted chain
        // to find it done.
        PlayerData.UnlockedHouseCount = 5;
        _game.Restart();
        int started = 0;
        // Subscribed before the town starts, so that a task started during set-up would be counted
        // too.
        TaskManager.CurrentTaskStarted += _ => started++;
        new TownRun(_game);
        Assert.False(Tasks.IncreasePlayerProgress);
        Assert.Equal(0, started);
        Assert.Equal(before + 60, PlayerData.TotalClaimedTaskReward);
    }

    [Fact]
    public void With_the_last_task_disabled_the_chains_own_last_task_stops_the_level_rising()
    {
        // Cached before the first start, so both the run that prepares the save and the run under
        // test leave the five houses task out. That makes calling the movers the last task.
        StartupRun.CacheSettings("{\"DisabledTasks\":\"Task_OwnFiveHouses\"}");
        SaveChainDoneUpTo("Task_CallMovers");
        new TownRun(_game);
        Assert.Equal("Task_CallMovers", Tasks.CurrentTask!.TaskData.TaskID);
        Assert.True(Tasks.IncreasePlayerProgress);
        RewardedCargoUIController.RaiseMoversCalled();
        Assert.False(Tasks.IncreasePlayerProgress);
    }

    [Fact]
    public void A_restart_finds_the_first_incomplete_task_with_its_saved_progress()
    {
        SaveChainDoneUpTo("Task_BuyFurniture");
        new TownRun(_game);
        Assert.Equal("Task_BuyFurniture", Tasks.CurrentTask!.TaskData.TaskID);
        Assert.Equal("0/3", Bar.ProgressText!.Value);
        Assert.Equal("Buy 3 pieces of furniture", Bar.MessageText!.Value);
        // Progress is saved by task ID. After the restart the chain stops at the same task, as 2
        // is short of 3, and the bar shows 2/3 in both text and fill.
        PlayerData.TaskProgress["Task_BuyFurniture"] = 2;
        _game.Restart();
        new TownRun(_game);
        Assert.Equal("2/3", Bar.ProgressText!.Value);
        Assert.Equal(2f / 3f, Bar.ProgressBar!.FillAmount, 3);
    }

    [Fact]
    public void Switching_the_bar_off_during_its_reward_ends_the_sequence_at_once_and_the_chain_goes_on()
    {
        var run = new TownRun(_game);
        int closed = 0;
        TaskUIElement.ClosingAnimationCompleted += () => closed++;
        Tasks.CompleteCurrentTask();
        // Long enough for the reward sequence to be under way, and too short for it to end.
        _game.RunSeconds(0.3);
        Assert.True(Bar.IsSequenceRunning);
        // Deactivating the object ends the sequence within this call: closing is reported and the
        // next task starts without any time being run.
        Bar.GameObject.SetActive(false);
        Assert.Equal(1, closed);
        Assert.False(Bar.IsSequenceRunning);
        Assert.Equal("Task_BuyBed", Tasks.CurrentTask!.TaskData.TaskID);
        Assert.Equal("Buy a bed", Bar.MessageText!.Value);
        Bar.GameObject.SetActive(true);
        // Gives a leftover of the cut sequence time to show itself; a second closing report would
        // push the chain on once more.
        _game.RunSeconds(4);
        Assert.Equal(1, closed);
        Assert.Equal("Task_BuyBed", Tasks.CurrentTask!.TaskData.TaskID);
    }

    [Fact]
    public void The_bar_hides_under_a_phone_and_the_mission_popup_while_its_reward_goes_on()
    {
        var run = new TownRun(_game);
        Tasks.CompleteCurrentTask();
        // Raises only the event, without opening the popup. The bar answers by disabling its
        // canvas and not its object, so the reward sequence carries on out of sight and the next
        // task still starts.
        MissionPopup.RaiseOpened();
        Assert.False(Bar.Canvas!.Enabled);
        Assert.True(_game.Host.RunUntil(() => Tasks.CurrentTask?.TaskData.TaskID == "Task_BuyBed", 5));
        MissionPopup.RaiseClosed();
        Assert.True(Bar.Canvas!.Enabled);
    }

    [Fact]
    public void A_spend_task_remembers_the_cash_of_the_chains_set_up_so_the_first_purchase_after_a_rise_counts_nothing()
    {
        SaveChainDoneUpTo("Task_CleanVomit", () => PlayerData.CurrencyAmount = 1000);
        new TownRun(_game);
        Assert.Equal("Task_CleanVomit", Tasks.CurrentTask!.TaskData.TaskID);
        // The task remembered 1000 at set-up, and this raises the cash to 1400. Paying 300 leaves
        // 1100, still above 1000, so nothing counts. The remembered amount is then 1100, and
        // paying 100 more counts 100.
        PlayerData.GainCurrency(400, "Rent");
        Tasks.CompleteCurrentTask();
        Assert.True(_game.Host.RunUntil(() => Tasks.CurrentTask?.TaskData.TaskID == "Task_SpendCash", 6));
        PlayerData.PayCurrency(300, "Furniture", "Bed");
        Assert.Equal(0, Tasks.CurrentTask!.CurrentProgress);
        PlayerData.PayCurrency(100, "Furniture", "Lamp");
        Assert.Equal(100, Tasks.CurrentTask!.CurrentProgress);
        Assert.Equal("100/2000", Bar.ProgressText!.Value);
    }

    /// <summary>
    /// Job and unlock kind together pick the employee, so the money cleaner and the rewarded-ad
    /// cleaner are two different hires.
    /// </summary>
    private static AIData Staffer(JobType job, EmployeeUnlockReq unlock)
        => EmployeeSpawnManager.Instance!.EmployeeData.First(d => d.JobType == job && d.UnlockReq == unlock);

    /// <summary>
    /// Builds a task outside the chain. ID and target must be set before Initialize, which also
    /// reads how many cleaners are already employed.
    /// </summary>
    private static TaskHire HireTask(int target)
    {
        var task = new GameObject("HireCleaners").AddComponent<TaskHire>();
        task.TaskData.TaskID = "Test_HireCleaners";
        task.TaskData.TargetProgress = target;
        task.Initialize();
        return task;
    }

    [Fact]
    public void A_hire_task_counts_the_cleaners_hired_before_it_existed_and_reads_its_count_again_after_a_restart()
    {
        new TownRun(_game);
        TownRun.SetRecord("n_house_1", Map.Normal, AreaUnlockState.Unlocked, 50);
        TownRun.SetRecord("n_house_2", Map.Normal, AreaUnlockState.Unlocked, 100);
        TownRun.SetRecord("n_helper", Map.Normal, AreaUnlockState.Unlocked, 400);
        _game.Restart();
        new TownRun(_game);
        var staff = EmployeeSpawnManager.Instance!;
        var helper = staff.GetEmployeeManagementController(JobType.Cleaner, Map.Normal)!;
        staff.BuyEmployee(Staffer(JobType.Cleaner, EmployeeUnlockReq.Money), Map.Normal);
        // A purchase keeps the helper busy for a while, so the test waits for it to be free before
        // going on.
        Assert.True(_game.Host.RunUntil(() => !helper.IsBusy, 30));

        var task = HireTask(3);
        // Already 1 before StartTask, so the earlier cleaner is counted by reading the staff and
        // not by hearing a hire.
        Assert.Equal(1, task.CurrentProgress);
        task.StartTask();
        int hired = 0;
        EmployeeSpawnManager.EmployeeHired += (_, _) => hired++;
        // The repairman raises the same hired event but must not count. After both purchases two
        // hires were heard, and the task stands at 2: the cleaner from before plus the new one.
        staff.BuyEmployee(Staffer(JobType.Repairman, EmployeeUnlockReq.Money), Map.Normal);
        Assert.True(_game.Host.RunUntil(() => hired == 1, 30));
        Assert.True(_game.Host.RunUntil(() => !helper.IsBusy, 30));
        staff.BuyEmployee(Staffer(JobType.Cleaner, EmployeeUnlockReq.RewardedAd), Map.Normal);
        Assert.True(_game.Host.RunUntil(() => hired == 2, 30));
        Assert.Equal(2, task.CurrentProgress);

        _game.Restart();
        new TownRun(_game);
        // A newly built task with the same ID reaches 2 again from Initialize alone, without any
        // new hire.
        Assert.Equal(2, HireTask(3).CurrentProgress);
    }

    [Fact]
    public void The_streets_happiness_bar_sits_under_the_task_card_instead_of_across_it()
    {
        new TownRun(_game);
        var happiness = Component.FindObjectOfType<NeighborhoodHappinessPanel>(true)!.Rect();
        // Being a child of the bar's holder with no offset makes the happiness bar follow the task
        // card wherever the layout puts it.
        Assert.Same(Bar.NeighbourhoodHappinessBarHolder, happiness.Parent);
        Assert.Equal(System.Numerics.Vector3.Zero, happiness.LocalPosition);
        var card = Bar.Content!.Rect().GetScreenRect();
        var bar = happiness.GetScreenRect();
        // Screen y grows downwards here, so the bar's top edge must be at or below the card's
        // bottom edge. The centres are then compared across, to one decimal place.
        Assert.True(bar.Y >= card.YMax, $"the happiness bar {bar} overlaps the task card {card}");
        Assert.Equal(card.Center.X, bar.Center.X, 1);
    }

    [Fact]
    public void The_two_guests_task_counts_each_guest_on_its_card()
    {
        SaveChainDoneUpTo("Task_Get2Tenants");
        new TownRun(_game);
        Assert.Equal("Task_Get2Tenants", Tasks.CurrentTask!.TaskData.TaskID);
        Assert.Equal("Host 2 guests", Bar.MessageText!.Value);
        Assert.Equal("0/2", Bar.ProgressText!.Value);
        var offer = new CustomerSpawnData("guest", null, "", new List<AIData>(), null, 10, null);
        // The same offer is raised twice and counts twice, so the task counts the events and not
        // different guests. The second reaches the target of 2 and completes the task within the
        // call.
        CustomerCardElement.RaiseCustomerSpawned(offer);
        Assert.Equal("1/2", Bar.ProgressText!.Value);
        int completed = 0;
        TaskManager.CurrentTaskCompleted += _ => completed++;
        CustomerCardElement.RaiseCustomerSpawned(offer);
        Assert.Equal("2/2", Bar.ProgressText!.Value);
        Assert.Equal(1, completed);
    }
}
