using System.Collections;
using System.Globalization;
using System.Numerics;
using Lodgora.Engine;
using Lodgora.PhoneServices;

namespace Lodgora.Game;

/// <summary>
/// Drives the audio-ad service: after every few finished interstitials it plays an audio logo ad, a small logo with
/// sound tied to a rectangle of the screen. It starts the service only when the remote switch allows it and the
/// game-master client is up, passes the player's consent, and tells it when the game or a full-screen ad holds the screen.
/// </summary>
public class VorPlayOnController : Component
{
    public const int ShowAttempts = 3;
    public const float RetryWait = 5f;
    /// <summary>Seconds before the logo's mute button shows.</summary>
    public const float ActionButtonDelay = 5f;
    /// <summary>The share of the screen's unsafe height the anchor rectangle is lifted by.</summary>
    public const float AnchorLiftFactor = 0.4f;

    private sealed class RunState
    {
        public RemoteBool Enabled = new("playOnEnabled", false);
        public RemoteInt Interval = new("playOnInterval", 2);
        public RemoteFloat Cooldown = new("playOnCooldown", 5f);
        public RemoteString Colour = new("playOnColor", "#FFFFFF");
        public bool? Consent;
    }

    private static RunState S => World.Current.Services.Get<RunState>();

    private static readonly VorLog Log = new("VorPlayOnController", DebugLevels.Debug);

    [SerializeField] private string _androidAppKey = "lodgora-audio-ads";
    [SerializeField] private string _iOSAppKey = "lodgora-audio-ads-ios";
    [SerializeField] private RectTransform? _unitAnchorRect;
    [SerializeField] private AudioAdPosition _position = AudioAdPosition.BottomRight;
    private IAudioLogoAd? _adUnit;
    private bool _isAdBlocked;
    private bool _isAdRunning;
    private int _intervalCount;
    private bool _initialized;

    private static IAudioAdService Service => PhoneServices.PlatformServices.AudioAd;

    public static int UserConsent => Prefs.GetInt(VorAd.UserConsentKey, 0);

    public int IntervalCount => _intervalCount;

    /// <summary>The other mobile platform's key, kept with the scene; this platform starts with the Android key.</summary>
    public string IOSAppKey => _iOSAppKey;

    /// <summary>The rectangle the logo is tied to (its parent carries the canvas) and the place on it; set with the scene.</summary>
    public void SetEditorValues(RectTransform anchor, AudioAdPosition position = AudioAdPosition.BottomRight)
    {
        _unitAnchorRect = anchor;
        _position = position;
    }

    protected override void Start()
    {
        var enabled = S.Enabled;
        if (enabled.IsUpdated) Decide();
        else enabled.ValueUpdated += Decide;
    }

    private void Decide()
    {
        S.Enabled.ValueUpdated -= Decide;
        if (S.Enabled.Value) VorGm.DoAfterInitialized(InitializeService);
    }

    private void InitializeService()
    {
        if (_initialized) return;
        _initialized = true;
        Service.Initialized += OnServiceInitialized;
        Service.InitializationFailed += OnServiceInitializationFailed;
        VorAdController.AdFinished += OnAdFinished;
        VorAdController.AdStarted += OnAdStarted;
        Service.SetLogLevel(AudioAdLogLevel.None);
        // the iOS key is not used on this platform
        Service.Initialize(_androidAppKey, "");
        HandleConsent();
        var colour = S.Colour;
        if (colour.IsUpdated) BuildAdUnit();
        else
        {
            colour.ValueUpdated += BuildAdUnit;
            // settings that came without the colour keep its default: waiting for it would leave the ads off for the
            // run (a frame later, since this may run while the settings are still being handed round)
            if (RemoteSettings.Provider.IsRemoteSettingsReceived) StartRoutine(BuildAdUnitNextFrame());
        }
    }

    private void OnServiceInitialized()
    {
        Log.Debug("Initialization is successful");
        string id = Prefs.GetString(DeviceUtility.GameMasterDeviceIdKey, "");
        Service.SetPlayerId(id.Length > 0 ? id : DeviceUtility.GetDeviceUniqueId());
    }

    private static void OnServiceInitializationFailed(string errorParam, string error)
        => Log.Warning(string.Format(CultureInfo.InvariantCulture, "Initialization failed with errorParam: {0}, error: {1}", errorParam, error));

    private IEnumerator BuildAdUnitNextFrame()
    {
        yield return null;
        BuildAdUnit();
    }

