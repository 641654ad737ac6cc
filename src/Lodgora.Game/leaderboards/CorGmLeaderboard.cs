/*
 * Connects the game to the leaderboard service, from the handshake to the answers of later
 * requests. InitializeLeaderboard waits for the handshake and then the remote settings, after
 * which the boards are read, given to the controller and announced through Initialized. Each
 * request routine checks CanSend, posts a form, waits for the answer and passes a parsed array to
 * its callback, or null on failure. Board arrays from the handshake and from a refresh go through
 * the same ReadCollection check.
 */
using System.Collections;
using System.Globalization;
using System.Text.Json.Nodes;
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>
/// The client of the game-master server's leaderboard service: takes the boards, the country and pending
/// rewards from the handshake, and builds the three requests (ranking lists, score increase, board refresh)
/// as routines for the keyed scheduler. Its requests carry no secret key and count as good on status 200 alone.
/// </summary>
public sealed class CorGmLeaderboard : Singleton<CorGmLeaderboard>
{
    public const string Seperator = ",";
    public const int RequestTimeoutSeconds = 10;

    public static readonly VorLog Log = new("CorGmLeaderboard", DebugLevels.Debug);

    private bool _initialized;
    /// <summary>
    /// Kept after start-up so that DoAfterInitialized can hand the same collection to callers that
    /// come late.
    /// </summary>
    private LeaderboardCollectionDTO? _leaderboardCollectionInfo;
    private Action<LeaderboardCollectionDTO>? _initializedEvent;

    /// <summary>
    /// Raised once, when the boards are in. A handler added later hears nothing, so late callers
    /// need DoAfterInitialized.
    /// </summary>
    public static event Action<LeaderboardCollectionDTO>? Initialized
    {
        add => Instance._initializedEvent += value;
        remove => Instance._initializedEvent -= value;
    }

    public static bool IsInitialized => Instance._initialized;

    /// <summary>Starts the start-up: once the handshake and the remote settings are in, the boards go to the controller.</summary>
    public static void InitializeLeaderboard() => VorGm.DoAfterInitialized((parameters, settings) => Instance.Initialize(parameters, settings));

    public void Initialize(Dictionary<string, object?> parameters, VorGmGameSettings gameSettings)
        => VorGm.RemoteSettings.DoAfterInitialized(() => RemoteSettingsInitialize(parameters, gameSettings));

    private void RemoteSettingsInitialize(Dictionary<string, object?> parameters, VorGmGameSettings gameSettings)
    {
        // Both the local config and the server's game settings must allow leaderboards, and a
        // second start-up is ignored once the first has succeeded.
        if (!Singleton<LeaderboardConfig>.Instance.LeaderboardEnabled || _initialized || !gameSettings.LeaderboardEnabled) return;
        if (parameters.TryGetValue("rewards", out var rewards))
        {
            // Rewards are pushed before the boards are looked at, so they arrive even when the
            // handshake has no readable boards. Unreadable rewards are logged and do not stop the
            // boards.
            try { CorRewardsController.Rewards.PushRewardData(CorJsonUtility.AsJsonText(rewards) ?? ""); }
            catch (Exception e) { Log.Warning("<color=yellow>The handshake's rewards cannot be read: " + e.Message + "</color>"); }
        }
        if (!parameters.TryGetValue("leaderboards", out var boards)) return;
        var collection = ReadCollection(CorJsonUtility.AsJsonText(boards));
        if (collection is null)
        {
            Log.Warning("<color=yellow>The handshake's leaderboards cannot be read.</color>");
            return;
        }
        _leaderboardCollectionInfo = collection;
        LogBoards(collection.leaderboards);
        if (parameters.TryGetValue("countryCode", out var country) && country is not null)
            LeaderboardDataTavo.Instance.Region = VorGmHelper.Text(country);
        if (LeaderboardControllerTavo.HasInstance) LeaderboardControllerTavo.Instance?.SetLeaderboardCollection(collection.leaderboards);
        // Set after the controller has its boards and before the event, so handlers already see
        // IsInitialized as true. CanSend also depends on it: until this line runs, each request
        // answers null without being sent.
        _initialized = true;
        _initializedEvent?.Invoke(collection);
    }

    /// <summary>Reads a board array (a bare array, wrapped here); none when unreadable or when a board's pot is unreadable.</summary>
    private static LeaderboardCollectionDTO? ReadCollection(string? arrayText)
    {
        if (string.IsNullOrWhiteSpace(arrayText)) return null;
        if (!Json.TryDeserialize<LeaderboardCollectionDTO>(CorJsonUtility.WrapAsObject(arrayText, "leaderboards"), out var collection) || collection?.leaderboards is null)
            return null;
        var mapper = CorTypeMapper.Get<LeaderboardInfoDTO, LeaderboardInfo>();
        foreach (var board in collection.leaderboards)
        {
            if (board is null) return null;
            // The mapped result is dropped; mapping here is a trial that finds an unreadable pot
            // early. One bad board rejects the whole collection, so code that maps these boards
            // later works on input that has already passed once.
            try { mapper.Map(board); }
            catch (Exception e) when (e is FormatException or System.Text.Json.JsonException or NotSupportedException)
            {
                Log.Warning("<color=yellow>Board " + board.id.ToString(CultureInfo.InvariantCulture) + " has an unreadable reward pot.</color>");
                return null;
            }
        }
        return collection;
    }

