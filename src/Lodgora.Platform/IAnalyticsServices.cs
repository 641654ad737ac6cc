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

/// <summary>The engine's own analytics: custom events with parameters.</summary>
public interface IEngineAnalyticsService
{
    void CustomEvent(string name, IReadOnlyDictionary<string, object?> parameters);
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

/// <summary>The attribution service: install attribution (conversion data), in-app events and ad revenue.</summary>
public interface IAttributionService
{
    /// <summary>The service's own id of this install.</summary>
    string InstallId { get; }
    void SetCustomerUserId(string userId);
    /// <summary>Starts the service; the conversion data (a JSON object text) comes later.</summary>
    void Start(string devKey, Action<string> onConversionData, Action<string> onConversionFailed);
    void LogEvent(string name, IReadOnlyDictionary<string, string>? values);
    void LogAdRevenue(string monetizationNetwork, string mediationNetwork, double revenue, string currency, IReadOnlyDictionary<string, string> values);
}

/// <summary>How much the audio-ad service writes to its own log.</summary>
public enum AudioAdLogLevel { None, Errors, Warnings, Info, Debug }

/// <summary>The nine places an audio logo can sit at on its anchor rectangle.</summary>
public enum AudioAdPosition { TopLeft, TopCenter, TopRight, CenterLeft, Centered, CenterRight, BottomLeft, BottomCenter, BottomRight }

/// <summary>The button the audio logo offers the player.</summary>
public enum AudioAdActionButton { None, Mute }

/// <summary>The audio-ad network: small logo ads with sound, anchored to a rectangle of the game's screen.</summary>
public interface IAudioAdService
{
    bool IsInitialized { get; }
    /// <summary>Raised once the service started.</summary>
    event Action? Initialized;
    /// <summary>Raised when the start failed: the failing parameter and the error.</summary>
    event Action<string, string>? InitializationFailed;
    void SetLogLevel(AudioAdLogLevel level);
    /// <summary>Starts the service; one of the two events above comes later.</summary>
    void Initialize(string appKey, string storeId);
    void SetDoNotSell(bool doNotSell);
    void SetConsent(bool consent);
    /// <summary>The player's id at the service (set once it started).</summary>
    void SetPlayerId(string playerId);
    /// <summary>Whether the game is paused (or a full-screen ad holds it): the service plays nothing then.</summary>
    void SetApplicationPaused(bool paused);
    /// <summary>A new audio-logo ad unit.</summary>
    IAudioLogoAd CreateAudioLogoAd();
}

/// <summary>One audio-logo ad unit: how it looks, where it sits, and whether it has an ad to play.</summary>
public interface IAudioLogoAd
{
    event Action? AdBlocked;
    event Action<bool>? AvailabilityChanged;
    void SetProgressBar(Color color);
    /// <summary>Shows the audio-only visualisation as <paramref name="tint"/> on <paramref name="background"/>.</summary>
    void SetVisualization(Color tint, Color background);
    void SetActionButton(AudioAdActionButton button, float delaySeconds);
    /// <summary>Ties the logo to a rectangle of the canvas, at one of its nine positions; flexible sizing follows the rectangle.</summary>
    void LinkLogoToRectTransform(AudioAdPosition position, RectTransform anchor, Canvas canvas, bool flexibleSize);
    bool IsAdAvailable();
    void ShowAd();
}

/// <summary>What the store hands out for one review flow; it is used once, by the launch.</summary>
public sealed record ReviewInfo(string Id);

/// <summary>The store's in-app review flow, in two steps: the review information, then the flow launched with it.</summary>
public interface IReviewService
{
    /// <summary>Asks for the review information; <paramref name="onAnswer"/> later gets it, or the error's name (then no information).</summary>
    void RequestReviewInfo(Action<ReviewInfo?, string?> onAnswer);
    /// <summary>Launches the flow; <paramref name="onDone"/> later gets null, or the error's name. Whether a dialog showed is the store's own.</summary>
    void LaunchReviewFlow(ReviewInfo info, Action<string?> onDone);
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

/// <summary>Answers every install as organic, after a delay.</summary>
public sealed class StandInAttribution(int seed = 1) : StandInService("Attribution", seed), IAttributionService
{
    /// <summary>The conversion data it answers (a JSON object text).</summary>
    public string ConversionData { get; set; } = "{\"af_status\":\"Organic\",\"is_first_launch\":true}";

    private string? _installId;

    public string InstallId => _installId ??= NewId();

    public void SetCustomerUserId(string userId) => Call("SetCustomerUserId " + Lodgora.Engine.Platform.MaskId(userId));

    public void Start(string devKey, Action<string> onConversionData, Action<string> onConversionFailed)
    {
        Call("Start");
        After(Delay, () => onConversionData(ConversionData));
    }

    public void LogEvent(string name, IReadOnlyDictionary<string, string>? values) => Call("LogEvent " + name + StandInGameAnalytics.Describe(values));

