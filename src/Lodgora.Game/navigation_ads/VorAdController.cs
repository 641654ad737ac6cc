/*
 * Decides when an interstitial may be asked for and whether the banner and interstitial are on at
 * all, and leaves showing the ads to VorAd. OnAwake hooks the wrapper's events. Start then works
 * out the first cooldown and restores a stored ads-off window, after which the ad formats are
 * switched on or a timer is set to do so. From there the state hangs on two UTC dates, one for the
 * next interstitial and one for the end of the window, both compared with the device clock.
 * Wrapper events come back through private handlers that update those dates first and then raise
 * the matching static event.
 */
using System.Globalization;
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>What a request for an interstitial gave.</summary>
public static class StartInterstitialResult
{
    /// <summary>
    /// StartInterstitial answers with these texts and keeps the latest one in
    /// LastStartInterstitialResult, so callers compare strings, not enum values.
    /// </summary>
    public const string OnCooldown = "OnCooldown";
    public const string RateUs = "RateUs";
    public const string AdFailed = "AdFailed";
    public const string AdStarted = "AdStarted";
}

public static class AdFormatExtensions
{
    /// <summary>The format named in an ad-unit text ("banner", "interstitial", "rewarded…"), else None.</summary>
    public static AdFormat ToAdFormat(this string? adUnit)
    {
        // Null and empty text both give None, so callers need no check of their own.
        if (string.IsNullOrEmpty(adUnit)) return AdFormat.None;
        // The match is case-sensitive and the first hit wins, so the order of the tests matters:
        // "banner_main" gives Banner, "Banner_main" gives None, and a text holding both
        // "interstitial" and "rewarded" gives Interstitial.
        if (adUnit.Contains("banner", StringComparison.Ordinal)) return AdFormat.Banner;
        if (adUnit.Contains("interstitial", StringComparison.Ordinal)) return AdFormat.Interstitial;
        if (adUnit.Contains("rewarded", StringComparison.Ordinal)) return AdFormat.RewardedVideo;
        return AdFormat.None;
    }
}

/// <summary>
/// The game's ad API, beside <see cref="VorAd"/> on the same scene object: the interstitial cooldown (longer on the
/// very first session, moved when the server's value comes late), forced ads that a no-ads purchase switches off,
/// the timed ads-off window, the banner shown only while online, and the wrapper's events as static events.
/// </summary>
public class VorAdController : SingletonBehaviour<VorAdController>
{
    /// <summary>
    /// Only the presence of this key counts: Start takes a missing key as the first session, then
    /// writes 0 so that later runs find it.
    /// </summary>
    public const string IsFirstTimeKey = "gmAdIsFirstTime";
    public const string IsAdsActiveKey = "gmIsAdsActive";
    public const string ShownInterstitialCountKey = "gmShownInterstitialCount";
    public const string AdsDisabledUntilKey = "gmAdsDisabledUntil";

    /// <summary>
    /// Holds the subscribers of the static events. It is reached through the current World's
    /// services and not kept in static fields, so a handler must be added, removed and raised under
    /// the same world for the three to meet.
    /// </summary>
    private sealed class RunState
    {
        public Action? InterstitialCantBeWatched;
        public Action<AdFormat, AdNetworkResult>? AdRequestResult;
        public Action<AdFormat>? AdStarted;
        public Action<AdFormat, AdUserResult>? AdFinished;
        public Action<string, AdUserResult, IReadOnlyDictionary<string, object?>?>? RewardedVideoFinished;
        public Action<bool>? BannerVisibilityStateChanged;
        public Action<bool>? RewardedVideoWatchableStateChanged;
        public Action? RewardedVideoStartRequestReceivedLocally;
        public Action? InterstitialStartAttempted;
        public Action? StartedToWaitForRewardedVideo;
        public Action? StoppedToWaitForRewardedVideo;
        public Action? DisableForcedAdTimerFinished;
        public Action? RewardedStartAttempted;
        public Action<bool>? IsForcedAdsActiveChanged;
    }