    private static void LogBoards(LeaderboardInfoDTO[] boards)
    {
        foreach (var b in boards)
            Log.Info(string.Format(CultureInfo.InvariantCulture, "<color=yellow>Incoming LB id:{0}, mode: {1}, Expires:{2}</color>",
                b.id, b.mode, b.expiresOn.FromUnixTimestamp().ToString("G", CultureInfo.InvariantCulture)));
    }

    public static void DoAfterInitialized(Action<LeaderboardCollectionDTO> action)
    {
        var self = Instance;
        // With the boards already in, the action runs at once, inside this call. Otherwise the
        // handler removes itself before it runs the action, so the action runs a single time.
        if (self._initialized && self._leaderboardCollectionInfo is not null)
        {
            action(self._leaderboardCollectionInfo);
            return;
        }
        void Handler(LeaderboardCollectionDTO c)
        {
            self._initializedEvent -= Handler;
            action(c);
        }
        self._initializedEvent += Handler;
    }

    /// <summary>The ids in order joined by "," without blanks; "" for none.</summary>
    public static string GetUpdateIdRequest(int[] ids)
        => ids is null || ids.Length == 0 ? "" : string.Join(Seperator, ids.Select(i => i.ToString(CultureInfo.InvariantCulture)));

    /// <summary>The service's address: the tracker address without "/tracker", then the endpoint path.</summary>
    public static string ServiceUrl(string path) => VorGm.VorGmTrackerUrl.Replace("/tracker", "", StringComparison.Ordinal) + path;

    private static bool CanSend => VorGm.IsInitialized && Instance._initialized;

    /// <summary>
    /// With idsAlways the "leaderboards" field is sent even when it is empty.
    /// RefreshLeaderboardData turns that off and adds the field itself if there are ids, so a
    /// refresh without ids leaves the field out.
    /// </summary>
    private static WebForm BaseForm(int[] ids, bool idsAlways = true)
    {
        var form = new WebForm();
        form.AddField("playerId", VorGm.PlayerId);
        form.AddField("gameId", VorGm.Config?.GameId ?? 0);
        if (idsAlways) form.AddField("leaderboards", GetUpdateIdRequest(ids));
        return form;
    }

    /// <summary>
    /// Starts the request and returns without waiting. The caller owns the returned request: it
    /// must wait for IsDone before reading the answer and dispose of it afterwards, which the
    /// routines do with a using declaration.
    /// </summary>
    private static WebRequest Send(string path, WebForm form, string name, int[] ids)
    {
        var request = VorGm.Post(ServiceUrl(path), form, RequestTimeoutSeconds);
        request.Send();
        Log.Info("<color=yellow>Sending " + name + " request for " + GetUpdateIdRequest(ids) + "</color>");
        return request;
    }

    private static void LogAnswer(WebRequest request)
        => Log.Debug(string.Format(CultureInfo.InvariantCulture, "Response Code: {0}\n", request.ResponseCode) + "Result: " + request.Text);

    private static string Lines(WebRequest request)
        => string.Format(CultureInfo.InvariantCulture, "\nResponse Code: {0}\n", request.ResponseCode) + "Result: " + request.Text;

    /// <summary>
    /// Answers null when the client is not ready, the status is not 200 or the body cannot be read.
    /// An empty array is a valid answer and is passed on as it is.
    /// </summary>
    public static IEnumerator GetRankingList(Action<LeaderboardRankingDTO[]?>? onDataLoad, int[] leaderboardIds)
    {
        void Answer(LeaderboardRankingDTO[]? a)
        {
            if (onDataLoad is null) Log.Error("LB: Data Load callback is null");
            else onDataLoad(a);
        }
        if (!CanSend) { Answer(null); yield break; }
        using var request = Send("/leaderboard/getRankingList", BaseForm(leaderboardIds), "GetRankingList", leaderboardIds);
        yield return new WaitUntil(() => request.IsDone);
        if (request.ResponseCode != 200) { Answer(null); yield break; }
        LogAnswer(request);
        // C# allows no yield inside a try that has a catch, so the wait is finished before this
        // block and the parsing alone is guarded.
        try
        {
            // The service sends a bare array, so [a, b] is wrapped as {"leaderboards":[a, b]} to
            // fit the collection type. A missing array is thrown as a FormatException and takes
            // the same path as broken JSON.
            var list = Json.Deserialize<LeaderboardRankingCollectionDTO>(CorJsonUtility.WrapAsObject(request.Text ?? "", "leaderboards"))?.leaderboards
                       ?? throw new FormatException("no ranking array");
            Log.Info(string.Format(CultureInfo.InvariantCulture, "<color=yellow>Getting ranking lists for {0} leaderboards.</color>", list.Length));
            foreach (var r in list)
                Log.Info(string.Format(CultureInfo.InvariantCulture, "<color=yellow>Leaderboard {0}, player count: {1}</color>", r.leaderboardId, r.players?.Length ?? 0));
            Answer(list);
        }
        catch (Exception e)
        {
            Log.Warning("<color=yellow>Get Ranking List request failed." + Lines(request) + "</color>");
            Log.Debug("Error message: " + e.Message);
            Answer(null);
        }
    }

