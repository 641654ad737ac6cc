namespace Lodgora.Engine;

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