    /// <summary>
    /// Looked up anew on each access, so nothing here holds on to the state of a world that is no
    /// longer current. It needs a current world.
    /// </summary>
    private static RunState S => World.Current.Services.Get<RunState>();

    /// <summary>
    /// Each static event below stores its handlers in RunState, so code can subscribe without
    /// holding a controller instance.
    /// </summary>
    public static event Action? InterstitialCantBeWatched { add => S.InterstitialCantBeWatched += value; remove => S.InterstitialCantBeWatched -= value; }
    public static event Action<AdFormat, AdNetworkResult>? AdRequestResult { add => S.AdRequestResult += value; remove => S.AdRequestResult -= value; }
    public static event Action<AdFormat>? AdStarted { add => S.AdStarted += value; remove => S.AdStarted -= value; }
    public static event Action<AdFormat, AdUserResult>? AdFinished { add => S.AdFinished += value; remove => S.AdFinished -= value; }
    public static event Action<string, AdUserResult, IReadOnlyDictionary<string, object?>?>? RewardedVideoFinished { add => S.RewardedVideoFinished += value; remove => S.RewardedVideoFinished -= value; }
    public static event Action<bool>? BannerVisibilityStateChanged { add => S.BannerVisibilityStateChanged += value; remove => S.BannerVisibilityStateChanged -= value; }
    public static event Action<bool>? RewardedVideoWatchableStateChanged { add => S.RewardedVideoWatchableStateChanged += value; remove => S.RewardedVideoWatchableStateChanged -= value; }
    public static event Action? RewardedVideoStartRequestReceivedLocally { add => S.RewardedVideoStartRequestReceivedLocally += value; remove => S.RewardedVideoStartRequestReceivedLocally -= value; }
    public static event Action? InterstitialStartAttempted { add => S.InterstitialStartAttempted += value; remove => S.InterstitialStartAttempted -= value; }
    public static event Action? StartedToWaitForRewardedVideo { add => S.StartedToWaitForRewardedVideo += value; remove => S.StartedToWaitForRewardedVideo -= value; }
    public static event Action? StoppedToWaitForRewardedVideo { add => S.StoppedToWaitForRewardedVideo += value; remove => S.StoppedToWaitForRewardedVideo -= value; }
    public static event Action? DisableForcedAdTimerFinished { add => S.DisableForcedAdTimerFinished += value; remove => S.DisableForcedAdTimerFinished -= value; }
    public static event Action? RewardedStartAttempted { add => S.RewardedStartAttempted += value; remove => S.RewardedStartAttempted -= value; }
    public static event Action<bool>? IsForcedAdsActiveChanged { add => S.IsForcedAdsActiveChanged += value; remove => S.IsForcedAdsActiveChanged -= value; }

    private readonly VorLog Log = new("VorAdController", DebugLevels.Debug);

    private VorAd? _vorAd;
    private RealtimeStopwatch _rewardedVideoStopwatch;
    /// <summary>
    /// Tells whether Start set up the stopwatch, which depends on a rewarded-video setting. Both
    /// rewarded handlers test it before touching the stopwatch.
    /// </summary>
    private bool _hasStopwatch;
    private bool _isFirstSession;
    /// <summary>
    /// The cooldown the first wait was started with. It stays as the baseline from which a late
    /// server value is turned into a difference.
    /// </summary>
    private int _initialInterstitialCooldown;
    /// <summary>
    /// Not null only while a late cooldown value is awaited. It also tells OnDestroy which setting
    /// to unsubscribe from.
    /// </summary>
    private RemoteInt? _waitingSetting;
    private bool _subscribed;

    /// <summary>
    /// Empty until StartInterstitial has run once.
    /// </summary>
    public string LastStartInterstitialResult { get; private set; } = "";
    public DateTime AdsDisabledUntilDate { get; private set; } = DateTime.MinValue;
    public RemoteInt? InterstitialCooldown { get; private set; }
    public RemoteInt? InterstitialCooldownForFirstSession { get; private set; }
    public DateTime InterstitialLastShownAt { get; private set; } = DateTime.MinValue;
    /// <summary>
    /// Seconds that ResetInterstitialCooldown counts from now. It is -1 until Start sets it, so a
    /// reset before then gives a date one second in the past and no cooldown.
    /// </summary>
    public int CurrentInterstitialCooldown { get; private set; } = -1;
    /// <summary>
    /// Earliest moment an interstitial may start. Starting one does not move this date; finishing
    /// one as Watched does.
    /// </summary>
    public DateTime NextInterstitalDate { get; private set; }
    public bool IsFirstSession => _isFirstSession;

