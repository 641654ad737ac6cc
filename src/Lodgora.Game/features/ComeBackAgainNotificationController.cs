using System.Collections;
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>
/// Keeps one "come back" push notification a day ahead while the game is played: scheduled at start, and every
/// ten minutes of play cancelled and scheduled anew, so it reaches the player only after a day away. The id of the
/// pending one is saved, so the next start cancels it first.
/// </summary>
public class ComeBackAgainNotificationController : SingletonBehaviour<ComeBackAgainNotificationController>
{
    public const string TemplateKey = "24HoursInactive";
    public const float RenewInterval = 600f;
    public const float ScheduleRetry = 30f;
    public const float CancelRetry = 60f;

    private static readonly TimeSpan Delay = TimeSpan.FromDays(1);

    private readonly WaitForSeconds _renewWait = new(RenewInterval);
    private bool _waitingNotifications;
    private bool _waitingComeBack;
    private bool _started;
    private bool _waitingSubscription;

    protected override void OnAwake() => VorGm.DoAfterInitialized(Check);

    protected override void OnDestroy()
    {
        if (_waitingNotifications) GameConfig.NotificationsEnabled.ValueUpdated -= Check;
        if (_waitingComeBack) GameConfig.ComeBackNotificationsEnabled.ValueUpdated -= Check;
        base.OnDestroy();
    }

    private static VorPushNotificationController? Push => VorPushNotificationController.HasInstance ? VorPushNotificationController.Instance : null;

    private void Check()
    {
        if (!Alive(this)) return;
        if (!GameConfig.NotificationsEnabled)
        {
            if (!_waitingNotifications) GameConfig.NotificationsEnabled.ValueUpdated += Check;
            _waitingNotifications = true;
            return;
        }
        if (_waitingNotifications) GameConfig.NotificationsEnabled.ValueUpdated -= Check;
        _waitingNotifications = false;
        if (!VorPushNotificationController.RegisteredToPushNotification) Push?.RegisterForPushNotifications();
        if (!GameConfig.ComeBackNotificationsEnabled)
        {
            if (!_waitingComeBack) GameConfig.ComeBackNotificationsEnabled.ValueUpdated += Check;
            _waitingComeBack = true;
            return;
        }
        if (_waitingComeBack) GameConfig.ComeBackNotificationsEnabled.ValueUpdated -= Check;
        _waitingComeBack = false;
        if (_started) return;
        _started = true;
        if (string.IsNullOrEmpty(PlayerData.LastComeBackNotificationID)) Schedule();
        else Renew();
    }

    private void Schedule()
    {
        if (!Alive(this)) return;
        PlayerData.LastComeBackNotificationID = "";
        var push = Push;
        if (push is null) return;
        // the push service silently drops a notification for a device not (yet) subscribed: at a first start the
        // permission answer comes a moment after the game-master client is up, so the schedule waits for it
        if (!VorPushNotificationController.PushSubscribed)
        {
            if (!_waitingSubscription) StartRoutine(ScheduleWhenSubscribed());
            return;
        }
        push.SchedulePushNotification(TemplateKey, Delay, null,
            id =>
            {
                if (!Alive(this)) return;
                PlayerData.LastComeBackNotificationID = id;
                StartRoutine(RenewLater());
            },
            () => CoroutineController.DoAfterGivenTime(ScheduleRetry, Schedule));
    }

    private IEnumerator ScheduleWhenSubscribed()
    {
        _waitingSubscription = true;
        while (!VorPushNotificationController.PushSubscribed) yield return null;
        _waitingSubscription = false;
        Schedule();
    }

    private IEnumerator RenewLater()
    {
        yield return _renewWait;
        Renew();
    }

    private void Renew()
    {
        if (!Alive(this)) return;
        var push = Push;
        if (push is null) return;
        string id = PlayerData.LastComeBackNotificationID;
        push.CancelPushNotification(id, Schedule, code =>
        {
            // a refusal (4xx) is for good, the notification is gone or was sent: forget it and schedule a new one;
            // no answer or a server fault is tried again
            if (code is >= 400 and < 500)
            {
                Log.Warning("Come-back notification " + id + " could not be cancelled (" + code + "); a new one is scheduled.", this);
                Schedule();
                return;
            }
            CoroutineController.DoAfterGivenTime(CancelRetry, Renew);
        });
    }
}
