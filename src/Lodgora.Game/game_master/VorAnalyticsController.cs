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

    /// <summary>The preference that says the first completed level was reported (1).</summary>
    public const string FirstLevelCompletedKey = "gmFirstLevelCompleted";

    /// <summary>Reports "FirstLevelCompleted" the first time an install ends a level; later calls send nothing.</summary>
    public static void ReportFirstLevelCompleted()
    {
        if (Prefs.GetInt(FirstLevelCompletedKey, 0) == 1) return;
        Prefs.SetInt(FirstLevelCompletedKey, 1);
        Report("FirstLevelCompleted");
    }

    public static void Report(string eventName, double? valueToSum = null, IReadOnlyDictionary<string, object>? parameters = null)
        => S.ReportSent?.Invoke(eventName, valueToSum, parameters ?? new Dictionary<string, object>());
}