    /// <summary>
    /// Found on first use and cached: the component on the same object comes first, then the global
    /// instance. OnDestroy reads the field instead, so that teardown does not trigger a lookup.
    /// </summary>
    public VorAd VorAd => _vorAd ??= GameObject.GetComponent<VorAd>() ?? VorAd.Instance!;

    /// <summary>
    /// All date arithmetic in this class goes through this UTC clock. DateTime comparison ignores
    /// the kind, so mixing in a local time would shift the cooldown and the window by the zone
    /// offset.
    /// </summary>
    private static DateTime Now => DeviceClock.UtcNow;

    protected override void OnAwake()
    {
        // A second subscription would run each handler twice, counting one watched interstitial as
        // two and raising each static event twice.
        if (_subscribed) return;
        _subscribed = true;
        var ad = VorAd;
        ad.AdRequestResult += OnAdRequestResult;
        ad.AdStarted += OnAdStarted;
        ad.AdFinished += OnAdFinished;
        ad.RewardedVideoFinished += OnRewardedVideoFinished;
        ad.BannerVisibilityStateChanged += OnBannerVisibilityStateChanged;
        ad.RewardedVideoWatchableStateChanged += OnRewardedVideoWatchableStateChanged;
        ad.RewardedVideoStartRequestReceivedLocally += OnRewardedVideoStartRequestReceivedLocally;
        ad.InterstitialStartAttempted += OnInterstitialStartAttempted;
        ad.StartedToWaitForRewardedVideo += OnStartedToWaitForRewardedVideo;
        ad.StoppedToWaitForRewardedVideo += OnStoppedToWaitForRewardedVideo;
        ad.RewardedAttempted += OnRewardedAttempted;
        VorGMPurchaseController.PurchaseItemSuccessful += OnPurchaseItemSuccessful;
    }

    private void OnPurchaseItemSuccessful(VorGMPurchaseController.LocalProduct product, bool userInitiated)
    {
        // The setter does the whole job: it switches the wrapper, stores the flag and raises the
        // change event. It runs whether or not the user initiated the purchase.
        if (product.GMPurchaseProduct.IsNoAds) IsForcedAdsActive = false;
    }

    protected override void Start()
    {
        DontDestroyOnLoad(GameObject);
        Log.Debug("VorAdController Start");
        // Must be read before the key is written on the next line, or no session would ever count
        // as the first.
        _isFirstSession = !Prefs.HasKey(IsFirstTimeKey);
        if (_isFirstSession) Prefs.SetInt(IsFirstTimeKey, 0);

        InterstitialCooldown = new RemoteInt("interstitialCooldown", 30);
        // Both settings are created in every session, because OnAdFinished uses the ordinary
        // cooldown after a watched interstitial even when the session began with the longer one.
        InterstitialCooldownForFirstSession = new RemoteInt("postponeInterstitialsOnFirstSession", 120);
        var setting = _isFirstSession ? InterstitialCooldownForFirstSession : InterstitialCooldown;
        _initialInterstitialCooldown = setting.Value;
        // The wait starts at once with the value at hand. If the server's value is still to come,
        // OnCooldownSettingUpdated corrects the date later.
        if (!setting.IsUpdated)
        {
            Log.Debug(_isFirstSession ? "InterstitialCooldownForFirstSession not updated yet. Wait for update" : "InterstitialCooldown not updated yet. Wait for update", "Start");
            _waitingSetting = setting;
            setting.ValueUpdated += OnCooldownSettingUpdated;
        }
        CurrentInterstitialCooldown = _initialInterstitialCooldown;
        NextInterstitalDate = Now.AddSeconds(_initialInterstitialCooldown);

        if (VorAd.RewardedVideoSettings.ExtendNextInterstitialDateByRewardedDuration)
        {
            Log.Debug("Allocating stopwatch to adjust next interstitial date...");
            _rewardedVideoStopwatch = new RealtimeStopwatch();
            _hasStopwatch = true;
        }
        Log.Debug(string.Format(CultureInfo.InvariantCulture, "InterstitialInitialCooldown: {0}, NextInterstitalDate: {1}", _initialInterstitialCooldown, NextInterstitalDate.ToString("G", CultureInfo.InvariantCulture)), "Start");

        string until = Prefs.GetString(AdsDisabledUntilKey, "");
        // The stored text carries no zone, so it is read as UTC to match Now. Empty or unreadable
        // text leaves the date at DateTime.MinValue, which means no window.
        if (until.Length > 0 && DateTime.TryParse(until, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var date))
            AdsDisabledUntilDate = date;

        // A window still running from an earlier session keeps forced ads off and restarts its
        // timer. Otherwise the formats are switched on straight away.
        if (AdsDisabledUntilDate > Now) StartEnableAdTimer();
        else InitializeAds();
    }

