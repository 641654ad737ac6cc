using Lodgora.Engine;

namespace Lodgora.PhoneServices;

/// <summary>The app-analytics service; its ad revenue waits for its dependency check.</summary>
public interface IAppAnalyticsService
{
    /// <summary>Checks (and fixes) the service's dependencies; <paramref name="onChecked"/> later gets the status, 0 when they are available.</summary>
    void CheckDependencies(Action<int> onChecked);
    void LogEvent(string name, IReadOnlyDictionary<string, object?>? parameters = null);
}
