/*
 * Runs the install-attribution service and sends it the game's marketing events. Start attaches
 * the event handlers, sets the customer id, registers this object as the receiver and starts the
 * service, in that order. The service answers through the conversion-data callbacks, which parse
 * and trim the data, store it on a first launch and end in SetAttribution, where the server update
 * is requested and listeners learn that the deep-link check is done. Named events leave through
 * Report, ad revenue through its own service call. What depends on the game-master config waits
 * for that client to be ready.
 */
using System.Collections.Immutable;
using System.Globalization;
using System.Text.Json;
using Lodgora.Engine;
using Lodgora.PhoneServices;

namespace Lodgora.Game;

/// <summary>
/// The scene's attribution wrapper: starts the attribution service with the device id as customer id, stores the
/// install's conversion data in the device record on the first launch and has it reported to the game-master
/// server, and sends the marketing events: its own ad events and ad revenue, the first session, the tracking
/// prompt's circumstances and what other code asks for.
/// </summary>
public class VorGMAppsFlyerController : SingletonBehaviour<VorGMAppsFlyerController>, IAttributionReceiver
{
    /// <summary>The ads mediation's own name, sent as the mediation network of ad revenue.</summary>
    public const string MediationNetwork = "LodgoraAds";

    /// <summary>The conversion-data keys dropped before the data is stored.</summary>
    public static readonly ImmutableArray<string> ExcludedFieldList =
    [
        "click_time", "is_branded_link", "ts", "agency", "http_referrer", "af_cpi", "cost_cents_USD", "is_universal_link",
        "install_time", "iscache", "af_click_lookback", "af_r", "clickid", "is_first_launch", "redirect_response_data",
        "orig_cost", "match_type", "retargeting_conversion_type", "af_message",
    ];

    /// <summary>
    /// Holds the circumstances of the tracking prompt from its opening until the player decides, so
    /// that the report of the decision can repeat them.
    /// </summary>
    private sealed class RunState
    {
        public bool IsAuthorizationInitiatedAtStart;
        public bool IsInitialAuthorization;
        public int AuthorizationCount;
    }

    private static RunState S => World.Current.Services.Get<RunState>();

    private static readonly VorLog Log = new("VorGMAppsFlyerController", DebugLevels.Debug);

    /// <summary>The service's developer key, set with the build's scene (never logged).</summary>
    [SerializeField] public string DevToken = "lodgoraAttribution0000";

    /// <summary>
    /// Null until conversion data has been handled, then the attribution status, or empty text when
    /// the data carried none.
    /// </summary>
    private string? _afStatus;
    private bool _isDeeplinkCheckCompleted;
    /// <summary>
    /// Guards Start against a second run and tells OnDestroy whether there are handlers to detach.
    /// </summary>
    private bool _started;

    /// <summary>Raised once, after the first conversion data; true when it carried an attribution status.</summary>
    public event Action<bool>? DeeplinkCheckCompleted;

    public bool IsDeeplinkCheckCompleted => _isDeeplinkCheckCompleted;
    /// <summary>
    /// Only the exact status "Organic" makes this false. It is also true while the status is still
    /// null, so it has meaning only after IsDeeplinkCheckCompleted.
    /// </summary>
    public bool IsDeeplinkSession => _afStatus != "Organic";

    private static IAttributionService Service => PhoneServices.PlatformServices.Attribution;

    protected override void OnAwake() { }

