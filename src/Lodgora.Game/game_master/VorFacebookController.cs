using System.Globalization;

namespace Lodgora.Game;

/// <summary>Forwards app events to the social-network service. The service is not connected in this build: events become debug lines.</summary>
public static partial class VorFacebookController
{
    private static readonly VorLog s_log = new("VorFacebookController", DebugLevels.Debug);

    public static void SendCustomEvent(string eventKey, IReadOnlyDictionary<string, object?>? customParameters = null)
        => s_log.Debug("Sending custom event: " + eventKey);

    public static void SendLevelReachedEvent(int level)
    {
        s_log.Debug("Sending level reached event: " + level.ToString(CultureInfo.InvariantCulture));
        SendCustomEvent(string.Format(CultureInfo.InvariantCulture, "level_reached_{0}", level));
    }
}
