using System.Collections;
using System.Globalization;
using Lodgora.Engine;
using Lodgora.PhoneServices;

namespace Lodgora.Game;

/// <summary>
/// The scene's push-notification wrapper: once the game-master client is up and push is enabled it starts the
/// push service, learns and stores the device's ids, hands the token to the server, asks for permission the
/// first time, keeps the subscription preference, schedules notifications from templates, cancels them through
/// the server and sets tags. Tags set before the client is up wait for it.
/// </summary>
public class VorPushNotificationController : SingletonBehaviour<VorPushNotificationController>
{
    public const string PushServiceIdKey = "vantorPushServiceId";
    public const string PushTokenKey = "vantorPushToken";
    public const string PushSubscribedKey = "vantorPushSubscribed";
    public const int CancelTimeoutSeconds = 10;

    /// <summary>The warning of a tag set before the push wrapper is initialised; the tag's value follows it.</summary>
    public const string PendingTagWarning =
        "Push notification controller is not initialized yet, send tag will be processed after the initialization of VorGm. The value was: ";

    private static readonly System.Collections.Immutable.ImmutableArray<string> FixedKeys = ["template_id", "include_player_ids", "send_after"];

    private sealed class RunState
    {
        public Dictionary<string, string> PendingTags = new(StringComparer.Ordinal);
        public bool PushWrapperInitialized;
        public Action<string, string>? TagSent;
        public Action<Dictionary<string, object?>, string>? NotificationOpened;
    }

    private static RunState S => World.Current.Services.Get<RunState>();

    [SerializeField] private string _pushServiceAppId = "lodgora-push";
    [SerializeField] private bool _autoPrompt = false;
    [SerializeField] private PushLogLevel _logLevel = PushLogLevel.Error;
    [SerializeField] private PushLogLevel _visualLevel = PushLogLevel.Error;
    private bool _observing;
    private Dictionary<string, string> _templateKeys = new(StringComparer.Ordinal);
    private bool _isInitialized;
    private bool _prompting;
    private readonly VorLog _log = new("VorPushNotificationController", DebugLevels.Debug);

    public event Action? Initialized;
    public event Action<string, string>? PushAttributesAvailable;

    public static event Action<Dictionary<string, object?>, string>? NotificationOpened { add => S.NotificationOpened += value; remove => S.NotificationOpened -= value; }

    /// <summary>Raised for a tag sent to the push service.</summary>
    public static event Action<string, string>? TagSent { add => S.TagSent += value; remove => S.TagSent -= value; }

    /// <summary>True once the game-master client is up: tags go out at once from then on.</summary>
    public static bool PushWrapperInitialized { get => S.PushWrapperInitialized; set => S.PushWrapperInitialized = value; }

    /// <summary>Tags waiting for the game-master client, newest value per key.</summary>
    public static IReadOnlyDictionary<string, string> PendingTags => S.PendingTags;

    public bool IsInitialized => _isInitialized;
    public IReadOnlyDictionary<string, string> TemplateKeys => _templateKeys;

    public static string PushServiceId { get => Prefs.GetString(PushServiceIdKey, ""); set => Prefs.SetString(PushServiceIdKey, value); }
    public static string PushToken { get => Prefs.GetString(PushTokenKey, ""); set => Prefs.SetString(PushTokenKey, value); }
    public static bool PushSubscribed => Prefs.GetInt(PushSubscribedKey, 0) == 1;
    public static bool RegisteredToPushNotification => Prefs.HasKey(PushSubscribedKey);

    protected override void OnAwake()
    {
        DontDestroyOnLoad(GameObject);
        var table = Resources.Load<PushTemplateTable>(PushTemplateTable.ContentPath);
        if (table is not null) _templateKeys = table.ToDictionary();
        else Log.Warning("Push: the template table \"" + PushTemplateTable.ContentPath + "\" is missing; no notification can be scheduled.");
        VorGm.DoAfterInitialized((_, settings) =>
        {
            PushWrapperInitialized = true;
            if (settings.PushEnabled) Initialize();
        });
    }

    private static IPushService Service => PhoneServices.PlatformServices.Push;

