using Lodgora.Engine;

namespace Lodgora.Game;

public enum DebugLevels
{
    None = 0,
    Debug = 5,
    Info = 10,
    Warning = 20,
    Exception = 30,
    Error = 40,
    Special = 50,
}

/// <summary>
/// The leveled logger of the SDK-side classes and plug-ins. Lines go to the engine log only while the one
/// global switch <see cref="IsDebugModeOn"/> is on (nothing in the game turns it on).
/// </summary>
public sealed class VorLog
{
    private sealed class RunState
    {
        public bool IsDebugModeOn;
    }

    private static RunState S => World.Current.Services.Get<RunState>();

    /// <summary>Shared by every logger of the run; off at the start of each run (and off while no world runs).</summary>
    public static bool IsDebugModeOn { get => World.HasCurrent && S.IsDebugModeOn; set => S.IsDebugModeOn = value; }

    private readonly string _componentName;

    public VorLog(string componentName, DebugLevels minimumLevel)
    {
        _componentName = componentName ?? "";
        DebugLevel = minimumLevel;
    }

    public DebugLevels DebugLevel { get; }

    public string ComponentName => string.IsNullOrEmpty(_componentName) ? "" : $"[{_componentName}] ";

    public void Debug(string message, string prefix = "") { if (DebugLevel <= DebugLevels.Debug) Write(message, DebugLevels.Debug, prefix); }
    public void Info(string message, string prefix = "") { if (DebugLevel <= DebugLevels.Info) Write(message, DebugLevels.Info, prefix); }
    public void Warning(string message, string prefix = "") { if (DebugLevel <= DebugLevels.Warning) Write(message, DebugLevels.Warning, prefix); }
    public void Error(string message, string prefix = "") { if (DebugLevel <= DebugLevels.Error) Write(message, DebugLevels.Error, prefix); }

    /// <summary>True when a line of <paramref name="level"/> would be written (so a caller can skip building it).</summary>
    public bool Writes(DebugLevels level) => DebugLevel <= level && IsDebugModeOn;

    /// <summary>The line as it is written: component name, optional [prefix], ": " and the message.</summary>
    public string FormatLine(string message, string prefix = "")
    {
        var p = string.IsNullOrEmpty(prefix) ? "" : $"[{prefix}]";
        return ComponentName + p + ": " + message;
    }

    private void Write(string message, DebugLevels level, string prefix)
    {
        if (!IsDebugModeOn) return;
        var line = FormatLine(message, prefix);
        switch (level)
        {
            case DebugLevels.Debug: Log.Warning("[DEBUG] " + line); break;
            case DebugLevels.Warning: Log.Warning(line); break;
            case DebugLevels.Info: Log.Info(line); break;
            case DebugLevels.Exception: Log.Exception(new Exception(line)); break;
            default: Log.Error(line); break;
        }
    }
}