    private void OnCooldownSettingUpdated()
    {
        // Runs once per wait: it unsubscribes and clears the field before using the value, so
        // later updates of the setting do not shift the date again.
        var setting = _waitingSetting;
        if (setting is null) return;
        setting.ValueUpdated -= OnCooldownSettingUpdated;
        _waitingSetting = null;
        // Moves the date by the difference instead of restarting the wait, so time already waited
        // still counts. Started with 120 and updated to 90, the difference is -30 and the next
        // interstitial comes 30 seconds earlier.
        int difference = setting.Value - _initialInterstitialCooldown;
        CurrentInterstitialCooldown += difference;
        NextInterstitalDate = NextInterstitalDate.AddSeconds(difference);
        Log.Debug(string.Format(CultureInfo.InvariantCulture, "Cooldown Dif: {0}, NextInterstitalDate: {1}", difference, NextInterstitalDate.ToString("G", CultureInfo.InvariantCulture)),
            _isFirstSession ? "OnInterstitialCooldownForFirstSessionUpdated" : "OnInterstitialCooldownUpdated");
    }

    protected override void OnDestroy()
    {
        // The setting can outlive this object, so its handler goes first, ahead of the early
        // return below.
        if (_waitingSetting is not null) _waitingSetting.ValueUpdated -= OnCooldownSettingUpdated;
        if (_subscribed && World.HasCurrent) VorGMPurchaseController.PurchaseItemSuccessful -= OnPurchaseItemSuccessful;
        // With the wrapper never found or already destroyed there is nothing left to unhook from
        // it.
        if (!_subscribed || _vorAd is null || !Alive(_vorAd)) return;
        var ad = _vorAd;
        ad.AdRequestResult -= OnAdRequestResult;
        ad.AdStarted -= OnAdStarted;
        ad.AdFinished -= OnAdFinished;
        ad.RewardedVideoFinished -= OnRewardedVideoFinished;
        ad.BannerVisibilityStateChanged -= OnBannerVisibilityStateChanged;
        ad.RewardedVideoWatchableStateChanged -= OnRewardedVideoWatchableStateChanged;
        ad.RewardedVideoStartRequestReceivedLocally -= OnRewardedVideoStartRequestReceivedLocally;
        ad.InterstitialStartAttempted -= OnInterstitialStartAttempted;
        ad.StartedToWaitForRewardedVideo -= OnStartedToWaitForRewardedVideo;
        ad.StoppedToWaitForRewardedVideo -= OnStoppedToWaitForRewardedVideo;
        ad.RewardedAttempted -= OnRewardedAttempted;
    }

    // ---------------------------------------------------------------- operations

    public virtual void InitializeAds() => VorAd.ToggleAds(IsForcedAdsActive, IsForcedAdsActive, true);