    /// <summary>Launch addresses of notifications open inside the game; none shows while the game is in front.</summary>
    public static PushInitOptions InitOptions => new(InAppLaunchUrls: true, InFocusDisplay: PushInFocusDisplay.None);

    public void Initialize()
    {
        if (_isInitialized) return;
        Service.StartInit(_pushServiceAppId, InitOptions, HandleNotificationOpened);
        Service.EndInit();
        Service.IdsAvailable(IdsAvailable);
        Service.SetLogLevel(_logLevel, _visualLevel);
        if (RegisteredToPushNotification) ObserveSubscription();
        _isInitialized = true;
        Initialized?.Invoke();
        _log.Debug("Push service is initialized");
    }

    public void DoAfterInitialized(Action action)
    {
        if (action is null) return;
        if (_isInitialized) { action(); return; }
        void Handler()
        {
            Initialized -= Handler;
            action();
        }
        Initialized += Handler;
    }

    private void ObserveSubscription()
    {
        if (_observing) return;
        _observing = true;
        Service.AddSubscriptionObserver(OnSubscriptionStateChanged);
    }

    private void IdsAvailable(string pushServiceId, string pushToken)
    {
        _log.Debug("Token: " + Lodgora.Engine.Platform.MaskId(pushToken) + ", PushServiceId: " + Lodgora.Engine.Platform.MaskId(pushServiceId), "IdsAvailable");
        if (string.IsNullOrEmpty(pushToken))
        {
            pushToken = Service.GetPermissionSubscriptionState().PushToken;
            _log.Debug(string.Format(CultureInfo.InvariantCulture, "status.pushToken : {0}", Lodgora.Engine.Platform.MaskId(pushToken)));
        }
        if (string.IsNullOrEmpty(pushToken) || string.IsNullOrEmpty(pushServiceId))
        {
            _log.Warning("Push info is INCOMPLETE! Do Not send to server");
            return;
        }
        PushServiceId = pushServiceId;
        PushToken = pushToken;
        Service.SetExternalUserId(VorGm.PlayerId.ToString(CultureInfo.InvariantCulture));
        VorGm.Reporting.UpdatePushToken(pushToken, null);
        if (!RegisteredToPushNotification || _autoPrompt) RegisterForPushNotifications();
        PushAttributesAvailable?.Invoke(pushServiceId, pushToken);
    }

    public void RegisterForPushNotifications()
    {
        DoAfterInitialized(() =>
        {
            // one prompt at a time: a second request while the player is still being asked adds nothing
            if (RegisteredToPushNotification || _prompting) return;
            _prompting = true;
            _log.Debug("Register for push");
            ObserveSubscription();
            Service.PromptForPermission(_ => _prompting = false);
        });
    }

    private void OnSubscriptionStateChanged(bool subscribed)
    {
        _log.Debug("Subscription state changed: " + (subscribed ? "True" : "False"));
        Prefs.SetInt(PushSubscribedKey, subscribed ? 1 : 0);
    }

    public void SetSubscription(bool subscribed)
    {
        if (!RegisteredToPushNotification) return;
        _log.Debug("Set subscription: " + (subscribed ? "True" : "False"));
        Prefs.SetInt(PushSubscribedKey, subscribed ? 1 : 0);
        Service.SetSubscription(subscribed);
    }

    /// <summary>The "send_after" text of a delay from now: UTC, invariant full date and time ("U").</summary>
    public static string SendAfter(TimeSpan delay) => (DeviceClock.UtcNow + delay).ToString("U", CultureInfo.InvariantCulture);

