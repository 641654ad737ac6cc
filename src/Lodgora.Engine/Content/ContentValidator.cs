namespace Lodgora.Engine;

/// <summary>
/// The content checker: loads every .json file under the content root (templates and data assets, with
/// everything they refer to) and collects the authoring mistakes. Skipped: the top-level texts/ folder and
/// every folder holding a file named <see cref="SkipMarker"/> (with its subfolders).
/// </summary>
public static class ContentValidator
{
    /// <summary>A folder holding a file of this name is not checked.</summary>
    public const string SkipMarker = "content.skip";

    /// <summary>The errors found under <see cref="ContentPaths.Root"/>, ordered by file; empty when all content loads.</summary>
    public static IReadOnlyList<ContentException> ValidateAll()
    {
        var root = ContentPaths.Root;
        var errors = new List<ContentException>();
        if (!Directory.Exists(root)) return errors;

        var files = new List<string>();
        Collect(root, root, files);
        files.Sort(StringComparer.Ordinal);

        // Templates are built in the shared content's world; the log lines of the check go to a world of its own.
        var previous = World.HasCurrent ? World.Current : null;
        var scratch = new World();
        try
        {
            foreach (var file in files)
            {
                try { Resources.LoadJsonFile(file); }
                catch (ContentException e) { errors.Add(e); }
                catch (Exception e) { errors.Add(new ContentException(file, "", $"could not be loaded: {e.GetType().Name}: {e.Message}", e)); }
            }
        }
        finally
        {
            scratch.Dispose();
            if (previous is not null) World.Current = previous;
            // what loaded stays shared (it loads the same for everyone); a broken file was never kept. Clearing here
            // would hand the worlds playing at the same time new copies of what they already use.
        }
        return errors;
    }

    private static void Collect(string root, string dir, List<string> files)
    {
        if (File.Exists(Path.Combine(dir, SkipMarker))) return;
        foreach (var f in Directory.EnumerateFiles(dir, "*.json"))
            files.Add(Path.GetRelativePath(root, f).Replace('\\', '/'));
        foreach (var sub in Directory.EnumerateDirectories(dir))
        {
            if (dir == root && Path.GetFileName(sub) == "texts") continue;
            Collect(root, sub, files);
        }
    }
}
