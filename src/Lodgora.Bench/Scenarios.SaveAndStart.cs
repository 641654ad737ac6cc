using System.Diagnostics;
using System.Globalization;
using System.Runtime.CompilerServices;
using Lodgora.Engine;
using Lodgora.Game;

namespace Lodgora.Bench;

public static partial class Scenarios
{
    [ModuleInitializer]
    internal static void AddGameScenarios()
    {
        All.Add(new Scenario("save_dirty_stats", SaveDirtyStats));
        All.Add(new Scenario("cold_start", ColdStart));
    }

    private static string Ms(double ms) => ms.ToString("F4", CultureInfo.InvariantCulture);

    /// <summary>
    /// Reports a measurement with its feature on and the same without, each under its own prefix, and the difference
    /// of their mean frame times as <paramref name="addedName"/>.
    /// </summary>
    private static void AddComparison(List<(string, string)> results, IReadOnlyList<(string, string)> on, string onPrefix,
        IReadOnlyList<(string, string)> off, string offPrefix, string addedName)
    {
        results.AddRange(on.Select(r => (onPrefix + r.Item1, r.Item2)));
        results.AddRange(off.Select(r => (offPrefix + r.Item1, r.Item2)));
        double added = double.Parse(on.First(r => r.Item1 == "mean_ms").Item2, CultureInfo.InvariantCulture)
                       - double.Parse(off.First(r => r.Item1 == "mean_ms").Item2, CultureInfo.InvariantCulture);
        results.Add((addedName, Ms(added)));
    }

    /// <summary>After a scenario's game runs: its writes finished, the store back in memory, its data folder gone.</summary>
    private static void RemoveDataDir(DirectoryInfo dir)
    {
        Prefs.WaitForWrites();
        Prefs.Store = PreferencesStore.InMemory();
        try { dir.Delete(true); } catch (IOException) { }
    }

    /// <summary>Starts the game on <paramref name="dataDir"/> and steps 60 Hz frames until the level is late-initialised (at most a minute), then <paramref name="settleFrames"/> more; the host's world is left current.</summary>
    public static void StartToLateInitialized(HeadlessHost host, string dataDir, int settleFrames)
    {
        bool late = false;
        GameEntry.Start(host.World, dataDir);
        LevelBehaviour.LateInitialized += () => late = true;
        for (int i = 0; i < 3600 && !late; i++) host.Step(1f / 60f);
        for (int i = 0; i < settleFrames; i++) host.Step(1f / 60f);
        World.Current = host.World;
    }

    /// <summary>
    /// PlayerStats.SaveDirtyStats with all 88 stats dirty, into the preferences file of a temporary folder. One
    /// balance changes each time, so every save also writes the file. The main thread's figure is the call itself
    /// (stats into the store, the copy handed to the writer); the write (temporary file, flush, rename, folder
    /// flush) runs on the writer's thread and is reported apart. Each save waits for the previous write first, as
    /// saves 15 s apart do.
    /// </summary>
    private static IEnumerable<(string, string)> SaveDirtyStats(int frames)
    {
        var dir = Directory.CreateTempSubdirectory("lodgora-bench-");
        var results = new List<(string, string)>();
        try
        {
            Prefs.Store = PreferencesStore.Open(Path.Combine(dir.FullName, "prefs.json"));
            using var host = new HeadlessHost();
            PlayerStats.Initialize(PlayerData.Stats);
            host.Step();
            var stats = PlayerStats.Registry.Values.ToArray();
            int runs = Math.Clamp(frames / 4, 50, 2000);

            (double[] Main, double[] Write) Measure(bool changeBalance)
            {
                var main = new double[runs];
                var write = new double[runs];
                var sw = new Stopwatch();
                for (int i = -20; i < runs; i++)
                {
                    Prefs.WaitForWrites();
                    if (changeBalance) PlayerData.CurrencyAmount = 1000 + (i & 1023);
                    foreach (var s in stats) s.IsDirty = true;
                    int writes = Prefs.Store.WriteCount;
                    sw.Restart();
                    PlayerStats.SaveDirtyStats();
                    sw.Stop();
                    Prefs.WaitForWrites();
                    if (i < 0) continue;
                    main[i] = sw.Elapsed.TotalMilliseconds;
                    write[i] = Prefs.Store.WriteCount > writes ? Prefs.Store.LastWriteDuration.TotalMilliseconds : 0;
                }
                Array.Sort(main);
                Array.Sort(write);
                return (main, write);
            }

            double P99(double[] t) => t[Math.Min(t.Length - 1, (int)Math.Ceiling(t.Length * 0.99) - 1)];

            var written = Measure(changeBalance: true);
            results.Add(("save_dirty_stats_88_count", stats.Length.ToString(CultureInfo.InvariantCulture)));
            results.Add(("save_dirty_stats_88_main_mean_ms", Ms(written.Main.Average())));
            results.Add(("save_dirty_stats_88_main_p99_ms", Ms(P99(written.Main))));
            results.Add(("save_dirty_stats_88_write_mean_ms", Ms(written.Write.Average())));
            results.Add(("save_dirty_stats_88_write_p99_ms", Ms(P99(written.Write))));
            var unchanged = Measure(changeBalance: false);
            results.Add(("save_dirty_stats_88_unchanged_main_mean_ms", Ms(unchanged.Main.Average())));
            results.Add(("save_dirty_stats_88_unchanged_main_p99_ms", Ms(P99(unchanged.Main))));
        }
        finally { RemoveDataDir(dir); }
        return results;
    }

    /// <summary>A first start, headless, from building the main scene to LevelBehaviour's LateInitialized, in wall-clock time.</summary>
    private static IEnumerable<(string, string)> ColdStart(int frames)
    {
        var results = new List<(string, string)>();
        double first = StartOnce(out int frameCount);
        double second = StartOnce(out _);
        results.Add(("cold_start_to_late_initialized_ms", Ms(first)));
        results.Add(("cold_start_frames", frameCount.ToString(CultureInfo.InvariantCulture)));
        results.Add(("warm_process_start_to_late_initialized_ms", Ms(second)));
        return results;
    }

    private static double StartOnce(out int frameCount)
    {
        var dir = Directory.CreateTempSubdirectory("lodgora-bench-");
        try
        {
            var sw = Stopwatch.StartNew();
            using var host = new HeadlessHost();
            bool late = false;
            GameEntry.Start(host.World, dir.FullName);
            LevelBehaviour.LateInitialized += () => late = true;
            frameCount = 0;
            while (!late && frameCount < 3600)
            {
                host.Step(1f / 60f);
                frameCount++;
            }
            sw.Stop();
            if (!late) Console.WriteLine("cold start: the level never became late-initialised");
            host.Quit();
            return sw.Elapsed.TotalMilliseconds;
        }
        finally
        {
            Prefs.Store = PreferencesStore.InMemory();
            try { dir.Delete(true); } catch (IOException) { }
        }
    }
}
