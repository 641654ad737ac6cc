/*
 * Connects the game to an ads network: settings types, the choice of network for the current
 * world, and the component that runs it. ToggleAds records which formats are wanted, waits for a
 * connection, settles consent, then initialises the network and starts loading. From there the
 * network's callbacks drive everything: they retry failed loads, update the state fields and are
 * passed on as events. A rewarded video asked for too early is awaited through AdRequestResult,
 * with a timeout. Consent has to reach the network before Initialize, so the start-up work is kept
 * as a callback that SetConsent runs.
 */
using System.Globalization;
using Lodgora.Engine;
using Lodgora.PhoneServices;

namespace Lodgora.Game;

public enum AdEnvironment { Test = 0, Production = 1 }

/// <summary>One app key of the ads network.</summary>
[Serializable]
public sealed class AdUnit
{
    /// <summary>
    /// Becomes the app key with which banner, rewarded video and interstitial are initialised.
    /// </summary>
    public string GameId = "";
}

/// <summary>The app keys of one platform per environment.</summary>
[Serializable]
public sealed class Platforms : Dictionary<AdEnvironment, AdUnit> { }

[Serializable]
public sealed class PlatformSettings
{
    public Platforms IOS = new();
    public Platforms Android = new();
}

/// <summary>The app keys by the application's bundle identifier.</summary>
[Serializable]
public sealed class AdUnitKeys : Dictionary<string, PlatformSettings>
{
    /// <summary>
    /// Ordinal comparison makes the bundle identifier match by exact case.
    /// </summary>
    public AdUnitKeys() : base(StringComparer.Ordinal) { }
}

/// <summary>
/// One shape serves both GDPR and CCPA. AutoConsent lets consent be given without asking, and the
/// GDPR Locations are compared with the country code the server sends.
/// </summary>
[Serializable]
public sealed class ConsentSettings
{
    public bool AutoOpenPopup = true;
    public string[] Locations = [];
    public bool AutoConsent;
}

/// <summary>
/// When set, the banner is neither initialised nor loaded at start-up, and a banner load failure is
/// ignored, so no retry begins.
/// </summary>
[Serializable]
public sealed class BannerAdSettings
{
    public bool DisableBannerInitialization;
}

[Serializable]
public sealed class RewardedVideoAdSettings
{
    public bool ExtendNextInterstitialDateByRewardedDuration;
}

[Serializable]
public sealed class NetworkConfig
{
    public string FirstNetworkKey = "";
    public string SecondNetworkKey = "";
    public string ThirdNetworkKey = "";
}

/// <summary>The ads network of this run: the simulated one unless the program or a test put another in place.</summary>
public static class AdsNetworks
{
    /// <summary>
    /// Kept in the world's services and not in static fields, so the choice of network belongs to
    /// the current world and does not carry over to another.
    /// </summary>
    private sealed class RunState
    {
        public IAdsNetwork? Network;
        public float FillChance = 0.85f;
        public int Seed = 1;
    }

    private static RunState S => World.Current.Services.Get<RunState>();

    /// <summary>The fill chance of the simulated network (the program's --ad-fill); set before the network is first used.</summary>
    public static float FillChance { get => S.FillChance; set => S.FillChance = Math.Clamp(value, 0f, 1f); }

    /// <summary>The seed of the simulated network's draws (the program's --seed).</summary>
    public static int Seed { get => S.Seed; set => S.Seed = value; }

    /// <summary>
    /// The first read creates the simulation with the seed and fill chance of that moment, and
    /// later changes to either do not reach it. Reading Simulation or a ready flag of VorAd counts
    /// as a first read. To use another network, assign it before that, since handlers are attached
    /// to the instance in use.
    /// </summary>
    public static IAdsNetwork Current { get => S.Network ??= new AdsNetworkSimulation(Seed, FillChance); set => S.Network = value; }

    /// <summary>The simulated network when it is the one in use.</summary>
    public static AdsNetworkSimulation? Simulation => Current as AdsNetworkSimulation;
}

/// <summary>
/// The scene component between the game and the ads network: it picks the app key, settles consent, starts the
/// network, loads banner, interstitial and rewarded video, retries failed loads, shows ads on request and turns the
/// network's callbacks into its events. The policy (cooldowns, no-ads, ads-off windows) is <see cref="VorAdController"/>'s.
/// </summary>
public class VorAd : SingletonBehaviour<VorAd>
{
    /// <summary>
    /// The numbers are what Prefs stores. Unknown has to stay 0, the default read when nothing has
    /// been saved, and renumbering the others would change the meaning of answers already stored.
    /// </summary>
    public enum ConsentStatus { Unknown = 0, Consented = 1, Rejected = -1 }