    /// <summary>
    /// Schedules the template's notification for this device after <paramref name="delay"/>. Extra parameters
    /// that repeat one of the three fixed keys are skipped with a warning (they would replace the template,
    /// the device or the time).
    /// </summary>
    public void SchedulePushNotification(string templateKey, TimeSpan delay, IReadOnlyDictionary<string, object>? extraParameters = null,
        Action<string>? onSuccess = null, Action? onFailure = null)
    {
        _log.Debug("Schedule notification");
        if (!PushSubscribed || !_templateKeys.TryGetValue(templateKey, out var templateId)) return;
        _log.Debug("Template key: " + templateKey);
        var notification = new Dictionary<string, object>(StringComparer.Ordinal)
        {
            ["template_id"] = templateId,
            ["include_player_ids"] = new List<string> { PushServiceId },
            ["send_after"] = SendAfter(delay),
        };
        if (extraParameters is not null)
            foreach (var (key, value) in extraParameters)
            {
                if (FixedKeys.Contains(key))
                {
                    Log.Warning("Push: the extra parameter \"" + key + "\" repeats a fixed field of the notification and is skipped.");
                    continue;
                }
                notification[key] = value;
            }
        _log.Debug("PushServiceId: " + Lodgora.Engine.Platform.MaskId(PushServiceId));
        _log.Debug(string.Format(CultureInfo.InvariantCulture, "DelayTotalSeconds:{0}", delay.TotalSeconds));
        _log.Debug(string.Format(CultureInfo.InvariantCulture, "send_After: {0}", SendAfter(delay)));
        _log.Debug(string.Format(CultureInfo.InvariantCulture, "template_id: {0}", templateId));
        if (!PushSubscribed || !Service.IsInitialized)
        {
            onFailure?.Invoke();
            return;
        }
        Service.PostNotification(notification,
            response =>
            {
                _log.Debug("Push is scheduled");
                if (response.TryGetValue("id", out var id) && id is not null) onSuccess?.Invoke(VorGmHelper.Text(id));
            },
            response =>
            {
                onFailure?.Invoke();
                if (response is not null) _log.Debug("Push CAN NOT be scheduled : " + Lodgora.Engine.Json.Serialize(response));
            });
    }

    public void CancelPushNotification(string notificationId, Action? onSuccess = null, Action<long>? onFailure = null)
        => StartRoutine(CancelRoutine(notificationId, onSuccess, onFailure));

    private IEnumerator CancelRoutine(string notificationId, Action? onSuccess, Action<long>? onFailure)
    {
        var form = VorGm.CreateRequest();
        form.AddField("notificationId", notificationId);
        using var request = VorGm.Post(VorGm.VorGmTrackerUrl + "/cancelNotification", form, CancelTimeoutSeconds);
        _log.Debug("Sending cancelNotification request");
        request.Send();
        yield return new WaitUntil(() => request.IsDone);
        if (request.ResponseCode == 200)
        {
            _log.Debug("Notification cancelled successfully");
            onSuccess?.Invoke();
        }
        else
        {
            _log.Warning("Notification cancellation FAILED!");
            onFailure?.Invoke(request.ResponseCode);
        }
    }

    /// <summary>Sends the tag now, or keeps it until the game-master client is initialised.</summary>
    public static void AddTag(string key, string value)
    {
        if (PushWrapperInitialized)
        {
            Send(key, value);
            return;
        }
        Lodgora.Engine.Log.Warning(PendingTagWarning + value);
        bool first = S.PendingTags.Count == 0;
        S.PendingTags[key] = value;
        if (first) VorGm.DoAfterInitialized(FlushTags);
    }

    public static void AddTags(IReadOnlyDictionary<string, string> tags)
    {
        foreach (var (k, v) in tags) Send(k, v);
    }

    private static void Send(string key, string value)
    {
        Service.SendTag(key, value);
        S.TagSent?.Invoke(key, value);
    }

    private static void FlushTags()
    {
        foreach (var (k, v) in S.PendingTags.ToArray()) Send(k, v);
        S.PendingTags.Clear();
    }

    /// <summary>A notification the player opened: its text and action are logged; its extra data, when it has any, goes to the listeners.</summary>
    public static void HandleNotificationOpened(PushNotificationOpened result)
    {
        Lodgora.Engine.Log.Info("HandleNotificationOpened:" + result.Body);
        Lodgora.Engine.Log.Info("ActionID:" + result.ActionId);
        if (result.AdditionalData is { Count: > 0 } data)
            S.NotificationOpened?.Invoke(new Dictionary<string, object?>(data, StringComparer.Ordinal), result.ActionId);
    }
}
