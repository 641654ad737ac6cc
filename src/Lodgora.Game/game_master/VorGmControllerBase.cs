using System.Globalization;
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>
/// Boots the game-master client: creates the facade with the editor's game settings when it is created,
/// reads the server's credentials and starts the handshake when the scene starts, and reports itself
/// initialised once the remote settings are ready (from the handshake, or offline from the cached settings
/// or the defaults in code). It relays pause, focus and quit, checks the server's minimum client version,
/// and turns the live tuner's quality level into the 3D scene's render scale (the window keeps its size).
/// Secure connections use the system's standard certificate validation: no callback accepts other certificates.
/// </summary>
public class VorGmControllerBase : SingletonBehaviour<VorGmControllerBase>
{
    private sealed class RunState
    {
        public bool IsInitialized;
        public Action? Initialized;
        public Action<bool>? PauseStateChanged;
        public Action<bool>? FocusStateChanged;
        public Action? ApplicationQuit;
        public Action? UpdateRequired;
        public Action<int, int>? ResolutionChanged;
        public RemoteBool IdfaAuthenticationOnInitialize = new("idfaAuthenticationOnInitialize", true);
    }

    private static RunState S => World.Current.Services.Get<RunState>();

    [SerializeField] protected int _gameId;
    [SerializeField] protected string _secretKey = "";
    [SerializeField] protected GameSettings _gameSettings = new();

    private bool _firstFrame;
    private VorGmLiveTune? _liveTune;

    protected VorLog Log { get; set; } = new("VorGmControllerBase", DebugLevels.Debug);

    /// <summary>Raised once, when the remote settings are ready.</summary>
    public static event Action? Initialized { add => S.Initialized += value; remove => S.Initialized -= value; }
    public static event Action<bool>? PauseStateChanged { add => S.PauseStateChanged += value; remove => S.PauseStateChanged -= value; }
    public static event Action<bool>? FocusStateChanged { add => S.FocusStateChanged += value; remove => S.FocusStateChanged -= value; }
    public static event Action? ApplicationQuit { add => S.ApplicationQuit += value; remove => S.ApplicationQuit -= value; }

    /// <summary>Raised after initialisation when the server's minimum client version is above this build's.</summary>
    public static event Action? UpdateRequired { add => S.UpdateRequired += value; remove => S.UpdateRequired -= value; }

    /// <summary>Raises <see cref="UpdateRequired"/> (the developer page and the update check).</summary>
    public static void RaiseUpdateRequired() => S.UpdateRequired?.Invoke();

    /// <summary>Raised when a quality level changed the 3D scene's resolution (width, height).</summary>
    public static event Action<int, int>? ResolutionChanged { add => S.ResolutionChanged += value; remove => S.ResolutionChanged -= value; }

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

    /// <summary>Developer page: compare the server's minimum version with <see cref="CustomBuildNumber"/> instead.</summary>
    public static bool IsCustomBuildNumberUsageForced
    {
        get => Prefs.GetInt("IsCustomBuildNumberUsageForced", 0) == 1;
        set => Prefs.SetInt("IsCustomBuildNumberUsageForced", value ? 1 : 0);
    }

    public static float CustomBuildNumber { get => Prefs.GetFloat("CustomBuildNumber", 0f); set => Prefs.SetFloat("CustomBuildNumber", value); }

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
        VorGmIDFAController.Initialize();
        string appStoreId = Application.PlatformName switch
        {
            "iOS" => _gameSettings.AppStoreId,
            "Android" or "Desktop" or "Headless" => Application.Identifier,
            _ => "",
        };
        var settings = new VorGmGameSettings(appStoreId, _gameSettings.SubscriptionEnabled, _gameSettings.LegacyMarketingEnabled, _gameSettings.PersistentProgressEnabled);
        _ = new VorGm(settings);
        _liveTune = VorGm.LiveTune;
        _liveTune.QualitySettingsApplied += OnQualitySettingsApplied;
    }

    protected override void OnDestroy()
    {
        if (_liveTune is not null) _liveTune.QualitySettingsApplied -= OnQualitySettingsApplied;
        base.OnDestroy();
    }

    protected override void Start()
    {
        Initialize();
        DoAfterInitialized(AfterInitialized);
    }

    /// <summary>
    /// Queues "initialised" behind the remote-settings provider (one fixed-step interval after it has its
    /// settings, online or from the cache), then starts the handshake with the device record. The game id and
    /// secret come from the local server's credentials file; without one the editor values stand and the
    /// server refuses them, so the game plays offline.
    /// </summary>
    public void Initialize()
    {
        Log.Debug("Initializing");
        var credentials = GameMasterLink.ReadCredentials();
        var config = new VorGmConfig(credentials?.GameId ?? _gameId, credentials?.SecretKey ?? _secretKey);
        VorGm.RemoteSettings.DoAfterInitialized(() => IsInitialized = true);
        VorGm.Initialize(config);
    }

    private void AfterInitialized()
    {
        if (S.IdfaAuthenticationOnInitialize.Value) VorGmIDFAController.TryToInitiateAuthorization(true, true, null);
        if (IsUpdateRequired() != true) return;
        Log.Warning("Min Client Version requirement does NOT satisfied!");
        RaiseUpdateRequired();
    }

    /// <summary>Whether the server's minimum client version is above this build's; no value before the handshake.</summary>
    public bool? IsUpdateRequired()
    {
        if (!VorGm.IsInitialized || VorGm.Config is not { } config)
        {
            Log.Warning("Vantor GM is not initialized yet!");
            return null;
        }
        float client = IsCustomBuildNumberUsageForced ? CustomBuildNumber : config.ClientVersion;
        Log.Debug("ClientVersion: " + client.ToString(CultureInfo.InvariantCulture));
        Log.Debug("MinClientVersion: " + VorGm.GameSettings.MinClientVersion.ToString(CultureInfo.InvariantCulture));
        return VorGm.GameSettings.MinClientVersion > client;
    }

    /// <summary>
    /// The quality level as the 3D scene's resolution: (q + 8) / 18 of the size when tuning began. The window
    /// and the canvas keep their size; only the scene is drawn smaller and stretched.
    /// </summary>
    protected virtual void OnQualitySettingsApplied(int q)
    {
        float m = (q + 8) / 18f;
        Log.Debug("QualitySetting: " + q.ToString(CultureInfo.InvariantCulture) + "Multiplier: " + m.ToString(CultureInfo.InvariantCulture), "ApplyQualitySettings");
        var tune = VorGm.LiveTune;
        int baseWidth = tune.InitialWidth > 0 ? tune.InitialWidth : Screen.Width;
        int baseHeight = tune.InitialHeight > 0 ? tune.InitialHeight : Screen.Height;
        int width = (int)Math.Round(m * baseWidth, MidpointRounding.ToEven);
        int height = (int)Math.Round(m * baseHeight, MidpointRounding.ToEven);
        Screen.RenderScale = m;
        Log.Debug("Resolution is set. W: " + width.ToString(CultureInfo.InvariantCulture) + ", H: " + height.ToString(CultureInfo.InvariantCulture));
        if (width == baseWidth && height == baseHeight) return;
        Log.Debug("Resolution is changed!");
        S.ResolutionChanged?.Invoke(width, height);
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
public class VorGmController : VorGmControllerBase
{
    protected override void OnAwake() => base.OnAwake();
    protected override void OnApplicationPause(bool paused) => base.OnApplicationPause(paused);
    protected override void OnApplicationFocus(bool focused) => base.OnApplicationFocus(focused);
    protected override void OnQualitySettingsApplied(int q) => base.OnQualitySettingsApplied(q);
}
