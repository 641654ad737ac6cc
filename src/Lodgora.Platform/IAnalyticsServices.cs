using Lodgora.Engine;

namespace Lodgora.PhoneServices;

/// <summary>How the game-analytics service starts: whether it writes its own log lines, whether it tracks at all.</summary>
public sealed record GameAnalyticsConfiguration(bool LogsEnabled, bool TrackingAllowed);

/// <summary>The game-analytics service: progress and economy events of an identified player, and the player's user card.</summary>
public interface IGameAnalyticsService
{
    bool IsInitialized { get; }
    /// <summary>Starts the service with its configuration; <paramref name="onInitialized"/> comes later.</summary>
    void Initialize(string appKey, GameAnalyticsConfiguration configuration, Action? onInitialized);
    void SetUserId(string userId);
    void Event(string name, IReadOnlyDictionary<string, object?>? parameters = null);
    /// <summary>Sets one property of the player's user card: a bool, a 64-bit integer, a double or a text.</summary>
    void SetUserCard(string key, object value);
    void UnsetUserCard(IReadOnlyList<string> keys);
    /// <summary>Sends the events it holds back now.</summary>
    void SendBufferedEvents();
}

/// <summary>The engine's own analytics: custom events with parameters, and store transactions.</summary>
public interface IEngineAnalyticsService
{
    /// <summary>Whether the service is switched on for this build.</summary>
    bool Enabled { get; }
    void CustomEvent(string name, IReadOnlyDictionary<string, object?> parameters);
    /// <summary>A store purchase: the product, its price as a number and the store's currency code.</summary>
    void Transaction(string productId, decimal amount, string currency);
}

/// <summary>The social network's app events.</summary>
public interface ISocialService
{
    bool IsInitialized { get; }
    /// <summary>Starts the service: <paramref name="onInitialized"/> later says whether it started; <paramref name="onGameShown"/> whether the game is on screen while the service shows its own.</summary>
    void Initialize(Action<bool> onInitialized, Action<bool>? onGameShown);
    void SetAdvertiserTrackingEnabled(bool enabled);
    void ActivateApp();
    void LogAppEvent(string name, double? valueToSum, IReadOnlyDictionary<string, object?>? parameters);
    void LogPurchase(float amount, string currency, IReadOnlyDictionary<string, object?>? parameters);
}

/// <summary>The app-analytics service; its ad revenue waits for its dependency check.</summary>
public interface IAppAnalyticsService
{
    /// <summary>Checks (and fixes) the service's dependencies; <paramref name="onChecked"/> later gets the status, 0 when they are available.</summary>
    void CheckDependencies(Action<int> onChecked);
    void LogEvent(string name, IReadOnlyDictionary<string, object?>? parameters = null);
}

/// <summary>The attribution service's callbacks: the install's conversion data and the app opened from a link.</summary>
public interface IAttributionReceiver
{
    /// <summary>The install's conversion data, a JSON object text.</summary>
    void onConversionDataSuccess(string conversionData);
    void onConversionDataFail(string error);
    /// <summary>The app was opened from an attribution link: its data, a JSON object text.</summary>
    void onAppOpenAttribution(string attributionData);
    void onAppOpenAttributionFailure(string error);
}

/// <summary>The store whose transactions the attribution service's purchase connector watches.</summary>
public enum AttributionPurchaseStore { GooglePlay, AppStore }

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

/// <summary>A stand-in that logs and keeps every call.</summary>
public sealed class StandInGameAnalytics(int seed = 1) : StandInService("GameAnalytics", seed), IGameAnalyticsService
{
    private readonly Dictionary<string, object> _userCard = new(StringComparer.Ordinal);

    public bool IsInitialized { get; private set; }
    public GameAnalyticsConfiguration? Configuration { get; private set; }
    public IReadOnlyDictionary<string, object> UserCard => _userCard;

    public void Initialize(string appKey, GameAnalyticsConfiguration configuration, Action? onInitialized)
    {
        Configuration = configuration;
        Call("Initialize" + (configuration.LogsEnabled ? " logs on" : " logs off") + (configuration.TrackingAllowed ? " tracking on" : " tracking off"));
        After(Delay, () =>
        {
            IsInitialized = true;
            onInitialized?.Invoke();
        });
    }

    public void SetUserId(string userId) => Call("SetUserId " + Lodgora.Engine.Platform.MaskId(userId));

    public void Event(string name, IReadOnlyDictionary<string, object?>? parameters = null)
        => Call(IsInitialized ? "Event " + name + Describe(parameters) : "Dropped (not initialised) " + name);

    public void SetUserCard(string key, object value)
    {
        _userCard[key] = value;
        Call("SetUserCard " + key);
    }

    public void UnsetUserCard(IReadOnlyList<string> keys)
    {
        foreach (var key in keys) _userCard.Remove(key);
        Call("UnsetUserCard " + string.Join(", ", keys));
    }

