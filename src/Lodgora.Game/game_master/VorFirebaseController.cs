using Lodgora.Engine;
using Lodgora.PhoneServices;

namespace Lodgora.Game;

/// <summary>Forwards events to the app-analytics service once its dependency check answered.</summary>
public static class VorFirebaseController
{
    private sealed class RunState
    {
        public bool IsFirebaseAssigned;
    }

    private static RunState S => World.Current.Services.Get<RunState>();

    private static readonly VorLog s_vorLog = new("VorFirebaseController", DebugLevels.Debug);

    /// <summary>False until the service's dependency check succeeded.</summary>
    public static bool IsFirebaseAssigned { get => S.IsFirebaseAssigned; private set => S.IsFirebaseAssigned = value; }

    private static IAppAnalyticsService Service => PhoneServices.PlatformServices.AppAnalytics;

    /// <summary>Starts the dependency check of the service.</summary>
    public static void Initialize()
        => Service.CheckDependencies(ok =>
        {
            IsFirebaseAssigned = ok;
            s_vorLog.Debug(ok ? "Firebase dependencies are available" : "Firebase dependencies are NOT available");
        });

    public static void SendCustomEvent(string eventKey)
    {
        s_vorLog.Debug("Sending event for Firebase Analytics triggered for event: " + eventKey);
        if (!IsFirebaseAssigned) return;
        Service.LogEvent(eventKey);
        s_vorLog.Debug(eventKey + " event sent to Firebase.");
    }

    public static void SendLevelReachedEvent(int level)
        => SendCustomEvent("level_reached_" + level.ToString(System.Globalization.CultureInfo.InvariantCulture));
}
