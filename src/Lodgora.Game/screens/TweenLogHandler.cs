using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>Development aid: tells whether a tween log line deserves the on-screen alert, and carries the alerts to their marker.</summary>
public static class TweenLogHandler
{
    private sealed class State { public Action<string>? Tween; public Action<string>? Exception; }
    private static State S => World.Current.Services.Get<State>();

    /// <summary>Fragments of tween log lines that need no alert.</summary>
    public static readonly System.Collections.Immutable.ImmutableArray<string> IgnoredFragments = ["Max Tweens reached"];

    public static event Action<string>? OnTweenLogIntercepted { add => S.Tween += value; remove => S.Tween -= value; }
    public static event Action<string>? OnExceptionIntercepted { add => S.Exception += value; remove => S.Exception -= value; }

    /// <summary>Installs nothing: the engine's tweens report through the log.</summary>
    public static void Init() { }

    public static bool ShouldEnableUIAlert(object? log)
    {
        var text = log?.ToString() ?? "";
        foreach (var fragment in IgnoredFragments)
            if (text.Contains(fragment, StringComparison.Ordinal)) return false;
        return true;
    }

    public static void RaiseTweenLog(string text) => S.Tween?.Invoke(text);

    public static void RaiseException(string text) => S.Exception?.Invoke(text);
}
