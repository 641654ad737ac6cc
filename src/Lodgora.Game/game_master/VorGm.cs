using System.Globalization;
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>
/// The game-master client's facade: the handshake status, the player id, the handshake's answer and the
/// game settings of this run. Everything lives in static state; constructing the facade resets it.
/// The handshake itself is not part of this build yet: a start with a connection ends in <see cref="InitializationStatus.Failed"/>,
/// so the game starts from the cached remote settings or the defaults in code, exactly as an offline start.
/// </summary>
public partial class VorGm
{
    static VorGm() => GameStatics.Register(ResetForNewRun);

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

    private static InitializationStatus s_status = InitializationStatus.NotStarted;
    private static Dictionary<string, object?>? s_parameters;

    /// <summary>The client's logger (component "VorGm").</summary>
    internal static readonly VorLog GmLog = new("VorGm", DebugLevels.Debug);

    /// <summary>
    /// The base address of the game-master server, without a trailing slash. A setting of the build that
    /// defaults to the loopback address, so nothing leaves the machine unless it is changed on purpose.
    /// </summary>
    public static string VorGmBaseUrl { get; set; } = "https://127.0.0.1";

    /// <summary>Every form request goes to an endpoint below this address.</summary>
    public static string VorGmTrackerUrl => VorGmBaseUrl + "/tracker";

    /// <summary>0 until a handshake succeeded.</summary>
    public static long PlayerId { get; private set; }

    public static VorGmGameSettings GameSettings { get; private set; } = new();
    public static VorGmConfig? Config { get; set; }

    /// <summary>Raised once when a handshake succeeded, with the decoded answer and the game settings.</summary>
    public static event Action<Dictionary<string, object?>, VorGmGameSettings>? Initialized;

    /// <summary>The remote-settings provider of the game-master client, kept for the whole run.</summary>
    public static VorGmRemoteSettings RemoteSettings => global::Lodgora.Game.RemoteSettings.Provider;

    /// <summary>Raised after every change of <see cref="Status"/>.</summary>
    public static event Action<InitializationStatus>? StatusChanged;

    public static InitializationStatus Status
    {
        get => s_status;
        private set
        {
            if (s_status == value) return;
            s_status = value;
            StatusChanged?.Invoke(value);
            // the settings provider starts from its cached copy when the client waits for internet or failed
            RemoteSettings.OnStatusChanged((int)value);
        }
    }

    /// <summary>Resets the client's static state for a new run and keeps the given game settings. The events keep their listeners.</summary>
    public VorGm(VorGmGameSettings gameSettings)
    {
        PlayerId = 0;
        s_parameters = null;
        s_status = InitializationStatus.NotStarted;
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

    /// <summary>Runs the action with the handshake's answer and the game settings at once when the handshake has succeeded, otherwise once when it does.</summary>
    public static void DoAfterInitialized(Action<Dictionary<string, object?>, VorGmGameSettings> action)
    {
        if (action is null) return;
        if (IsInitialized)
        {
            action(s_parameters ?? new Dictionary<string, object?>(), GameSettings);
            return;
        }
        void Handler(Dictionary<string, object?> parameters, VorGmGameSettings settings)
        {
            Initialized -= Handler;
            action(s_parameters ?? parameters, GameSettings);
        }
        Initialized += Handler;
    }

    /// <summary>
    /// Takes a successful handshake answer: the player id, the game settings, and raises <see cref="Initialized"/>.
    /// The protocol layer calls it; it is also how a local test server's answer enters the client.
    /// </summary>
    internal static void CompleteHandshake(long playerId, Dictionary<string, object?> parameters)
    {
        if (IsInitialized || playerId == 0) return;
        s_parameters = parameters;
        PlayerId = playerId;
        if (parameters.TryGetValue("settings", out var settings)) RemoteSettings.TakeOnline(settings?.ToString());
        else RemoteSettings.TakeOnline(null);
        Initialized?.Invoke(parameters, GameSettings);
        Status = InitializationStatus.Initialized;
        SetInitialized();
        GmLog.Debug("Initialization to GM server completed! PlayerId: " + playerId.ToString(CultureInfo.InvariantCulture), "InitializeRoutine");
    }

    /// <summary>Forgets the run's state and every listener (a new world in tests and the bench).</summary>
    internal static void ResetForNewRun()
    {
        PlayerId = 0;
        IsInitialized = false;
        s_afterInitialized.Clear();
        s_parameters = null;
        s_status = InitializationStatus.NotStarted;
        Config = null;
        GameSettings = new VorGmGameSettings();
        Initialized = null;
        StatusChanged = null;
    }
}
