/*
 * Runs the mission sets from scene start to teardown. LevelBehaviour.LateInitialized leads after a
 * short delay to Initialize, which restores the saved sets or draws new ones, starts their
 * missions, hands the lists to MissionPopup and then starts a routine that checks once a second
 * whether a day or week has passed. The current lists, the cached start dates and the matching
 * PlayerData entries describe the same state and must change together: a roll-over resets the old
 * set first, then draws, saves the date and starts the new one. Achievements have no period; a
 * claim in MissionElement raises an event that moves the chain to its follow-up mission.
 */
using System.Collections;
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>
/// The daily, weekly and achievement missions: draws the daily and weekly sets from their pools, keeps them over
/// restarts, rolls them over at local midnight and at the start of a week (Monday), walks the achievement chains
/// on when a mission is claimed and announces every mission completion.
/// </summary>
public partial class MissionManager : SingletonBehaviour<MissionManager>
{
    /// <summary>
    /// Upper limits for a draw, not guarantees: a full daily set has 6 + 3 + 1 = 10 missions and a
    /// full weekly set 5 + 2 + 2 = 9, but GetRandomMissions returns fewer when the pool runs short.
    /// </summary>
    public const int _dailyMissionCountEasy = 6, _dailyMissionCountMedium = 3, _dailyMissionCountHard = 1;
    public const int _weeklyMissionCountEasy = 5, _weeklyMissionCountMedium = 2, _weeklyMissionCountHard = 2;
    public const float _timerInterval = 1f;
    public const float StartDelay = 0.3f;

    /// <summary>
    /// Holds the event handlers and the random source outside the component. They are looked up
    /// through World.Current at each access, so a handler is added to and removed from whichever
    /// world is current at that moment.
    /// </summary>
    private sealed class State
    {
        public Action? Initialized;
        public Action<Task>? MissionCompleted;
        public Action? LoginDayPassed;
        public Action<TaskType, bool>? Reconstructed;
        public Random? Random;
    }
    private static State S => World.Current.Services.Get<State>();

    /// <summary>Raised once, as the last step of the start.</summary>
    public static event Action? Initialized { add => S.Initialized += value; remove => S.Initialized -= value; }
    /// <summary>Raised with any mission that completes.</summary>
    public static event Action<Task>? MissionCompleted { add => S.MissionCompleted += value; remove => S.MissionCompleted -= value; }
    /// <summary>Raised during the start when the local date changed since the daily set was last drawn.</summary>
    public static event Action? LoginDayPassed { add => S.LoginDayPassed += value; remove => S.LoginDayPassed -= value; }
    /// <summary>Raised with the set's type and whether a period passed while playing, after a set was drawn anew.</summary>
    public static event Action<TaskType, bool>? MissionsReconstructed { add => S.Reconstructed += value; remove => S.Reconstructed -= value; }

    /// <summary>The draws' random source; a test may seed it.</summary>
    public static Random Random { get => S.Random ??= new Random(); set => S.Random = value; }


    /// <summary>
    /// The pools come from the scene and may contain empty slots, so code that walks them has to
    /// filter out null.
    /// </summary>
    [SerializeField] private List<Task> _allDailyMissions = new();
    [SerializeField] private List<Task> _allWeeklyMissions = new();
    [SerializeField] private List<Task> _allAchievementMissions = new();
    [SerializeField] private List<Task> _allFollowupMissions = new();

    private readonly List<Task> _currentDailyMissions = new();
    private readonly List<Task> _currentWeeklyMissions = new();
    private readonly List<Task> _currentAchievementMissions = new();
    /// <summary>
    /// The union of the four pools, filled in Initialize. OnDestroy walks it to drop the completion
    /// handlers, so a mission subscribed without being in this list would keep its handler.
    /// </summary>
    private readonly List<Task> _allMissions = new();
    private MissionPopup? _missionPopup;
    /// <summary>
    /// Working copies of the saved dates. The due checks read these and not PlayerData, so a
    /// roll-over must write both.
    /// </summary>
    private DateTime _lastDailyMissionStartDate;
    private DateTime _lastWeeklyMissionStartDate;
    /// <summary>
    /// Set before the start's work begins, to block a second run; IsInitialized only turns true at
    /// the end of that work.
    /// </summary>
    private bool _started;
    private readonly WaitForSeconds _watchInterval = new(_timerInterval);
    /// <summary>
    /// True while OnSwitchUpdated is subscribed, so repeated start attempts with the switch off add
    /// the handler once.
    /// </summary>
    private bool _waitingForSwitch;