    public const string UserConsentKey = "vorAd_userConsent";
    public const int RewardedVideoWaitTimeoutSeconds = 5;

    /// <summary>
    /// The handlers of the static events live with the world, so a subscription made in one world
    /// is not raised in another.
    /// </summary>
    private sealed class RunState
    {
        public Action? ConsentTriggered;
        public Action<VorImpressionData>? ImpressionTracked;
    }

    private static RunState S => World.Current.Services.Get<RunState>();

    /// <summary>The player must be asked for consent: the consent overlay opens.</summary>
    public static event Action? ConsentTriggered { add => S.ConsentTriggered += value; remove => S.ConsentTriggered -= value; }
    /// <summary>
    /// Raised for each impression the network reports, even one whose ad unit or network name is
    /// empty.
    /// </summary>
    public static event Action<VorImpressionData>? ImpressionTracked { add => S.ImpressionTracked += value; remove => S.ImpressionTracked -= value; }

    private readonly VorLog _log = new("VorAd", DebugLevels.Debug);

    // editor data
    public AdUnitKeys _adUnitKeys = new();
    public AdEnvironment _adEnvironment = AdEnvironment.Production;
    public ConsentSettings GDPR = new();
    public ConsentSettings CCPA = new();
    public BannerAdSettings _bannerAdSettings = new();
    public RewardedVideoAdSettings _rewardedVideoAdSettings = new();
    public BannerPosition _bannerAdPosition = BannerPosition.Bottom;
    public NetworkConfig _networkConfig = new();
    public NetworkConfig _lastSavedConfig = new();

    /// <summary>
    /// Stays empty until PopulateKeys finds an entry for this bundle and environment.
    /// </summary>
    private string _appKey = "";
    private AdUnit? _adUnit;
    private bool _isInitialized;
    /// <summary>
    /// Holds the actions that DoAfterInitialized could not run yet; Initialize raises it once.
    /// </summary>
    private event Action? _initialized;
    /// <summary>
    /// What the game wants at present. These flags can change at any time through ToggleAds and
    /// RemoveAds.
    /// </summary>
    private bool _isBannerEnabled, _isInterstitialEnabled, _isRewardedVideoEnabled;
    /// <summary>
    /// Set when a format's handlers are attached and never cleared, so repeated ToggleAds calls do
    /// not attach them twice.
    /// </summary>
    private bool _bannerInitialized, _interstitialInitialized, _rewardedInitialized;
    private bool _isBannerLoaded;
    /// <summary>
    /// The last accepted wish to show or hide, remembered so that it can be applied when a banner
    /// arrives later.
    /// </summary>
    private bool _showBannerOnLoad;
    private int _bannerFailCount;
    private bool _isWaitingForRewardedVideo;
    /// <summary>
    /// Set by the reward callback and read shortly after the video closes, where it decides between
    /// Watched and Aborted.
    /// </summary>
    private bool _videoWatchedState;
    private string _rewardedVideoReason = "";
    private Dictionary<string, object?> _rewardedVideoParameters = new();
    private readonly int _rewardedVideoWaitTimeout = RewardedVideoWaitTimeoutSeconds;
    /// <summary>
    /// Load errors with these codes are reported as NoFill, others as Fail.
    /// </summary>
    private static readonly System.Collections.Immutable.ImmutableArray<int> NoFillErrors = [509, 606];
    private Action? _consentCallback;
    private bool _listensToGmStatus;
    /// <summary>
    /// Number of the latest wait. A timer compares its own number with this one, so the timer of an
    /// earlier wait cannot end a newer one.
    /// </summary>
    private int _waitId;

    public bool IsBannerVisible;

    /// <summary>
    /// Also used inside this class: while a rewarded video is awaited, OnWaitRequestResult listens
    /// here for the fill.
    /// </summary>
    public event Action<AdFormat, AdNetworkResult>? AdRequestResult;
    public event Action<AdFormat>? AdStarted;
    public event Action<AdFormat, AdUserResult>? AdFinished;
    public event Action<string, AdUserResult, Dictionary<string, object?>>? RewardedVideoFinished;
    public event Action<bool>? BannerVisibilityStateChanged;
    public event Action<bool>? RewardedVideoWatchableStateChanged;
    public event Action? RewardedVideoStartRequestReceivedLocally;
    public event Action? InterstitialStartAttempted;
    public event Action? RewardedAttempted;
    public event Action? StartedToWaitForRewardedVideo;
    public event Action? StoppedToWaitForRewardedVideo;

    private static IAdsNetwork Sdk => AdsNetworks.Current;

