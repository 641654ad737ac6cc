using System.Globalization;
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>The scene's attribution wrapper. The attribution service is not connected in this build: events become debug lines.</summary>
public partial class VorGMAppsFlyerController : SingletonBehaviour<VorGMAppsFlyerController>
{
    private readonly VorLog _log = new("VorGMAppsFlyerController", DebugLevels.Debug);

    public void SendLevelReachedEvent(int level) => Report(string.Format(CultureInfo.InvariantCulture, "level_reached_{0}", level));

    public void Report(string eventName, IReadOnlyDictionary<string, string>? values = null)
        => _log.Debug($"Report {eventName} ({values?.Count ?? 0} values)");
}
