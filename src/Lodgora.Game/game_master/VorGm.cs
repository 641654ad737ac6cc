using System.Globalization;
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>
/// The game-master client's facade: the handshake status, the player id, the handshake's answer and the
/// game settings of this run. Its state belongs to the run (a new world starts with a fresh client); constructing
/// the facade puts the handshake back to its start.
/// The handshake itself is not part of this build yet: a start with a connection ends in <see cref="InitializationStatus.Failed"/>,
/// so the game starts from the cached remote settings or the defaults in code, exactly as an offline start.
/// </summary>
public partial class VorGm
{
    private sealed class RunState
    {
        public InitializationStatus Status = InitializationStatus.NotStarted;
        public Dictionary<string, object?>? Parameters;
        public string VorGmBaseUrl = "https://127.0.0.1";
        public long PlayerId;
        public bool IsInitialized;
        public VorGmGameSettings GameSettings = new();
        public VorGmConfig? Config;
        public string StorePageAddress = "http://127.0.0.1/store/";
        public Action<Dictionary<string, object?>, VorGmGameSettings>? Initialized;
        public Action<InitializationStatus>? StatusChanged;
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

    public const int RetryIntervalInSeconds = 10;
    public const string GameSettingsKey = "gameSettings";
    public const string ServerTimeKey = "serverTime";
    public const int SimulatePlatform = 0;

    /// <summary>The client's logger (component "VorGm").</summary>
    internal static readonly VorLog GmLog = new("VorGm", DebugLevels.Debug);

    /// <summary>
    /// The base address of the game-master server, without a trailing slash. A setting of the build that
    /// defaults to the loopback address, so nothing leaves the machine unless it is changed on purpose.
    /// </summary>
    public static string VorGmBaseUrl { get => S.VorGmBaseUrl; set => S.VorGmBaseUrl = value; }

    /// <summary>Every form request goes to an endpoint below this address.</summary>
    public static string VorGmTrackerUrl => VorGmBaseUrl + "/tracker";

    /// <summary>0 until a handshake succeeded.</summary>
    public static long PlayerId { get => S.PlayerId; private set => S.PlayerId = value; }

    /// <summary>True once the game-master handshake gave a player id.</summary>
    public static bool IsInitialized { get => S.IsInitialized; private set => S.IsInitialized = value; }

    public static VorGmGameSettings GameSettings { get => S.GameSettings; private set => S.GameSettings = value; }
    public static VorGmConfig? Config { get => S.Config; set => S.Config = value; }

    /// <summary>Address of the app's store page, followed by the app store id (a setting; loopback by default).</summary>
    public static string StorePageAddress { get => S.StorePageAddress; set => S.StorePageAddress = value; }

    /// <summary>Raised once when a handshake succeeded, with the decoded answer and the game settings.</summary>
    public static event Action<Dictionary<string, object?>, VorGmGameSettings>? Initialized { add => S.Initialized += value; remove => S.Initialized -= value; }

    /// <summary>The remote-settings provider of the game-master client, kept for the whole run.</summary>
    public static VorGmRemoteSettings RemoteSettings => global::Lodgora.Game.RemoteSettings.Provider;

    /// <summary>Raised after every change of <see cref="Status"/>.</summary>
    public static event Action<InitializationStatus>? StatusChanged { add => S.StatusChanged += value; remove => S.StatusChanged -= value; }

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

    /// <summary>Puts the run's handshake back to its start and keeps the given game settings. The events keep their listeners.</summary>
    public VorGm(VorGmGameSettings gameSettings)
    {
        PlayerId = 0;
        S.Parameters = null;
        S.Status = InitializationStatus.NotStarted;
        CoroutineController.Reset();
        GameSettings = gameSettings ?? new VorGmGameSettings();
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
        // The handshake with the server comes with the game-master protocol; until then the client
        // stops here as a failed start, and the game runs from the cached or built-in settings.
        GmLog.Debug($"No game-master handshake in this build (server {VorGmTrackerUrl}); starting from the cached settings.");
        Status = InitializationStatus.Failed;
    }

    /// <summary>Runs the action at once when the handshake has succeeded (the client holds a player id), otherwise once when it does.</summary>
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

    /// <summary>Opens the app's page in the platform's store.</summary>
    /// <summary>
    /// Opens the app's page in the platform's store: the store-page address followed by the game settings'
    /// app store id, escaped so that a server's value stays one part of the address.
    /// </summary>
    public static void OpenStorePage() => Application.OpenUrl(StorePageAddress + Uri.EscapeDataString(GameSettings.appStoreId ?? ""));

    /// <summary>
    /// Takes a successful handshake answer: the player id, the game settings, and raises <see cref="Initialized"/>
    /// (which releases everything queued with <see cref="DoAfterInitialized(Action)"/>).
    /// The protocol layer calls it; it is also how a local test server's answer enters the client.
    /// </summary>
    internal static void CompleteHandshake(long playerId, Dictionary<string, object?> parameters)
    {
        if (IsInitialized || playerId == 0) return;
        S.Parameters = parameters;
        PlayerId = playerId;
        IsInitialized = true;
        if (parameters.TryGetValue("settings", out var settings)) RemoteSettings.TakeOnline(settings?.ToString());
        else RemoteSettings.TakeOnline(null);
        // a failing listener is logged; the others still hear the handshake
        foreach (var listener in S.Initialized?.GetInvocationList() ?? [])
        {
            try { ((Action<Dictionary<string, object?>, VorGmGameSettings>)listener)(parameters, GameSettings); }
            catch (Exception e) { Log.Exception(e); }
        }
        Status = InitializationStatus.Initialized;
        GmLog.Debug("Initialization to GM server completed! PlayerId: " + playerId.ToString(CultureInfo.InvariantCulture), "InitializeRoutine");
    }
}
