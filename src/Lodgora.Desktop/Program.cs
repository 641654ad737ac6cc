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

        if (!options.Headless && DisplayProbe.Problem() is { } problem)
        {
            Console.Error.WriteLine($"{problem}: run with --headless, or under xvfb-run");
            return 3;
        }

        string dataDir = options.ResolvedDataDir;
        try { Directory.CreateDirectory(dataDir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Lodgora: cannot use the data folder \"{dataDir}\": {e.Message}");
            return 4;
        }

        // The save lives in the data folder; the platform services are the desktop's own.
        var previousStore = Prefs.Store;
        Prefs.Store = PreferencesStore.Open(options.PreferencesPath);
        if (options.Headless) Platform.ResetToHeadless();
        else
        {
            Platform.Device = new DesktopDevice();
            Platform.Network = new DesktopNetwork();
            Platform.Haptics = new DesktopHaptics();
        }

        IClock clock = options.Headless ? new ManualClock(DateTime.UtcNow) : new SystemClock();
        var world = new World(clock);
        try
        {
            World.Current = world;
            if (options.Seed is { } seed) Rng.Seed(seed);
            world.App.PersistentDataPath = dataDir;
            world.App.PlatformName = options.Headless ? "Headless" : "Desktop";
            world.Screen.Width = options.Width;
            world.Screen.Height = options.Height;
            entry ??= GameEntries.Default();

            if (options.Headless)
            {
                entry.Load(world, options);
                return HeadlessRunner.Run(world, options);
            }
            using var host = new WindowHost(world, options, entry);
            return host.Run();
        }
        finally
        {
            Prefs.Save();
            world.Dispose();
            Prefs.Store = previousStore;
        }
    }
}
