/*
 * Keeps the list of boards in step with the server and serves them to the screens.
 * SetLeaderboardCollection builds the boards and opens the gate that Update, ranking requests and
 * score requests check. Update counts the periods down and asks for a refresh when one ends;
 * answers come back through the On... methods, which update the boards and clear their Pending
 * mark. Requests run under fixed routine keys, which are used to keep a second one of the same
 * kind from starting. Run-wide flags and events live in the world's services, while the boards
 * belong to the instance.
 */
using System.Globalization;
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>
/// The plug-in's leaderboard controller: turns the handshake's collection into boards, counts their periods
/// down and refreshes boards that end, fetches rankings on demand, sends score and builds the screens' view
/// models. <typeparamref name="T"/> is the concrete controller.
/// </summary>
public abstract class CorLeaderboardController<T> : SingletonBehaviour<T> where T : CorLeaderboardController<T>
{
    private sealed class RunState
    {
        public bool IsInitialized;
        public Action? Initialized;
        public Action<Leaderboard>? LeaderboardExpired;
        public Action? LeaderboardsRefreshed;
    }

    private static RunState S => World.Current.Services.Get<RunState>();

    /// <summary>
    /// These keys name the running coroutines. The code asks for a key before starting work, so
    /// changing one here changes what counts as already running.
    /// </summary>
    public const string UpdateRankingsRoutineKey = "UpdateRankingListsRoutine";
    public const string IncreaseScoreRoutineKey = "IncreaseScoreRoutine";
    public const string RefreshRoutineKey = "RefreshLeaderboards";
    public const string TryRefreshRoutineKey = "TryRefreshLeaderboards";

    public static readonly VorLog Log = new(typeof(T).Name, DebugLevels.Debug);

    public static event Action? Initialized { add => S.Initialized += value; remove => S.Initialized -= value; }
    public static event Action<Leaderboard>? LeaderboardExpired { add => S.LeaderboardExpired += value; remove => S.LeaderboardExpired -= value; }
    public static event Action? LeaderboardsRefreshed { add => S.LeaderboardsRefreshed += value; remove => S.LeaderboardsRefreshed -= value; }

    /// <summary>Set by the first board collection of the run; never cleared.</summary>
    public static bool IsInitialized => S.IsInitialized;

    /// <summary>
    /// Each Leaderboard object stays in this list across refreshes and is updated in place, so
    /// references and waits held on it go on working after its period changes.
    /// </summary>
    protected readonly List<Leaderboard> _leaderboards = new();
    protected LeaderboardInfo[] _leaderboardInfos = [];

    public IReadOnlyList<Leaderboard> Leaderboards => _leaderboards;

    public virtual bool IsEnabled => IsInitialized;

    protected static ObservableDict<int, int> LeagueIds => LeaderboardDataTavo.Instance.LeagueIds;

    protected static bool Connected => InternetConnectionController.HasConnection;

    /// <summary>
    /// Runs the action at once when the boards are already in; otherwise once, at the next
    /// Initialized, because the handler removes itself first.
    /// </summary>
    public static void DoAfterInitialized(Action action)
    {
        if (IsInitialized) { action(); return; }
        void Handler()
        {
            Initialized -= Handler;
            action();
        }
        Initialized += Handler;
    }

    public virtual void Initialize() { }
    public virtual void Dispose() { }

    public virtual void SetLeaderboardCollection(LeaderboardInfoDTO[] infos)
    {
        InitializeLeaderboards(infos);
        // The flag is set before the event so that handlers which ask for rankings or send score
        // pass the IsEnabled check.
        S.IsInitialized = true;
        S.Initialized?.Invoke();
    }

    public virtual void InitializeLeaderboards(LeaderboardInfoDTO[] infos)
    {
        _leaderboardInfos = new LeaderboardInfo[infos.Length];
        LeagueIds.Clear();
        var mapper = CorTypeMapper.Get<LeaderboardInfoDTO, LeaderboardInfo>();
        for (int i = 0; i < infos.Length; i++)
        {
            var info = mapper.Map(infos[i]);
            _leaderboardInfos[i] = info;
            // LeagueIds maps a mode to the id of its current board. RefreshLeaderboards sends
            // these values, so the map has to follow each change of id.
            LeagueIds[info.Mode] = info.Id;
            var board = new Leaderboard();
            // Subscribed before the first UpdateLeaderboard, so a board found to be over during
            // that call can already schedule a refresh.
            board.InitiallyExpired += OnLeaderboardInitiallyExpired;
            board.UpdateLeaderboard(info);
            _leaderboards.Add(board);
        }
        var ids = _leaderboardInfos.Select(x => x.Id).ToArray();
        // Put off until after the fixed update because IsInitialized is still false here; called
        // directly, UpdateRankingList would return without asking for anything.
        CoroutineController.DoAfterFixedUpdate(() => UpdateRankingList(ids));
    }

