using System.Collections;
using System.Globalization;
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>
/// The game-master client's facade. It registers the device with the game-master server in one handshake
/// (retried every 10 s until it succeeds), keeps the player id, the handshake's answer and the game settings,
/// measures the server time, and owns the client's parts: the device record, the reports, the live tuner, the
/// progress funnel and the (dormant) player properties. Its state belongs to the run; constructing the facade
/// puts it back to its start.
/// </summary>
public class VorGm
{
    private sealed class RunState
    {
        public InitializationStatus Status = InitializationStatus.NotStarted;
        public ServerTimeStatus FetchServerTimeStatus = ServerTimeStatus.NotStarted;
        public bool FailedOnce;
        public bool FailureExplained;
        // the wait between a failed handshake and its retry, made once per run
        public readonly WaitForSecondsRealtime RetryWait = new(RetryIntervalInSeconds);
        public Dictionary<string, object?>? Parameters;
        public long PlayerId;
        public VorGmGameSettings GameSettings = new();
        public VorGmConfig? Config;
        public DateTime ServerTime = DateTime.MinValue;
        public TimeSpan ServerClientTimeDiff;
        public bool ServerTimeKnown;
        public VorGmReporting? Reporting;
        public VorGmLiveTune? LiveTune;
        public VorGmPlayerProgress? PlayerProgress;
        public VorGmPlayerProperties? PlayerProperties;
        public Action<Dictionary<string, object?>, VorGmGameSettings>? Initialized;
        public Action<InitializationStatus>? StatusChanged;
        public Action<ServerTimeStatus>? FetchServerTimeStatusChanged;
        public Action? SentPlayerPropertyToGameMaster;
    }

    private static RunState S => World.Current.Services.Get<RunState>();

    /// <summary>Where the handshake stands. There is no 4.</summary>
    public enum InitializationStatus
    {
        Failed = -1,
        NotStarted = 0,
        Initializing = 1,
        RetryingToSolveConnectionProblems = 2,
        WaitingToConnectInternet = 3,
        Initialized = 5,
    }

    public enum ServerTimeStatus { Failed = -1, NotStarted = 0, Initializing = 1, Initialized = 5 }

    public const string ClientApiVersion = "1.2";
    public const int RetryIntervalInSeconds = 10;
    public const int FirstTimeoutSeconds = 5;
    public const int RetryTimeoutSeconds = 10;
    public const int ServerTimeTimeoutSeconds = 10;
    public const string GameSettingsKey = "gameSettings";
    public const string ServerTimeKey = "serverTime";
    public const int SimulatePlatform = 0;

    /// <summary>The client's logger (component "VorGm").</summary>
    internal static readonly VorLog GmLog = new("VorGm", DebugLevels.Debug);

    /// <summary>The base address of the game-master server, without a trailing slash (a setting; the local server by default).</summary>
    public static string VorGmBaseUrl { get => GameMasterLink.BaseUrl; set => GameMasterLink.BaseUrl = value; }

    /// <summary>Every form request goes to an endpoint below this address.</summary>
    public static string VorGmTrackerUrl => VorGmBaseUrl + "/tracker";

    /// <summary>0 until a handshake succeeded; 64-bit throughout.</summary>
    public static long PlayerId { get => S.PlayerId; private set => S.PlayerId = value; }

    /// <summary>True exactly when the client holds a player id.</summary>
    public static bool IsInitialized => S.PlayerId != 0;

    public static VorGmGameSettings GameSettings { get => S.GameSettings; private set => S.GameSettings = value; }
    public static VorGmConfig? Config { get => S.Config; set => S.Config = value; }
    public static VorGmReporting Reporting => S.Reporting ??= new VorGmReporting();
    public static VorGmLiveTune LiveTune => S.LiveTune ??= new VorGmLiveTune();
    public static VorGmPlayerProgress PlayerProgress => S.PlayerProgress ??= new VorGmPlayerProgress(GameSettings.PersistentProgressEnabled);
    public static VorGmPlayerProperties PlayerProperties => S.PlayerProperties ??= new VorGmPlayerProperties();

