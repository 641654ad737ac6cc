using System.Globalization;

namespace Lodgora.PhoneServices;

/// <summary>How much the push service logs (to its log or on screen).</summary>
public enum PushLogLevel { None, Fatal, Error, Warn, Info, Debug, Verbose }

/// <summary>How a notification shows while the game is in front.</summary>
public enum PushInFocusDisplay { None, InAppAlert, Notification }

/// <summary>The push service's start options.</summary>
public sealed record PushInitOptions(bool InAppLaunchUrls, PushInFocusDisplay InFocusDisplay);

/// <summary>A notification the player opened: its text, its extra data (may be absent) and the action pressed.</summary>
public sealed record PushNotificationOpened(string Body, IReadOnlyDictionary<string, object?>? AdditionalData, string ActionId);

/// <summary>The push service's view of this device: subscribed or not, and its push token (empty until known).</summary>
public sealed record PushSubscriptionState(bool Subscribed, string PushToken);

/// <summary>The push-notification service: ids for this device, permission, subscription, tags and scheduled notifications.</summary>
public interface IPushService
{
    bool IsInitialized { get; }
    /// <summary>Begins the start with the app id, the options and the handler of opened notifications; <see cref="EndInit"/> finishes it.</summary>
    void StartInit(string appId, PushInitOptions options, Action<PushNotificationOpened> onNotificationOpened);
    void EndInit();
    /// <summary>Asks for the device's ids: <paramref name="onIds"/> later gets the push-service id and the push token (either may be empty).</summary>
    void IdsAvailable(Action<string, string> onIds);
    void SetLogLevel(PushLogLevel logLevel, PushLogLevel visualLevel);
    /// <summary>From now on each change of the device's subscription is reported (the new subscribed flag).</summary>
    void AddSubscriptionObserver(Action<bool> onChanged);
    PushSubscriptionState GetPermissionSubscriptionState();
    void SetExternalUserId(string externalUserId);
    void PromptForPermission(Action<bool> onAnswer);
    void SetSubscription(bool subscribed);
    void SendTag(string key, string value);
    /// <summary>Schedules a notification (a dictionary of its fields); the answer holds its "id".</summary>
    void PostNotification(IReadOnlyDictionary<string, object> notification, Action<IReadOnlyDictionary<string, object?>> onSuccess, Action<IReadOnlyDictionary<string, object?>?> onFailure);
}

/// <summary>One notification the stand-in was asked to schedule.</summary>
public sealed record ScheduledNotification(string Id, IReadOnlyDictionary<string, object> Fields);

/// <summary>
/// Gives ids after a delay, accepts the permission prompt, and keeps a log of scheduled notifications. A test may
/// have the ids come without the token (it is then in the subscription state) or open a notification.
/// </summary>
public sealed class StandInPush(int seed = 1) : StandInService("Push", seed), IPushService
{
    private readonly List<ScheduledNotification> _scheduled = new();
    private readonly Dictionary<string, string> _tags = new(StringComparer.Ordinal);
    private readonly List<Action<bool>> _observers = new();
    private Action<PushNotificationOpened>? _onOpened;
    private string? _token;
    private string? _serviceId;

    public bool IsInitialized { get; private set; }
    public bool Subscribed { get; private set; }
    public IReadOnlyList<ScheduledNotification> Scheduled => _scheduled;
    public IReadOnlyDictionary<string, string> Tags => _tags;
    public PushInitOptions? Options { get; private set; }
    public (PushLogLevel Log, PushLogLevel Visual)? LogLevels { get; private set; }
    public string? ExternalUserId { get; private set; }
    public int SubscriptionObservers => _observers.Count;

    /// <summary>Whether the player allows notifications when asked.</summary>
    public bool AllowsNotifications { get; set; } = true;

    /// <summary>The ids callback comes with an empty token (the token is only in the subscription state).</summary>
    public bool IdsWithoutToken { get; set; }

    public void StartInit(string appId, PushInitOptions options, Action<PushNotificationOpened> onNotificationOpened)
    {
        Call("StartInit");
        Options = options;
        _onOpened = onNotificationOpened;
    }

    public void EndInit()
    {
        Call("EndInit");
        IsInitialized = true;
    }

    public void IdsAvailable(Action<string, string> onIds)
    {
        Call("IdsAvailable");
        _token ??= NewId(16);
        _serviceId ??= NewId(16);
        string token = IdsWithoutToken ? "" : _token;
        string serviceId = _serviceId;
        After(Delay, () => onIds(serviceId, token));
    }

    public void SetLogLevel(PushLogLevel logLevel, PushLogLevel visualLevel)
    {
        LogLevels = (logLevel, visualLevel);
        Call("SetLogLevel " + logLevel + " " + visualLevel);
    }

    public void AddSubscriptionObserver(Action<bool> onChanged)
    {
        Call("AddSubscriptionObserver");
        _observers.Add(onChanged);
    }

    public PushSubscriptionState GetPermissionSubscriptionState() => new(Subscribed, _token ?? "");

    public void SetExternalUserId(string externalUserId)
    {
        ExternalUserId = externalUserId;
        Call("SetExternalUserId " + Lodgora.Engine.Platform.MaskId(externalUserId));
    }

    /// <summary>The player opens a notification (later, on the main thread).</summary>
    public void OpenNotification(string body, IReadOnlyDictionary<string, object?>? additionalData, string actionId)
    {
        var handler = _onOpened;
        if (handler is not null) After(0, () => handler(new PushNotificationOpened(body, additionalData, actionId)));
    }

    public void PromptForPermission(Action<bool> onAnswer)
    {
        Call("PromptForPermission");
        After(Delay, () =>
        {
            onAnswer(AllowsNotifications);
            SetSubscribed(AllowsNotifications);
        });
    }

    public void SetSubscription(bool subscribed)
    {
        Call("SetSubscription " + (subscribed ? "True" : "False"));
        After(0, () => SetSubscribed(subscribed));
    }

    private void SetSubscribed(bool subscribed)
    {
        if (Subscribed == subscribed) return;
        Subscribed = subscribed;
        foreach (var observer in _observers.ToArray()) observer(subscribed);
    }

    public void SendTag(string key, string value)
    {
        Call("SendTag " + key);
        _tags[key] = value;
    }

    public void PostNotification(IReadOnlyDictionary<string, object> notification, Action<IReadOnlyDictionary<string, object?>> onSuccess, Action<IReadOnlyDictionary<string, object?>?> onFailure)
    {
        string id = NewId(8);
        var copy = new Dictionary<string, object>(notification, StringComparer.Ordinal);
        Call($"PostNotification {id} template {Convert.ToString(copy.GetValueOrDefault("template_id"), CultureInfo.InvariantCulture)} at {Convert.ToString(copy.GetValueOrDefault("send_after"), CultureInfo.InvariantCulture)}");
        bool ok = IsInitialized;
        After(Delay, () =>
        {
            if (!ok)
            {
                onFailure(new Dictionary<string, object?> { ["error"] = "not initialised" });
                return;
            }
            _scheduled.Add(new ScheduledNotification(id, copy));
            onSuccess(new Dictionary<string, object?> { ["id"] = id });
        });
    }
}
