using Lodgora.Engine;

namespace Lodgora.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Log.ToConsole = true;
        return Run(args);
    }

    /// <summary>The whole program: parses the command line, builds the world, loads the entry and runs it.</summary>
    public static int Run(string[] args, IGameEntry? entry = null)
    {
        LaunchOptions options;
        try { options = LaunchOptions.Parse(args); }
        catch (LaunchOptionsException e)
        {
            Console.Error.WriteLine($"Lodgora: {e.Message}");
            Console.Error.WriteLine(LaunchOptions.Usage);
            return 2;
        }
        if (options.ShowHelp)
        {
            Console.WriteLine(LaunchOptions.Usage);
            return 0;
        }
        if (options.CheckPng is { } png) return PngCheck.Run(png);

        if (MissingContent() is { } missingContent)
        {
            Console.Error.WriteLine($"Lodgora: cannot start: {missingContent}");
            return 9;
        }

        if (!options.Headless && DisplayProbe.Problem() is { } problem)
        {
            Console.Error.WriteLine($"{problem}: run with --headless, or under xvfb-run");
            return 3;
        }

        string dataDir = options.ResolvedDataDir;
        string? scratchCopy = null;
        try
        {
            Directory.CreateDirectory(dataDir);
            // the bench and the developers' options play (and save) on a copy, so the save they were given stays as it was
            if (options.PlaysOnCopy)
            {
                scratchCopy = CopyOfDataFolder(dataDir);
                if (!options.Bench)
                    Console.WriteLine($"Lodgora: --open and --lang play on a copy of \"{dataDir}\"; the save there stays as it was.");
                options = options.WithDataDir(scratchCopy);
                dataDir = scratchCopy;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Lodgora: cannot use the data folder \"{dataDir}\": {e.Message}");
            return 4;
        }
        using var folderLock = DataFolderLock.TryTake(dataDir, out string? refusal);
        if (folderLock is null)
        {
            Console.Error.WriteLine(refusal);
            return 7;
        }

        // The save lives in the data folder; the platform services are the desktop's own.
        var previousStore = Prefs.Store;
        PreferencesStore store;
        try { store = PreferencesStore.Open(options.PreferencesPath); }
        catch (SaveLocationException e)
        {
            // Refused, as a second game is: nothing the player did could be kept.
            Console.Error.WriteLine($"Lodgora: cannot start: {e.Message}, or start the game with another --data-dir.");
            return 8;
        }
        Prefs.Store = store;
        if (options.Headless)
        {
            Platform.ResetToHeadless();
            // a headless run is the player of its data folder: the id is the one made for the folder and kept in its
            // save (one fixed id would make every headless folder the same player at a shared server)
            Platform.Device = new HeadlessDevice { DeviceId = "" };
        }
        else
        {
            Platform.Device = new DesktopDevice();
            Platform.Network = new DesktopNetwork();
            Platform.Haptics = new DesktopHaptics();
        }

        using var signals = new CloseSignals();
        IClock clock = options.Headless ? new ManualClock(DateTime.UtcNow) : new SystemClock();
        var world = new World(clock);
        try
        {
            World.Current = world;
            if (options.Seed is { } seed)
            {
                Rng.Seed(seed);
                Lodgora.Game.AdsNetworks.Seed = seed;
            }
            Lodgora.Game.AdsNetworks.FillChance = options.AdFill;
            world.App.PersistentDataPath = dataDir;
            world.App.PlatformName = options.Headless ? "Headless" : "Desktop";
            world.Screen.Width = options.Width;
            world.Screen.Height = options.Height;
            entry ??= GameEntries.Default();

            if (options.Headless)
            {
                // frames counted out run as fast as they can: each web answer is waited for in the frame that sends it
                // (as the tests' host does), or a loopback answer would come after its time-out in game time
                if (options.Frames is not null) world.WebRequests.SettleSeconds = 15;
                entry.Load(world, options);
                return HeadlessRunner.Run(world, options, () => signals.Requested);
            }
            using var host = new WindowHost(world, options, entry) { CloseRequested = () => signals.Requested };
            return host.Run();
        }
        catch (Exception e)
        {
            Log.Exception(e);
            ConsoleLine.Error($"Lodgora: stopped by an error: {e.Message}");
            return 1;
        }
        finally
        {
            QuitSave(world, store);
            world.Dispose();
            Prefs.Store = previousStore;
            if (scratchCopy is not null)
            {
                try { Directory.Delete(scratchCopy, true); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning($"The run's copy of the data folder stays in \"{scratchCopy}\": {e.Message}"); }
            }
        }
    }

    /// <summary>
    /// Why the game's content cannot be found, or null: it is the folder content/ beside the program (a published
    /// game) or in a folder above it (the repository); without it nothing of the town could be loaded.
    /// </summary>
    private static string? MissingContent()
    {
        string root = ContentPaths.Root;
        if (File.Exists(Path.Combine(root, "content.marker"))) return null;
        return $"the game's content was not found: there is no folder \"content\" beside the program in \"{AppContext.BaseDirectory}\" " +
               $"or in a folder above it (looked for \"{root}\"). Publish the game with `dotnet publish -c Release src/Lodgora.Desktop`, " +
               "which puts the content beside the program, or run it from the repository.";
    }

    /// <summary>A fresh temporary folder holding a copy of the data folder's files (its lock file left out).</summary>
    private static string CopyOfDataFolder(string dataDir)
    {
        var copy = Directory.CreateTempSubdirectory("lodgora-run-data-").FullName;
        foreach (var file in Directory.EnumerateFiles(dataDir, "*", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(dataDir, file);
            if (relative == DataFolderLock.FileName) continue;
            var target = Path.Combine(copy, relative);
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        return copy;
    }

    /// <summary>
    /// The quit save, on every way out: the game hears that it quits (when the loop did not already tell it) and
    /// writes its state, then the program waits until the file is written.
    /// </summary>
    private static void QuitSave(World world, PreferencesStore opened)
    {
        try
        {
            World.Current = world;
            if (!world.App.IsQuitting) world.SendApplicationQuit();
        }
        catch (Exception e) { Log.Exception(e); }
        Prefs.Save();
        // the game may have put another store in place; what was handed to this one is written too
        if (!ReferenceEquals(opened, Prefs.Store)) opened.Save();
        if (Prefs.Store.LastWriteError is { } error)
            ConsoleLine.Error($"Lodgora: the quit save could not be written ({error}); the previous save is kept.");
    }
}

/// <summary>Lines for the terminal that never stop the program when nobody reads it any more (after a hang-up).</summary>
internal static class ConsoleLine
{
    public static void Out(string line)
    {
        try { Console.WriteLine(line); }
        catch (IOException) { }
    }

    public static void Error(string line)
    {
        try { Console.Error.WriteLine(line); }
        catch (IOException) { }
    }
}