    public void SendBufferedEvents() => Call("SendBufferedEvents");

    internal static string Describe<T>(IReadOnlyDictionary<string, T>? parameters)
        => parameters is null || parameters.Count == 0 ? "" : " {" + string.Join(", ", parameters.Select(p => p.Key + "=" + Convert.ToString(p.Value, System.Globalization.CultureInfo.InvariantCulture))) + "}";
}

public sealed class StandInEngineAnalytics(int seed = 1) : StandInService("EngineAnalytics", seed), IEngineAnalyticsService
{
    /// <summary>Switched on unless a test switches it off.</summary>
    public bool Enabled { get; set; } = true;

    public void Transaction(string productId, decimal amount, string currency)
        => Call("Transaction " + productId + " " + amount.ToString(System.Globalization.CultureInfo.InvariantCulture) + " " + currency);

    public void CustomEvent(string name, IReadOnlyDictionary<string, object?> parameters) => Call("CustomEvent " + name + StandInGameAnalytics.Describe(parameters));
}

public sealed class StandInSocial(int seed = 1) : StandInService("Social", seed), ISocialService
{
    public bool IsInitialized { get; private set; }
    public bool? AdvertiserTrackingEnabled { get; private set; }

    /// <summary>Whether a start succeeds (tests may make it fail).</summary>
    public bool InitializeSucceeds { get; set; } = true;

    public void Initialize(Action<bool> onInitialized, Action<bool>? onGameShown)
    {
        Call("Initialize");
        bool ok = InitializeSucceeds;
        After(Delay, () => { IsInitialized = ok; onInitialized(ok); });
    }

    public void SetAdvertiserTrackingEnabled(bool enabled)
    {
        AdvertiserTrackingEnabled = enabled;
        Call("SetAdvertiserTrackingEnabled " + (enabled ? "True" : "False"));
    }

    public void ActivateApp() => Call("ActivateApp");

    public void LogAppEvent(string name, double? valueToSum, IReadOnlyDictionary<string, object?>? parameters)
        => Call("LogAppEvent " + name + (valueToSum is { } v ? " " + v.ToString(System.Globalization.CultureInfo.InvariantCulture) : "") + StandInGameAnalytics.Describe(parameters));

    public void LogPurchase(float amount, string currency, IReadOnlyDictionary<string, object?>? parameters)
        => Call("LogPurchase " + amount.ToString(System.Globalization.CultureInfo.InvariantCulture) + " " + currency + StandInGameAnalytics.Describe(parameters));
}

public sealed class StandInAppAnalytics(int seed = 1) : StandInService("AppAnalytics", seed), IAppAnalyticsService
{
    /// <summary>The status the dependency check answers (0: available).</summary>
    public int DependencyStatus { get; set; }

    public void CheckDependencies(Action<int> onChecked)
    {
        Call("CheckDependencies");
        int status = DependencyStatus;
        After(Delay, () => onChecked(status));
    }

    public void LogEvent(string name, IReadOnlyDictionary<string, object?>? parameters = null)
        => Call("LogEvent " + name + StandInGameAnalytics.Describe(parameters));
}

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
        _connectorBuilt = _connector is not null;
        Call("BuildPurchaseConnector");
    }

    public void StartObservingTransactions()
    {
        Call("StartObservingTransactions");
        if (!_connectorBuilt || _observed is not null) return;
        _observed = PlatformServices.Store;
        _observed.TransactionCompleted += OnTransaction;
    }

    private void OnTransaction(StoreProduct purchase)
    {
        if (_connector is not { } c) return;
        bool reported = purchase.Definition.Type == ProductType.Subscription ? c.Subscriptions : c.InAppPurchases;
        if (!reported) return;
        Call("PurchaseRevenue " + purchase.Definition.Id + " " + purchase.Metadata.LocalizedPrice.ToString(System.Globalization.CultureInfo.InvariantCulture)
            + " " + purchase.Metadata.IsoCurrencyCode);
    }

    public void StartSdk()
    {
        Call("StartSdk");
        Started = true;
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
            DeepLinkReceived?.Invoke(link);
            if (receiver is null) return;
            if (attributionData is null) receiver.onAppOpenAttributionFailure("no attribution data");
            else receiver.onAppOpenAttribution(attributionData);
        });
    }

    public void LogEvent(string name, IReadOnlyDictionary<string, string>? values) => Call("LogEvent " + name + StandInGameAnalytics.Describe(values));

    public void LogAdRevenue(string monetizationNetwork, string mediationNetwork, double revenue, string currency, IReadOnlyDictionary<string, string> values)
        => Call((AdRevenueConnectorStarted ? "LogAdRevenue " : "Dropped (connector not started) LogAdRevenue ") + monetizationNetwork + " " + mediationNetwork + " "
            + revenue.ToString(System.Globalization.CultureInfo.InvariantCulture) + " " + currency + StandInGameAnalytics.Describe(values));
}
