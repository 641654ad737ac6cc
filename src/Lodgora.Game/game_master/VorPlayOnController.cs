using System.Collections;
using System.Globalization;
using Lodgora.Engine;
using Lodgora.PhoneServices;

namespace Lodgora.Game;

/// <summary>
/// Drives the audio-ad service: after every few finished interstitials it plays a short audio ad. It starts the
/// service only when the remote switch allows it and the game-master client is up, passes the player's consent,
/// and tells it when the game or a full-screen ad holds the screen.
/// </summary>
public class VorPlayOnController : Component
{
    public const int ShowAttempts = 3;
    public const float RetryWait = 5f;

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
    private bool _isAdRunning;
    private int _intervalCount;
    private bool _initialized;

    private static IAudioAdService Service => PhoneServices.PlatformServices.AudioAd;

    public static int UserConsent => Prefs.GetInt(VorAd.UserConsentKey, 0);

    public int IntervalCount => _intervalCount;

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
        VorAdController.AdStarted += OnAdStarted;
        VorAdController.AdFinished += OnAdFinished;
        Service.Initialize(_androidAppKey, () => Log.Debug("Initialization is successful"));
        HandleConsent();
    }

    protected override void OnDestroy()
    {
        S.Enabled.ValueUpdated -= Decide;
        if (_initialized)
        {
            VorAdController.AdStarted -= OnAdStarted;
            VorAdController.AdFinished -= OnAdFinished;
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
        if (format is AdFormat.Interstitial or AdFormat.RewardedVideo) _isAdRunning = true;
    }

    private void OnAdFinished(AdFormat format, AdUserResult result)
    {
        if (format is AdFormat.Interstitial or AdFormat.RewardedVideo) _isAdRunning = false;
        if (format != AdFormat.Interstitial || result == AdUserResult.Error) return;
        _intervalCount++;
        Log.Debug(string.Format(CultureInfo.InvariantCulture, "Interstitial finished, Count: {0}", _intervalCount));
        if (_intervalCount != S.Interval.Value) return;
        _intervalCount = 0;
        StartRoutine(ShowRoutine());
    }

    private IEnumerator ShowRoutine()
    {
        yield return new WaitForSeconds(S.Cooldown.Value);
        int tries = ShowAttempts;
        Log.Debug(string.Format(CultureInfo.InvariantCulture, "Trying to show an ad, {0} tries left.", tries));
        while (true)
        {
            while (_isAdRunning) yield return null;
            Log.Debug("Checking ad availability");
            if (Service.IsInitialized)
            {
                Log.Debug("Showing ad");
                Service.Show(played => { if (!played) Log.Warning("Ad is not available"); });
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