    protected override void Start()
    {
        // A second run would attach the handlers again and double the reported events.
        if (_started) return;
        _started = true;
        DontDestroyOnLoad(GameObject);
        // Listens only while the player's decision is still open; a status settled earlier is not
        // reported again at this start.
        if (VorGmIDFAController.IsAuthorizationNeeded() && VorGmIDFAController.IDFAAuthorizationStatus == IDFAAuthorizationStatus.NotDetermined)
            VorGmIDFAController.AuthorizationStatusChanged += OnAuthorizationStatusChanged;
        VorAd.ImpressionTracked += OnImpressionTracked;
        VorAdController.InterstitialStartAttempted += OnInterstitialStartAttempted;
        VorAdController.RewardedStartAttempted += OnRewardedStartAttempted;
        VorAdController.AdStarted += OnAdStarted;
        VorAdController.RewardedVideoFinished += OnRewardedVideoFinished;
        VorAdController.AdRequestResult += OnAdRequestResult;
        VorAdController.AdFinished += OnAdFinished;
        // Attached before the service is started below, so a link delivered during the start is
        // heard.
        Service.DeepLinkReceived += OnDeepLink;

        Service.SetIsDebug(false);
        Service.StartAdRevenueConnector();

        string deviceId = DeviceUtility.DeviceUniqueId;
        Log.Debug("Device ID: " + Platform.MaskId(deviceId), "Appsflyer Start");
        // The customer id is set before InitSdk and StartSdk, so the service knows it from its
        // first session on. The log line above shows it masked only.
        Service.SetCustomerUserId(deviceId);
        // Without an identifier only InitSdk and the Android-id step are skipped; the purchase
        // connector and StartSdk below still run.
        string appId = Application.Identifier;
        if (string.IsNullOrEmpty(appId))
            Log.Warning("The application has no identifier: the attribution service is not initialised without one.");
        else
        {
            // Passing this object makes it the receiver: the service's conversion-data and
            // app-open answers arrive in the on... methods below.
            Service.InitSdk(DevToken, appId, this);
            if (Application.PlatformName == "Android") Service.SetCollectAndroidId(true);
        }
        // the store's revenue reaches attribution through the service's own purchase connector
        Service.ConfigurePurchaseConnector(AttributionPurchaseStore.GooglePlay, autoLogSubscriptions: true, autoLogInAppPurchases: true);
        // The connector is built from the configuration made just above and must exist before it
        // can observe transactions, so these steps keep their order.
        Service.BuildPurchaseConnector();
        Service.StartObservingTransactions();
        Service.StartSdk();
        // ReportFirstSession reads the game-master config, so it is held back until that client is
        // initialized.
        VorGmControllerBase.DoAfterInitialized(ReportFirstSession);
    }

    protected override void OnDestroy()
    {
        // If Start never ran, nothing was attached, and without a current world the handlers are
        // not touched. Some may be detached already or were never attached, such as the deep-link
        // and authorization ones; removing those does nothing.
        if (_started && World.HasCurrent)
        {
            VorGmIDFAController.AuthorizationStatusChanged -= OnAuthorizationStatusChanged;
            VorAd.ImpressionTracked -= OnImpressionTracked;
            VorAdController.InterstitialStartAttempted -= OnInterstitialStartAttempted;
            VorAdController.RewardedStartAttempted -= OnRewardedStartAttempted;
            VorAdController.AdStarted -= OnAdStarted;
            VorAdController.RewardedVideoFinished -= OnRewardedVideoFinished;
            VorAdController.AdRequestResult -= OnAdRequestResult;
            VorAdController.AdFinished -= OnAdFinished;
            Service.DeepLinkReceived -= OnDeepLink;
        }
        base.OnDestroy();
    }

    private void ReportFirstSession()
    {
        var config = VorGm.Config;
        // Sends nothing without a config or in a later session, so the event marks the first
        // session only.
        if (config is null || !config.IsFirstSession) return;
        Log.Debug("Sending first session report...");
        Report("FirstSession", new Dictionary<string, string> { ["Source"] = config.GetNonEmptyRefSource() });
        Log.Debug("First session report sent!");
    }

    // ------------------------------------------------------------ conversion data

    public virtual void onConversionDataSuccess(string conversionData)
    {
        Log.Debug(conversionData, "didReceiveConversionData");
        Log.Debug("AppsFlyerId: " + Platform.MaskId(Service.InstallId));
        // Unreadable text gives an empty dictionary, so the method still runs to its end and
        // completes the deep-link check with an empty status.
        var data = Parse(conversionData);
        // Must be read before the next step, because "is_first_launch" is itself one of the
        // excluded keys removed there.
        bool firstLaunch = data.TryGetValue("is_first_launch", out var flag) && IsTrue(flag);
        foreach (var key in ExcludedFieldList) data.Remove(key);
        // Added only when the data lacks it, so a stored record names its install and an id
        // delivered by the service is kept.
        if (!data.ContainsKey("appsFlyerId")) data["appsFlyerId"] = Service.InstallId;
        // Stored on a first launch only, and only if the config is there at this moment; later
        // launches leave the stored data as it was.
        if (firstLaunch && VorGm.Config is { } config)
        {
            Log.Debug("First Launch, writing conversion data");
            // The values are still JSON elements and are written back as the JSON they were read
            // from, so numbers stay numbers.
            config.ConversionData = JsonSerializer.Serialize(data);
        }
        // A JSON string gives its plain text here, so "Organic" arrives without quotes and can be
        // compared directly. A missing or null status becomes empty text.
        SetAttribution(data.TryGetValue("af_status", out var status) ? status?.ToString() ?? "" : "");
    }

    /// <summary>
    /// A failure is only logged. SetAttribution is not reached, so IsDeeplinkCheckCompleted stays
    /// as it is and DeeplinkCheckCompleted is not raised; code that waits for it needs its own way
    /// on.
    /// </summary>
    public virtual void onConversionDataFail(string error) => Log.Debug(error, "didReceiveConversionDataWithError");

