namespace Lodgora.Engine;

public enum LogLevel { Info, Warning, Error, Exception }

public readonly record struct LogEntry(LogLevel Level, string Message, string? Context);

/// <summary>The engine log. Hosts and tests subscribe to <see cref="Written"/>; the console echo is for the program.</summary>
public static class Log
{
    public static event Action<LogEntry>? Written;

    /// <summary>Echo lines to the console (the program switches it on, tests keep it off).</summary>
    public static bool ToConsole { get; set; }

    /// <summary>Lowest level echoed to the console.</summary>
    public static LogLevel ConsoleLevel { get; set; } = LogLevel.Info;

    public static void Info(string message, EngineObject? context = null) => Write(LogLevel.Info, message, context);
    public static void Warning(string message, EngineObject? context = null) => Write(LogLevel.Warning, message, context);
    public static void Error(string message, EngineObject? context = null) => Write(LogLevel.Error, message, context);

    public static void Exception(Exception e, EngineObject? context = null)
        => Write(LogLevel.Exception, $"{e.GetType().Name}: {e.Message}\n{e.StackTrace}", context);

    private static void Write(LogLevel level, string message, EngineObject? context)
    {
        var entry = new LogEntry(level, message, context is null ? null : SafeName(context));
        if (ToConsole && level >= ConsoleLevel)
        {
            var w = level >= LogLevel.Error ? Console.Error : Console.Out;
            w.WriteLine($"[{level}] {message}");
        }
        Written?.Invoke(entry);
    }

    private static string SafeName(EngineObject o)
    {
        try { return o.Name; } catch { return o.GetType().Name; }
    }
}