    public RewardedVideoAdSettings RewardedVideoSettings => _rewardedVideoAdSettings;
    public bool IsInitialized => _isInitialized;
    public string AppKey => _appKey;
    public bool IsBannerActive => _isBannerEnabled;
    public bool IsInterstitialActive => _isInterstitialEnabled;
    public bool IsRewardedVideoActive => _isRewardedVideoEnabled;
    public bool IsBannerReady => _isBannerLoaded;
    public bool IsInterstitialReady => Sdk.IsInterstitialReady();
    public bool IsRewardedVideoReady => Sdk.IsRewardedVideoAvailable();
    /// <summary>
    /// Asks for a connection and an enabled format, not for a loaded video. It can be true while
    /// IsRewardedVideoReady is false, in which case StartRewardedVideo waits for a fill.
    /// </summary>
    public bool IsRewardedVideoWatchable => InternetConnectionController.HasConnection && _isRewardedVideoEnabled;
    public bool IsWaitingForRewardedVideo => _isWaitingForRewardedVideo;
    public int BannerFailCount => _bannerFailCount;
    /// <summary>
    /// Grows by 5 seconds per failure in a row: 0 failures give 5, 1 gives 10, 3 give 20, and from
    /// 5 on it stays at 30.
    /// </summary>
    public float BannerRequestDelay => Math.Clamp(5f * _bannerFailCount + 5f, 5f, 30f);

    public static ConsentStatus UserConsent
    {
        get => (ConsentStatus)Prefs.GetInt(UserConsentKey, 0);
        set => Prefs.SetInt(UserConsentKey, (int)value);
    }

    protected override void OnAwake()
    {
        DontDestroyOnLoad(GameObject);
        InternetConnectionController.Initialize();
    }

    // ---------------------------------------------------------------- start-up

    public void ToggleAds(bool banner, bool interstitial, bool rewarded)
    {
        // The flags change at once, while the loading below may start much later or not at all
        // without a connection. LoadActiveAds reads them when it runs, so the latest call decides.
        _isBannerEnabled = banner;
        _isInterstitialEnabled = interstitial;
        _isRewardedVideoEnabled = rewarded;
        InternetConnectionController.DoAfterConnectionAvailable(() =>
        {
            // The connection may come after this component is destroyed, so the callback checks
            // before touching anything.
            if (!Alive(this)) return;
            HandleConsent(() => { Initialize(); LoadActiveAds(); });
        });
    }

    /// <summary>
    /// True means remove, the reverse of ToggleAds, and all three flags are overwritten.
    /// RemoveAds(true, true, false) turns banner and interstitial off and leaves rewarded video
    /// enabled, even if it was off before.
    /// </summary>
    public void RemoveAds(bool banner, bool interstitial, bool rewarded)
    {
        _log.Debug(string.Format(CultureInfo.InvariantCulture, "Banner: {0} Interstitial: {1} Rewarded: {2}", banner, interstitial, rewarded), "RemoveAds");
        _isBannerEnabled = !banner;
        _isInterstitialEnabled = !interstitial;
        _isRewardedVideoEnabled = !rewarded;
        if (banner) Hide();
    }

    public void DisableAllAds()
    {
        _log.Debug("Disable All Ads", "DisableAllAds");
        RemoveAds(true, true, true);
    }

    private void Initialize()
    {
        if (_isInitialized) return;
        // The key must be looked up first because the Init calls below pass it on.
        PopulateKeys();
        if (!_bannerAdSettings.DisableBannerInitialization) Sdk.Init(_appKey, AdUnitKind.Banner);
        Sdk.Init(_appKey, AdUnitKind.RewardedVideo);
        Sdk.Init(_appKey, AdUnitKind.Interstitial);
        Sdk.SetAdaptersDebug(false);
        Sdk.ImpressionDataReady += OnImpressionTracked;
        _log.Info("Ads network has been initialized with app key: " + _appKey);
        // Set before the waiting actions run, so that an action which calls DoAfterInitialized
        // again runs directly. These actions come before LoadActiveAds: a waiting StartBannerAd
        // finds no banner yet and leaves its wish in _showBannerOnLoad for the load that follows.
        _isInitialized = true;
        _initialized?.Invoke();
        InternetConnectionController.StatusChanged += OnConnectionStatusChanged;
        Sdk.SetUserId(DeviceUtility.DeviceUniqueId);
    }

    /// <summary>Desktop and headless take the Android keys.</summary>
    private void PopulateKeys()
    {
        string bundle = Application.Identifier;
        if (!_adUnitKeys.TryGetValue(bundle, out var settings))
        {
            _log.Warning("Bundle id does NOT exist in Ad Settings! Skip Initialization...", "PopulateKeys");
            return;
        }
        if (!settings.Android.TryGetValue(_adEnvironment, out var unit))
        {
            _log.Error(string.Format(CultureInfo.InvariantCulture, "{0} environment does NOT exist in Android for {1} bundle! Check VantorAd settings.", _adEnvironment, bundle), "PopulateKeys");
            return;
        }
        _adUnit = unit;
        _appKey = unit.GameId ?? "";
    }