    /// <summary>
    /// Sends the player's serialized profile along with the gain. The callback gets the rows as the
    /// server sent them; adding the gain to local rows and replacing rankings is the controller's
    /// work.
    /// </summary>
    public static IEnumerator IncreaseScore(Action<IncreaseScoreDTO[]?>? onRankChange, long deltaScore, int[] leaderboardIds)
    {
        if (!CanSend) { onRankChange?.Invoke(null); yield break; }
        var form = BaseForm(leaderboardIds);
        form.AddField("playerData", LeaderboardDataTavo.Instance.SerializedPlayerProfile);
        form.AddField("deltaScore", deltaScore);
        using var request = Send("/leaderboard/increaseScore", form, "IncreaseScore", leaderboardIds);
        yield return new WaitUntil(() => request.IsDone);
        if (request.ResponseCode != 200) { onRankChange?.Invoke(null); yield break; }
        LogAnswer(request);
        try
        {
            var list = Json.Deserialize<IncreaseScoreResponseDTO>(CorJsonUtility.WrapAsObject(request.Text ?? "", "leaderboards"))?.leaderboards
                       ?? throw new FormatException("no score array");
            // every row must be readable: an unreadable profile fails the whole answer
            var toProfile = CorTypeMapper.Get<string, LeaderboardProfileTavo>();
            // The mapped profiles are dropped, as this pass is just the check. Rows that are null
            // or have empty playerData are passed over and do not fail the answer.
            foreach (var r in list)
                foreach (var row in r.players ?? [])
                    if (row is not null && !string.IsNullOrEmpty(row.playerData)) toProfile.Map(row.playerData);
            Log.Info("<color=yellow>Increase score response came for " + string.Join(Seperator, list.Select(r => r.leaderboardId.ToString(CultureInfo.InvariantCulture))) + "</color>");
            onRankChange?.Invoke(list);
        }
        catch (Exception e)
        {
            Log.Warning("<color=yellow>IncreaseScore response is invalid" + Lines(request) + "</color>");
            Log.Warning("Error message: " + e.Message);
            onRankChange?.Invoke(null);
        }
    }

    /// <summary>
    /// Asks for the boards' current periods and for pending rewards. The callback also gets null
    /// when the answer is readable but has no "leaderboards" entry; the controller treats that like
    /// a failure and schedules a retry.
    /// </summary>
    public static IEnumerator RefreshLeaderboardData(Action<LeaderboardInfoDTO[]?>? onRefresh, int[] leaderboardIds)
    {
        if (!CanSend) { onRefresh?.Invoke(null); yield break; }
        var form = BaseForm(leaderboardIds, idsAlways: false);
        form.AddField("countryCode", LeaderboardDataTavo.Instance.Region);
        form.AddField("lbPlayerData", LeaderboardDataTavo.Instance.SerializedPlayerProfile);
        if (leaderboardIds.Length > 0) form.AddField("leaderboards", GetUpdateIdRequest(leaderboardIds));
        using var request = Send("/leaderboard/refreshLeaderboardData", form, "RefreshLeaderboardData", leaderboardIds);
        yield return new WaitUntil(() => request.IsDone);
        if (request.ResponseCode != 200) { onRefresh?.Invoke(null); yield break; }
        LogAnswer(request);
        try
        {
            // Unlike the other two answers, this one is an object with separate "rewards" and
            // "leaderboards" entries, so it is parsed as a node and not wrapped.
            if (Json.Parse(request.Text ?? "") is not JsonObject body) throw new FormatException("the answer is not an object");
            // Rewards go out before the boards are read, so unreadable boards further down do not
            // hold back rewards that came in the same answer.
            if (body.TryGetPropertyValue("rewards", out var rewards))
                CorRewardsController.Rewards.PushRewardData(NodeText(rewards));
            LeaderboardInfoDTO[]? boards = null;
            if (body.TryGetPropertyValue("leaderboards", out var lb))
            {
                boards = ReadCollection(NodeText(lb))?.leaderboards ?? throw new FormatException("unreadable leaderboards");
                LogBoards(boards);
            }
            onRefresh?.Invoke(boards);
        }
        catch (Exception e)
        {
            Log.Warning("<color=yellow>Refresh Leaderboard Data request failed" + Lines(request) + "</color>");
            Log.Debug("Error message: " + e.Message);
            onRefresh?.Invoke(null);
        }
    }

    /// <summary>A value sent either as a JSON text inside a string or as the raw JSON.</summary>
    private static string NodeText(JsonNode? node)
        => node is JsonValue v && v.GetValueKind() == System.Text.Json.JsonValueKind.String ? v.GetValue<string>() : node?.ToJsonString() ?? "";
}