    /// <summary>The address the app store id is appended to for the store page (a setting; the local server by default).</summary>
    public static string StorePageAddress { get => GameMasterLink.StorePageAddress; set => GameMasterLink.StorePageAddress = value; }

    /// <summary>The handshake's decoded answer; null before one came.</summary>
    public static IReadOnlyDictionary<string, object?>? Parameters => S.Parameters;

    /// <summary>Raised once when a handshake succeeded, with the decoded answer and the game settings.</summary>
    public static event Action<Dictionary<string, object?>, VorGmGameSettings>? Initialized { add => S.Initialized += value; remove => S.Initialized -= value; }
    public static event Action<InitializationStatus>? StatusChanged { add => S.StatusChanged += value; remove => S.StatusChanged -= value; }
    public static event Action<ServerTimeStatus>? FetchServerTimeStatusChanged { add => S.FetchServerTimeStatusChanged += value; remove => S.FetchServerTimeStatusChanged -= value; }

    /// <summary>Declared for the player properties; nothing raises it.</summary>
    public static event Action? SentPlayerPropertyToGameMaster { add => S.SentPlayerPropertyToGameMaster += value; remove => S.SentPlayerPropertyToGameMaster -= value; }

    /// <summary>The remote-settings provider of the game-master client, kept for the whole run.</summary>
    public static VorGmRemoteSettings RemoteSettings => global::Lodgora.Game.RemoteSettings.Provider;

    public static InitializationStatus Status
    {
        get => S.Status;
        private set
        {
            var state = S;
            if (state.Status == value) return;
            state.Status = value;
            state.StatusChanged?.Invoke(value);
            // the settings provider starts from its cached copy when the client waits for internet or failed
            RemoteSettings.OnStatusChanged((int)value);
        }
    }

    public static ServerTimeStatus FetchServerTimeStatus
    {
        get => S.FetchServerTimeStatus;
        private set
        {
            if (S.FetchServerTimeStatus == value) return;
            S.FetchServerTimeStatus = value;
            S.FetchServerTimeStatusChanged?.Invoke(value);
        }
    }

    /// <summary>The last server time set; setting it also takes the difference to the device clock.</summary>
    public static DateTime ServerTime
    {
        get => S.ServerTime;
        set
        {
            S.ServerTime = value;
            S.ServerClientTimeDiff = DeviceClock.UtcNow - value;
            S.ServerTimeKnown = true;
            GmLog.Info("Server Time is set to " + ServerTimeNow.ToString("G", CultureInfo.InvariantCulture)
                       + " Time Difference is " + S.ServerClientTimeDiff.TotalSeconds.ToString(CultureInfo.InvariantCulture));
        }
    }

    /// <summary>
    /// The server's clock now: the device clock corrected by the last known server time (the handshake's or the
    /// server-time reply's). Before any server time is known: the minimum date, never the device's own clock.
    /// </summary>
    public static DateTime ServerTimeNow => S.ServerTimeKnown ? DeviceClock.UtcNow - S.ServerClientTimeDiff : DateTime.MinValue;

    /// <summary>Puts the run's client back to its start with the given game settings and makes its parts. The events keep their listeners.</summary>
    public VorGm(VorGmGameSettings gameSettings)
    {
        var state = S;
        state.PlayerId = 0;
        state.Parameters = null;
        state.Status = InitializationStatus.NotStarted;
        state.FailedOnce = false;
        CoroutineController.Reset();
        state.GameSettings = gameSettings ?? new VorGmGameSettings();
        state.PlayerProperties = new VorGmPlayerProperties();
        state.Reporting = new VorGmReporting();
        state.LiveTune = new VorGmLiveTune();
        state.PlayerProgress = new VorGmPlayerProgress(state.GameSettings.PersistentProgressEnabled);
    }

    // ---------------------------------------------------------------- handshake

    /// <summary>The form every game-master request starts from: the API version, the secret key and the game id.</summary>
    public static WebForm CreateRequest()
    {
        var form = new WebForm();
        form.AddField("clientApiVersion", ClientApiVersion);
        form.AddField("secretKey", Config?.SecretKey ?? "");
        form.AddField("gameId", Config?.GameId ?? 0);
        return form;
    }