    /// <summary>
    /// Starts each enabled format that has not been started yet; a format enabled by a later
    /// ToggleAds is picked up then. Handlers are attached before the load call, so a result that
    /// arrives during the call is not missed.
    /// </summary>
    private void LoadActiveAds()
    {
        if (_isBannerEnabled && !_bannerInitialized)
        {
            _bannerInitialized = true;
            Sdk.BannerLoaded += OnBannerLoaded;
            Sdk.BannerLoadFailed += OnBannerFailed;
            if (_bannerAdSettings.DisableBannerInitialization) ToggleBannerVisibility(false);
            else Sdk.LoadBanner(_bannerAdPosition);
        }
        if (_isInterstitialEnabled && !_interstitialInitialized)
        {
            _interstitialInitialized = true;
            Sdk.InterstitialReady += OnInterstitialReady;
            Sdk.InterstitialLoadFailed += OnInterstitialFailed;
            Sdk.InterstitialShowSucceeded += OnInterstitialShown;
            Sdk.InterstitialShowFailed += OnInterstitialShowFailed;
            Sdk.InterstitialClosed += OnInterstitialClosed;
            Sdk.LoadInterstitial();
        }
        // No load is requested for rewarded video; its state comes through
        // RewardedVideoAvailabilityChanged.
        if (_isRewardedVideoEnabled && !_rewardedInitialized)
        {
            _rewardedInitialized = true;
            Sdk.RewardedVideoOpened += OnRewardedVideoOpened;
            Sdk.RewardedVideoAvailabilityChanged += OnRewardedVideoLoaded;
            Sdk.RewardedVideoClosed += OnRewardedVideoClosed;
            Sdk.RewardedVideoShowFailed += OnRewardedVideoFailedToPlay;
            Sdk.RewardedVideoClicked += OnRewardedVideoClicked;
            Sdk.RewardedVideoRewarded += OnRewardedVideoRewarded;
        }
    }

    protected override void OnApplicationPause(bool paused) => Sdk.OnApplicationPause(paused);

    protected override void OnDestroy()
    {
        // This subscription is made while consent is being settled, before initialisation, so it
        // has to be removed ahead of the early return below.
        if (_listensToGmStatus) VorGm.StatusChanged -= OnGmStatusChanged;
        if (!_isInitialized) return;
        Sdk.ImpressionDataReady -= OnImpressionTracked;
        InternetConnectionController.StatusChanged -= OnConnectionStatusChanged;
        if (_isBannerEnabled && _bannerInitialized)
        {
            Sdk.BannerLoaded -= OnBannerLoaded;
            Sdk.BannerLoadFailed -= OnBannerFailed;
        }
        if (_isInterstitialEnabled && _interstitialInitialized)
        {
            Sdk.InterstitialReady -= OnInterstitialReady;
            Sdk.InterstitialLoadFailed -= OnInterstitialFailed;
            Sdk.InterstitialShowSucceeded -= OnInterstitialShown;
            Sdk.InterstitialShowFailed -= OnInterstitialShowFailed;
            Sdk.InterstitialClosed -= OnInterstitialClosed;
        }
        if (_isRewardedVideoEnabled && _rewardedInitialized)
        {
            Sdk.RewardedVideoOpened -= OnRewardedVideoOpened;
            Sdk.RewardedVideoAvailabilityChanged -= OnRewardedVideoLoaded;
            Sdk.RewardedVideoClosed -= OnRewardedVideoClosed;
            Sdk.RewardedVideoShowFailed -= OnRewardedVideoFailedToPlay;
            Sdk.RewardedVideoClicked -= OnRewardedVideoClicked;
            Sdk.RewardedVideoRewarded -= OnRewardedVideoRewarded;
        }
    }

    // ---------------------------------------------------------------- consent

    public void HandleConsent(Action callback)
    {
        // Kept in a field because the answer may come much later, through the server or a call to
        // SetConsent from outside.
        _consentCallback = callback;
        var stored = UserConsent;
        // A stored refusal still runs the callback: the network is told false, and ads are then
        // initialised and loaded as usual.
        if (stored == ConsentStatus.Rejected)
        {
            _log.Debug("User does not have consent.");
            SetConsent(false, true);
            return;
        }
        if (stored == ConsentStatus.Consented)
        {
            _log.Debug("User already has consent.");
            SetConsent(true, true);
            return;
        }
        _log.Debug("Handling the consent.");
        // HandleConsent can run again before consent is settled, and the flag keeps the handler
        // from being attached twice.
        if (!_listensToGmStatus)
        {
            _listensToGmStatus = true;
            VorGm.StatusChanged += OnGmStatusChanged;
        }
        // a handshake that already failed is heard as if it failed now
        if (VorGm.Status == VorGm.InitializationStatus.Failed) OnGmStatusChanged(VorGm.Status);
        VorGm.DoAfterInitialized(InternalConsentHandle);
    }

