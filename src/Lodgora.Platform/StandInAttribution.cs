/*
 * Stands in for the attribution service by turning requests into Call entries and sending its
 * answers later. InitSdk has to run before StartSdk or OpenFromLink, because both take the
 * receiver it stored at the moment they are called. Purchase revenue needs three calls in order:
 * configure, build, then observe, which subscribes to the store's TransactionCompleted. Ad revenue
 * depends on a separate flag set by StartAdRevenueConnector.
 */
using Lodgora.Engine;

namespace Lodgora.PhoneServices;

/// <summary>
/// Answers every install as organic, after a delay; its purchase connector reports the stand-in store's purchases as
/// revenue. A test may open the app from a link (<see cref="OpenFromLink"/>).
/// </summary>
public sealed class StandInAttribution(int seed = 1) : StandInService("Attribution", seed), IAttributionService
{
    /// <summary>The conversion data it answers (a JSON object text).</summary>
    public string ConversionData { get; set; } = "{\"af_status\":\"Organic\",\"is_first_launch\":true}";

    private string? _installId;
    private IAttributionReceiver? _receiver;
    private (AttributionPurchaseStore Store, bool Subscriptions, bool InAppPurchases)? _connector;
    private bool _connectorBuilt;
    private IStoreService? _observed;

    /// <summary>
    /// Made on the first read and kept, so later reads return the same id.
    /// </summary>
    public string InstallId => _installId ??= NewId();
    public bool? IsDebug { get; private set; }
    public bool AdRevenueConnectorStarted { get; private set; }
    public bool? CollectsAndroidId { get; private set; }
    public bool Started { get; private set; }

    public event Action<string>? DeepLinkReceived;

    public void SetIsDebug(bool debug)
    {
        IsDebug = debug;
        Call("SetIsDebug " + (debug ? "True" : "False"));
    }

    public void StartAdRevenueConnector()
    {
        AdRevenueConnectorStarted = true;
        Call("StartAdRevenueConnector");
    }

    public void SetCustomerUserId(string userId) => Call("SetCustomerUserId " + Lodgora.Engine.Platform.MaskId(userId));

    public void InitSdk(string devKey, string appId, IAttributionReceiver receiver)
    {
        _receiver = receiver;
        Call("InitSdk " + appId);
    }

    public void SetCollectAndroidId(bool collect)
    {
        CollectsAndroidId = collect;
        Call("SetCollectAndroidId " + (collect ? "True" : "False"));
    }

    public void ConfigurePurchaseConnector(AttributionPurchaseStore store, bool autoLogSubscriptions, bool autoLogInAppPurchases)
    {
        _connector = (store, autoLogSubscriptions, autoLogInAppPurchases);
        Call("ConfigurePurchaseConnector " + store);
    }

    public void BuildPurchaseConnector()
    {
        // Building before configuring leaves this false, and observing then subscribes to nothing.
        _connectorBuilt = _connector is not null;
        Call("BuildPurchaseConnector");
    }

    public void StartObservingTransactions()
    {
        Call("StartObservingTransactions");
        // The second check keeps a repeated call from subscribing twice, which would report each
        // purchase twice. The subscription stays with the store found here, even if
        // PlatformServices.Store is replaced later.
        if (!_connectorBuilt || _observed is not null) return;
        _observed = PlatformServices.Store;
        _observed.TransactionCompleted += OnTransaction;
    }

    private void OnTransaction(StoreProduct purchase)
    {
        if (_connector is not { } c) return;
        // Consumables and non-consumables share the in-app flag. With subscriptions off and in-app
        // purchases on, a consumable at 4.99 GBP is reported as its id followed by "4.99 GBP",
        // while a subscription is skipped.
        bool reported = purchase.Definition.Type == ProductType.Subscription ? c.Subscriptions : c.InAppPurchases;
        if (!reported) return;
        Call("PurchaseRevenue " + purchase.Definition.Id + " " + purchase.Metadata.LocalizedPrice.ToString(System.Globalization.CultureInfo.InvariantCulture)
            + " " + purchase.Metadata.IsoCurrencyCode);
    }

    public void StartSdk()
    {
        Call("StartSdk");
        Started = true;
        // Receiver and data are fixed here, so changing either during the delay does not alter the
        // pending answer. Without a receiver no conversion data is sent.
        var receiver = _receiver;
        string data = ConversionData;
        if (receiver is not null) After(Delay, () => receiver.onConversionDataSuccess(data));
    }

    /// <summary>The player opens the app from an attribution link: the deep link, then the app-open data (later).</summary>
    public void OpenFromLink(string link, string? attributionData)
    {
        var receiver = _receiver;
        After(0, () =>
        {
            // Raised before the receiver check, so subscribers get the link even if InitSdk never
            // ran.
            DeepLinkReceived?.Invoke(link);
            if (receiver is null) return;
            if (attributionData is null) receiver.onAppOpenAttributionFailure("no attribution data");
            else receiver.onAppOpenAttribution(attributionData);
        });
    }

    public void LogEvent(string name, IReadOnlyDictionary<string, string>? values) => Call("LogEvent " + name + StandInGameAnalytics.Describe(values));

    /// <summary>
    /// Before the connector is started, the revenue still reaches Call, but marked as dropped. The
    /// invariant culture keeps 0.5 from becoming "0,5" on some machines.
    /// </summary>
    public void LogAdRevenue(string monetizationNetwork, string mediationNetwork, double revenue, string currency, IReadOnlyDictionary<string, string> values)
        => Call((AdRevenueConnectorStarted ? "LogAdRevenue " : "Dropped (connector not started) LogAdRevenue ") + monetizationNetwork + " " + mediationNetwork + " "
            + revenue.ToString(System.Globalization.CultureInfo.InvariantCulture) + " " + currency + StandInGameAnalytics.Describe(values));
}