    public void LogAdRevenue(string monetizationNetwork, string mediationNetwork, double revenue, string currency, IReadOnlyDictionary<string, string> values)
        => Call("LogAdRevenue " + monetizationNetwork + " " + mediationNetwork + " " + revenue.ToString(System.Globalization.CultureInfo.InvariantCulture) + " " + currency + StandInGameAnalytics.Describe(values));
}

/// <summary>Starts after a delay and has an ad ready once the logo is linked; a test may fail the start, block ads or take the ad away.</summary>
public sealed class StandInAudioAd(int seed = 1) : StandInService("AudioAd", seed), IAudioAdService
{
    public bool IsInitialized { get; private set; }
    public bool? Consent { get; private set; }
    public bool? DoNotSell { get; private set; }
    public AudioAdLogLevel? LogLevel { get; private set; }
    public string? PlayerId { get; private set; }
    public bool? ApplicationPaused { get; private set; }
    public StandInAudioLogoAd? AdUnit { get; private set; }

    /// <summary>When set, the start fails with this error.</summary>
    public string? InitializationError { get; set; }

    public event Action? Initialized;
    public event Action<string, string>? InitializationFailed;

    public void SetLogLevel(AudioAdLogLevel level)
    {
        LogLevel = level;
        Call("SetLogLevel " + level);
    }

    public void Initialize(string appKey, string storeId)
    {
        Call("Initialize");
        string? error = InitializationError;
        After(Delay, () =>
        {
            if (error is not null)
            {
                InitializationFailed?.Invoke("appKey", error);
                return;
            }
            IsInitialized = true;
            Initialized?.Invoke();
        });
    }

    public void SetDoNotSell(bool doNotSell)
    {
        DoNotSell = doNotSell;
        Call("SetDoNotSell " + (doNotSell ? "True" : "False"));
    }

    public void SetConsent(bool consent)
    {
        Consent = consent;
        Call("SetConsent " + (consent ? "True" : "False"));
    }

    public void SetPlayerId(string playerId)
    {
        PlayerId = playerId;
        Call("SetPlayerId " + Lodgora.Engine.Platform.MaskId(playerId));
    }

    public void SetApplicationPaused(bool paused)
    {
        ApplicationPaused = paused;
        Call("SetApplicationPaused " + (paused ? "True" : "False"));
    }

    public IAudioLogoAd CreateAudioLogoAd()
    {
        Call("CreateAudioLogoAd");
        return AdUnit = new StandInAudioLogoAd(this);
    }

    internal void Record(string line) => Call(line);
    internal void Later(Action action) => After(Delay, action);
}

/// <summary>The stand-in's ad unit: it keeps how it was set up and logs what it is asked.</summary>
public sealed class StandInAudioLogoAd : IAudioLogoAd
{
    private readonly StandInAudioAd _service;

    internal StandInAudioLogoAd(StandInAudioAd service) => _service = service;

    public event Action? AdBlocked;
    public event Action<bool>? AvailabilityChanged;

    public Color? ProgressBar { get; private set; }
    public (Color Tint, Color Background)? Visualization { get; private set; }
    public (AudioAdActionButton Button, float Delay)? ActionButton { get; private set; }
    public (AudioAdPosition Position, RectTransform Anchor, Canvas Canvas, bool Flexible)? Link { get; private set; }
    public bool Available { get; private set; }
    public int Shown { get; private set; }

    public void SetProgressBar(Color color) => ProgressBar = color;
    public void SetVisualization(Color tint, Color background) => Visualization = (tint, background);
    public void SetActionButton(AudioAdActionButton button, float delaySeconds) => ActionButton = (button, delaySeconds);

    public void LinkLogoToRectTransform(AudioAdPosition position, RectTransform anchor, Canvas canvas, bool flexibleSize)
    {
        Link = (position, anchor, canvas, flexibleSize);
        _service.Record("LinkLogo " + position);
        _service.Later(() => SetAvailable(true));
    }

    /// <summary>The network has an ad for the logo, or no longer has one (a test's lever).</summary>
    public void SetAvailable(bool available)
    {
        Available = available;
        AvailabilityChanged?.Invoke(available);
    }

    /// <summary>The network runs out of ads without saying so (a test's lever): the unit only answers that none is there.</summary>
    public void RunDry() => Available = false;

    /// <summary>Something on the device blocks the ads (a test's lever).</summary>
    public void Block()
    {
        Available = false;
        AdBlocked?.Invoke();
    }

    public bool IsAdAvailable() => Available && _service.IsInitialized;

    public void ShowAd()
    {
        Shown++;
        _service.Record("Show");
    }
}

/// <summary>The review flow "runs" (logged) and answers later; a test may make either step fail with an error name.</summary>
public sealed class StandInReview(int seed = 1) : StandInService("Review", seed), IReviewService
{
    /// <summary>Review flows launched.</summary>
    public int Requests { get; private set; }

    /// <summary>The error the information request answers with, or null.</summary>
    public string? RequestError { get; set; }

    /// <summary>The error the launch answers with, or null.</summary>
    public string? LaunchError { get; set; }

    public void RequestReviewInfo(Action<ReviewInfo?, string?> onAnswer)
    {
        Call("RequestReviewInfo");
        string? error = RequestError;
        var info = error is null ? new ReviewInfo(NewId(6)) : null;
        After(Delay, () => onAnswer(info, error));
    }

    public void LaunchReviewFlow(ReviewInfo info, Action<string?> onDone)
    {
        Requests++;
        Call("LaunchReviewFlow");
        string? error = LaunchError;
        After(Delay, () => onDone(error));
    }
}
