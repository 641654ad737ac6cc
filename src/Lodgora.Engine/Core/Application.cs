namespace Lodgora.Engine;

/// <summary>Application-level state of a world: frame-rate requests, quit, focus and pause.</summary>
public sealed class AppState
{
    public int TargetFrameRate { get; set; } = -1;
    public int VSyncCount { get; set; } = 1;
    public bool IsQuitting { get; internal set; }
    public bool IsPaused { get; internal set; }
    public bool IsFocused { get; internal set; } = true;
    public bool QuitRequested { get; private set; }
    public string Version { get; set; } = "1.0.0";
    public string Identifier { get; set; } = "com.lodgora.game";
    public string PlatformName { get; set; } = "Desktop";
    public string? PersistentDataPath { get; set; }
    public event Action? QuitRequestedEvent;

    internal void RequestQuit()
    {
        QuitRequested = true;
        QuitRequestedEvent?.Invoke();
    }
}

/// <summary>Static access to the application state of the current world.</summary>
public static class Application
{
    private static AppState S => World.Current.App;
    public static int TargetFrameRate { get => S.TargetFrameRate; set => S.TargetFrameRate = value; }
    /// <summary>0 switches vertical sync off.</summary>
    public static int VSyncCount { get => S.VSyncCount; set => S.VSyncCount = value; }
    public static bool IsQuitting => S.IsQuitting;
    public static bool IsFocused => S.IsFocused;
    public static string Version => S.Version;
    public static string Identifier => S.Identifier;
    public static string PlatformName => S.PlatformName;

    /// <summary>Asks the host to quit; the host sends the quit message to the scene and stops.</summary>
    public static void Quit() => S.RequestQuit();

    /// <summary>Opens a web page in the platform's browser.</summary>
    public static void OpenUrl(string url) => Platform.Device.OpenUrl(url);
}