    /// <summary>
    /// Without the game-master server the player's region is unknown: consent is given for this run only (not
    /// stored), so the next start with the server up settles it properly.
    /// </summary>
    private void OnGmStatusChanged(VorGm.InitializationStatus status)
    {
        // Once the network is initialised, a later failure of the server no longer changes
        // consent.
        if (status != VorGm.InitializationStatus.Failed || _isInitialized || !Alive(this)) return;
        SetConsent(true, false);
    }

    private void InternalConsentHandle(Dictionary<string, object?> parameters, VorGmGameSettings settings)
    {
        if (!Alive(this)) return;
        _log.Debug("Internal consent handle process.");
        // Consent given through the failure path has already initialised the network, so a server
        // answer that comes afterwards must not set it again.
        if (_isInitialized) return;
        if (parameters.TryGetValue("countryCode", out var value) && value is string code)
        {
            _log.Debug("Player regions is " + code);
            if (code == "US")
            {
                _log.Debug("Player is in US");
                // Without automatic consent nothing more happens here, and the network stays
                // uninitialised until SetConsent is called.
                if (!CCPA.AutoConsent) return;
                _log.Debug("Auto consent for US triggered.");
                SetConsent(true, true);
                return;
            }
            // For the listed countries the question is handed to the listeners of
            // ConsentTriggered, and start-up rests until SetConsent brings the answer.
            if (GDPR.Locations.Contains(code, StringComparer.Ordinal))
            {
                _log.Debug("Player is in Europe, triggering consent popup.");
                _log.Debug("Triggering consent popup.");
                _log.Debug("Triggering consent request event.");
                S.ConsentTriggered?.Invoke();
                return;
            }
            _log.Debug("Player is not in US, nor in Europe, skipping consent.");
            SetConsent(true, true);
            return;
        }
        // Reached when the server sent no country code, or one that is not a string. The region is
        // then unknown, and automatic consent under either setting is enough, though the CCPA one
        // also asks for a connection.
        if (GDPR.AutoConsent || (CCPA.AutoConsent && InternetConnectionController.HasConnection)) SetConsent(true, true);
    }

    /// <summary>
    /// Passes the answer to the network, stores it if asked, then continues the start-up. The order
    /// matters because the callback initialises the network. The callback is kept, so changing
    /// consent later runs it again; Initialize then returns at once and LoadActiveAds skips the
    /// formats already started.
    /// </summary>
    public void SetConsent(bool value, bool save)
    {
        _log.Debug("Set Consent: " + (value ? "True" : "False"));
        Sdk.SetConsent(value);
        Sdk.SetMetaData("do_not_sell", "false");
        // With save false the stored status is left as it was, so an unknown one is settled anew
        // at the next start.
        if (save) UserConsent = value ? ConsentStatus.Consented : ConsentStatus.Rejected;
        _consentCallback?.Invoke();
    }

    /// <summary>
    /// Gives text such as "AbTestId:12,AbTestGroup:..." for a test with id 12, and an empty string
    /// when there is no config or the id is 0 or less.
    /// </summary>
    public string GenerateKeyword()
    {
        var config = VorGm.Config;
        if (config is null || config.AbTestId <= 0) return "";
        return string.Format(CultureInfo.InvariantCulture, "AbTestId:{0},AbTestGroup:{1}", config.AbTestId, config.AbTestGroup);
    }

    // ---------------------------------------------------------------- banner

    private void DoAfterInitialized(Action action)
    {
        // Runs the action at once when the network is up; otherwise Once waits for _initialized
        // and detaches itself before running it.
        if (_isInitialized) { action(); return; }
        void Once()
        {
            _initialized -= Once;
            action();
        }
        _initialized += Once;
    }

    /// <summary>
    /// The checks run inside the delayed action, so they see the flags as they are after
    /// initialisation, not as they were at the call.
    /// </summary>
    public void StartBannerAd() => DoAfterInitialized(() =>
    {
        if (!_isBannerEnabled) { _log.Warning("Banners are DISABLED", "StartBannerAd"); return; }
        if (_isBannerLoaded)
        {
            _log.Debug("Show Banner", "StartBannerAd");
            Show();
            return;
        }
        _log.Warning("Banner is NOT available yet!", "StartBannerAd");
        _showBannerOnLoad = true;
    });

