using System.Globalization;
using Lodgora.Engine;
using Lodgora.PhoneServices;

namespace Lodgora.Game;

/// <summary>
/// The scene's attribution wrapper: starts the attribution service once the game-master controller is up,
/// stores the install's conversion data in the device record and has it reported to the server, and forwards
/// the game's marketing events.
/// </summary>
public class VorGMAppsFlyerController : SingletonBehaviour<VorGMAppsFlyerController>
{
    [SerializeField] private string _devKey = "lodgora-attribution";
    private readonly VorLog _log = new("VorGMAppsFlyerController", DebugLevels.Debug);

    private static IAttributionService Service => PhoneServices.PlatformServices.Attribution;

    protected override void OnAwake()
    {
        DontDestroyOnLoad(GameObject);
        VorGmControllerBase.DoAfterInitialized(() => Service.Start(_devKey, OnConversionData, error => _log.Warning("Conversion data failed: " + error)));
    }

    private void OnConversionData(string data)
    {
        var config = VorGm.Config;
        if (config is null || config.IsAttributionUpdated) return;
        config.ConversionData = data;
        VorGm.DoAfterInitialized(() => VorGm.Reporting.UpdatePlayerAttribution());
    }

    public void SendLevelReachedEvent(int level) => Report(string.Format(CultureInfo.InvariantCulture, "level_reached_{0}", level));

    public void Report(string eventName, IReadOnlyDictionary<string, string>? values = null)
    {
        _log.Debug($"Report {eventName} ({values?.Count ?? 0} values)");
        Service.LogEvent(eventName, values);
    }
}
