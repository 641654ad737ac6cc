/*
 * Turns the hub's purchase, ad and impression callbacks into custom events of the engine's
 * analytics service. InitializeConnector hands over to the base class only when the service is
 * enabled. After that each event override calls its base method first, builds its parameters and
 * goes through Send to Report, which copies them and calls the service. A user-initiated purchase
 * is also recorded through the service's separate Transaction call.
 */
using System.Globalization;
using Lodgora.PhoneServices;

namespace Lodgora.Game;

/// <summary>Forwards the hub's events to the engine's analytics service.</summary>
public class VorEngineAnalyticsConnector : VorAnalyticsConnectorBase
{
    /// <summary>The engine's analytics service is on in this build.</summary>
    public static bool ServiceEnabled => Service.Enabled;

    public override string ConnectorName => "Engine Analytics";

    private static IEngineAnalyticsService Service => PhoneServices.PlatformServices.EngineAnalytics;

    public override void InitializeConnector()
    {
        // Returning before the base call is what keeps the connector from listening, so the
        // overrides below need no check of their own.
        if (!ServiceEnabled)
        {
            vorLog.Warning("The engine's analytics service is disabled; its connector does not listen.");
            return;
        }
        base.InitializeConnector();
    }

    public override void Report(string eventName, double? valueToSum, IReadOnlyDictionary<string, object>? parameters)
    {
        // The value to sum goes to the base method; the service call below takes the name and the
        // parameters.
        base.Report(eventName, valueToSum, parameters);
        vorLog.Debug("Custom event to the engine's analytics: " + eventName);
        // The copy gives the service a dictionary of its own with nullable values, and null
        // parameters become an empty dictionary.
        var copy = new Dictionary<string, object?>(StringComparer.Ordinal);
        if (parameters is not null) foreach (var (k, v) in parameters) copy[k] = v;
        Service.CustomEvent(eventName, copy);
    }

    /// <summary>
    /// Takes the parameters before the value, the reverse of Report, so that events without a value
    /// can leave it out.
    /// </summary>
    private void Send(string eventName, IReadOnlyDictionary<string, object>? parameters = null, double? value = null) => Report(eventName, value, parameters);

    public override void OnPurchaseItemStarted(VorGMPurchaseController.GMPurchaseProduct product)
    {
        base.OnPurchaseItemStarted(product);
        Send("PaymentInit");
    }

    public override void OnPurchaseItemSuccessful(VorGMPurchaseController.LocalProduct product, bool userInitiated)
    {
        base.OnPurchaseItemSuccessful(product, userInitiated);
        // The base method has already seen the purchase at this point; a purchase the player did
        // not start is left out of the two service calls only.
        if (!userInitiated) return;
        // The transaction carries the store's localized price with its matching currency code,
        // while the custom event below carries the descriptive fields and the source.
        Service.Transaction(product.GMPurchaseProduct.Id, product.Metadata.LocalizedPrice, product.Metadata.IsoCurrencyCode);
        // The dictionary holds non-null values, so a missing transaction id is sent as empty text.
        // The source is "Organic" when there is no config to ask.
        Send("Transaction", new Dictionary<string, object>
        {
            ["Content_ID"] = product.GMPurchaseProduct.Id,
            ["Product_Title"] = product.Metadata.Title,
            ["Description"] = product.Metadata.Description,
            ["Transaction_Identifier"] = product.TransactionId ?? "",
            ["Source"] = VorGm.Config?.GetNonEmptyRefSource() ?? "Organic",
        });
    }

    public override void OnInterstitialAttempted()
    {
        base.OnInterstitialAttempted();
        Send("InterstitialAttempt");
    }

    /// <summary>
    /// Interstitials and rewarded videos have their own event names; another format ends after the
    /// base call.
    /// </summary>
    public override void OnAdStarted(AdFormat format)
    {
        base.OnAdStarted(format);
        if (format == AdFormat.Interstitial) { vorLog.Debug("Reported InterstitialShow"); Send("InterstitialShow"); }
        else if (format == AdFormat.RewardedVideo) { vorLog.Debug("Reported RewardedShow"); Send("RewardedShow"); }
    }

    public override void OnAdRequestResult(AdFormat format, AdNetworkResult result)
    {
        base.OnAdRequestResult(format, result);
        Send("BannerWatched");
    }

    /// <summary>
    /// The caller's parameters are copied before "Reason" and "Result" are set, by key: the caller's dictionary
    /// is never changed, and a repeated report (or one that already names them) does not fail.
    /// </summary>
    public override void OnRewardedVideoFinished(string source, AdUserResult result, IReadOnlyDictionary<string, object?>? parameters)
    {
        base.OnRewardedVideoFinished(source, result, parameters);
        var details = new Dictionary<string, object>(StringComparer.Ordinal);
        // Entries with a null value are skipped, because the details dictionary holds non-null
        // objects.
        if (parameters is not null) foreach (var (k, v) in parameters) if (v is not null) details[k] = v;
        details["Reason"] = source;
        // The result is sent as the enum's number, so reordering the members of AdUserResult would
        // change what the reported numbers mean.
        details["Result"] = (int)result;
        vorLog.Debug("Video Source: " + source);
        Send("RewardedVideoDetails", details);
    }

    public override void OnImpressionTracked(VorImpressionData data)
    {
        base.OnImpressionTracked(data);
        // The try keeps a failure in building or sending this event from reaching the code that
        // raised the impression; it is logged instead. The base call stands outside, so its
        // exceptions still pass through.
        try
        {
            // Maps one ad unit name to the content type to report: "Fullscreen" becomes
            // "Interstitial", and others, such as "Banner", stay as they are.
            string contentType = data.AdUnit == "Fullscreen" ? "Interstitial" : data.AdUnit;
            // Both texts go into the event, so an impression that lacks either is logged as an
            // error and not sent.
            if (string.IsNullOrEmpty(contentType) || string.IsNullOrEmpty(data.Currency))
            {
                vorLog.Error("ImpressionData is invalid.", "OnImpressionTrackedEvent");
                return;
            }
            vorLog.Debug("Publisher Revenue: " + data.Revenue.ToString(CultureInfo.InvariantCulture), "OnImpressionTracked");
            vorLog.Debug("Impression Price: " + ((float)data.Revenue).ToString(CultureInfo.InvariantCulture), "OnImpressionTracked");
            // The value is the revenue times 10000, which turns tiny amounts into readable
            // numbers: 0.0125 becomes about 125.
            Send("mobile_content_view", new Dictionary<string, object> { ["content_type"] = contentType, ["currency_type"] = data.Currency }, (float)data.Revenue * 10000f);
        }
        catch (Exception)
        {
            vorLog.Error("ImpressionData is invalid.", "OnImpressionTrackedEvent");
        }
    }
}
