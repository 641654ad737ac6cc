/*
 * Passes app-analytics events to Call as text and answers the dependency check later, with a
 * status the test chooses.
 */
using Lodgora.Engine;

namespace Lodgora.PhoneServices;

public sealed class StandInAppAnalytics(int seed = 1) : StandInService("AppAnalytics", seed), IAppAnalyticsService
{
    /// <summary>The status the dependency check answers (0: available).</summary>
    public int DependencyStatus { get; set; }

    public void CheckDependencies(Action<int> onChecked)
    {
        Call("CheckDependencies");
        // Read at the call, so changing DependencyStatus while the answer is pending does not
        // affect it.
        int status = DependencyStatus;
        After(Delay, () => onChecked(status));
    }

    public void LogEvent(string name, IReadOnlyDictionary<string, object?>? parameters = null)
        => Call("LogEvent " + name + StandInGameAnalytics.Describe(parameters));
}
