namespace Lodgora.Engine;

/// <summary>
/// Base of data assets: plain records authored as content (prices, tuning, AI kinds). They are shared,
/// never copied with a template, and are loaded by path through the resources loader.
/// </summary>
public abstract class DataAsset : ISharedAsset
{
    /// <summary>The asset's name: its file name without extension unless the content sets one.</summary>
    public string name = "";

    public override string ToString() => $"{name} ({GetType().Name})";
}

/// <summary>
/// Where the content folder is: the current world's (handed to it when it was made). By default the folder found
/// next to the program, or by walking up from it to the repository's content/.
/// </summary>
public static class ContentPaths
{
    private static readonly Lazy<string> s_default = new(Locate, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>The folder found next to the program (the same for the whole process).</summary>
    public static string DefaultRoot => s_default.Value;

    /// <summary>The current world's content folder. Setting it moves the current world and the worlds the running code makes next.</summary>
    public static string Root
    {
        get => World.CurrentOrNull?.ContentRoot ?? AmbientSetup.ContentRoot;
        set
        {
            var root = string.IsNullOrEmpty(value) ? DefaultRoot : value;
            if (World.CurrentOrNull is { } world) world.ContentRoot = root;
            AmbientSetup.ContentRoot = root;
        }
    }

    private static string Locate()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        for (var d = dir; d is not null; d = d.Parent)
        {
            var candidate = Path.Combine(d.FullName, "content");
            if (Directory.Exists(candidate) && File.Exists(Path.Combine(candidate, "content.marker"))) return candidate;
        }
        return Path.Combine(AppContext.BaseDirectory, "content");
    }
}

/// <summary>A C# event with the listener calls screens and buttons use (add, remove, remove all, invoke).</summary>
public sealed class UiEvent
{
    private readonly List<Action> _listeners = new();

    public void AddListener(Action a) => _listeners.Add(a);
    public void RemoveListener(Action a) => _listeners.Remove(a);
    public void RemoveAllListeners() => _listeners.Clear();
    public int ListenerCount => _listeners.Count;

    public void Invoke()
    {
        var snapshot = _listeners.Count == 1 ? null : _listeners.ToArray();
        if (snapshot is null) { if (_listeners.Count == 1) Call(_listeners[0]); return; }
        foreach (var a in snapshot) Call(a);
    }

    private static void Call(Action a)
    {
        try { a(); }
        catch (Exception e) { Log.Exception(e); }
    }
}

public sealed class UiEvent<T>
{
    private readonly List<Action<T>> _listeners = new();

    public void AddListener(Action<T> a) => _listeners.Add(a);
    public void RemoveListener(Action<T> a) => _listeners.Remove(a);
    public void RemoveAllListeners() => _listeners.Clear();
    public int ListenerCount => _listeners.Count;

    public void Invoke(T value)
    {
        foreach (var a in _listeners.ToArray())
        {
            try { a(value); }
            catch (Exception e) { Log.Exception(e); }
        }
    }
}
