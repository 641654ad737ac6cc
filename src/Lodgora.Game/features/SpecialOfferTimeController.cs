/*
 * Alternates between an offer period and a break, driven by the stored expire date and the device
 * clock rather than by counting ticks. Once a level is initialized and the wheel's area is
 * unlocked, StartRoutines works out which phase the clock is in and starts its countdown. The two
 * countdowns then start each other under one shared routine key, until one finds the skin pack
 * bought and ends. The remaining seconds are published in a static property, and
 * SpecialOfferTimeTick tells listeners to read it.
 */
using System.Collections;
using System.Globalization;
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>
/// Keeps the special offer's cycle by the device clock: an offer period ("SpecialOfferDurationMinutes"), then a break
/// ("SpecialOfferBreakMinutes"), and so on until the skin pack is bought; it ticks once a second of game time, shows
/// and hides the HUD's button and schedules the last-chance push before each period ends.
/// </summary>
public partial class SpecialOfferTimeController : SingletonBehaviour<SpecialOfferTimeController>
{
    public const string RoutineKey = "SpecialOfferRoutine";
    public const string LastChanceTemplate = "LastChanceForSpecialOffer";
    public const int DefaultDurationMinutes = 1440;
    public const int DefaultBreakMinutes = 120;

    /// <summary>
    /// Held in the current world's services rather than in a static field, so the value belongs to
    /// that world.
    /// </summary>
    private sealed class State { public double Remaining; }
    private static State S => World.Current.Services.Get<State>();

    /// <summary>Seconds until the special offer expires; 0 when no offer runs.</summary>
    public static double RemainingTimeToSpecialOfferExpire { get => S.Remaining; set => S.Remaining = Math.Max(0, value); }

    /// <summary>The wait between ticks: one second of game time.</summary>
    private readonly WaitForSeconds _waitForMinute = new(1f);

    /// <summary>Raised once per tick of an offer period.</summary>
    public event Action? SpecialOfferTimeTick;

    private InGamePanel? _inGamePanel;
    /// <summary>
    /// True during an offer period. Both countdown loops test it, so it has to be set before the
    /// matching countdown starts.
    /// </summary>
    private bool _specialOfferActive;
    /// <summary>
    /// Guards against a second subscription when another level is initialized while the area is
    /// still locked.
    /// </summary>
    private bool _listensToAreas;
    /// <summary>
    /// Can fall below 0, unlike the published property, whose setter stops at 0.
    /// </summary>
    private double _remaining;

    public bool IsActive => _specialOfferActive;

    private static DateTime Now => DeviceClock.Now;

    protected override void OnAwake()
    {
        _inGamePanel = World.FindObjectOfType<InGamePanel>(includeInactive: true);
        LevelBehaviour.Initialized += OnLevelInitialized;
    }

    protected override void OnDestroy()
    {
        if (!World.HasCurrent) return;
        LevelBehaviour.Initialized -= OnLevelInitialized;
        if (_listensToAreas) AreaManager.NewAreaUnlocked -= AreaUnlocked;
        // The countdown runs in CoroutineController under its key, so it is stopped there by that
        // key.
        CoroutineController.StopCoroutine(RoutineKey);
    }

    /// <summary>
    /// Waits for VorGm and then one more second. The controller may be gone by then, hence the
    /// Alive check. With the wheel's pad unlocked the cycle starts at once; otherwise AreaUnlocked
    /// starts it later.
    /// </summary>
    private void OnLevelInitialized() => VorGm.DoAfterInitialized(() => CoroutineController.DoAfterGivenTime(1f, () =>
    {
        if (!Alive(this) || PlayerData.SkinPackPurchased) return;
        var pad = AreaManager.HasInstance ? AreaManager.Instance?.WheelButtonUnlocker : null;
        if (pad is not null && pad.CurrentState == AreaUnlockState.Unlocked) { StartRoutines(); return; }
        if (_listensToAreas) return;
        _listensToAreas = true;
        AreaManager.NewAreaUnlocked += AreaUnlocked;
    }));

    private void AreaUnlocked(AreaUnlocker pad, AreaUnlockState state)
    {
        var wheel = AreaManager.HasInstance ? AreaManager.Instance?.WheelButtonUnlocker : null;
        // Unlocks of other areas are ignored. The wheel's own unlock is needed once, so the
        // handler then removes itself.
        if (wheel is null || !ReferenceEquals(pad, wheel) || state != AreaUnlockState.Unlocked) return;
        AreaManager.NewAreaUnlocked -= AreaUnlocked;
        _listensToAreas = false;
        StartRoutines();
    }

    /// <summary>The remote offer duration, or the default when the server's value is 0 or less.</summary>
    public static int DurationMinutes => Positive(GameConfig.SpecialOfferDurationMinutes, DefaultDurationMinutes);

    /// <summary>The remote break, or the default when the server's value is 0 or less.</summary>
    public static int BreakMinutes => Positive(GameConfig.SpecialOfferBreakMinutes, DefaultBreakMinutes);

    private static int Positive(RemoteInt setting, int fallback)
    {
        if (setting.Value > 0) return setting.Value;
        Log.Warning(setting.RemoteKey + " " + setting.Value.ToString(CultureInfo.InvariantCulture) + " is not above 0; " + fallback.ToString(CultureInfo.InvariantCulture) + " minutes are used.");
        return fallback;
    }

