/*
 * Gathers analytics reports and purchase, ad and impression signals in one hub and hands them to
 * connectors. Awake builds the connector, subscribes the hub to its sources and then raises
 * AnalyticsControllerInitialized, on which the connector subscribes to the hub's events. From then
 * on a signal runs from its source through a check or plain relay here to the connector's virtual
 * handler. The hub's handlers live in the current world's services, while the mark for the first
 * completed level lives in the preferences.
 */
using System.Globalization;
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>
/// Serves as the key of the hub's connector table; a new tool needs a value here and a connector
/// created in Awake.
/// </summary>
public enum SupportedAnalyticsTools { EngineAnalytics = 0 }

/// <summary>
/// The hub of named analytics events: it re-raises every report and a fixed set of ad and purchase signals as
/// its own events, which the connectors forward, one analytics service each. It also sends "FirstOpen" (first
/// session, once the game-master client is up) and "FirstLevelCompleted" (once per install).
/// </summary>
public class VorAnalyticsController : Component
{
    /// <summary>The preference that says the first completed level was reported (1).</summary>
    public const string FirstLevelCompletedKey = "gmFirstLevelCompleted";
    /// <summary>
    /// When this key exists, whatever its value, Awake sets FirstLevelCompletedKey to 1, so that
    /// install does not report the first level again.
    /// </summary>
    public const string FacebookFirstLevelCompletedKey = "facebookFirstLevelCompleted";

    private sealed class RunState
    {
        public Action<string, double?, IReadOnlyDictionary<string, object>>? ReportSent;
        public Action<VorGMPurchaseController.GMPurchaseProduct>? PurchaseItemStarted;
        public Action<VorGMPurchaseController.LocalProduct, bool>? PurchaseItemSuccessful;
        public Action? InterstitialAttempted;
        public Action<AdFormat>? AdStarted;
        public Action<AdFormat, AdNetworkResult>? AdRequestResult;
        public Action<string, AdUserResult, IReadOnlyDictionary<string, object?>?>? RewardedVideoFinished;
        public Action<VorImpressionData>? ImpressionTracked;
        public Action? AnalyticsControllerInitialized;
    }

    /// <summary>
    /// Read anew at each use, including inside the relays added in Awake, so a relayed signal goes
    /// to the listeners of the world current at that moment.
    /// </summary>
    private static RunState S => World.Current.Services.Get<RunState>();

    private static readonly VorLog Log = new("VorAnalyticsController", DebugLevels.Debug);

    private readonly Dictionary<SupportedAnalyticsTools, VorAnalyticsConnectorBase> _vantorAnalyticsConnectors = new();

    /// <summary>Raised for every report; each analytics connector forwards it.</summary>
    public static event Action<string, double?, IReadOnlyDictionary<string, object>>? ReportSent { add => S.ReportSent += value; remove => S.ReportSent -= value; }
    public static event Action<VorGMPurchaseController.GMPurchaseProduct>? PurchaseItemStarted { add => S.PurchaseItemStarted += value; remove => S.PurchaseItemStarted -= value; }
    public static event Action<VorGMPurchaseController.LocalProduct, bool>? PurchaseItemSuccessful { add => S.PurchaseItemSuccessful += value; remove => S.PurchaseItemSuccessful -= value; }
    public static event Action? InterstitialAttempted { add => S.InterstitialAttempted += value; remove => S.InterstitialAttempted -= value; }
    public static event Action<AdFormat>? AdStarted { add => S.AdStarted += value; remove => S.AdStarted -= value; }
    public static event Action<AdFormat, AdNetworkResult>? AdRequestResult { add => S.AdRequestResult += value; remove => S.AdRequestResult -= value; }
    public static event Action<string, AdUserResult, IReadOnlyDictionary<string, object?>?>? RewardedVideoFinished { add => S.RewardedVideoFinished += value; remove => S.RewardedVideoFinished -= value; }
    public static event Action<VorImpressionData>? ImpressionTracked { add => S.ImpressionTracked += value; remove => S.ImpressionTracked -= value; }
    public static event Action? AnalyticsControllerInitialized { add => S.AnalyticsControllerInitialized += value; remove => S.AnalyticsControllerInitialized -= value; }