    public virtual void StartBanner()
    {
        Log.Debug("Starting Banner", "StartBanner");
        VorAd.StartBannerAd();
    }

    public virtual string StartInterstitial()
    {
        string result;
        // On cooldown the wrapper is not asked at all; subscribers of InterstitialCantBeWatched
        // are told instead. AdFailed means the wrapper was asked and returned false.
        if (IsInterstitialInCooldown)
        {
            Log.Warning("Interstitial can't be watched now. Wait " + RemainingInterstitialCooldown.ToString(CultureInfo.InvariantCulture) + " seconds.", "StartInterstitial");
            S.InterstitialCantBeWatched?.Invoke();
            result = StartInterstitialResult.OnCooldown;
        }
        else if (VorAd.StartInterstitialAd())
        {
            Log.Info("Interstitial can be watched now: " + NextInterstitalDate.ToString("G", CultureInfo.InvariantCulture), "StartInterstitial");
            result = StartInterstitialResult.AdStarted;
        }
        else result = StartInterstitialResult.AdFailed;
        LastStartInterstitialResult = result;
        return result;
    }

    public virtual void StartRewarded(string reason, Dictionary<string, object?>? parameters = null)
    {
        Log.Info("Starting rewarded video with reason: " + reason, "StartAd");
        VorAd.StartRewardedVideo(reason, parameters);
    }

    public bool IsBannerReady => VorAd.IsBannerReady;
    public bool IsInterstitialReady => VorAd.IsInterstitialReady;
    public bool IsRewardedVideoReady => VorAd.IsRewardedVideoReady;
    public bool IsRewardedVideoCaching => VorAd.IsRewardedVideoWatchable;
    /// <summary>
    /// Needs a connection as well as a video that is ready or already active, so a loaded video
    /// does not count while offline.
    /// </summary>
    public bool IsRewardedVideoWatchable => InternetConnectionController.HasConnection && (VorAd.IsRewardedVideoReady || VorAd.IsRewardedVideoActive);
    public bool IsBannerVisible => VorAd.IsBannerVisible;

    /// <summary>
    /// Forced ads (banner and interstitial) are on: not switched off by a no-ads purchase and no ads-off window
    /// running. Setting it switches the wrapper's banner and interstitial and stores the state.
    /// </summary>
    public static bool IsForcedAdsActive
    {
        // A missing key counts as on. The ads-off window is considered only while a controller
        // instance exists, since the date lives on it.
        get => Prefs.GetInt(IsAdsActiveKey, 1) == 1 && !PlayerData.NoAdsPurchased && !(HasInstance && Instance!.AdsDisabledUntilDate > Now);
        set
        {
            // The arguments are inverted because ToggleAds here takes "remove" flags; the last
            // false leaves rewarded videos alone. Without an instance only the flag is stored, and
            // InitializeAds applies it later.
            if (HasInstance) Instance!.ToggleAds(!value, !value, false);
            Prefs.SetInt(IsAdsActiveKey, value ? 1 : 0);
            // Raised after the flag is stored, so handlers see the new setting. It carries the
            // assigned value, while the getter may still be false because of a purchase or a
            // running window.
            S.IsForcedAdsActiveChanged?.Invoke(value);
        }
    }

    /// <summary>Raises <see cref="AdStarted"/> as the wrapper does when a full-screen ad starts.</summary>
    public static void RaiseAdStarted(AdFormat format) => S.AdStarted?.Invoke(format);

    /// <summary>
    /// True removes a format here, whereas InitializeAds passes true to VorAd.ToggleAds to keep one
    /// on. Mind the opposite sense when swapping one call for the other.
    /// </summary>
    public void ToggleAds(bool removeBanner, bool removeInterstitial, bool removeRewarded) => VorAd.RemoveAds(removeBanner, removeInterstitial, removeRewarded);

    public static int ShownInterstitialCount { get => Prefs.GetInt(ShownInterstitialCountKey, 0); set => Prefs.SetInt(ShownInterstitialCountKey, value); }

