/*
 * Starts the social network's service and sends it ad, revenue, purchase and custom events.
 * Initialize runs once per world and leads to OnInitialize, either directly or through
 * InitCallback. OnInitialize settles the advertiser-tracking switch before ActivateApp; while the
 * tracking authorization is undecided, OnAuthorizationStatusChanged does both later. Custom events
 * from here and from the rest of the game go through SendCustomEvent, and money amounts go to the
 * service's LogPurchase.
 */
using System.Globalization;
using Lodgora.Engine;
using Lodgora.PhoneServices;

namespace Lodgora.Game;

/// <summary>
/// Forwards game events to the social network's app events: ad starts, ad revenue and user-initiated purchases
/// on its own, custom and level-reached events for the rest of the game. The advertiser-tracking switch follows
/// the tracking authorization.
/// </summary>
public static class VorFacebookController
{
    private static readonly VorLog s_log = new("VorFacebookController", DebugLevels.Debug);

    /// <summary>
    /// Initialized records that Initialize has been called, not that the service is ready; for
    /// that, the service's own IsInitialized is asked.
    /// </summary>
    private sealed class RunState
    {
        public bool Initialized;
    }

    private static RunState S => World.Current.Services.Get<RunState>();

    private static ISocialService Service => PhoneServices.PlatformServices.Social;

    /// <summary>Starts the service (once per run, before the first scene) and hears the ad and purchase events.</summary>
    public static void Initialize()
    {
        if (S.Initialized) return;
        // Set before the work begins, so that a second call cannot attach the event handlers twice
        // and double each event.
        S.Initialized = true;
        // A service that is already up gets the follow-up step directly; otherwise InitCallback
        // runs it when the service answers.
        if (Service.IsInitialized)
        {
            OnInitialize();
            s_log.Debug("Facebook SDK is already INITIALIZED!", "Initialize");
        }
        else
        {
            Service.Initialize(InitCallback, OnHideUnity);
            s_log.Debug("Initializing Facebook SDK", "Initialize");
        }
        // The handlers are attached right after the start is requested, without waiting for
        // InitCallback.
        VorAdController.AdStarted += OnAdStarted;
        VorAd.ImpressionTracked += OnImpressionTracked;
        VorGMPurchaseController.PurchaseItemSuccessful += OnPurchaseItemSuccessful;
    }

    /// <summary>
    /// On failure the advertiser-tracking switch stays untouched and the app is not activated; the
    /// error is only logged.
    /// </summary>
    private static void InitCallback(bool initialized)
    {
        s_log.Debug("Facebook initialize result: " + (initialized ? "True" : "False"));
        if (initialized) OnInitialize();
        else s_log.Error("Failed to Initialize the Facebook SDK");
    }

    private static void OnInitialize()
    {
        // There are three ways on: no authorization needed turns tracking on, a decided status
        // sets it by that decision, and an undecided one postpones the whole step.
        if (VorGmIDFAController.IsAuthorizationNeeded())
        {
            var status = VorGmIDFAController.IDFAAuthorizationStatus;
            if (status == IDFAAuthorizationStatus.NotDetermined)
            {
                s_log.Debug("Wait for authorization!");
                // Returning here also skips ActivateApp, so the app is activated only after the
                // player's decision has set the switch.
                VorGmIDFAController.AuthorizationStatusChanged += OnAuthorizationStatusChanged;
                return;
            }
            bool authorized = status == IDFAAuthorizationStatus.Authorized;
            s_log.Debug("AdvertiserTrackingEnabled: " + (authorized ? "True" : "False"));
            Service.SetAdvertiserTrackingEnabled(authorized);
        }
        else Service.SetAdvertiserTrackingEnabled(true);
        ActivateApp();
    }

    private static void OnAuthorizationStatusChanged(IDFAAuthorizationStatus status)
    {
        // Listens for one change only; staying attached would activate the app again at each later
        // change.
        VorGmIDFAController.AuthorizationStatusChanged -= OnAuthorizationStatusChanged;
        // Statuses other than Authorized all switch advertiser tracking off.
        bool authorized = status == IDFAAuthorizationStatus.Authorized;
        s_log.Debug("FacebookAdvertiserTrackingEnabled: " + (authorized ? "True" : "False"));
        Service.SetAdvertiserTrackingEnabled(authorized);
        ActivateApp();
    }

    private static void ActivateApp()
    {
        Service.ActivateApp();
        s_log.Info("Facebook activated");
    }

    /// <summary>The service hides the game while it shows its own screen: the game stands still meanwhile.</summary>
    private static void OnHideUnity(bool gameShown) => Time.TimeScale = gameShown ? 1f : 0f;

    public static void SendCustomEvent(string eventKey, IReadOnlyDictionary<string, object?>? customParameters = null)
    {
        s_log.Debug("Sending custom event: " + eventKey);
        // The null stands in the value's place: custom events carry a name and optional
        // parameters, no amount.
        Service.LogAppEvent(eventKey, null, customParameters);
    }

    public static void SendLevelReachedEvent(int level)
    {
        s_log.Debug("Sending level reached event: " + level.ToString(CultureInfo.InvariantCulture));
        // Builds the level into the event name, so level 12 is sent as "level_reached_12".
        SendCustomEvent(string.Format(CultureInfo.InvariantCulture, "level_reached_{0}", level));
    }

    private static void OnAdStarted(AdFormat format)
    {
        if (format == AdFormat.Interstitial) { s_log.Debug("Reported InterstitialShow"); SendCustomEvent("InterstitialShow"); }
        else if (format == AdFormat.RewardedVideo) { s_log.Debug("Reported RewardedShow"); SendCustomEvent("RewardedShow"); }
    }

    private static void OnImpressionTracked(VorImpressionData data)
    {
        // The name is lowered first, so the match ignores case: an ad unit "Rewarded_Main" counts
        // as rewarded.
        if (data.AdUnit.ToLowerInvariant().Contains("rewarded", StringComparison.Ordinal)) SendCustomEvent("rewarded_watched");
        s_log.Debug(string.Format(CultureInfo.InvariantCulture,
            "Sending Purchase log for impression data with the following values:\nPlatform: {0} \nRevenue: {1} \nCurrency: USD \nAd Network Name: {2}\nAd Unit Format: {3}\nPrice Multiplier: 10000",
            "Android", data.Revenue, data.AdNetwork, data.AdUnit));
        // The revenue goes out unscaled, and the multiplier is mentioned only in the log text:
        // 0.02 is logged as a purchase of 0.02.
        Service.LogPurchase((float)data.Revenue, "USD", null);
    }

    /// <summary>A purchase the player made (not a restored one) is logged at the catalogue's default price.</summary>
    private static void OnPurchaseItemSuccessful(VorGMPurchaseController.LocalProduct product, bool userInitiated)
    {
        if (!userInitiated) return;
        string text = product.GMPurchaseProduct.DefaultPrice;
        // NumberStyles.Float takes "4.99" but no group separators, so "1,299.00" ends in the
        // warning and no purchase is logged.
        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float price))
        {
            s_log.Warning("The default price of " + product.GMPurchaseProduct.Id + " is not a number; no purchase log.");
            return;
        }
        Service.LogPurchase(price, "USD", null);
    }
}
