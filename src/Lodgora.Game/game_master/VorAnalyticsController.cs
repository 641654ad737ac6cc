using Lodgora.Engine;

namespace Lodgora.Game;

public partial class VorAnalyticsController
{
    private sealed class RunState
    {
        public Action<string, double?, IReadOnlyDictionary<string, object>>? ReportSent;
    }

    private static RunState S => World.Current.Services.Get<RunState>();

    /// <summary>Raised for every report; each analytics connector forwards it.</summary>
    public static event Action<string, double?, IReadOnlyDictionary<string, object>>? ReportSent { add => S.ReportSent += value; remove => S.ReportSent -= value; }

    public static void Report(string eventName, double? valueToSum = null, IReadOnlyDictionary<string, object>? parameters = null)
        => S.ReportSent?.Invoke(eventName, valueToSum, parameters ?? new Dictionary<string, object>());
}