    /// <summary>A form POST below the tracker address with the client's transport rules (no chunking, no continue, own time-out).</summary>
    public static WebRequest Post(string address, WebForm form, int timeoutSeconds)
    {
        var request = WebRequest.Post(address, form);
        request.UseChunkedTransfer = false;
        request.UseExpectContinue = false;
        request.Timeout = timeoutSeconds;
        return request;
    }

    /// <summary>Starts the handshake with the device record.</summary>
    public static void Initialize(VorGmConfig config)
    {
        if (IsInitialized)
        {
            GmLog.Warning("Already initialized!", "Initialize");
            return;
        }
        Config = config;
        if (config.GameId == 0)
        {
            GmLog.Error("Please change default gameId to a valid value!");
            return;
        }
        if (!InternetConnectionController.HasConnection) Status = InitializationStatus.WaitingToConnectInternet;
        InternetConnectionController.DoAfterConnectionAvailable(StartHandshake);
    }

    private static void StartHandshake()
    {
        if (IsInitialized) return;
        GmLog.Debug("Initialization is started");
        Status = InitializationStatus.Initializing;
        CoroutineController.StartCoroutine(InitializeRoutine());
    }

    /// <summary>
    /// The handshake under its key: posts the device record and takes the answer. A failed attempt waits the retry
    /// interval in place and, when the client is still offline and a connection is there, starts again (the status
    /// goes to Initializing, the post follows a frame later). Everything an attempt needs is made in the frame that
    /// posts it; the frames that wait, take a failure or start a retry make no garbage.
    /// </summary>
    private static IEnumerator InitializeRoutine()
    {
        if (IsInitialized)
        {
            GmLog.Warning("Already initialized!", "InitializeRoutine");
            yield break;
        }
        var config = Config!;
        while (true)
        {
            var attempt = Attempt(config);
            while (attempt.MoveNext()) yield return attempt.Current;
            if (IsInitialized) yield break;
            OnInitializationFailed();
            yield return S.RetryWait;
            // as a fresh start would: not twice, and after the connection is back
            if (IsInitialized)
            {
                GmLog.Warning("Already initialized!", "Initialize");
                yield break;
            }
            Config = config;
            if (!InternetConnectionController.HasConnection)
            {
                Initialize(config);
                yield break;
            }
            GmLog.Debug("Initialization is started");
            Status = InitializationStatus.Initializing;
            yield return null;
        }
    }

    /// <summary>One post of the device record; the client is initialised afterwards when the answer was taken.</summary>
    private static IEnumerator Attempt(VorGmConfig config)
    {
        if (GmLog.Writes(DebugLevels.Debug))
            GmLog.Debug(string.Join("\n",
                "GameId: " + config.GameId.ToString(CultureInfo.InvariantCulture),
                "Platform: " + config.PlatformId.ToString(CultureInfo.InvariantCulture),
                "DeviceId: " + Platform.MaskId(config.DeviceId),
                "AdvertisingId: " + Platform.MaskId(config.AdvertisingId),
                "UserAge: " + config.UserAge.ToString(CultureInfo.InvariantCulture),
                "Language: " + config.Language,
                "DeviceModel: " + config.DeviceModel,
                "DeviceOs: " + config.DeviceOs));

        var form = CreateRequest();
        form.AddField("platform", config.PlatformId);
        form.AddField("environment", config.Environment);
        form.AddField("deviceId", config.DeviceId);
        form.AddField("userAge", config.UserAge);
        form.AddField("lang", config.Language);
        form.AddField("deviceModel", config.DeviceModel);
        form.AddField("deviceOs", config.DeviceOs);
        form.AddField("clientVersion", config.ClientVersion.ToString(CultureInfo.InvariantCulture));
        form.AddField("locale", config.Locale);
        string? advertiserId = config.AdvertisingId;
        bool advertiserSent = !string.IsNullOrEmpty(advertiserId);
        if (advertiserSent) form.AddField("advertiserId", advertiserId!);

        int timeout = FirstTimeoutSeconds;
        if (S.FailedOnce)
        {
            Status = InitializationStatus.RetryingToSolveConnectionProblems;
            timeout = RetryTimeoutSeconds;
        }
        using var request = Post(VorGmTrackerUrl + "/initialize", form, timeout);
        if (GmLog.Writes(DebugLevels.Debug)) GmLog.Debug("Sending INITIALIZATION request to server: " + VorGmTrackerUrl);
        request.Send();
        yield return new WaitUntil(() => request.IsDone);
        GmLog.Debug("Received initialization response.");

        if (request.ResponseCode == 200)
        {
            bool ok = VorGmHelper.GetServerResult(request.Text, out var result);
            S.Parameters = result;
            if (ok && TakeAnswer(result!, advertiserSent))
            {
                if (GmLog.Writes(DebugLevels.Debug))
                    GmLog.Debug("Initialization to GM server completed! PlayerId: " + PlayerId.ToString(CultureInfo.InvariantCulture), "InitializeRoutine");
                yield break;
            }
        }
        if (GmLog.Writes(DebugLevels.Warning))
            GmLog.Warning(string.Format(CultureInfo.InvariantCulture, "Initialization FAILED!\nresponseCode: {0}\nerror: {1}\ntext: {2}",
                request.ResponseCode, request.Error, request.Text));
        ExplainFailure(request.ResponseCode, request.Error);
    }

