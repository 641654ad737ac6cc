/*
 * Plays the part of an ads network by drawing outcomes from a seeded generator and answering
 * through events. Load draws the delay and the outcome when it is called, and After hands the
 * answer to a routine of the current world, whose action updates the flags of that ad kind and
 * raises the events. A show needs a loaded ad and uses it up; AdShowView then runs it and reports
 * back to OnShowEnded, which frees _show and queues the closing events. Init comes before the
 * loads, since they take their app key from it, and it also starts the rewarded loads, which renew
 * themselves.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Lodgora.Engine;

namespace Lodgora.PhoneServices;

/// <summary>How a load of the ads network ends.</summary>
public enum AdLoadOutcome { Fill, NoFill, Fail }

/// <summary>
/// An ads network on this machine. Loads answer after 0.5 to 3 s of real time and fill with <see cref="FillChance"/>;
/// no fill comes as code 509 or 606, a failure as 500; offline or without an app key every load fails. A show is a
/// full-screen overlay over everything that takes all input, with a countdown, a close button and Escape:
/// an interstitial plays 5 to 15 s and may be closed after 5 s, a rewarded video 15 to 30 s and may be closed any time,
/// the reward coming only at its end. Every show ends with exactly one Closed or ShowFailed. Answers come on the main
/// thread, never inside the call that caused them; the draws come from a generator of its own, so a seed repeats a run.
/// </summary>
public sealed class AdsNetworkSimulation : IAdsNetwork
{
    public const int NoFillCode = 509;
    public const int NoFillCodeOther = 606;
    public const int FailureCode = 500;
    public const int OfflineCode = 520;
    public const float InterstitialClosableAfter = 5f;
    /// <summary>Real seconds before a failed rewarded load is tried again.</summary>
    public const float RewardedRetrySeconds = 5f;
    public const int OverlaySortingOrder = 5000;
    public const int BannerSortingOrder = 4000;
    public const float BannerHeight = 76f;

    private static readonly string[] Networks = ["Meadow", "Harbor", "Lantern"];
    private static readonly string[] Countries = ["GB", "DE", "US", "FR", "TR"];

    private readonly Random _random;
    /// <summary>
    /// Scripted outcomes waiting per kind, taken in the order they were added. Load indexes this
    /// directly, so a new ad kind needs its queue here.
    /// </summary>
    private readonly Dictionary<AdUnitKind, Queue<AdLoadOutcome>> _scripts = new()
    {
        [AdUnitKind.Banner] = new(),
        [AdUnitKind.Interstitial] = new(),
        [AdUnitKind.RewardedVideo] = new(),
    };
    /// <summary>
    /// A set, so marking a kind twice before its next show still fails one show. The mark is
    /// removed only when a show gets past the other checks, and stays if the show was refused for
    /// another reason.
    /// </summary>
    private readonly HashSet<AdUnitKind> _failNextShow = new();
    private readonly Dictionary<AdUnitKind, string> _appKeys = new();
    private readonly List<string> _events = new();
    /// <summary>
    /// Null means no extra delay. ShowRewardedVideo clears it once a show is accepted; a refused
    /// show leaves it for the next one.
    /// </summary>
    private float? _nextRewardedOpenDelay;

    /// <summary>
    /// The hidden flag outlives a load: a banner that arrives after HideBanner is kept as loaded
    /// but is not put up until DisplayBanner.
    /// </summary>
    private bool _bannerLoading, _bannerLoaded, _bannerHidden;
    private bool _interstitialLoading, _interstitialReady;
    private bool _rewardedLoading, _rewardedAvailable;
    private AdShowView? _show;
    private GameObject? _banner;

    public AdsNetworkSimulation(int seed = 1, float fillChance = 0.85f)
    {
        // A run repeats only if the calls come in the same order too, because loads, show lengths
        // and impressions all draw from this one generator.
        _random = new Random(seed);
        FillChance = fillChance;
    }

    /// <summary>The chance that a load fills (the program's --ad-fill).</summary>
    public float FillChance { get; set; }

    /// <summary>Whether the device is online; the platform's network by default.</summary>
    public Func<bool> IsOnline { get; set; } = () => Platform.Network.IsReachable;

    /// <summary>What happened, in order: calls, answers and shows, as one line each.</summary>
    public IReadOnlyList<string> Events => _events;

    public bool Consent { get; private set; }
    public string UserId { get; private set; } = "";
    public bool IsPaused { get; private set; }
    public IReadOnlyDictionary<string, string> MetaData => _metaData;
    private readonly Dictionary<string, string> _metaData = new(StringComparer.Ordinal);

    /// <summary>The show on the screen, or null.</summary>
    public AdShowView? Show => _show;
    public bool IsShowing => _show is not null;
    /// <summary>The banner strip while it is displayed, or null.</summary>
    public GameObject? Banner => _banner;
    public bool IsBannerDisplayed => _banner is not null;

    // ---------------------------------------------------------------- scripting (tests)

    /// <summary>The next load of that kind ends so instead of drawing.</summary>
    public void ScriptNextLoad(AdUnitKind kind, AdLoadOutcome outcome) => _scripts[kind].Enqueue(outcome);

    /// <summary>The next show of that kind fails.</summary>
    public void FailNextShow(AdUnitKind kind) => _failNextShow.Add(kind);

    /// <summary>The next rewarded video opens only after that many real seconds (it then plays as usual).</summary>
    public void DelayNextRewardedOpen(float seconds) => _nextRewardedOpenDelay = seconds;

    // ---------------------------------------------------------------- set-up

    public void Init(string appKey, AdUnitKind unit)
    {
        Record("Init " + unit + " " + appKey);
        _appKeys[unit] = appKey ?? "";
        // Rewarded videos have no public load call, so the first load starts here. A repeated Init
        // is harmless to it, as LoadRewarded returns while one is loading or available.
        if (unit == AdUnitKind.RewardedVideo) LoadRewarded();
    }

    public void SetAdaptersDebug(bool enabled) => Record("SetAdaptersDebug " + enabled);
    public void SetUserId(string userId) { UserId = userId ?? ""; Record("SetUserId"); }
    public void OnApplicationPause(bool paused) { IsPaused = paused; Record("OnApplicationPause " + paused); }
    public void SetConsent(bool consent) { Consent = consent; Record("SetConsent " + consent); }
    public void SetMetaData(string key, string value) { _metaData[key] = value; Record("SetMetaData " + key + "=" + value); }
    public void ValidateIntegration() => Log.Info("[AdsNetwork] integration: simulated network, " + _appKeys.Count + " ad units initialised");

    // ---------------------------------------------------------------- banner

    public void LoadBanner(BannerPosition position)
    {
        Record("LoadBanner " + position);
        // Only a load under way blocks another. A banner already loaded may be loaded again, and
        // if that fails the strip on the screen is taken down.
        if (_bannerLoading) return;
        _bannerLoading = true;
        Load(AdUnitKind.Banner, error =>
        {
            _bannerLoading = false;
            if (error is not null)
            {
                _bannerLoaded = false;
                RemoveBanner();
                BannerLoadFailed?.Invoke(error);
                return;
            }
            _bannerLoaded = true;
            // a banner that loads is displayed unless it was hidden
            if (!_bannerHidden) PutUpBanner();
            BannerLoaded?.Invoke();
            // The flag is read again because a BannerLoaded handler may have called HideBanner,
            // and a hidden banner counts no impression.
            if (!_bannerHidden) Impression("banner");
        });
    }

    public void DisplayBanner()
    {
        Record("DisplayBanner");
        // Cleared even when nothing is loaded yet, so that a load still under way puts its banner
        // up when it arrives.
        _bannerHidden = false;
        if (_bannerLoaded) PutUpBanner();
    }

    public void HideBanner()
    {
        Record("HideBanner");
        _bannerHidden = true;
        // Only the strip goes; _bannerLoaded stays, so DisplayBanner can build it again without a
        // new load.
        RemoveBanner();
    }

    private void PutUpBanner()
    {
        // Both a finished load and DisplayBanner come here, so a strip already up is kept rather
        // than doubled.
        if (_banner is not null || !World.HasCurrent) return;
        var canvas = UiKit.ScreenCanvas("AdBanner", BannerSortingOrder);
        _banner = canvas.GameObject;
        var strip = UiKit.Rect(canvas.Transform, "Strip", new Vector2(UiKit.ReferenceSize.X, BannerHeight), new Vector2(0, BannerHeight / 2), new Vector2(0.5f, 0f));
        var image = strip.GameObject.AddComponent<Image>();
        image.Color = new Color(0.16f, 0.17f, 0.2f);
        var badge = UiKit.Panel(strip, "Badge", new Vector2(44, 26), new Color(0.98f, 0.78f, 0.2f), 6f, new Vector2(-228, 0));
        badge.RaycastTarget = false;
        UiKit.PlainLabel(badge.Transform, "Label", "Ad", 18f, new Color(0.1f, 0.1f, 0.1f), new Vector2(44, 26));
        UiKit.PlainLabel(strip, "Text", "Sample banner · simulated ads network", 22f, new Color(0.92f, 0.93f, 0.95f), new Vector2(440, 60), new Vector2(30, 0));
    }

    private void RemoveBanner()
    {
        if (_banner is null) return;
        // The strip may already have been destroyed with its world; the reference is dropped
        // either way, or PutUpBanner would refuse to build a new one.
        if (EngineObject.Alive(_banner)) EngineObject.Destroy(_banner);
        _banner = null;
    }

    // ---------------------------------------------------------------- interstitial

    public void LoadInterstitial()
    {
        Record("LoadInterstitial");
        // With an ad already waiting the call does nothing, and InterstitialReady is not raised a
        // second time.
        if (_interstitialLoading || _interstitialReady) return;
        _interstitialLoading = true;
        Load(AdUnitKind.Interstitial, error =>
        {
            _interstitialLoading = false;
            // Unlike a rewarded load, a failed interstitial load is not repeated here; the caller
            // has to ask again.
            if (error is not null) { InterstitialLoadFailed?.Invoke(error); return; }
            _interstitialReady = true;
            InterstitialReady?.Invoke();
        });
    }

    public bool IsInterstitialReady() => _interstitialReady;

    public void ShowInterstitial()
    {
        Record("ShowInterstitial");
        if (_show is not null || !_interstitialReady || _failNextShow.Remove(AdUnitKind.Interstitial))
        {
            // Built before the flag below is cleared, because the text depends on it: 510 for
            // another ad on the screen, otherwise 509 with "Show failed" for a scripted failure or
            // "No ads to show".
            var error = new AdError(_show is not null ? 510 : 509, _show is not null ? "Another ad is showing" : _interstitialReady ? "Show failed" : "No ads to show");
            // A refused show drops the loaded interstitial as well, so LoadInterstitial must run
            // before the next try.
            _interstitialReady = false;
            After(0, () => { Record("InterstitialShowFailed " + error.Code); InterstitialShowFailed?.Invoke(error); });
            return;
        }
        _interstitialReady = false;
        // The upper bound is exclusive, giving whole seconds from 5 to 15.
        float duration = _random.Next(5, 16);
        // The view opens within this call, so a second show is refused at once; the success event
        // and the impression follow later through After.
        _show = AdShowView.Open(AdUnitKind.Interstitial, duration, InterstitialClosableAfter, OnShowEnded);
        After(0, () =>
        {
            Record("InterstitialShowSucceeded " + duration.ToString(CultureInfo.InvariantCulture));
            InterstitialShowSucceeded?.Invoke();
            Impression("interstitial");
        });
    }

    // ---------------------------------------------------------------- rewarded

    private void LoadRewarded()
    {
        if (_rewardedLoading || _rewardedAvailable) return;
        _rewardedLoading = true;
        Load(AdUnitKind.RewardedVideo, error =>
        {
            _rewardedLoading = false;
            if (error is not null)
            {
                // _rewardedLoading is already false, so the retry passes the guard in
                // LoadRewarded. It repeats until a load fills, and each attempt adds its own drawn
                // delay to the 5 seconds.
                After(RewardedRetrySeconds, LoadRewarded);
                return;
            }
            _rewardedAvailable = true;
            RewardedVideoAvailabilityChanged?.Invoke(true);
        });
    }

    public bool IsRewardedVideoAvailable() => _rewardedAvailable;

    public void ShowRewardedVideo()
    {
        Record("ShowRewardedVideo");
        if (_show is not null || !_rewardedAvailable || _failNextShow.Remove(AdUnitKind.RewardedVideo))
        {
            // Here a refusal leaves _rewardedAvailable as it was, so a scripted failure can be
            // followed by a successful show of the same video.
            var error = new AdError(_show is not null ? 510 : 509, _show is not null ? "Another ad is showing" : _rewardedAvailable ? "Show failed" : "No ads to show");
            After(0, () => { Record("RewardedVideoShowFailed " + error.Code); RewardedVideoShowFailed?.Invoke(error); });
            return;
        }
        // Cleared before the view exists, so a second call during the opening delay is refused
        // with 509.
        _rewardedAvailable = false;
        float duration = _random.Next(15, 31);
        float openDelay = _nextRewardedOpenDelay ?? 0f;
        _nextRewardedOpenDelay = null;
        // Queued ahead of Open, so that listeners are told the video is used up before it opens.
        After(0, () => RewardedVideoAvailabilityChanged?.Invoke(false));
        void Open()
        {
            if (!World.HasCurrent) return;
            _show = AdShowView.Open(AdUnitKind.RewardedVideo, duration, 0f, OnShowEnded);
            Record("RewardedVideoOpened " + duration.ToString(CultureInfo.InvariantCulture));
            RewardedVideoOpened?.Invoke();
            Impression("rewarded_video");
        }
        if (openDelay > 0) After(openDelay, Open);
        else After(0, Open);
    }

    private void OnShowEnded(AdShowView view, bool completed)
    {
        // A view that is no longer the current show must not clear the one that replaced it.
        if (!ReferenceEquals(view, _show)) return;
        // Freed at once while the events wait, so a handler of the closing event can already start
        // another show.
        _show = null;
        var kind = view.Kind;
        After(0, () =>
        {
            // The completed flag plays no part for an interstitial: closed early or played out, it
            // raises the same event.
            if (kind == AdUnitKind.Interstitial)
            {
                Record("InterstitialClosed");
                InterstitialClosed?.Invoke();
                return;
            }
            // The reward is raised before the closing event, so a listener that settles the result
            // on closing already knows whether it was earned.
            if (completed)
            {
                Record("RewardedVideoRewarded");
                RewardedVideoRewarded?.Invoke();
            }
            Record("RewardedVideoClosed");
            RewardedVideoClosed?.Invoke();
            LoadRewarded();
        });
    }

    // ---------------------------------------------------------------- loads and impressions

    private void Load(AdUnitKind kind, Action<AdError?> done)
    {
        // Between 0.5 and 3 seconds: a draw of 0.4 gives 0.5 + 0.4 * 2.5 = 1.5.
        float delay = 0.5f + (float)_random.NextDouble() * 2.5f;
        AdLoadOutcome outcome;
        // A kind that was not initialised borrows the interstitial's key; without that one either,
        // the key is empty and the load fails.
        string appKey = _appKeys.GetValueOrDefault(kind, _appKeys.GetValueOrDefault(AdUnitKind.Interstitial, ""));
        if (_scripts[kind].Count > 0) outcome = _scripts[kind].Dequeue();
        else outcome = _random.NextDouble() < FillChance ? AdLoadOutcome.Fill : AdLoadOutcome.NoFill;
        // Drawn even for a load that fills, so an unscripted load takes three draws whatever its
        // outcome. A scripted one takes two, which shifts the later draws of the same seed.
        int noFillCode = _random.Next(2) == 0 ? NoFillCode : NoFillCodeOther;
        After(delay, () =>
        {
            AdError? error = null;
            // The network is asked when the answer is due, not when the load began. Being offline
            // outranks a missing key, and both outrank a drawn or scripted outcome.
            if (!IsOnline()) error = new AdError(OfflineCode, "Internet connection unavailable");
            else if (string.IsNullOrEmpty(appKey)) error = new AdError(FailureCode, "Missing app key");
            else if (outcome == AdLoadOutcome.NoFill) error = new AdError(noFillCode, "No fill");
            else if (outcome == AdLoadOutcome.Fail) error = new AdError(FailureCode, "Load failed");
            Record(kind + (error is null ? " Fill" : " Failed " + error.Code) + " after " + delay.ToString("0.00", CultureInfo.InvariantCulture));
            done(error);
        });
    }

    private void Impression(string adUnit)
    {
        string network = Networks[_random.Next(Networks.Length)];
        string instance = _random.Next(3) == 0 ? network + "Bidding" : network;
        // From 0.0005 up to about 0.0205, rounded to five places; a draw of 0.5 gives 0.0105.
        double revenue = Math.Round(0.0005 + _random.NextDouble() * 0.02, 5);
        var data = new AdImpression(adUnit, network, instance, Countries[_random.Next(Countries.Length)], "DefaultPlacement", "cpm" + _random.Next(100000, 999999), revenue);
        Record("Impression " + adUnit + " " + network + " " + revenue.ToString(CultureInfo.InvariantCulture));
        ImpressionDataReady?.Invoke(data);
    }

    private void Record(string line)
    {
        _events.Add(line);
        Log.Info("[AdsNetwork] " + line);
    }

    private static void After(float seconds, Action action)
    {
        // Without a world there is nothing to run the routine, so the action is dropped and no
        // event follows.
        if (!World.HasCurrent) return;
        World.Current.Routines.StartOnHost(Wait(seconds, action));
    }

    private static IEnumerator Wait(float seconds, Action action)
    {
        // Even zero seconds gives control back once, which keeps an answer out of the call that
        // caused it. The wait stands outside the try because C# forbids yield return in a try
        // block that has a catch.
        if (seconds > 0) yield return new WaitForSecondsRealtime(seconds);
        else yield return null;
        try { action(); }
        catch (Exception e) { Log.Exception(e); }
    }

    public event Action? BannerLoaded;
    public event Action<AdError>? BannerLoadFailed;
    public event Action? InterstitialReady;
    public event Action<AdError>? InterstitialLoadFailed;
    public event Action? InterstitialShowSucceeded;
    public event Action<AdError>? InterstitialShowFailed;
    public event Action? InterstitialClosed;
    public event Action? RewardedVideoOpened;
    public event Action<bool>? RewardedVideoAvailabilityChanged;
    public event Action? RewardedVideoClosed;
    public event Action<AdError>? RewardedVideoShowFailed;
    public event Action? RewardedVideoClicked;
    public event Action? RewardedVideoRewarded;
    public event Action<AdImpression>? ImpressionDataReady;

    /// <summary>A tap on the show's advert (the clicked callback only).</summary>
    public void ClickShow()
    {
        // With no show the comparison is against null, so this returns then too, as it does for an
        // interstitial.
        if (_show?.Kind != AdUnitKind.RewardedVideo) return;
        After(0, () => RewardedVideoClicked?.Invoke());
    }
}
