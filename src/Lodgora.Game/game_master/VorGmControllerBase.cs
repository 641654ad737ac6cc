using System.Globalization;
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>
/// Boots the game-master client: creates the facade with the editor's game settings when it is created,
/// starts the handshake when the scene starts and reports itself initialised once the remote settings are
/// ready (from the handshake, or offline from the cached settings text or the defaults in code).
/// Its static <see cref="Initialized"/> is the signal the whole game starts on.
/// </summary>
public partial class VorGmControllerBase : SingletonBehaviour<VorGmControllerBase>
{
    private sealed class RunState
    {
        public bool IsInitialized;
        public Action? Initialized;
        public Action<bool>? PauseStateChanged;
        public Action<bool>? FocusStateChanged;
        public Action? ApplicationQuit;
        public Action? UpdateRequired;
    }

    private static RunState S => World.Current.Services.Get<RunState>();

    [SerializeField] protected int _gameId;
    [SerializeField] protected string _secretKey = "";
    [SerializeField] protected GameSettings _gameSettings = new();

    private bool _firstFrame;

    protected VorLog Log { get; set; } = new("VorGmControllerBase", DebugLevels.Debug);

    /// <summary>Raised once, when the remote settings are ready.</summary>
    public static event Action? Initialized { add => S.Initialized += value; remove => S.Initialized -= value; }
    public static event Action<bool>? PauseStateChanged { add => S.PauseStateChanged += value; remove => S.PauseStateChanged -= value; }
    public static event Action<bool>? FocusStateChanged { add => S.FocusStateChanged += value; remove => S.FocusStateChanged -= value; }
    public static event Action? ApplicationQuit { add => S.ApplicationQuit += value; remove => S.ApplicationQuit -= value; }

    /// <summary>Raised after initialisation when the remote minimum client version exceeds the build's version.</summary>
    public static event Action? UpdateRequired { add => S.UpdateRequired += value; remove => S.UpdateRequired -= value; }

    public static void RaiseUpdateRequired() => S.UpdateRequired?.Invoke();

    /// <summary>True once the remote settings are ready. Only the controller sets it, and only to true.</summary>
    public static bool IsInitialized
    {
        get => S.IsInitialized;
        set
        {
            if (S.IsInitialized == value) return;
            S.IsInitialized = value;
            S.Initialized?.Invoke();
        }
    }

    /// <summary>Scene wiring of the editor values: the game id at the server, its secret and the game settings.</summary>
    public void SetEditorValues(int gameId, string secretKey, GameSettings gameSettings)
    {
        _gameId = gameId;
        _secretKey = secretKey ?? "";
        _gameSettings = gameSettings ?? new GameSettings();
    }

    /// <summary>True until one physics step of real time has passed since the controller was created.</summary>
    public bool IsFirstFrame => _firstFrame;

    /// <summary>Runs the action at once when initialised, otherwise once when <see cref="Initialized"/> comes.</summary>
    public static void DoAfterInitialized(Action action)
    {
        if (action is null) return;
        if (IsInitialized)
        {
            action();
            return;
        }
        void Handler()
        {
            if (!IsInitialized) return;
            Initialized -= Handler;
            action();
        }
        Initialized += Handler;
    }

    protected override void OnAwake()
    {
        DontDestroyOnLoad(GameObject);
        _firstFrame = true;
        Log = new VorLog(GetType().Name, DebugLevels.Debug);
        CoroutineController.DoAfterFixedUpdate(() =>
        {
            _firstFrame = false;
            Log.Debug("First frame finished!");
        });
        InternetConnectionController.Initialize();
        string appStoreId = Application.PlatformName is "Android" or "Desktop" or "Headless" ? Application.Identifier : _gameSettings.AppStoreId;
        var settings = new VorGmGameSettings(appStoreId, _gameSettings.SubscriptionEnabled, _gameSettings.LegacyMarketingEnabled, _gameSettings.PersistentProgressEnabled);
        _ = new VorGm(settings);
    }

    protected override void Start()
    {
        Initialize();
        DoAfterInitialized(AfterInitialized);
    }

    /// <summary>
    /// Queues "initialised" behind the remote-settings provider (one fixed-step interval after it has its
    /// settings, online or from the cache), then starts the handshake with the device record.
    /// </summary>
    public void Initialize()
    {
        Log.Debug("Initializing");
        var config = new VorGmConfig(_gameId, _secretKey);
        VorGm.RemoteSettings.DoAfterInitialized(() => IsInitialized = true);
        VorGm.Initialize(config);
    }

    private void AfterInitialized()
    {
        if (IsUpdateRequired() != true) return;
        Log.Warning("Min Client Version requirement does NOT satisfied!");
        RaiseUpdateRequired();
    }

    /// <summary>Whether the server's minimum client version is above this build's; no value before the handshake.</summary>
    public bool? IsUpdateRequired()
    {
        if (!VorGm.IsInitialized)
        {
            Log.Warning("Vantor GM is not initialized yet!");
            return null;
        }
        float client = GameController.ClientVersion;
        Log.Debug("ClientVersion: " + client.ToString(CultureInfo.InvariantCulture));
        Log.Debug("MinClientVersion: " + VorGm.GameSettings.minClientVersion.ToString(CultureInfo.InvariantCulture));
        return VorGm.GameSettings.minClientVersion > client;
    }

    protected override void OnApplicationPause(bool paused)
    {
        Log.Debug("OnApplicationPause " + (paused ? "True" : "False"));
        if (paused && !_firstFrame && VorGm.Config is { } config) config.LastActiveAt = DeviceClock.UtcNow;
        if (_firstFrame)
        {
            Log.Debug("On first frame. Will not fire Pause event.");
            return;
        }
        S.PauseStateChanged?.Invoke(paused);
    }

    protected override void OnApplicationFocus(bool focused)
    {
        Log.Debug("OnApplicationFocus " + (focused ? "True" : "False"));
        if (_firstFrame)
        {
            Log.Debug("On first frame. Will not fire Focus event.");
            return;
        }
        S.FocusStateChanged?.Invoke(focused);
    }

    protected override void OnApplicationQuit()
    {
        if (VorGm.Config is { } config) config.LastActiveAt = DeviceClock.UtcNow;
        S.ApplicationQuit?.Invoke();
    }
}

/// <summary>The game's game-master controller.</summary>
public partial class VorGmController : VorGmControllerBase
{
}