    public void ToggleBannerVisibility(bool show)
    {
        _log.Debug("Toggle Banner: " + (show ? "True" : "False"), "ToggleBannerVisibility");
        // A refused show returns before the wish is recorded. Hiding is let through even when
        // banners are disabled.
        if (show && !_isBannerEnabled)
        {
            _log.Warning("Banner is disabled", "ToggleBannerVisibility");
            return;
        }
        // Recorded before the check for a loaded banner, so that OnBannerLoaded can follow a wish
        // made too early.
        _showBannerOnLoad = show;
        if (!_isBannerLoaded) { _log.Debug("Banner is NOT available yet!", "ToggleBannerVisibility"); return; }
        if (show) { _log.Debug("Show Banner", "ToggleBannerVisibility"); Show(); }
        else { _log.Debug("Hide Banner!", "ToggleBannerVisibility"); Hide(); }
    }

    /// <summary>The last wish to show (true) or hide the banner.</summary>
    public bool ShowBannerOnLoad => _showBannerOnLoad;

    private void Show()
    {
        Sdk.DisplayBanner();
        IsBannerVisible = true;
        BannerVisibilityStateChanged?.Invoke(true);
    }

    private void Hide()
    {
        Sdk.HideBanner();
        IsBannerVisible = false;
        BannerVisibilityStateChanged?.Invoke(false);
    }

    private void OnBannerLoaded()
    {
        _log.Info("Banner has been loaded");
        // Has to be set before the hide below, because ToggleBannerVisibility returns early while
        // no banner counts as loaded.
        _isBannerLoaded = true;
        _bannerFailCount = 0;
        // With a wish to show, just the flag is set here. Without one, the banner is hidden
        // through ToggleBannerVisibility, which also raises BannerVisibilityStateChanged.
        if (_showBannerOnLoad) IsBannerVisible = true;
        else
        {
            _log.Info("Hide Banner");
            ToggleBannerVisibility(false);
        }
        AdRequestResult?.Invoke(AdFormat.Banner, AdNetworkResult.Fill);
    }

    private void OnBannerFailed(AdError error)
    {
        if (_bannerAdSettings.DisableBannerInitialization) return;
        _log.Warning(string.Format(CultureInfo.InvariantCulture, "Warning! Description: {0}, Code: {1}, ErrorCode: {2}", error.Description, error.Code, error.Code), "OnBannerFailed");
        // Counted before the delay is read, so the first failure waits 10 seconds, the second 15,
        // and the fifth and later ones 30. A successful load sets the count back to 0.
        _bannerFailCount++;
        _isBannerLoaded = false;
        CoroutineController.DoAfterGivenTime(BannerRequestDelay, () => { if (Alive(this)) Sdk.LoadBanner(_bannerAdPosition); });
        AdRequestResult?.Invoke(AdFormat.Banner, NoFillErrors.Contains(error.Code) ? AdNetworkResult.NoFill : AdNetworkResult.Fail);
    }

    // ---------------------------------------------------------------- interstitial

    public bool StartInterstitialAd()
    {
        // A true result means that showing has been scheduled, not that the ad appeared. The
        // outcome follows through AdStarted and AdFinished.
        if (!_isInterstitialEnabled) { _log.Warning("Interstitials are DISABLED", "StartInterstitialAd"); return false; }
        bool ready = Sdk.IsInterstitialReady();
        if (ready) InterstitialStartAttempted?.Invoke();
        if (!ready) { _log.Warning("Interstitial is NOT available yet!", "StartInterstitialAd"); return false; }
        CoroutineController.DoAfterFixedUpdate(() => Sdk.ShowInterstitial());
        return true;
    }

    private void OnInterstitialReady()
    {
        _log.Info("Interstitial has been loaded");
        AdRequestResult?.Invoke(AdFormat.Interstitial, AdNetworkResult.Fill);
    }

    private void OnInterstitialFailed(AdError error)
    {
        _log.Warning(string.Format(CultureInfo.InvariantCulture, "Warning! Description: {0}, Code: {1}, ErrorCode: {2}", error.Description, error.Code, error.Code), "OnInterstitialFailed");
        // Interstitials retry after a fixed 5 seconds, without the growing delay used for banners.
        CoroutineController.DoAfterGivenTime(5f, () => { if (Alive(this)) Sdk.LoadInterstitial(); });
        AdRequestResult?.Invoke(AdFormat.Interstitial, NoFillErrors.Contains(error.Code) ? AdNetworkResult.NoFill : AdNetworkResult.Fail);
    }