    public Leaderboard? GetLeaderboard(int id)
    {
        foreach (var b in _leaderboards) if (b.LeaderboardId == id) return b;
        return null;
    }

    public Leaderboard? GetLeaderboardByMode(int mode)
    {
        foreach (var b in _leaderboards) if (b.Data.Mode == mode) return b;
        return null;
    }

    /// <summary>
    /// Gives −1 when no board has this mode.
    /// </summary>
    public int GetLeaderboardId(int mode) => GetLeaderboardByMode(mode)?.LeaderboardId ?? -1;

    protected override void Update()
    {
        if (!IsInitialized) return;
        // Unscaled time, so the countdown goes on while the game's time scale is zero or changed.
        float dt = Time.UnscaledDeltaTime;
        for (int i = 0; i < _leaderboards.Count; i++)
        {
            var board = _leaderboards[i];
            // a countdown set while the server's clock was unknown is set again once it is known
            if (board.ServerTimeBecameKnown()) board.RecomputeRemainingSeconds();
            board.RemainingSeconds -= dt;
            // Going below zero ends the period: 0.01 s left minus a 0.016 s frame gives −0.006. A
            // board already marked Expired is skipped, so the event and the refresh come once and
            // not on each frame.
            if (board.RemainingSeconds > 0 || board.State == LeaderboardState.Expired) continue;
            board.State = LeaderboardState.Expired;
            S.LeaderboardExpired?.Invoke(board);
            // A retry that is still waiting is dropped in favour of asking now. If this attempt
            // cannot go out either, a new retry with a full interval can take the free key.
            if (CoroutineController.IsCoroutineRunning(TryRefreshRoutineKey)) CoroutineController.StopCoroutine(TryRefreshRoutineKey);
            RefreshLeaderboards();
        }
    }

    /// <summary>Asks the server for the current periods; when the request cannot start, a retry is scheduled.</summary>
    public void RefreshLeaderboards()
    {
        if (!Singleton<LeaderboardConfig>.Instance.LeaderboardEnabled) return;
        if (!Connected)
        {
            OnLeaderboardInitiallyExpired();
            return;
        }
        var ids = LeagueIds.Values.ToArray();
        if (CoroutineController.IsCoroutineRunning(RefreshRoutineKey)) return;
        CoroutineController.StartCoroutine(CorGmLeaderboard.RefreshLeaderboardData(a => OnRefreshLeaderboards(a, ids), ids), RefreshRoutineKey, false);
    }

    /// <summary>
    /// A null or empty answer leaves the boards as they are and schedules another try. With no
    /// boards yet, the answer serves as the first collection, which also raises Initialized.
    /// </summary>
    public virtual void OnRefreshLeaderboards(LeaderboardInfoDTO[]? infos, int[] ids)
    {
        if (infos is null || infos.Length == 0)
        {
            OnLeaderboardInitiallyExpired();
            return;
        }
        if (_leaderboards.Count == 0) SetLeaderboardCollection(infos);
        var mapper = CorTypeMapper.Get<LeaderboardInfoDTO, LeaderboardInfo>();
        foreach (var dto in infos)
        {
            var info = mapper.Map(dto);
            // Matched by mode because the id may change with the period: if mode 2 goes from id 40
            // to 41, the same Leaderboard object is updated and LeagueIds[2] becomes 41.
            var board = GetLeaderboardByMode(info.Mode);
            if (board is null)
            {
                Log.Error(string.Format(CultureInfo.InvariantCulture, "<color=yellow>Leaderboard with mode: {0} is null!!!</color>", info.Mode));
                continue;
            }
            board.UpdateLeaderboard(info);
            LeagueIds[info.Mode] = info.Id;
        }
        S.LeaderboardsRefreshed?.Invoke();
    }

    /// <summary>
    /// The common way to retry, used for a board that is over from the start, a missing connection
    /// and a failed refresh. While one retry waits, further calls do nothing, so several boards
    /// ending together share it.
    /// </summary>
    public virtual void OnLeaderboardInitiallyExpired()
    {
        if (CoroutineController.IsCoroutineRunning(TryRefreshRoutineKey)) return;
        CoroutineController.DoAfterGivenTime(Singleton<LeaderboardConfig>.Instance.ExpiredLeaderboardRefreshInterval, RefreshLeaderboards, TryRefreshRoutineKey, false, true);
    }