    /// <summary>
    /// Picks the phase from the stored end. With a duration of 1440 and a break of 120 minutes, at
    /// 12:00: an end before 10:00 means the break is over and a new period starts; an end from
    /// 10:00 up to just before 12:00 means the break still runs; a later end resumes the current
    /// period.
    /// </summary>
    public void StartRoutines()
    {
        var now = Now;
        int duration = DurationMinutes, pause = BreakMinutes;
        var end = PlayerData.SpecialOfferExpireDate;
        // An end further away than one full duration, as after the clock was set back or the
        // remote duration shortened, is cut to a full period from now.
        if (end > now.AddMinutes(duration)) PlayerData.SpecialOfferExpireDate = end = now.AddMinutes(duration);
        if (end < now.AddMinutes(-pause))
        {
            PlayerData.SpecialOfferExpireDate = now.AddMinutes(duration);
            _specialOfferActive = true;
            // The shared key with override lets a new countdown replace a running one, so a
            // repeated start does not leave two side by side.
            CoroutineController.StartCoroutine(SpecialOfferExpireCountDown(), RoutineKey, overrideIfExists: true);
        }
        else if (end < now)
        {
            _specialOfferActive = false;
            CoroutineController.StartCoroutine(SpecialOfferStartCountDown(), RoutineKey, overrideIfExists: true);
        }
        else
        {
            _specialOfferActive = true;
            CoroutineController.StartCoroutine(SpecialOfferExpireCountDown(), RoutineKey, overrideIfExists: true);
        }
    }

    private IEnumerator SpecialOfferExpireCountDown()
    {
        _remaining = (PlayerData.SpecialOfferExpireDate - Now).TotalSeconds;
        RemainingTimeToSpecialOfferExpire = _remaining;
        VorGm.DoAfterInitialized(SetNotificationForSpecialOfferExpire);
        yield return _waitForMinute;
        ToggleSpecialOfferButton(true);
        while (_specialOfferActive && _remaining > 0)
        {
            // Recomputed from the stored end at each pass, so time spent paused or in the
            // background counts as well.
            _remaining = (PlayerData.SpecialOfferExpireDate - Now).TotalSeconds;
            RemainingTimeToSpecialOfferExpire = _remaining;
            // The last pass also ticks: with 0.4 seconds left a tick is raised, and a second later
            // the value is negative, 0 is published and listeners hear of it before the loop ends.
            SpecialOfferTimeTick?.Invoke();
            yield return _waitForMinute;
        }
        if (PlayerData.SkinPackPurchased) yield break;
        _remaining = 0;
        RemainingTimeToSpecialOfferExpire = 0;
        _specialOfferActive = false;
        yield return _waitForMinute;
        // Last statement on purpose, since the new countdown takes over the key this one runs
        // under.
        CoroutineController.StartCoroutine(SpecialOfferStartCountDown(), RoutineKey, overrideIfExists: true);
    }

    private IEnumerator SpecialOfferStartCountDown()
    {
        ToggleSpecialOfferButton(false);
        // Measured from the stored end of the offer, so a break goes on while the game is closed.
        var breakEnd = PlayerData.SpecialOfferExpireDate.AddMinutes(BreakMinutes);
        while (!_specialOfferActive && breakEnd > Now) yield return _waitForMinute;
        if (PlayerData.SkinPackPurchased) yield break;
        _specialOfferActive = true;
        // The new period counts from now, not from the end of the break, so it has its full
        // length.
        PlayerData.SpecialOfferExpireDate = Now.AddMinutes(DurationMinutes);
        yield return _waitForMinute;
        CoroutineController.StartCoroutine(SpecialOfferExpireCountDown(), RoutineKey, overrideIfExists: true);
    }

    /// <summary>One push per offer end, at eleven twelfths of the time left (22 h into a one-day period).</summary>
    public void SetNotificationForSpecialOfferExpire()
    {
        var now = Now;
        // The stored value is the end of the offer that last got a push. Until that moment has
        // passed nothing is scheduled, so restarting the game within a period adds no second push.
        if (!(now > PlayerData.LastNotificationRegisteredForSpecialOfferExpire) || !GameConfig.NotificationsEnabled) return;
        var end = PlayerData.SpecialOfferExpireDate;
        PlayerData.LastNotificationRegisteredForSpecialOfferExpire = end;
        long ticks = (end - now).Ticks;
        // A period resumed with 6 hours left gives 5.5 hours.
        var delay = new TimeSpan(ticks / 12 * 11);
        if (VorPushNotificationController.HasInstance) VorPushNotificationController.Instance?.SchedulePushNotification(LastChanceTemplate, delay);
        LastPushDelay = delay;
    }

    /// <summary>The delay of the last-chance push scheduled last in this run.</summary>
    public TimeSpan? LastPushDelay { get; private set; }

    public void ToggleSpecialOfferButton(bool toggle)
    {
        // The panel found in OnAwake may be missing or destroyed, so it is looked up again,
        // inactive ones included.
        if (_inGamePanel is null || !Alive(_inGamePanel)) _inGamePanel = World.FindObjectOfType<InGamePanel>(includeInactive: true);
        _inGamePanel?.ToggleSpecialOffer(toggle);
    }
}
