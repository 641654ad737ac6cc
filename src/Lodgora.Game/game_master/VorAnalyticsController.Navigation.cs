namespace Lodgora.Game;

public partial class VorAnalyticsController
{
    /// <summary>Raised for every report; each analytics connector forwards it.</summary>
    public static event Action<string, double?, IReadOnlyDictionary<string, object>>? ReportSent;

    public static void Report(string eventName, double? valueToSum = null, IReadOnlyDictionary<string, object>? parameters = null)
        => ReportSent?.Invoke(eventName, valueToSum, parameters ?? new Dictionary<string, object>());
}