    /// <summary>Once a run, in the game's own log: why the game plays offline (the client's own lines are off in play).</summary>
    private static void ExplainFailure(long responseCode, string? error)
    {
        if (S.FailureExplained) return;
        S.FailureExplained = true;
        string why = responseCode switch
        {
            0 => "no answer (" + (string.IsNullOrEmpty(error) ? "the server is not running" : error) + ")",
            404 => "404: no game-master server at this address (give its base address, such as " + GameMasterLink.DefaultBaseUrl + ")",
            200 => "an answer it could not take",
            _ => "status " + responseCode.ToString(CultureInfo.InvariantCulture),
        };
        Log.Info("Game-master handshake with " + VorGmTrackerUrl + "/initialize: " + why + "; the game plays offline and tries again.");
    }

    /// <summary>
    /// Takes a successful answer. One without an integer "playerId" (not 0) or without a readable "gameSettings"
    /// text is not a success: the client stays uninitialised and the handshake is retried.
    /// </summary>
    private static bool TakeAnswer(Dictionary<string, object?> answer, bool advertiserSent)
    {
        if (!answer.TryGetValue("playerId", out var idValue) || !VorGmHelper.TryInteger(idValue, out long playerId) || playerId == 0)
        {
            Log.Warning("Game-master handshake: the answer has no integer \"playerId\"; it counts as failed and is retried.");
            return false;
        }
        VorGmGameSettings? received = null;
        if (answer.TryGetValue(GameSettingsKey, out var settingsValue) && settingsValue is string settingsText)
            Lodgora.Engine.Json.TryDeserialize(settingsText, out received);
        if (received is null)
        {
            Log.Warning("Game-master handshake: the answer has no readable \"gameSettings\"; it counts as failed and is retried.");
            return false;
        }

        var config = Config!;
        PlayerId = playerId;
        if (answer.TryGetValue("abTestId", out var abId))
        {
            config.AbTestId = ToInt(abId);
            config.AbTestGroup = answer.TryGetValue("abTestGroup", out var abGroup) ? ToInt(abGroup) : 0;
        }
        if (advertiserSent) config.IsAdvertisingIdUpdated = true;
        GameSettings.CopyFrom(received);
        if (answer.TryGetValue(ServerTimeKey, out var time) && VorGmHelper.TryInteger(time, out long ms))
            ServerTime = ms.FromUnixTimestamp();

        RemoteSettings.TakeOnline(answer.TryGetValue("settings", out var remote) && remote is not null ? VorGmHelper.Text(remote) : null);
        // a failing listener is logged; the others still hear the handshake
        foreach (var listener in S.Initialized?.GetInvocationList() ?? [])
        {
            try { ((Action<Dictionary<string, object?>, VorGmGameSettings>)listener)(answer, GameSettings); }
            catch (Exception e) { Log.Exception(e); }
        }
        Status = InitializationStatus.Initialized;
        _ = FetchServerDateTimeAsync(ServerTimeTimeoutSeconds, false);
        return true;
    }