    public bool IsInitialized { get; private set; }
    public MissionPopup? MissionPopup => _missionPopup;
    public IReadOnlyList<Task> CurrentDailyMissions => _currentDailyMissions;
    public IReadOnlyList<Task> CurrentWeeklyMissions => _currentWeeklyMissions;
    public IReadOnlyList<Task> CurrentAchievementMissions => _currentAchievementMissions;
    public IReadOnlyList<Task> AllDailyMissions => _allDailyMissions;
    public IReadOnlyList<Task> AllWeeklyMissions => _allWeeklyMissions;
    public IReadOnlyList<Task> AllAchievementMissions => _allAchievementMissions;
    public IReadOnlyList<Task> AllFollowupMissions => _allFollowupMissions;

    protected override void OnAwake()
    {
        LevelBehaviour.LateInitialized += OnLateInitialized;
        MissionElement.AchievementMissionClaimed += OnAchievementMissionClaimed;
        _missionPopup = FindObjectOfType<MissionPopup>(true);
    }

    /// <summary>
    /// Undoes the subscriptions of OnAwake and Initialize. The Alive test skips missions that were
    /// destroyed before this manager.
    /// </summary>
    protected override void OnDestroy()
    {
        LevelBehaviour.LateInitialized -= OnLateInitialized;
        MissionElement.AchievementMissionClaimed -= OnAchievementMissionClaimed;
        if (_waitingForSwitch) GameConfig.MissionSystemEnabled.ValueUpdated -= OnSwitchUpdated;
        foreach (var mission in _allMissions)
            if (mission is not null && Alive(mission)) mission.TaskCompleted -= OnMissionCompleted;
    }

    private void OnLateInitialized() => StartAfterDelay();

    /// <summary>
    /// The delay can outlast the component, hence the Alive test. Several delays may be pending at
    /// once; the _started check in Initialize lets only the first successful one do the work.
    /// </summary>
    private void StartAfterDelay() => Tween.Delay(StartDelay, () => { if (Alive(this)) Initialize(); }, unscaled: true);

    private void OnSwitchUpdated() => StartAfterDelay();

    /// <summary>The start: waits for the remote switch, then restores or draws the sets once.</summary>
    public void Initialize()
    {
        if (_started) return;
        if (!GameConfig.MissionSystemEnabled)
        {
            // With the switch off, the handler stays subscribed and each update of the value tries
            // the start again after the delay, until one attempt finds the switch on.
            if (!_waitingForSwitch)
            {
                _waitingForSwitch = true;
                GameConfig.MissionSystemEnabled.ValueUpdated += OnSwitchUpdated;
            }
            return;
        }
        if (_waitingForSwitch)
        {
            _waitingForSwitch = false;
            GameConfig.MissionSystemEnabled.ValueUpdated -= OnSwitchUpdated;
        }
        _started = true;

        _lastDailyMissionStartDate = PlayerData.LastDailyMissionStartDate;
        _lastWeeklyMissionStartDate = PlayerData.LastWeeklyMissionStartDate;
        // Kept before the daily roll-over below overwrites the field with today; the login-day
        // test further down would otherwise compare today with itself and give 0 days.
        var previousLoginDay = _lastDailyMissionStartDate;

        _allMissions.Clear();
        _allMissions.AddRange(_allDailyMissions.Concat(_allWeeklyMissions).Concat(_allAchievementMissions).Concat(_allFollowupMissions).Where(m => m is not null));
        // Both answers are taken once, before any roll-over moves the dates, because they are
        // needed again for the chests after the popup is built.
        bool dailyDue = CanReconstructDailyMissions();
        bool weeklyDue = CanReconstructWeeklyMissions();
        // Subscribed before any mission is started, so a completion raised during StartTask is
        // announced too.
        foreach (var mission in _allMissions) mission.TaskCompleted += OnMissionCompleted;

        // Loaded even when a new set is due: ResetMissions needs the old missions in the lists to
        // clear their progress and claimed ids.
        TryLoadLastReceivedMissions();
        if (dailyDue) ReconstructDailyMissions(false);
        else InitializeDailyMissions();
        if (weeklyDue) ReconstructWeeklyMissions(false);
        else InitializeWeeklyMissions();
        InitializeAchievementMissions();

        // The popup builds its rows from these lists, so all three sets must be filled and started
        // by now.
        _missionPopup?.Initialize(_currentDailyMissions, _currentWeeklyMissions, _currentAchievementMissions);
        if (dailyDue) ResetChests(TaskType.DailyMission);
        if (weeklyDue) ResetChests(TaskType.WeeklyMission);

        StartRoutine(PeriodWatcher());
        // Whole days between two dates: yesterday gives 1 and raises the event, the same day gives
        // 0, and a clock set back gives a negative number; neither of the last two raises it.
        if ((GetStartOfToday() - previousLoginDay).Days > 0) S.LoginDayPassed?.Invoke();

        // Set before the event, so its handlers already see the manager as initialized.
        IsInitialized = true;
        S.Initialized?.Invoke();
    }

