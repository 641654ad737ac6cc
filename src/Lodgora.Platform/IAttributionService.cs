using Lodgora.Engine;

namespace Lodgora.PhoneServices;

/// <summary>The attribution service: install attribution (conversion data), in-app events, ad revenue and store revenue.</summary>
public interface IAttributionService
{
    /// <summary>The service's own id of this install.</summary>
    string InstallId { get; }
    /// <summary>Raised when the app was opened through a deep link (its link text).</summary>
    event Action<string>? DeepLinkReceived;
    void SetIsDebug(bool debug);
    /// <summary>Starts the ad-revenue connector, through which <see cref="LogAdRevenue"/> reports.</summary>
    void StartAdRevenueConnector();
    void SetCustomerUserId(string userId);
    /// <summary>Sets the service up with its developer key and the application's identifier; <paramref name="receiver"/> gets the callbacks.</summary>
    void InitSdk(string devKey, string appId, IAttributionReceiver receiver);
    /// <summary>Android only: the service also collects the device's Android id.</summary>
    void SetCollectAndroidId(bool collect);
    /// <summary>Sets up the purchase connector: the store it watches and which purchases it reports by itself.</summary>
    void ConfigurePurchaseConnector(AttributionPurchaseStore store, bool autoLogSubscriptions, bool autoLogInAppPurchases);
    void BuildPurchaseConnector();
    /// <summary>From now on the store's transactions are reported as revenue by the service itself.</summary>
    void StartObservingTransactions();
    /// <summary>Starts the service: the conversion data comes later, through the receiver.</summary>
    void StartSdk();
    void LogEvent(string name, IReadOnlyDictionary<string, string>? values);
    void LogAdRevenue(string monetizationNetwork, string mediationNetwork, double revenue, string currency, IReadOnlyDictionary<string, string> values);
}
