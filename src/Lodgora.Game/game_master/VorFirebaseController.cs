using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>Forwards events to the app-analytics service. The service is not connected in this build: events become debug lines.</summary>
public static partial class VorFirebaseController
{
    private sealed class RunState
    {
        public bool IsFirebaseAssigned;
    }

    private static RunState S => World.Current.Services.Get<RunState>();

    private static readonly VorLog s_vorLog = new("VorFirebaseController", DebugLevels.Debug);

    /// <summary>False until the service's dependency check succeeded.</summary>
    public static bool IsFirebaseAssigned { get => S.IsFirebaseAssigned; private set => S.IsFirebaseAssigned = value; }

    /// <summary>Starts the dependency check of the service and the forwarding of ad events to it.</summary>
    public static void Initialize() => s_vorLog.Debug("Initialize: the app-analytics service is not connected in this build.");

    public static void SendCustomEvent(string eventKey)
    {
        s_vorLog.Debug("Sending event for Firebase Analytics triggered for event: " + eventKey);
        s_vorLog.Debug(eventKey + " event sent to Firebase.");
    }

    public static void SendLevelReachedEvent(int level)
        => SendCustomEvent("level_reached_" + level.ToString(System.Globalization.CultureInfo.InvariantCulture));
}