    // ---------------------------------------------------------------- periods

    /// <summary>Local midnight of the local date.</summary>
    public static DateTime GetStartOfToday() => DeviceClock.UtcNow.ToLocalTime().Date;

    /// <summary>The Monday on or before today, at local midnight.</summary>
    public static DateTime GetStartOfTheWeek()
    {
        var today = GetStartOfToday();
        // DayOfWeek counts from Sunday = 0, so the sum turns it into days since Monday: Monday (1
        // + 6) % 7 = 0, Wednesday (3 + 6) % 7 = 2, Sunday (0 + 6) % 7 = 6.
        return today.AddDays(-(((int)today.DayOfWeek + 6) % 7));
    }

    /// <summary>
    /// A clock moved back makes the difference negative, so the current set stays until the local
    /// date passes the saved one.
    /// </summary>
    public bool CanReconstructDailyMissions() => (GetStartOfToday() - _lastDailyMissionStartDate).Days > 0;

    /// <summary>
    /// The saved date is a Monday, so Sunday gives 6 and is not yet due, while the next Monday
    /// gives 7. Several missed weeks still lead to one roll-over.
    /// </summary>
    public bool CanReconstructWeeklyMissions() => (GetStartOfToday() - _lastWeeklyMissionStartDate).Days > 6;

    /// <summary>
    /// Each roll-over moves its start date to the current period, which makes the check false again
    /// on the next pass.
    /// </summary>
    private IEnumerator PeriodWatcher()
    {
        while (true)
        {
            yield return _watchInterval;
            if (CanReconstructDailyMissions()) ReconstructAndResetDailyMissions();
            if (CanReconstructWeeklyMissions()) ReconstructAndResetWeeklyMissions();
        }
    }

    // ---------------------------------------------------------------- sets

    /// <summary>A shuffled draw of easy, medium and hard missions, one mission per group at most; impossible ones are left out.</summary>
    public static List<Task> GetRandomMissions(IReadOnlyList<Task> pool, int easy, int medium, int hard)
    {
        var random = Random;
        // Each mission gets one random key and the sort by key is the shuffle. ToList fixes the
        // order, so the picks below can simply take the first match and remove it.
        var remaining = pool.Where(m => m is not null)
            .Select(m => (Key: random.NextInt64() ^ ((long)random.Next() << 32), Task: m))
            .OrderBy(p => p.Key).Select(p => p.Task)
            .Where(m => m is not IMayBeImpossible i || i.IsPossible())
            .ToList();
        var result = new List<Task>();
        // Easy picks come first and so have first claim on a group: once an easy mission of a
        // group is taken, medium and hard missions of that group can no longer be drawn.
        foreach (var (difficulty, count) in new[] { (TaskDifficulty.Easy, easy), (TaskDifficulty.Medium, medium), (TaskDifficulty.Hard, hard) })
        {
            for (int i = 0; i < count; i++)
            {
                var pick = remaining.FirstOrDefault(m => m.TaskDifficulty == difficulty);
                if (pick is null)
                {
                    // Only this difficulty stops; the loop goes on with the next one, and the set
                    // stays smaller than asked for.
                    Log.Warning("a mission set is short of " + difficulty + " missions: it keeps the " + result.Count + " found");
                    break;
                }
                result.Add(pick);
                remaining.Remove(pick);
                // NoGroup marks missions that do not exclude each other, so several of them may
                // share a set.
                if (pick.TaskGroup != TaskGroup.NoGroup) remaining.RemoveAll(m => m.TaskGroup == pick.TaskGroup);
            }
        }
        return result;
    }

    public List<Task> GetRandomDailyMissions() => GetRandomMissions(_allDailyMissions, _dailyMissionCountEasy, _dailyMissionCountMedium, _dailyMissionCountHard);