    public bool IsInterstitialInCooldown => NextInterstitalDate > Now;
    /// <summary>
    /// Turns negative once the date has passed, so test IsInterstitialInCooldown before showing it
    /// as a wait.
    /// </summary>
    public double RemainingInterstitialCooldown => (NextInterstitalDate - Now).TotalSeconds;

    /// <summary>Shows an interstitial at once, past every check (a debugging aid).</summary>
    public void ForceShowInterstitial() => AdsNetworks.Current.ShowInterstitial();

    public void DisableAllAds() => VorAd.DisableAllAds();

    /// <summary>The player's consent from the consent overlay (stored).</summary>
    public void SetContent(bool isAllowed) => VorAd.SetConsent(isAllowed, true);

    public void ResetInterstitialCooldown() => NextInterstitalDate = Now.AddSeconds(CurrentInterstitialCooldown);
    /// <summary>
    /// The cooldown test is a strict "later than now", so setting the date to now ends the wait at
    /// once.
    /// </summary>
    public void RemoveInterstitialCooldown() => NextInterstitalDate = Now;

    public void DelayInterstitialAdsFor(int seconds)
    {
        // Zero and negative values are ignored. The delay counts from the end of a running ads-off
        // window, else from now, and replaces the current date: with 60 seconds of window left, a
        // delay of 30 allows the next interstitial in 90.
        if (seconds <= 0) return;
        var start = AdsDisabledUntilDate > Now ? AdsDisabledUntilDate : Now;
        NextInterstitalDate = start.AddSeconds(seconds);
    }

    /// <summary>A purchase of a product marked no-ads switches forced ads off for good.</summary>
    public void OnNoAdsPurchased() => IsForcedAdsActive = false;

    // ---------------------------------------------------------------- ads-off window

    public void DisableForcedAdsFor(int minutes)
    {
        if (minutes <= 0) return;
        // A running window is extended, not restarted: 5 minutes bought with 6 still left give 11.
        var start = AdsDisabledUntilDate > Now ? AdsDisabledUntilDate : Now;
        var end = start.AddMinutes(minutes);
        Prefs.SetString(AdsDisabledUntilKey, end.ToString(CultureInfo.InvariantCulture));
        Log.Debug("Disable adds until: " + end.ToString(CultureInfo.InvariantCulture));
        // Must be set before StartEnableAdTimer, which works out its delay from this date.
        AdsDisabledUntilDate = end;
        ToggleBannerVisibility(false);
        StartEnableAdTimer();
    }

    /// <summary>
    /// Number of the newest timer. Callbacks started earlier see a different number and do nothing.
    /// </summary>
    private int _enableTimerId;

    private void StartEnableAdTimer()
    {
        if (AdsDisabledUntilDate == DateTime.MinValue) return;
        // Negative if the window has just ended, hence the clamp to zero where the timer is
        // started.
        double remaining = (AdsDisabledUntilDate - Now).TotalSeconds;
        Log.Debug("Enable After:" + remaining.ToString(CultureInfo.InvariantCulture), "StartEnableAdTimer");
        VorAd.ToggleAds(false, false, true);
        // Pending timers are not cancelled, only outdated. If a 10-minute window gets 5 more
        // minutes at minute 4, the first timer fires at minute 10, finds id 1 against 2 and
        // returns, and the second ends the window at minute 15.
        int id = ++_enableTimerId;
        CoroutineController.DoAfterGivenTime((float)Math.Max(0, remaining), () =>
        {
            if (!Alive(this) || id != _enableTimerId) return;
            // the wall clock may trail the timer by a frame: wait for the window's real end
            if (AdsDisabledUntilDate > Now) { StartEnableAdTimer(); return; }
            Log.Debug("Try to enable ads. IsAdsActive: " + (IsForcedAdsActive ? "True" : "False"));
            // The state is read again here, so a no-ads purchase made during the window keeps the
            // banner and interstitial off. DisableForcedAdTimerFinished is raised either way.
            VorAd.ToggleAds(IsForcedAdsActive, IsForcedAdsActive, true);
            S.DisableForcedAdTimerFinished?.Invoke();
        });
    }