    public IReadOnlyDictionary<SupportedAnalyticsTools, VorAnalyticsConnectorBase> Connectors => _vantorAnalyticsConnectors;

    /// <summary>
    /// The connector must be created before the last line raises AnalyticsControllerInitialized:
    /// its constructor subscribes to that event, and a connector made later would miss it and
    /// forward nothing.
    /// </summary>
    protected override void Awake()
    {
        DontDestroyOnLoad(GameObject);
        _vantorAnalyticsConnectors[SupportedAnalyticsTools.EngineAnalytics] = new VorEngineAnalyticsConnector();
        Log.Debug("Initializing the controller.");
        if (Prefs.HasKey(FacebookFirstLevelCompletedKey))
        {
            Log.Debug("Replacing facebook level completed key.");
            Prefs.SetInt(FirstLevelCompletedKey, 1);
        }
        VorGMPurchaseController.PurchaseItemStarted += p => S.PurchaseItemStarted?.Invoke(p);
        VorGMPurchaseController.PurchaseItemSuccessful += (p, user) => S.PurchaseItemSuccessful?.Invoke(p, user);
        VorAdController.InterstitialStartAttempted += () => S.InterstitialAttempted?.Invoke();
        VorAdController.AdStarted += f => S.AdStarted?.Invoke(f);
        VorAdController.AdRequestResult += OnAdRequestResult;
        VorAdController.RewardedVideoFinished += OnRewardedVideoFinished;
        VorAd.ImpressionTracked += OnImpressionTracked;
        // Waits for the client because the first-session flag is read from its Config; a null
        // Config counts as not the first session.
        VorGm.DoAfterInitialized(() => { if (VorGm.Config?.IsFirstSession == true) Report("FirstOpen"); });
        S.AnalyticsControllerInitialized?.Invoke();
    }

    /// <summary>
    /// Lets only a filled banner request through. An interstitial fill or a banner NoFill stops
    /// here and does not reach the connectors.
    /// </summary>
    private static void OnAdRequestResult(AdFormat format, AdNetworkResult result)
    {
        if (format == AdFormat.Banner && result == AdNetworkResult.Fill) S.AdRequestResult?.Invoke(AdFormat.Banner, AdNetworkResult.Fill);
    }

    /// <summary>
    /// The source names what the video was watched for in the report, so a result without one is
    /// logged and dropped; the parameters may be null and go on as they are.
    /// </summary>
    private static void OnRewardedVideoFinished(string source, AdUserResult result, IReadOnlyDictionary<string, object?>? parameters)
    {
        if (string.IsNullOrEmpty(source))
        {
            Log.Warning("Video source is EMPTY!");
            return;
        }
        Log.Debug("Video Source: " + source);
        S.RewardedVideoFinished?.Invoke(source, result, parameters);
    }

    /// <summary>
    /// Needs both an ad unit and a currency. VorAd.TrackImpression fills in "USD" for an empty
    /// currency but raises the event for an empty ad unit too, so that case is stopped here with an
    /// error line.
    /// </summary>
    private static void OnImpressionTracked(VorImpressionData data)
    {
        if (string.IsNullOrEmpty(data.AdUnit) || string.IsNullOrEmpty(data.Currency))
        {
            Log.Error("ImpressionData is invalid.", "OnImpressionTrackedEvent");
            return;
        }
        Log.Debug("Publisher Revenue: " + data.Revenue.ToString(CultureInfo.InvariantCulture), "OnImpressionTracked");
        Log.Debug("Impression Price: " + ((float)data.Revenue).ToString(CultureInfo.InvariantCulture), "OnImpressionTracked");
        // The empty "with" makes a shallow copy, so the connectors get their own instance and not
        // the one the other VorAd listeners share.
        S.ImpressionTracked?.Invoke(data with { });
    }

    /// <summary>
    /// Replaces null parameters with an empty dictionary, so handlers can read them without a null
    /// check. A report sent while nobody listens is dropped, not queued.
    /// </summary>
    public static void Report(string eventName, double? valueToSum = null, IReadOnlyDictionary<string, object>? parameters = null)
        => S.ReportSent?.Invoke(eventName, valueToSum, parameters ?? new Dictionary<string, object>());