    public List<Task> GetRandomWeeklyMissions() => GetRandomMissions(_allWeeklyMissions, _weeklyMissionCountEasy, _weeklyMissionCountMedium, _weeklyMissionCountHard);

    /// <summary>
    /// An empty saved list leaves the current list untouched; InitializeSet then draws a set
    /// because it finds none.
    /// </summary>
    private void TryLoadLastReceivedMissions()
    {
        if (PlayerData.LastReceivedDailyMissionIDs.Count > 0)
        {
            _currentDailyMissions.Clear();
            _currentDailyMissions.AddRange(GetMissionsWithIDs(_allDailyMissions, PlayerData.LastReceivedDailyMissionIDs));
        }
        if (PlayerData.LastReceivedWeeklyMissionIDs.Count > 0)
        {
            _currentWeeklyMissions.Clear();
            _currentWeeklyMissions.AddRange(GetMissionsWithIDs(_allWeeklyMissions, PlayerData.LastReceivedWeeklyMissionIDs));
        }
    }

    private static IEnumerable<Task> GetMissionsWithIDs(List<Task> pool, IEnumerable<string> ids)
    {
        // Keeps the saved order and works on a copy of the ids. An id no longer in the pool is
        // skipped, so the restored set can be shorter than the saved one.
        foreach (var id in ids.ToList())
        {
            var mission = pool.FirstOrDefault(m => m is not null && m.TaskData.TaskID == id);
            if (mission is not null) yield return mission;
        }
    }

    private void InitializeDailyMissions() => InitializeSet(_currentDailyMissions, TaskType.DailyMission, PlayerData.LastReceivedDailyMissionIDs, GetRandomDailyMissions);

    private void InitializeWeeklyMissions() => InitializeSet(_currentWeeklyMissions, TaskType.WeeklyMission, PlayerData.LastReceivedWeeklyMissionIDs, GetRandomWeeklyMissions);

    private static void InitializeSet(List<Task> set, TaskType type, IList<string> savedIds, Func<List<Task>> draw)
    {
        // A draw happens only for an empty set. A set restored with some missions missing is not
        // topped up.
        if (set.Count == 0) set.AddRange(draw());
        // The saved ids are rewritten from the set itself, which drops ids that matched no
        // mission. This must come after TryLoadLastReceivedMissions, which reads the same list.
        savedIds.Clear();
        foreach (var mission in set)
        {
            mission.InitializeRewardByDifficulty();
            InitializeAndStartMission(mission, type);
            savedIds.Add(mission.TaskData.TaskID);
        }
    }

    /// <summary>
    /// The type is assigned before the mission initializes and starts. MissionElement.ClaimMission
    /// later uses it to choose between gems, weekly medals and daily medals.
    /// </summary>
    private static void InitializeAndStartMission(Task mission, TaskType type)
    {
        mission.TaskType = type;
        mission.Initialize();
        mission.StartTask();
    }

    private static void ResetMissions(List<Task> set)
    {
        var claimed = PlayerData.ClaimedMissionIDs;
        foreach (var mission in set)
        {
            mission.ResetProgress();
            mission.DisposeTask();
            // The id leaves the claimed list, so a mission drawn again in a later period does not
            // carry over its old claim record.
            claimed.Remove(mission.TaskData.TaskID);
        }
        set.Clear();
    }

    /// <summary>
    /// Order matters: the old set is reset while it is still in the list, then the new one is
    /// drawn, and the date and multiplier are saved before the missions initialize. dayPassed is
    /// false at the start and true for a roll-over during play.
    /// </summary>
    private void ReconstructDailyMissions(bool dayPassed)
    {
        ResetMissions(_currentDailyMissions);
        _currentDailyMissions.AddRange(GetRandomDailyMissions());
        _lastDailyMissionStartDate = GetStartOfToday();
        PlayerData.LastDailyMissionStartDate = _lastDailyMissionStartDate;
        PlayerData.DailyOGMultiplier = AverageReward();
        InitializeDailyMissions();
        S.Reconstructed?.Invoke(TaskType.DailyMission, dayPassed);
    }

    private void ReconstructWeeklyMissions(bool dayPassed)
    {
        ResetMissions(_currentWeeklyMissions);
        _currentWeeklyMissions.AddRange(GetRandomWeeklyMissions());
        // Stamps the week's Monday and not today, so a set first drawn on a Thursday runs four
        // days, until the next Monday.
        _lastWeeklyMissionStartDate = GetStartOfTheWeek();
        PlayerData.LastWeeklyMissionStartDate = _lastWeeklyMissionStartDate;
        PlayerData.WeeklyOGMultiplier = AverageReward();
        InitializeWeeklyMissions();
        S.Reconstructed?.Invoke(TaskType.WeeklyMission, dayPassed);
    }