    private static int ToInt(object? value)
    {
        if (VorGmHelper.TryInteger(value, out long l)) return (int)Math.Clamp(l, int.MinValue, int.MaxValue);
        return value is double d && !double.IsNaN(d) ? (int)Math.Clamp(Math.Truncate(d), int.MinValue, int.MaxValue) : 0;
    }

    private static void OnInitializationFailed()
    {
        S.FailedOnce = true;
        Status = InitializationStatus.Failed;
    }

    // ---------------------------------------------------------------- waiting for it

    /// <summary>Runs the action at once when the handshake has succeeded, otherwise once when it does.</summary>
    public static void DoAfterInitialized(Action action)
    {
        if (action is null) return;
        DoAfterInitialized((_, _) => action());
    }

    /// <summary>The same, handing the action the handshake's answer and the game settings.</summary>
    public static void DoAfterInitialized(Action<Dictionary<string, object?>, VorGmGameSettings> action)
    {
        if (action is null) return;
        if (IsInitialized)
        {
            action(S.Parameters ?? new Dictionary<string, object?>(), GameSettings);
            return;
        }
        void Handler(Dictionary<string, object?> parameters, VorGmGameSettings settings)
        {
            Initialized -= Handler;
            action(S.Parameters ?? parameters, GameSettings);
        }
        Initialized += Handler;
    }

    // ---------------------------------------------------------------- server time

    /// <summary>
    /// Asks the server for its time (GET "/getServerTime", a time-out in seconds). Runs once unless forced;
    /// continues on the main thread when the answer is in.
    /// </summary>
    public static async System.Threading.Tasks.Task FetchServerDateTimeAsync(int timeOutSeconds, bool forceFetch)
    {
        if (FetchServerTimeStatus == ServerTimeStatus.Initializing) return;
        if (!forceFetch && FetchServerTimeStatus == ServerTimeStatus.Initialized) return;
        FetchServerTimeStatus = ServerTimeStatus.Initializing;
        using var request = WebRequest.Get(VorGmBaseUrl + "/getServerTime");
        request.SetRequestHeader("Content-Type", "application/json");
        request.Timeout = timeOutSeconds;
        request.Send();
        await request;
        if (!World.HasCurrent) return;
        if (request.Result == WebRequestResult.Success)
        {
            Lodgora.Engine.Json.TryDeserialize<ServerDateTime>(request.Text, out var reply);
            if (reply is not null && long.TryParse(reply.timestamp, NumberStyles.Integer, CultureInfo.InvariantCulture, out long ms))
            {
                ServerTime = DateTime.SpecifyKind(ms.FromUnixTimestamp(), DateTimeKind.Utc);
                FetchServerTimeStatus = ServerTimeStatus.Initialized;
            }
            else
            {
                GmLog.Error("Failed to parse unix millie seconds while trying to get date time from server!");
                FetchServerTimeStatus = ServerTimeStatus.Failed;
            }
        }
        else
        {
            GmLog.Error("Failed to connect server time endpoint " + request.Error);
            FetchServerTimeStatus = ServerTimeStatus.Failed;
        }
    }

    // ---------------------------------------------------------------- store page, player properties

    /// <summary>Opens the app's page in the store: the store address (a setting) followed by the game settings' app store id.</summary>
    public static void OpenStorePage() => Application.OpenUrl(StorePageAddress + Uri.EscapeDataString(GameSettings.AppStoreId));

    /// <summary>Not served by the server yet: always fails, asynchronously.</summary>
    public static System.Threading.Tasks.Task SendPlayerProperty(int id, string value)
    {
        GmLog.Error("SendPlayerProperty is not ready for production yet, use it on Local mode.");
        return System.Threading.Tasks.Task.CompletedTask;
    }

    public static System.Threading.Tasks.Task SendDeviceProperties(string deviceName, string deviceID)
    {
        GmLog.Error("Do not use this function, waiting for end-point url and implementation is not ready yet!");
        return System.Threading.Tasks.Task.CompletedTask;
    }
}
