using System.Globalization;

namespace Lodgora.PhoneServices;

/// <summary>The push-notification service: ids for this device, permission, tags and scheduled notifications.</summary>
public interface IPushService
{
    bool IsInitialized { get; }
    /// <summary>Starts the service; the device's ids (push token, service user id) come later, then each subscription change.</summary>
    void Initialize(string appId, Action<string, string> onIds, Action<bool> onSubscriptionChanged);
    void PromptForPermission(Action<bool> onAnswer);
    void SetSubscription(bool subscribed);
    void SendTag(string key, string value);
    /// <summary>Schedules a notification (a dictionary of its fields); the answer holds its "id".</summary>
    void PostNotification(IReadOnlyDictionary<string, object> notification, Action<IReadOnlyDictionary<string, object?>> onSuccess, Action<IReadOnlyDictionary<string, object?>?> onFailure);
}

/// <summary>One notification the stand-in was asked to schedule.</summary>
public sealed record ScheduledNotification(string Id, IReadOnlyDictionary<string, object> Fields);

/// <summary>Gives ids after a delay, accepts the permission prompt, and keeps a log of scheduled notifications.</summary>
public sealed class StandInPush(int seed = 1) : StandInService("Push", seed), IPushService
{
    private readonly List<ScheduledNotification> _scheduled = new();
    private readonly Dictionary<string, string> _tags = new(StringComparer.Ordinal);
    private Action<bool>? _onSubscriptionChanged;

    public bool IsInitialized { get; private set; }
    public bool Subscribed { get; private set; }
    public IReadOnlyList<ScheduledNotification> Scheduled => _scheduled;
    public IReadOnlyDictionary<string, string> Tags => _tags;

    /// <summary>Whether the player allows notifications when asked.</summary>
    public bool AllowsNotifications { get; set; } = true;

    public void Initialize(string appId, Action<string, string> onIds, Action<bool> onSubscriptionChanged)
    {
        Call("Initialize");
        _onSubscriptionChanged = onSubscriptionChanged;
        string token = NewId(16);
        string userId = NewId(16);
        After(Delay, () =>
        {
            IsInitialized = true;
            onIds(token, userId);
        });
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
        _onSubscriptionChanged?.Invoke(subscribed);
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