    /// <summary>
    /// The result never falls below 110: an average of 80 gives 110, one of 250 gives 250, and a
    /// missing economy manager counts as 0 and gives 110.
    /// </summary>
    private static int AverageReward()
    {
        var economy = EconomyManager.HasInstance ? EconomyManager.Instance : null;
        return Math.Max(110, economy?.GetAverageCurrencyReward() ?? 0);
    }

    /// <summary>Rolls the daily set over now and rebuilds the popup's daily tab.</summary>
    public void ReconstructAndResetDailyMissions()
    {
        // The popup comes last because ResetDailyMissions reads the new saved start date for its
        // countdown and may recheck the all-chests notice, which must see the chests already
        // reset.
        ReconstructDailyMissions(true);
        ResetChests(TaskType.DailyMission);
        _missionPopup?.ResetDailyMissions(_currentDailyMissions);
    }

    /// <summary>Rolls the weekly set over now and rebuilds the popup's weekly tab.</summary>
    public void ReconstructAndResetWeeklyMissions()
    {
        ReconstructWeeklyMissions(true);
        ResetChests(TaskType.WeeklyMission);
        _missionPopup?.ResetWeeklyMissions(_currentWeeklyMissions);
    }

    /// <summary>A new period's medals and chests: the popup's bar shows them emptied.</summary>
    private void ResetChests(TaskType type)
    {
        // Without a popup the static reset does the work; with one, the popup resets through its
        // own bar so that the display follows.
        if (_missionPopup is null) MissionChestProgressElement.ResetChests(type);
        else if (type == TaskType.WeeklyMission) _missionPopup.ResetWeeklyChests();
        else _missionPopup.ResetDailyChests();
    }

    // ---------------------------------------------------------------- achievements

    private void InitializeAchievementMissions()
    {
        _currentAchievementMissions.Clear();
        foreach (var head in _allAchievementMissions)
        {
            if (head is null) continue;
            head.InitializeFollowUpTaskReward(0);
            // Each chain adds one mission to the current list, the one TryGetFollowUpTask returns
            // for its head, and only that one is started here.
            var current = head.TryGetFollowUpTask();
            _currentAchievementMissions.Add(current);
            InitializeAndStartMission(current, TaskType.AchievementMission);
        }
    }

    /// <summary>
    /// Called from ClaimMission after the id is recorded and the gems are paid. The next mission
    /// goes to the end of the list and takes over the claimed row; a claim without a row still
    /// moves the chain on.
    /// </summary>
    private void OnAchievementMissionClaimed(MissionElement? row, Task mission)
    {
        var next = mission.FollowupTask;
        // The last mission of a chain stays in the list as claimed.
        if (next is null) return;
        _currentAchievementMissions.Remove(mission);
        _currentAchievementMissions.Add(next);
        InitializeAndStartMission(next, TaskType.AchievementMission);
        row?.Reconstruct(next);
    }

    // ---------------------------------------------------------------- completion and developer options

    private void OnMissionCompleted(Task mission)
    {
        S.MissionCompleted?.Invoke(mission);
        VorDTDController.CustomEvent("MissionCompleted", new Dictionary<string, object?> { ["Name"] = mission.TaskData.TaskID, ["Type"] = mission.TaskType.ToString() });
    }

    /// <summary>
    /// Completes the first unfinished mission in list order, and does nothing when the set is empty
    /// or all complete.
    /// </summary>
    public void CompleteNextDailyMission() => _currentDailyMissions.FirstOrDefault(m => !m.IsTaskCompleted())?.CompleteTask();
    public void CompleteNextWeeklyMission() => _currentWeeklyMissions.FirstOrDefault(m => !m.IsTaskCompleted())?.CompleteTask();
    public void CompleteNextAchievementMission() => _currentAchievementMissions.FirstOrDefault(m => !m.IsTaskCompleted())?.CompleteTask();

    /// <summary>
    /// An empty set counts as all claimed, which includes the time before Initialize has filled it.
    /// </summary>
    public bool IsAllDailyTasksClaimed() => _currentDailyMissions.All(m => m.IsMissionClaimed());
}