    public void ToggleBannerVisibility(bool toggle)
    {
        // With no cached wrapper and a dead scene object, the VorAd lookup below would have
        // nothing to search.
        if (_vorAd is null && !Alive(GameObject)) return;
        Log.Warning("Toggle Banner: " + (toggle ? "True" : "False"), "ToggleBannerVisibility");
        // Hiding always goes through, but showing is turned into hiding while offline.
        VorAd.ToggleBannerVisibility(toggle && InternetConnectionController.HasConnection);
    }

    /// <summary>The network's integration check (a debugging aid).</summary>
    public void ValidateIntegration() => VorAd.ValidateIntegration();

    // ---------------------------------------------------------------- re-raised events

    private void OnAdRequestResult(AdFormat format, AdNetworkResult result) => S.AdRequestResult?.Invoke(format, result);
    private void OnAdStarted(AdFormat format) => S.AdStarted?.Invoke(format);

    private void OnAdFinished(AdFormat format, AdUserResult result)
    {
        // Only an interstitial that was watched restarts the cooldown and raises the stored count;
        // other formats and results are just passed on. The fallback of 30 serves when Start has
        // not yet created the setting.
        if (format == AdFormat.Interstitial && result == AdUserResult.Watched)
        {
            int cooldown = InterstitialCooldown?.Value ?? 30;
            CurrentInterstitialCooldown = cooldown;
            InterstitialLastShownAt = Now;
            NextInterstitalDate = Now.AddSeconds(cooldown);
            ShownInterstitialCount++;
            Log.Info("Next time interstitial will be watched: " + NextInterstitalDate.ToString("G", CultureInfo.InvariantCulture), "AdFinished");
        }
        // Raised last, so subscribers already see the new date and count.
        S.AdFinished?.Invoke(format, result);
    }

    private void OnRewardedVideoFinished(string reason, AdUserResult result, Dictionary<string, object?> parameters)
    {
        // Pushes the next interstitial back by the time the rewarded video took, whatever its
        // result: a date of 12:00:30 and 25 seconds measured give 12:00:55.
        if (_hasStopwatch)
        {
            Log.Debug("Next interstitial date adjust stopwatch is paused!");
            _rewardedVideoStopwatch.Stop();
            double seconds = _rewardedVideoStopwatch.ElapsedSeconds;
            Log.Debug("Duration of the rewarded ad is: " + seconds.ToString(CultureInfo.InvariantCulture));
            Log.Debug("Interstitial date before adjustment: " + NextInterstitalDate.ToString("G", CultureInfo.InvariantCulture));
            NextInterstitalDate = NextInterstitalDate.AddSeconds(seconds);
            Log.Debug("Adjusted interstitial date is: " + NextInterstitalDate.ToString("G", CultureInfo.InvariantCulture));
        }
        S.RewardedVideoFinished?.Invoke(reason, result, parameters);
    }

    private void OnBannerVisibilityStateChanged(bool visible) => S.BannerVisibilityStateChanged?.Invoke(visible);
    private void OnRewardedVideoWatchableStateChanged(bool watchable) => S.RewardedVideoWatchableStateChanged?.Invoke(watchable);

    private void OnRewardedVideoStartRequestReceivedLocally()
    {
        if (_hasStopwatch)
        {
            Log.Debug("Received local rewarded video start call, starting stopwatch to adjust next interstitial date!");
            // Measuring starts at the request, so any wait before the video shows is included.
            // Restart begins from zero, which keeps an earlier video's time out of the next
            // adjustment.
            _rewardedVideoStopwatch.Restart();
        }
        S.RewardedVideoStartRequestReceivedLocally?.Invoke();
    }

    private void OnInterstitialStartAttempted() => S.InterstitialStartAttempted?.Invoke();
    private void OnStartedToWaitForRewardedVideo() => S.StartedToWaitForRewardedVideo?.Invoke();
    private void OnStoppedToWaitForRewardedVideo() => S.StoppedToWaitForRewardedVideo?.Invoke();
    private void OnRewardedAttempted() => S.RewardedStartAttempted?.Invoke();
}