    /// <summary>Reports "FirstLevelCompleted" the first time an install ends a level; later calls send nothing.</summary>
    public static void ReportFirstLevelCompleted()
    {
        if (Prefs.GetInt(FirstLevelCompletedKey, 0) == 1) return;
        // Written before the report goes out, so a handler that leads back to this method finds
        // the mark and sends nothing more.
        Prefs.SetInt(FirstLevelCompletedKey, 1);
        Report("FirstLevelCompleted");
    }
}

/// <summary>A connector of the hub: it listens to the hub's events once the hub is initialised and forwards them to one service.</summary>
public class VorAnalyticsConnectorBase
{
    protected static readonly VorLog vorLog = new("VorAnalyticsConnectorBase", DebugLevels.Debug);

    /// <summary>
    /// Only registers for the hub's start signal, in the world current at construction. As
    /// InitializeConnector is virtual, a subclass's override is the one that runs.
    /// </summary>
    public VorAnalyticsConnectorBase() => VorAnalyticsController.AnalyticsControllerInitialized += InitializeConnector;

    /// <summary>
    /// Used in the log lines only; the hub finds connectors by their SupportedAnalyticsTools key.
    /// </summary>
    public virtual string ConnectorName => "Analytics";

    /// <summary>
    /// Each call adds a further set of subscriptions, so a second call in the same world would
    /// forward each event twice. An override must call this base method, or subscribe itself, to
    /// receive anything.
    /// </summary>
    public virtual void InitializeConnector()
    {
        vorLog.Debug(string.Format(CultureInfo.InvariantCulture, "Connector for {0} initializing.", ConnectorName));
        VorAnalyticsController.ReportSent += (n, v, p) => Report(n, v, p);
        VorAnalyticsController.PurchaseItemStarted += OnPurchaseItemStarted;
        VorAnalyticsController.PurchaseItemSuccessful += OnPurchaseItemSuccessful;
        VorAnalyticsController.InterstitialAttempted += OnInterstitialAttempted;
        VorAnalyticsController.AdStarted += OnAdStarted;
        VorAnalyticsController.AdRequestResult += OnAdRequestResult;
        VorAnalyticsController.RewardedVideoFinished += OnRewardedVideoFinished;
        VorAnalyticsController.ImpressionTracked += OnImpressionTracked;
        vorLog.Debug(string.Format(CultureInfo.InvariantCulture, "{0} Connector listening...", ConnectorName));
    }

    /// <summary>
    /// This handler and the ones below only write a log line. A connector for a real service
    /// overrides those it supports, and the subscriptions made in InitializeConnector then reach
    /// the overrides; events it leaves alone are just logged.
    /// </summary>
    public virtual void Report(string eventName, double? valueToSum, IReadOnlyDictionary<string, object>? parameters) => vorLog.Debug("Trying to send custom event report with " + ConnectorName);
    public virtual void OnPurchaseItemStarted(VorGMPurchaseController.GMPurchaseProduct product) => vorLog.Debug("Trying to send item purchase start report with " + ConnectorName);
    public virtual void OnPurchaseItemSuccessful(VorGMPurchaseController.LocalProduct product, bool userInitiated) => vorLog.Debug("Trying to send item purchase success report with " + ConnectorName);
    public virtual void OnInterstitialAttempted() => vorLog.Debug("Trying to send interstitial attempt report with " + ConnectorName);
    public virtual void OnAdStarted(AdFormat format) => vorLog.Debug("Trying to send ad start report with " + ConnectorName);
    public virtual void OnAdRequestResult(AdFormat format, AdNetworkResult result) => vorLog.Debug("Trying to send ad request result report with " + ConnectorName);
    public virtual void OnRewardedVideoFinished(string source, AdUserResult result, IReadOnlyDictionary<string, object?>? parameters) => vorLog.Debug("Trying to send rewarded video finish report with " + ConnectorName);
    public virtual void OnImpressionTracked(VorImpressionData data) => vorLog.Debug("Trying to send  impression track report with " + ConnectorName);
}
