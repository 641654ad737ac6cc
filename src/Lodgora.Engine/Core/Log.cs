namespace Lodgora.Engine;

public enum LogLevel { Info, Warning, Error, Exception }

public readonly record struct LogEntry(LogLevel Level, string Message, string? Context);

/// <summary>
/// The engine log. A line goes to the listeners of the world current where it is written (a host's sink, see
/// <see cref="World.LogWritten"/>) and to the listeners the running code added while it had no world; the console
/// echo is for the program.
/// </summary>
public static class Log
{
    // the world a line written on this thread belongs to when the current world is not it (a shared content load
    // reports to the world that asked for it; a background writer to the world whose save it writes)
    [ThreadStatic] private static World? t_reportTo;

    /// <summary>
    /// Hears the lines of the current world (added while a world is current) or, added while none is, every line
    /// the running code writes from then on.
    /// </summary>
    public static event Action<LogEntry>? Written
    {
        add
        {
            if (value is null) return;
            if (World.CurrentOrNull is { } world) world.LogWritten += value;
            else AmbientSetup.AddLogListener(value);
        }
        remove
        {
            if (value is null) return;
            if (World.CurrentOrNull is { } world) world.LogWritten -= value;
            AmbientSetup.RemoveLogListener(value);
        }
    }

    /// <summary>Echo lines to the console (the program switches it on, tests keep it off). One console per process.</summary>
    public static bool ToConsole { get; set; }

    /// <summary>Lowest level echoed to the console.</summary>
    public static LogLevel ConsoleLevel { get; set; } = LogLevel.Info;

    public static void Info(string message, EngineObject? context = null) => Write(LogLevel.Info, message, context);
    public static void Warning(string message, EngineObject? context = null) => Write(LogLevel.Warning, message, context);
    public static void Error(string message, EngineObject? context = null) => Write(LogLevel.Error, message, context);

    public static void Exception(Exception e, EngineObject? context = null)
        => Write(LogLevel.Exception, $"{e.GetType().Name}: {e.Message}\n{e.StackTrace}", context);

    /// <summary>Until the scope ends, lines written on this thread go to <paramref name="world"/> (null: no change).</summary>
    internal static ReportScope ReportTo(World? world)
    {
        var previous = t_reportTo;
        if (world is not null) t_reportTo = world;
        return new ReportScope(previous);
    }

    internal readonly struct ReportScope(World? previous) : IDisposable
    {
        public void Dispose() => t_reportTo = previous;
    }

    private static void Write(LogLevel level, string message, EngineObject? context)
    {
        var entry = new LogEntry(level, message, context is null ? null : SafeName(context));
        if (ToConsole && level >= ConsoleLevel)
        {
            var w = level >= LogLevel.Error ? Console.Error : Console.Out;
            w.WriteLine($"[{level}] {message}");
        }
        (t_reportTo ?? World.CurrentOrNull)?.RaiseLog(entry);
        AmbientSetup.RaiseLog(entry);
    }

    private static string SafeName(EngineObject o)
    {
        try { return o.Name; } catch { return o.GetType().Name; }
    }
}