    public void UpdateRankingList(int[] ids)
    {
        if (!IsEnabled || !Connected || CoroutineController.IsCoroutineRunning(UpdateRankingsRoutineKey)) return;
        var selected = new List<int>();
        // Boards whose ranking is already Updated are left out, and so are ids without a board.
        // States such as DataExpired and IncreasedWithNoChange make a board eligible again.
        foreach (int id in ids)
            if (GetLeaderboard(id) is { } b && b.RankingState != RankingState.Updated) selected.Add(id);
        if (selected.Count == 0) return;
        var chosen = selected.ToArray();
        // A null routine means that nothing was started, so no board is marked Pending for an
        // answer that would not come.
        if (CoroutineController.StartCoroutine(CorGmLeaderboard.GetRankingList(a => OnUpdateRankingList(a, chosen), chosen), UpdateRankingsRoutineKey, false) is null) return;
        foreach (int id in chosen) GetLeaderboard(id)!.Pending = true;
    }

    public virtual void OnUpdateRankingList(LeaderboardRankingDTO[]? answer, int[] ids)
    {
        var mapper = CorTypeMapper.Get<LeaderboardRankingDTO, LeaderboardRankingData>();
        foreach (int id in ids)
        {
            if (GetLeaderboard(id) is not { } board) continue;
            var record = answer?.FirstOrDefault(r => r is not null && r.leaderboardId == id);
            if (record is not null)
            {
                var ranking = mapper.Map(record);
                // The previous rank is carried over from the ranking being replaced; a board's
                // first ranking gets 0.
                ranking.PreviousRank = board.RankingData?.PreviousRank ?? 0;
                board.UpdateRanking(ranking);
            }
            else if (board.RankingState != RankingState.NotInitialized) board.RankingState = RankingState.DataExpired;
            board.Pending = false;
        }
    }

    public void IncreaseScore(long delta, ICollection<int> ids) => IncreaseScore(delta, ids.ToArray());

    /// <summary>Sends a gain to the boards that are not over; false when nothing was sent (the gain is not kept).</summary>
    public bool IncreaseScore(long delta, int[] ids)
    {
        if (!IsEnabled || !Connected || delta == 0) return false;
        var selected = new List<int>();
        foreach (int id in ids)
            if (GetLeaderboard(id) is { State: not LeaderboardState.Expired }) selected.Add(id);
        if (selected.Count == 0) return false;
        var chosen = selected.ToArray();
        void Answer(IncreaseScoreDTO[]? a)
        {
            // The gain is added locally before OnIncreaseScore, so a board missing from the answer
            // still shows it. Where the answer has a record, that ranking then replaces the local
            // sum. A null answer adds nothing.
            if (a is not null)
                foreach (int id in ids)
                    if (GetLeaderboard(id) is { } b) IncreaseScoreLocal(b, delta, VorGm.PlayerId);
            OnIncreaseScore(a, chosen);
        }
        var routine = CoroutineController.StartCoroutine(CorGmLeaderboard.IncreaseScore(Answer, delta, chosen), IncreaseScoreRoutineKey, false);
        if (routine is null) return false;
        foreach (int id in chosen) GetLeaderboard(id)!.Pending = true;
        return true;
    }

