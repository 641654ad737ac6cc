namespace Lodgora.Engine;

/// <summary>
/// What a world is handed when it is made: its save store, device services, content root and a log sink. Every
/// value left null is taken from what the making code last set on the static facades (<see cref="Prefs.Store"/>,
/// <see cref="Platform"/>, <see cref="ContentPaths.Root"/>), so a host that sets those before making its world
/// keeps working; worlds made by different threads or tests never see each other's.
/// </summary>
public sealed class WorldSetup
{
    public PreferencesStore? Store { get; init; }
    public string? ContentRoot { get; init; }
    public IDevice? Device { get; init; }
    public INetwork? Network { get; init; }
    public IHaptics? Haptics { get; init; }
    public IAudioBackend? Audio { get; init; }

    /// <summary>Hears every log line written while the world is current, from its first moment.</summary>
    public Action<LogEntry>? LogSink { get; init; }
}

/// <summary>
/// The values the running code last set on the facades while no world was current (or for the worlds it makes
/// next): they follow the code as the current world does (into awaits and the tasks it starts), so two tests or
/// two hosts on different threads each have their own.
/// </summary>
internal static class AmbientSetup
{
    private static readonly AsyncLocal<PreferencesStore?> s_store = new();
    private static readonly AsyncLocal<string?> s_contentRoot = new();
    private static readonly AsyncLocal<IDevice?> s_device = new();
    private static readonly AsyncLocal<INetwork?> s_network = new();
    private static readonly AsyncLocal<IHaptics?> s_haptics = new();
    private static readonly AsyncLocal<IAudioBackend?> s_audio = new();
    private static readonly AsyncLocal<Action<LogEntry>?> s_log = new();

    public static PreferencesStore Store
    {
        get => s_store.Value ??= PreferencesStore.InMemory();
        set => s_store.Value = value;
    }

    public static string ContentRoot
    {
        get => s_contentRoot.Value ?? ContentPaths.DefaultRoot;
        set => s_contentRoot.Value = value;
    }

    public static IDevice Device { get => s_device.Value ??= new HeadlessDevice(); set => s_device.Value = value; }
    public static INetwork Network { get => s_network.Value ??= new HeadlessNetwork(); set => s_network.Value = value; }
    public static IHaptics Haptics { get => s_haptics.Value ??= new HeadlessHaptics(); set => s_haptics.Value = value; }
    public static IAudioBackend Audio { get => s_audio.Value ??= new SilentAudioBackend(); set => s_audio.Value = value; }

    public static void AddLogListener(Action<LogEntry> listener) => s_log.Value += listener;

    public static void RemoveLogListener(Action<LogEntry> listener)
    {
        if (s_log.Value is not null) s_log.Value -= listener;
    }

    public static void RaiseLog(in LogEntry entry) => s_log.Value?.Invoke(entry);
}