    private void BuildAdUnit()
    {
        S.Colour.ValueUpdated -= BuildAdUnit;
        if (_adUnit is not null) return;
        var unit = Service.CreateAudioLogoAd();
        _adUnit = unit;
        unit.SetProgressBar(Color.White);
        if (Color.TryParseHex(S.Colour.Value, out var background)) unit.SetVisualization(Color.White, background);
        unit.SetActionButton(AudioAdActionButton.Mute, ActionButtonDelay);
        if (_unitAnchorRect is { } anchor)
        {
            float lift = AnchorLiftFactor * (Screen.Height - Screen.SafeArea.Height);
            anchor.Position += new Vector3(0f, lift, 0f);
        }
        unit.AdBlocked += OnAdBlocked;
        unit.AvailabilityChanged += OnAvailabilityChanged;
        Log.Debug("Linking Logo");
        var canvas = _unitAnchorRect?.Parent?.GameObject.GetComponentInParent<Canvas>(true);
        if (_unitAnchorRect is not null && canvas is not null) unit.LinkLogoToRectTransform(_position, _unitAnchorRect, canvas, true);
        else Log.Warning("The logo's anchor rectangle or its canvas is missing; the logo is not linked.");
        Log.Debug("Logo Linked");
    }

    private void OnAdBlocked()
    {
        Log.Debug("Ad blocked");
        _isAdBlocked = true;
    }

    private void OnAvailabilityChanged(bool available)
    {
        Log.Debug(string.Format(CultureInfo.InvariantCulture, "Ad availability {0}", available ? "True" : "False"));
        _isAdBlocked = !available;
    }

    protected override void OnDestroy()
    {
        S.Enabled.ValueUpdated -= Decide;
        S.Colour.ValueUpdated -= BuildAdUnit;
        if (_initialized)
        {
            Service.Initialized -= OnServiceInitialized;
            Service.InitializationFailed -= OnServiceInitializationFailed;
            VorAdController.AdFinished -= OnAdFinished;
            VorAdController.AdStarted -= OnAdStarted;
        }
        if (_adUnit is not null)
        {
            _adUnit.AdBlocked -= OnAdBlocked;
            _adUnit.AvailabilityChanged -= OnAvailabilityChanged;
        }
        base.OnDestroy();
    }

    /// <summary>The consent passed last in this run, or null.</summary>
    public static bool? Consent => S.Consent;
    public static bool DoNotSell => S.Consent is false;

    public static void SetConsent(bool consent)
    {
        S.Consent = consent;
        Log.Warning(string.Format(CultureInfo.InvariantCulture, "Consent is set to {0}", consent ? "True" : "False"));
        Service.SetDoNotSell(!consent);
        Service.SetConsent(consent);
    }

    public void HandleConsent() => StartRoutine(ConsentStep());

    private static IEnumerator ConsentStep()
    {
        yield return WaitForFixedUpdate.Instance;
        int consent = UserConsent;
        if (consent != 0) SetConsent(consent == 1);
    }

    private void OnAdStarted(AdFormat format)
    {
        if (format is not (AdFormat.Interstitial or AdFormat.RewardedVideo)) return;
        _isAdRunning = true;
        Service.SetApplicationPaused(true);
    }

    private void OnAdFinished(AdFormat format, AdUserResult result)
    {
        if (format is AdFormat.Interstitial or AdFormat.RewardedVideo)
        {
            _isAdRunning = false;
            Service.SetApplicationPaused(false);
        }
        if (format != AdFormat.Interstitial || result == AdUserResult.Error) return;
        _intervalCount++;
        Log.Debug(string.Format(CultureInfo.InvariantCulture, "Interstitial finished, Count: {0}", _intervalCount));
        if (_intervalCount != S.Interval.Value) return;
        _intervalCount = 0;
        StartRoutine(ShowRoutine());
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (_initialized) Service.SetApplicationPaused(_isAdRunning || paused);
    }

    private IEnumerator ShowRoutine()
    {
        yield return new WaitForSeconds(S.Cooldown.Value);
        int tries = ShowAttempts;
        Log.Debug(string.Format(CultureInfo.InvariantCulture, "Trying to show an ad, {0} tries left.", tries));
        while (true)
        {
            while (_isAdBlocked) yield return null;
            Log.Debug("Checking ad availability");
            if (_adUnit is { } unit && unit.IsAdAvailable())
            {
                Log.Debug("Showing ad");
                unit.ShowAd();
                yield break;
            }
            Log.Warning("Ad is not available");
            tries--;
            yield return new WaitForSeconds(RetryWait);
            if (tries <= 0) yield break;
            Log.Debug(string.Format(CultureInfo.InvariantCulture, "Trying to show an ad, {0} tries left.", tries));
        }
    }
}