    /// <summary>
    /// Adds the gain to the player's own row and sorts the rows again, without asking the server.
    /// The board must already hold a row for the player; otherwise a warning is logged and nothing
    /// changes.
    /// </summary>
    public void IncreaseScoreLocal(Leaderboard board, long delta, long playerId)
    {
        int index = board.GetPlayerIndexById(playerId);
        if (index < 0)
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "<color=yellow>Can not find player ({0}) in leaderboard with id {1}.</color>", playerId, board.LeaderboardId));
            return;
        }
        var row = board.RankingData!.Players[index];
        float sum = row.score + (float)delta;
        // The score is unsigned, so the sum is clamped before the cast: 50 with a delta of −80
        // gives −30 and is stored as 0.
        row.score = (uint)Math.Clamp((double)sum, 0d, uint.MaxValue);
        LeaderboardSort.Sort(board.RankingData.Players);
    }

    /// <summary>
    /// Settles each board that was sent, whatever the answer. A board with a record takes the new
    /// ranking; one without is marked IncreasedWithNoChange, and its state info is refreshed as
    /// well if the answer was null or empty.
    /// </summary>
    public virtual void OnIncreaseScore(IncreaseScoreDTO[]? answer, int[] ids)
    {
        var mapper = CorTypeMapper.Get<IncreaseScoreDTO, LeaderboardRankingData>();
        foreach (int id in ids)
        {
            if (GetLeaderboard(id) is not { } board) continue;
            if (answer is { Length: > 0 })
            {
                var record = answer.FirstOrDefault(r => r is not null && r.leaderboardId == id);
                if (record is not null)
                {
                    board.UpdateRanking(mapper.Map(record));
                    board.Pending = false;
                    Log.Debug(string.Format(CultureInfo.InvariantCulture, "<color=yellow>Player new rank for {0}: ", board.Data.Mode)
                              + string.Format(CultureInfo.InvariantCulture, "{0}</color>", board.GetPlayerIndexById(VorGm.PlayerId) + 1));
                    continue;
                }
                board.RankingState = RankingState.IncreasedWithNoChange;
                board.Pending = false;
                continue;
            }
            board.RankingState = RankingState.IncreasedWithNoChange;
            board.Pending = false;
            board.RefreshStateInfo();
        }
    }

    /// <summary>The screens' one query: waits until every board is settled, then hands over their view models.</summary>
    public void GetLeaderboardData(Action<bool, List<LeaderboardParams>?> callback, bool tryUpdate, int[] ids)
    {
        if (!IsEnabled || ids is null || ids.Length == 0)
        {
            callback(false, null);
            return;
        }
        // Asked for before the waits are registered, so that boards being fetched are already
        // Pending when DoAfterRankingUpdate is called on them.
        if (tryUpdate) UpdateRankingList(ids);
        int settled = 0;
        void Settled(RankingState r, LeaderboardState s)
        {
            // Counts the boards that have settled; the last one builds the result. For ids {3, 5}
            // the first call makes the count 1 and returns, the second makes it 2 and answers for
            // both.
            if (++settled < ids.Length) return;
            var result = GetLeaderboardParams(ids);
            if (result is null) callback(false, null);
            else callback(true, new List<LeaderboardParams>(result));
        }
        foreach (int id in ids)
        {
            var board = GetLeaderboard(id);
            if (board is null)
            {
                Log.Warning(string.Format(CultureInfo.InvariantCulture, "Leaderboard {0} does not exits!!", id));
                continue;
            }
            board.DoAfterRankingUpdate(Settled);
        }
    }

    public void DoAfterLeaderboardUpdate(int id, Action<RankingState, LeaderboardState> callback) => GetLeaderboard(id)?.DoAfterRankingUpdate(callback);

    /// <summary>
    /// Builds the view models from the boards as they stand, without waiting. Ids without a board
    /// are left out, so the array can be shorter than ids; any exception is logged and gives null.
    /// </summary>
    public LeaderboardParams[]? GetLeaderboardParams(int[] ids)
    {
        try
        {
            var list = new List<LeaderboardParams>();
            foreach (int id in ids)
            {
                if (GetLeaderboard(id) is not { } board) continue;
                var p = new LeaderboardParams { Mode = board.Data.Mode, RankingState = board.RankingState, State = board.State };
                // Added before the check below, so a board that is over or has no ranking still
                // appears with its mode and states but without entries.
                list.Add(p);
                if (board.State == LeaderboardState.Expired || board.RankingState == RankingState.NotInitialized || board.RankingData is null) continue;
                var ranking = board.RankingData;
                p.ExpireDateTime = board.Data.ExpiresOn;
                p.PlayerIndex = board.GetPlayerIndexById(VorGm.PlayerId);
                p.PlayerPreviousRank = ranking.PreviousRank;
                p.PromotionRank = board.Data.PromotionRank;
                p.RelegationRank = board.Data.RelegationRank;
                p.LeagueLevel = board.Data.Level;
                p.LeaderboardEntryData = new List<LeaderboardEntryModel>(ranking.Players.Length);
                if (ranking.Players.Length == 0) Log.Warning("There are no players in ranking data...");
                foreach (var row in ranking.Players) p.LeaderboardEntryData.Add(GetLeaderboardEntryParam(board, row));
            }
            return list.ToArray();
        }
        catch (Exception e)
        {
            Log.Error(e.Message);
            return null;
        }
    }

    public virtual LeaderboardEntryModel GetLeaderboardEntryParam(Leaderboard board, LeaderboardProfile profile)
        => new() { PlayerId = profile.playerId, PlayerRank = profile.rank, PlayerScore = profile.score };

    /// <summary>
    /// The base pays nothing for any rank; a concrete controller overrides this to give rewards.
    /// </summary>
    public virtual int GetReward(Leaderboard board, int rank) => 0;

    /// <summary>The index of the first row whose rank is neither equal to nor one more than the one before; −1 when none.</summary>
    public static int SeparationIndex(LeaderboardRankingData data)
    {
        var rows = data?.Players;
        if (rows is null || rows.Length < 2) return -1;
        // Ranks 1, 2, 3, 57, 58 give 3, where the list jumps from the top rows to a later group.
        // Ties do not count as a gap, so 1, 1, 2 gives −1.
        for (int i = 1; i < rows.Length; i++)
            if (rows[i].rank != rows[i - 1].rank && rows[i].rank != rows[i - 1].rank + 1) return i;
        return -1;
    }
}
