using System.Globalization;
using Lodgora.Engine;

namespace Lodgora.Game;

public enum LeaderboardMode { General = 0, Regional = 1, League = 2 }

public enum LeaderboardState { Live = 0, Expired = 1 }

public enum RankingState { NotInitialized = 0, DataExpired = 1, Updated = 2, IncreasedWithNoChange = 3 }

/// <summary>
/// One server board as the client keeps it: the current period, the last ranking, the seconds left in the
/// period and whether a request that includes it is running.
/// </summary>
public sealed class Leaderboard
{
    private static readonly VorLog Log = new("Leaderboard", DebugLevels.Debug);

    private bool _pending;
    private bool _serverTimeKnown;

    /// <summary>Raised when <see cref="Pending"/> goes from true to false, while it still reads true.</summary>
    public event Action<int, RankingState, LeaderboardState>? AfterPending;

    /// <summary>Raised when the board is set up with a period that has already ended.</summary>
    public event Action? InitiallyExpired;

    public LeaderboardState State { get; set; } = LeaderboardState.Live;
    public RankingState RankingState { get; set; } = RankingState.NotInitialized;
    public LeaderboardInfo Data { get; private set; }
    public LeaderboardRankingData? RankingData { get; private set; }

    /// <summary>Seconds left in the period; lowered every frame by the controller.</summary>
    public double RemainingSeconds { get; set; }

    public int LeaderboardId => Data.Id;
    public int PlayerRank => GetPlayerRank();
    public int PlayerPreviousRank => RankingData?.PreviousRank ?? 0;
    public string ExpireLeaderboardRankingDataKey => "ExpireLeaderboardRankingData_" + Data.Mode.ToString(CultureInfo.InvariantCulture);

    public bool Pending
    {
        get => _pending;
        set
        {
            if (_pending && !value)
            {
                try { AfterPending?.Invoke(Data.Id, RankingState, State); }
                finally { _pending = false; }
                return;
            }
            _pending = value;
        }
    }

    /// <summary>Takes a new period or new settings.</summary>
    public Leaderboard UpdateLeaderboard(LeaderboardInfo info)
    {
        bool wasExpired = State == LeaderboardState.Expired;
        Data = info;
        RecomputeRemainingSeconds();
        if (IsExpired(Data.ExpiresOn))
        {
            State = LeaderboardState.Expired;
            InitiallyExpired?.Invoke();
        }
        else if (wasExpired)
        {
            State = LeaderboardState.Live;
            RankingState = RankingState.NotInitialized;
        }
        return this;
    }

    /// <summary>Seconds from the server's clock to the end of the period (the whole span while the server time is unknown).</summary>
    public void RecomputeRemainingSeconds()
    {
        var now = VorGm.ServerTimeNow;
        _serverTimeKnown = now != DateTime.MinValue;
        RemainingSeconds = (Data.ExpiresOn - now).TotalSeconds;
    }

    /// <summary>True once, when the server time became known after the countdown was set without it.</summary>
    public bool ServerTimeBecameKnown() => !_serverTimeKnown && VorGm.ServerTimeNow != DateTime.MinValue;

    public bool IsExpired(DateTime date) => date < VorGm.ServerTimeNow;

    public Leaderboard UpdateRanking(LeaderboardRankingData data)
    {
        RankingData = data;
        RankingState = RankingState.Updated;
        RefreshStateInfo();
        return this;
    }

    /// <summary>Starts the ranking-data expiry timer (a running one is not restarted).</summary>
    public void RefreshStateInfo()
    {
        string key = ExpireLeaderboardRankingDataKey;
        if (CoroutineController.IsCoroutineRunning(key)) return;
        CoroutineController.DoAfterGivenTime(Singleton<LeaderboardConfig>.Instance.LeaderboardDataExpireDuration, () =>
        {
            if (RankingState != RankingState.NotInitialized) RankingState = RankingState.DataExpired;
        }, key, false, true);
    }

    public int GetPlayerIndexById(long playerId)
    {
        if (RankingData is null)
        {
            Log.Debug("<color=yellow>Ranking data doesn't initialized</color>");
            return -1;
        }
        var players = RankingData.Players;
        for (int i = 0; i < players.Length; i++)
            if (players[i].PlayerId == playerId) return i;
        return -1;
    }

    public int GetPlayerRank()
    {
        if (RankingData is null)
        {
            Log.Error("<color=yellow>Ranking data is not initialized</color>");
            return -1;
        }
        var players = RankingData.Players;
        for (int i = 0; i < players.Length; i++)
            if (players[i].IsPlayer) return i + 1;
        Log.Error("<color=yellow>Player not found in the ranking data</color>");
        return -1;
    }

    /// <summary>Runs the action once the board is not pending: at once, or at the next release.</summary>
    public void DoAfterRankingUpdate(Action<RankingState, LeaderboardState> action)
    {
        if (!Pending)
        {
            action(RankingState, State);
            return;
        }
        void Handler(int id, RankingState ranking, LeaderboardState state)
        {
            AfterPending -= Handler;
            action(ranking, state);
        }
        AfterPending += Handler;
    }
}

/// <summary>Orders rows by score, highest first, stable; each rank value stays with its position.</summary>
public static class LeaderboardSort
{
    public static void Sort(LeaderboardProfile[] rows)
    {
        if (rows is null) return;
        bool swapped = true;
        while (swapped)
        {
            swapped = false;
            for (int i = 1; i < rows.Length; i++)
            {
                if (rows[i - 1].score >= rows[i].score) continue;
                (rows[i - 1], rows[i]) = (rows[i], rows[i - 1]);
                (rows[i - 1].rank, rows[i].rank) = (rows[i].rank, rows[i - 1].rank);
                swapped = true;
            }
        }
    }
}