    private void OnInterstitialShown()
    {
        _log.Info("Interstitial Shown");
        VorGm.Reporting.SaveAdWatched(AdFormat.Interstitial);
        AdStarted?.Invoke(AdFormat.Interstitial);
    }

    private void OnInterstitialShowFailed(AdError error)
    {
        _log.Warning(string.Format(CultureInfo.InvariantCulture, "Description: {0}, ErrorCode: {1}, Code: {2}", error.Description, error.Code, error.Code), "InterstitialAdShowFailedEvent");
        // The next interstitial is requested before AdFinished is raised, so loading does not
        // depend on what listeners do. OnInterstitialClosed keeps the same order.
        Sdk.LoadInterstitial();
        AdFinished?.Invoke(AdFormat.Interstitial, AdUserResult.Error);
    }

    private void OnInterstitialClosed()
    {
        _log.Info("Interstitial Dismissed");
        Sdk.LoadInterstitial();
        AdFinished?.Invoke(AdFormat.Interstitial, AdUserResult.Watched);
    }

    // ---------------------------------------------------------------- rewarded video

    public void StartRewardedVideo(string reason, Dictionary<string, object?>? parameters)
    {
        if (!_isRewardedVideoEnabled) { _log.Warning("Rewarded Video is disabled", "StartRewardedVideo"); return; }
        RewardedAttempted?.Invoke();
        // Kept until the video closes, when RewardedVideoFinished hands both back. A new request
        // replaces them, and nulls become an empty string and an empty dictionary.
        _rewardedVideoReason = reason ?? "";
        _rewardedVideoParameters = parameters ?? new Dictionary<string, object?>();
        if (Sdk.IsRewardedVideoAvailable())
        {
            RewardedVideoStartRequestReceivedLocally?.Invoke();
            Sdk.ShowRewardedVideo();
            return;
        }
        // Nothing is available yet, so the request stays open: a fill within the timeout shows the
        // video, otherwise AdFinished reports NotAvailable.
        WaitForRewardedVideo();
        _log.Debug("Rewarded Video is NOT available yet!", "StartRewardedVideo");
    }

    private void WaitForRewardedVideo()
    {
        _log.Debug("Waiting for rewarded video to fill");
        _isWaitingForRewardedVideo = true;
        StartedToWaitForRewardedVideo?.Invoke();
        int id = ++_waitId;
        CoroutineController.DoAfterGivenTime(_rewardedVideoWaitTimeout, () => { if (Alive(this) && id == _waitId) OnRewardedWaitTimeout(); });
        // Removing before adding keeps a single subscription when a second request arrives during
        // a wait; two would show the video twice for one fill.
        AdRequestResult -= OnWaitRequestResult;
        AdRequestResult += OnWaitRequestResult;
    }

    private void OnWaitRequestResult(AdFormat format, AdNetworkResult result)
    {
        if (format != AdFormat.RewardedVideo) return;
        AdRequestResult -= OnWaitRequestResult;
        // A result other than a fill ends the listening but leaves the waiting flag set, so the
        // timeout still reports the outcome to the game.
        if (result != AdNetworkResult.Fill) return;
        _log.Debug("Rewarded result is fill.");
        // Cleared before the video is shown, so that the timer, which still fires, finds nothing
        // left to do.
        _isWaitingForRewardedVideo = false;
        StoppedToWaitForRewardedVideo?.Invoke();
        _log.Debug("Showing rewarded video");
        RewardedVideoStartRequestReceivedLocally?.Invoke();
        Sdk.ShowRewardedVideo();
    }

    private void OnRewardedWaitTimeout()
    {
        if (!_isWaitingForRewardedVideo) return;
        _isWaitingForRewardedVideo = false;
        // Must come before the NoFill below, which is raised on the same event that
        // OnWaitRequestResult listens to.
        AdRequestResult -= OnWaitRequestResult;
        string text = string.Format(CultureInfo.InvariantCulture, "Rewarded Video Timeout with {0} seconds", _rewardedVideoWaitTimeout);
        _log.Debug("Dismiss fail error: " + text);
        AdRequestResult?.Invoke(AdFormat.RewardedVideo, AdNetworkResult.NoFill);
        RewardedVideoWatchableStateChanged?.Invoke(IsRewardedVideoWatchable);
        AdFinished?.Invoke(AdFormat.RewardedVideo, AdUserResult.NotAvailable);
    }

    private void OnRewardedVideoLoaded(bool available)
    {
        _log.Info("OnRewardedVideoAvailabilityChanged. IsAvailable: " + (available ? "True" : "False"), "OnRewardedVideoLoaded");
        // A change to unavailable is logged and not reported as a failed request, so a running
        // wait goes on until its timeout.
        if (available) AdRequestResult?.Invoke(AdFormat.RewardedVideo, AdNetworkResult.Fill);
    }

