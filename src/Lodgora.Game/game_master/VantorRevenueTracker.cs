/*
 * Keeps a running revenue sum per threshold in the preferences and reports one named event to up
 * to three services when the sum reaches the threshold. VantorRevenueTrackerController first adds
 * an impression to RevenueAmount, then calls TrySendRevenue with the amount to take off after
 * sending. The suffix ends the event name and both preference keys, so each tracker needs its own.
 * The three send switches live in the current world's services and apply to all its trackers.
 */
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>One revenue threshold: its own sum in the preferences and its "revenue_reached" event, sent once per install.</summary>
public class VantorRevenueTracker
{
    public const string EventPrefix = "revenue_reached";

    private sealed class RunState
    {
        public bool SendAppsflyer = true, SendFacebook = true, SendFirebase = true;
    }

    private static RunState S => World.Current.Services.Get<RunState>();

    private readonly VorLog _log = new("VantorRevenueTrackerController", DebugLevels.Debug);
    private readonly float _revenueThreshold;
    private readonly string _eventSuffix;
    private readonly bool _isDuplicateEventLoggingDisabled;
    private bool _isSendingInProgress;

    public static bool SendAppsflyer { get => S.SendAppsflyer; set => S.SendAppsflyer = value; }
    public static bool SendFacebook { get => S.SendFacebook; set => S.SendFacebook = value; }
    public static bool SendFirebase { get => S.SendFirebase; set => S.SendFirebase = value; }

    public VantorRevenueTracker(float threshold, string suffix, bool duplicateEventLoggingDisabled = true)
    {
        _revenueThreshold = threshold;
        _eventSuffix = suffix;
        _isDuplicateEventLoggingDisabled = duplicateEventLoggingDisabled;
    }

    public float Threshold => _revenueThreshold;
    public string EventName => EventPrefix + _eventSuffix;

    public float RevenueAmount { get => Prefs.GetFloat("VorGMRevenueTrackerAmount" + _eventSuffix, 0f); set => Prefs.SetFloat("VorGMRevenueTrackerAmount" + _eventSuffix, value); }
    public int IsRevenueSent { get => Prefs.GetInt("RevenueSent" + _eventSuffix, 0); set => Prefs.SetInt("RevenueSent" + _eventSuffix, value); }

    /// <summary>
    /// With threshold 0.05, a sum of 0.04 plus an impression of 0.02 gives about 0.06: the event
    /// goes out, and passing the whole sum as the amount leaves 0.
    /// </summary>
    public void TrySendRevenue(float amount)
    {
        _log.Debug("TrySendRevenue - 0");
        if (IsRevenueSent == 1 && _isDuplicateEventLoggingDisabled) return;
        if (RevenueAmount < _revenueThreshold || _isSendingInProgress) return;
        _log.Debug("TrySendRevenue - 1");
        // Set before the services are called, so a call that comes back in here during sending
        // returns at once.
        _isSendingInProgress = true;
        string name = EventName;
        _log.Debug("Sending revenue event: " + name);
        if (SendAppsflyer && VorGMAppsFlyerController.HasInstance) VorGMAppsFlyerController.Instance?.Report(name, null);
        if (SendFacebook) VorFacebookController.SendCustomEvent(name);
        if (SendFirebase) VorFirebaseController.SendCustomEvent(name);
        RevenueAmount -= amount;
        // With the duplicate check off, this mark stays unset and the event goes out again
        // whenever the sum is back at the threshold.
        if (_isDuplicateEventLoggingDisabled) IsRevenueSent = 1;
        _isSendingInProgress = false;
    }
}