    public virtual void onAppOpenAttribution(string attributionData)
    {
        Log.Debug(attributionData, "onAppOpenAttribution");
        // The result is discarded; parsing serves only to log a warning when the text cannot be
        // read.
        _ = Parse(attributionData);
    }

    public virtual void onAppOpenAttributionFailure(string error) => Log.Debug(error, "onAppOpenAttributionFailure");

    private void OnDeepLink(string link)
    {
        // Detaches itself, so only the first link of the run is noted. The link's text is neither
        // logged nor used.
        Service.DeepLinkReceived -= OnDeepLink;
        Log.Debug("Deeplink is received!");
    }

    /// <summary>The service's JSON object as a dictionary; unreadable text is logged and read as empty.</summary>
    private static Dictionary<string, object?> Parse(string text)
    {
        try
        {
            // The text "null" deserializes to null and ends as an empty dictionary too. Values are
            // widened to object so that plain strings, such as the added install id, can stand
            // beside JSON elements.
            return JsonSerializer.Deserialize<Dictionary<string, JsonElement>>(text)?
                .ToDictionary(kv => kv.Key, kv => (object?)kv.Value) ?? new Dictionary<string, object?>();
        }
        catch (JsonException e)
        {
            Log.Warning("Conversion data could not be read: " + e.Message);
            return new Dictionary<string, object?>();
        }
    }

    /// <summary>
    /// Accepts the flag as a JSON true or as text: true, "true" and "True" count, while a number,
    /// null, other text or a missing value does not.
    /// </summary>
    private static bool IsTrue(object? value) => value switch
    {
        JsonElement { ValueKind: JsonValueKind.True } => true,
        JsonElement { ValueKind: JsonValueKind.String } e => bool.TryParse(e.GetString(), out bool b) && b,
        _ => false,
    };

    private void SetAttribution(string afStatus)
    {
        // Stored first, because IsDeeplinkSession, read on the next line and open to listeners, is
        // worked out from it.
        _afStatus = afStatus;
        Log.Info(IsDeeplinkSession ? "Valid Deeplink is FOUND!" : "Valid deeplink could NOT be found!");
        // Skips the server update when the config says it has been made. A config that is still
        // null does not match, so the update is then queued until the client is ready.
        if (VorGm.Config is { IsAttributionUpdated: true }) Log.Debug("Attribution is ALREADY updated!");
        else VorGm.DoAfterInitialized(() => VorGm.Reporting.UpdatePlayerAttribution());
        // Set before the event is raised, so a listener that reads IsDeeplinkCheckCompleted
        // already sees true.
        _isDeeplinkCheckCompleted = true;
        // The argument says whether there was any status at all: "Organic" gives true, empty text
        // gives false. Whether it is a deep-link session is answered by IsDeeplinkSession.
        DeeplinkCheckCompleted?.Invoke(afStatus.Length > 0);
    }

    // ------------------------------------------------------------ events

    public void SendLevelReachedEvent(int level)
    {
        Log.Debug("Sending level reached event: " + level.ToString(CultureInfo.InvariantCulture));
        Report(string.Format(CultureInfo.InvariantCulture, "level_reached_{0}", level));
    }

    /// <summary>
    /// Values are text only, so callers format numbers and flags themselves. Null is passed on for
    /// events that have no details.
    /// </summary>
    public void Report(string eventName, IReadOnlyDictionary<string, string>? values = null)
    {
        Log.Debug("Report " + eventName);
        Service.LogEvent(eventName, values);
    }

    // ------------------------------------------------------------ tracking consent

    /// <summary>The system's tracking prompt opened: its circumstances are kept and reported.</summary>
    public void OnIDFANativeUiAuthorizationInitiated(bool atStart, bool isInitial, int count)
    {
        // The circumstances must be stored before the report below, which reads them back from
        // this state.
        var s = S;
        s.IsAuthorizationInitiatedAtStart = atStart;
        s.IsInitialAuthorization = isInitial;
        s.AuthorizationCount = count;
        ReportAuthorizationEvent("Initiated");
    }

    /// <summary>
    /// Stays attached until OnDestroy, so each later change of the status is reported as well,
    /// under the status's name.
    /// </summary>
    private void OnAuthorizationStatusChanged(IDFAAuthorizationStatus status)
    {
        Log.Debug("Report Authorization status: ", status.ToString());
        ReportAuthorizationEvent(status.ToString());
    }

