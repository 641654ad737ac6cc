using System.Globalization;
using Lodgora.PhoneServices;

namespace Lodgora.Game;

/// <summary>Forwards app events to the social network's service.</summary>
public static class VorFacebookController
{
    private static readonly VorLog s_log = new("VorFacebookController", DebugLevels.Debug);

    private static ISocialService Service => PhoneServices.PlatformServices.Social;

    public static void Initialize()
    {
        if (!Service.IsInitialized) Service.Initialize(() => s_log.Debug("Social service initialised"));
    }

    public static void SendCustomEvent(string eventKey, IReadOnlyDictionary<string, object?>? customParameters = null)
    {
        s_log.Debug("Sending custom event: " + eventKey);
        Service.LogAppEvent(eventKey, null, customParameters);
    }

    public static void SendLevelReachedEvent(int level)
    {
        s_log.Debug("Sending level reached event: " + level.ToString(CultureInfo.InvariantCulture));
        SendCustomEvent(string.Format(CultureInfo.InvariantCulture, "level_reached_{0}", level));
    }
}