    private void OnRewardedVideoOpened()
    {
        _log.Info("Rewarded Video Shown");
        VorGm.Reporting.SaveAdWatched(AdFormat.RewardedVideo);
        AdStarted?.Invoke(AdFormat.RewardedVideo);
    }

    private void OnRewardedVideoRewarded()
    {
        _log.Info("Rewarded Video Received Reward");
        _videoWatchedState = true;
    }

    private void OnRewardedVideoClicked() => _log.Info("Rewarded Video Clicked");

    private void OnRewardedVideoClosed()
    {
        _log.Info("Rewarded Video Closed");
        // The result is read 0.2 seconds after closing, so a reward callback that arrives just
        // after the close still counts as Watched.
        CoroutineController.DoAfterGivenTime(0.2f, () =>
        {
            if (!Alive(this)) return;
            var result = _videoWatchedState ? AdUserResult.Watched : AdUserResult.Aborted;
            _log.Debug("Rewarded Video Watch State " + result);
            AdFinished?.Invoke(AdFormat.RewardedVideo, result);
            RewardedVideoFinished?.Invoke(_rewardedVideoReason, result, _rewardedVideoParameters);
            // Cleared for the next video after the listeners have run; otherwise an aborted one
            // would count as watched.
            _videoWatchedState = false;
        });
    }

    private void OnRewardedVideoFailedToPlay(AdError error)
    {
        _log.Warning(string.Format(CultureInfo.InvariantCulture, "Warning! Description: {0}, Code: {1}, ErrorCode: {2}", error.Description, error.Code, error.Code), "OnRewardedVideoFailedToPlay");
        // A video that could not be shown ends with AdFinished and Error; RewardedVideoFinished is
        // not raised for it.
        _videoWatchedState = false;
        _log.Debug("Enqueue rewarded video");
        AdFinished?.Invoke(AdFormat.RewardedVideo, AdUserResult.Error);
    }

    /// <summary>
    /// IsRewardedVideoWatchable depends on the connection, so listeners get its new value whenever
    /// that changes.
    /// </summary>
    private void OnConnectionStatusChanged(bool connected) => RewardedVideoWatchableStateChanged?.Invoke(IsRewardedVideoWatchable);

    // ---------------------------------------------------------------- impressions

    private void OnImpressionTracked(AdImpression impression)
    {
        // An impression without revenue is passed on and reported with 0.
        double revenue = 0;
        if (impression.Revenue is { } r)
        {
            _log.Debug("Setting Revenue!", "OnImpressionTracked");
            revenue = r;
        }
        var data = new VorImpressionData
        {
            AdUnit = impression.AdUnit ?? "",
            AdNetwork = impression.AdNetwork ?? "",
            Revenue = revenue,
            Currency = "USD",
            AdFormat = impression.InstanceName ?? "",
            Country = impression.Country ?? "",
            Placement = impression.Placement ?? "",
            EcpmPayload = impression.EncryptedCpm ?? "",
        };
        // Listeners get the data before the checks below, which hold back just the reports to the
        // server.
        S.ImpressionTracked?.Invoke(data);
        _log.Debug("Impression Data: " + impression.AllData);
        if (string.IsNullOrEmpty(impression.AdUnit)) { _log.Warning("AdUnit is NULL or EMPTY!", "OnImpressionTracked"); return; }
        // Banner views are counted here, from the impression; the other two formats are counted
        // when their ad opens.
        if (impression.AdUnit == "banner") VorGm.Reporting.SaveAdWatched(AdFormat.Banner);
        if (string.IsNullOrEmpty(impression.AdNetwork)) { _log.Warning("AdNetwork is NULL or EMPTY!", "OnImpressionTracked"); return; }
        string network = impression.AdNetwork;
        // The instance name is lowercased for the test, so "Bidding" and "BIDDING" both match. A
        // network "abc" is then reported as "abcadvancedbidding".
        if ((impression.InstanceName ?? "").ToLowerInvariant().Contains("bidding", StringComparison.Ordinal)) network += "advancedbidding";
        // Both reports use revenue times 10000, so 0.0025 is sent as 25. Keep the factor the same
        // in the two calls.
        VorGm.Reporting.SaveAdWatched(new ImpressionData { g = "", n = network, f = impression.AdUnit, c = 1, r = revenue * 10000 });
        VorGm.Reporting.UpdateEstimatedAdRevenue(revenue * 10000, AdFormatExtensions.ToAdFormat(impression.AdUnit));
    }

    /// <summary>The network's integration check (a debugging aid).</summary>
    public void ValidateIntegration() => Sdk.ValidateIntegration();
}