    /// <summary>Once the game-master client is up: the tracking prompt's decision with the A/B test and the prompt's circumstances.</summary>
    public void ReportAuthorizationEvent(string decision) => VorGm.DoAfterInitialized(() =>
    {
        // The decision is fixed when the method is called, but the state and the config are read
        // here, when the client is ready, so the report shows their values at that later time.
        var s = S;
        var config = VorGm.Config;
        // Without a config the test id and group are reported as "0".
        string abTestId = (config?.AbTestId ?? 0).ToString(CultureInfo.InvariantCulture);
        string abTestGroup = (config?.AbTestGroup ?? 0).ToString(CultureInfo.InvariantCulture);
        string atStart = s.IsAuthorizationInitiatedAtStart ? "True" : "False";
        string isInitial = s.IsInitialAuthorization ? "True" : "False";
        string count = s.AuthorizationCount.ToString(CultureInfo.InvariantCulture);
        Log.Debug(string.Format(CultureInfo.InvariantCulture,
            "ATTNativeOverlay event Reported!\nAbTestId: {0}\nAbTestGroup: {1}\nResult: {2}\nAtStart: {3}\nIsInitial: {4}\nCount: {5}",
            abTestId, abTestGroup, decision, atStart, isInitial, count));
        Report("ATTNativeOverlay", new Dictionary<string, string>
        {
            ["AbTestId"] = abTestId,
            ["AbTestGroup"] = abTestGroup,
            ["Result"] = decision,
            ["AtStart"] = atStart,
            ["IsInitial"] = isInitial,
            ["Count"] = count,
        });
    });

    // ------------------------------------------------------------ ads

    private void OnAdStarted(AdFormat format)
    {
        if (format == AdFormat.Interstitial) { Log.Debug("Reported InterstitialShow"); Report("InterstitialShow"); }
        else if (format == AdFormat.RewardedVideo) { Log.Debug("Reported RewardedShow"); Report("RewardedShow"); }
    }

    private void OnInterstitialStartAttempted()
    {
        Log.Debug("Reported InterstitialAttempt");
        Report("InterstitialAttempt");
    }

    private void OnRewardedStartAttempted()
    {
        Log.Debug("Reported rewarded video attempt");
        Report("RewardedAttempt");
    }

    private void OnAdRequestResult(AdFormat format, AdNetworkResult result)
    {
        // Counts a banner only when the request was filled: a banner without a fill and a filled
        // interstitial both report nothing.
        if (format == AdFormat.Banner && result == AdNetworkResult.Fill) Report("BannerWatched");
    }

    private void OnAdFinished(AdFormat format, AdUserResult result)
    {
        // Only a rewarded video that ends as NotAvailable is reported here; other results come
        // through OnRewardedVideoFinished.
        if (format == AdFormat.RewardedVideo && result == AdUserResult.NotAvailable) Report("RewardedNotReady");
    }

    private void OnRewardedVideoFinished(string source, AdUserResult result, IReadOnlyDictionary<string, object?>? parameters)
    {
        // The source is the event's "Reason", so a video without one is logged as a warning and
        // not reported.
        if (string.IsNullOrEmpty(source))
        {
            Log.Warning("Video source is EMPTY!");
            return;
        }
        Log.Debug("Video Source: " + source);
        // The result is sent by its enum name, and the caller's parameters are not passed on.
        Report("RewardedVideoDetails", new Dictionary<string, string> { ["Reason"] = source, ["Result"] = result.ToString() });
    }

    private void OnImpressionTracked(VorImpressionData data)
    {
        // Formatted once for the values and the log, always with a decimal point: 0.0125 stays
        // "0.0125" on a device that writes decimal commas.
        string revenue = data.Revenue.ToString(CultureInfo.InvariantCulture);
        var values = new Dictionary<string, string>
        {
            ["ad_format"] = data.AdFormat,
            ["ad_unit"] = data.AdUnit,
            ["ad_network"] = data.AdNetwork,
            ["revenue"] = revenue,
            ["currency"] = data.Currency,
            ["country"] = data.Country,
            ["placement"] = data.Placement,
            ["ecpmPayload"] = data.EcpmPayload,
        };
        Log.Debug(data.AdFormat + " " + data.AdUnit + ": " + string.Format(CultureInfo.InvariantCulture, "{0}, {1}, {2}, {3}, {4}, {5}",
            data.AdNetwork, revenue, data.Currency, data.Country, data.Placement, data.EcpmPayload));
        // The revenue travels twice, as a number for the service's own sums and as text among the
        // values, so a change to one must be made to the other.
        Service.LogAdRevenue(data.AdNetwork, MediationNetwork, data.Revenue, data.Currency, values);
    }
}
