using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>The game's start in a fresh world: the saved state from the data folder, then the main scene.</summary>
public static class GameEntry
{
    public const string PrefsFileName = "prefs.json";

    /// <summary>
    /// Opens the preferences file in <paramref name="dataDir"/> (created when missing) and builds the main
    /// scene in <paramref name="world"/>, whose run state starts fresh; the engine then wakes its managers.
    /// </summary>
    public static MainScene Start(World world, string dataDir)
    {
        ArgumentNullException.ThrowIfNull(world);
        RegisterContentTypes();
        string dir = Path.GetFullPath(string.IsNullOrWhiteSpace(dataDir) ? "." : dataDir);
        Directory.CreateDirectory(dir);
        string file = Path.Combine(dir, PrefsFileName);
        // the program may already have opened this very file
        if (Prefs.Store.FilePath is not { } open || !string.Equals(Path.GetFullPath(open), file, StringComparison.Ordinal))
            Prefs.Store = PreferencesStore.Open(file);
        if (string.IsNullOrEmpty(world.App.PersistentDataPath)) world.App.PersistentDataPath = dir;
        return MainSceneBuilder.Build(world);
    }

    /// <summary>Lets content files (levels, templates, data assets) name the game's classes.</summary>
    public static void RegisterContentTypes() => ContentTypes.RegisterAssembly(typeof(GameEntry).Assembly);
}
