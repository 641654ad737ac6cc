/*
 * Sends ad starts, ad revenue and custom events to the app-analytics service. Initialize asks for
 * the dependency check and then attaches the ad handlers without waiting for the answer, which is
 * stored in the run state when it comes. SendAdRevenue consults that stored status before it logs.
 * The other events go to the service without looking at it.
 */
using System.Globalization;
using Lodgora.Engine;
using Lodgora.PhoneServices;

namespace Lodgora.Game;

/// <summary>
/// Forwards events to the app-analytics service: ad starts and ad revenue on its own (the revenue only while its
/// dependency check has not failed), custom and level-reached events for the rest of the game.
/// </summary>
public static class VorFirebaseController
{
    /// <summary>The ads mediation's own platform name, sent with ad revenue.</summary>
    public const string AdPlatform = "LodgoraAds";

    /// <summary>
    /// DependencyStatus starts at 0, the same number as a successful check, so it cannot tell "not
    /// answered" from "available". IsFirebaseAssigned can: it turns true only on an answer of 0.
    /// </summary>
    private sealed class RunState
    {
        public bool IsFirebaseAssigned;
        public int DependencyStatus;
        public bool Subscribed;
    }

    private static RunState S => World.Current.Services.Get<RunState>();

    private static readonly VorLog s_vorLog = new("VorFirebaseController", DebugLevels.Debug);

    /// <summary>False until the service's dependency check succeeded.</summary>
    public static bool IsFirebaseAssigned { get => S.IsFirebaseAssigned; private set => S.IsFirebaseAssigned = value; }

    /// <summary>The dependency check's answer; 0 (available) until it answers.</summary>
    public static int DependencyStatus => S.DependencyStatus;

    private static IAppAnalyticsService Service => PhoneServices.PlatformServices.AppAnalytics;

    public static void Initialize()
    {
        ResolveDependencies();
        Subscribe();
    }

    /// <summary>
    /// The answer comes through a callback, so code that runs after this method must not count on
    /// the status being final.
    /// </summary>
    private static void ResolveDependencies() => Service.CheckDependencies(status =>
    {
        // The world may be gone by the time the answer arrives, and S reads the current world, so
        // a late answer is dropped.
        if (!World.HasCurrent) return;
        S.DependencyStatus = status;
        // A failure is logged and its status kept, which stops ad revenue from then on; only 0
        // sets IsFirebaseAssigned.
        if (status != 0) Log.Error(string.Format(CultureInfo.InvariantCulture, "Could not resolve all Firebase dependencies: {0}", status));
        else IsFirebaseAssigned = true;
    });

    public static void Subscribe()
    {
        // The flag keeps repeated calls from attaching the handlers twice, which would send each
        // ad event twice.
        if (S.Subscribed) return;
        S.Subscribed = true;
        VorAdController.AdStarted += OnAdStarted;
        VorAd.ImpressionTracked += SendAdRevenue;
    }

    /// <summary>
    /// Clears the flag along with the handlers, so Subscribe can attach them again afterwards.
    /// </summary>
    public static void Unsubscribe()
    {
        if (!S.Subscribed) return;
        S.Subscribed = false;
        VorAdController.AdStarted -= OnAdStarted;
        VorAd.ImpressionTracked -= SendAdRevenue;
    }

    public static void SendCustomEvent(string eventKey)
    {
        s_vorLog.Debug("Sending event for Firebase Analytics triggered for event: " + eventKey);
        s_vorLog.Debug(eventKey + " event sent to Firebase.");
        Service.LogEvent(eventKey);
    }

    /// <summary>
    /// Level 7 is sent as "level_reached_7"; the level is in the name because this event carries no
    /// parameters.
    /// </summary>
    public static void SendLevelReachedEvent(int level) => SendCustomEvent("level_reached_" + level.ToString(CultureInfo.InvariantCulture));

    /// <summary>
    /// Sends exactly one parameter, with its value kept as a number and not turned into text.
    /// </summary>
    public static void SendCustomEventWithParameter(string eventKey, string parameterName, int parameterValue)
    {
        s_vorLog.Debug("Sending event with parameter " + parameterName + " and value " + parameterValue.ToString(CultureInfo.InvariantCulture)
                       + " for Firebase Analytics triggered for event: " + eventKey);
        Service.LogEvent(eventKey, new Dictionary<string, object?> { [parameterName] = parameterValue });
    }

    private static void OnAdStarted(AdFormat format)
    {
        if (format == AdFormat.Interstitial) { s_vorLog.Debug("Reported InterstitialShow"); SendCustomEvent("InterstitialShow"); }
        else if (format == AdFormat.RewardedVideo) { s_vorLog.Debug("Reported RewardedShow"); SendCustomEvent("RewardedShow"); }
    }

    private static void SendAdRevenue(VorImpressionData data)
    {
        // Lets revenue through on 0, so impressions tracked before the check has answered are sent
        // as well.
        if (S.DependencyStatus != 0)
        {
            s_vorLog.Warning("Firebase is not safe to use yet, waiting for dependencies to finish initialization.");
            return;
        }
        // One dictionary serves both events below, so a change to its entries changes both. The
        // value stays numeric, and the currency is fixed to "USD" whatever data.Currency says.
        var parameters = new Dictionary<string, object?>
        {
            ["ad_platform"] = AdPlatform,
            ["ad_source"] = data.AdNetwork,
            ["ad_unit_name"] = data.AdUnit,
            ["ad_format"] = data.AdFormat,
            ["currency"] = "USD",
            ["value"] = data.Revenue,
        };
        // The same impression is logged under two names with identical parameters; adding up
        // revenue over both would count it twice.
        Service.LogEvent("ad_impression", parameters);
        Service.LogEvent("custom_ad_impression", parameters);
    }
}
