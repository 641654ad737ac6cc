/*
 * Measures two costs outside the steady frame: saving the player's stats, and starting the game
 * until its level reports late initialisation. Each run works in its own temporary folder and,
 * when done, puts an in-memory store back before deleting it, so later scenarios do not write to a
 * folder that is gone. Results are name and value pairs that the bench program prints at the end.
 */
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
    /// PlayerStats.SaveDirtyStats with all 88 stats dirty, into the preferences file of a temporary folder.
    /// One balance changes each time, so every save also writes the file (crash-safe: temporary file, flush, rename).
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
            // A quarter of the frame count, kept within 50 to 2000: 2000 frames give 500 runs, 100
            // frames give 50.
            int runs = Math.Clamp(frames / 4, 50, 2000);

            double[] Measure(bool changeBalance)
            {
                var times = new double[runs];
                var sw = new Stopwatch();
                // The 20 runs with a negative index warm the code up and are not recorded.
                for (int i = -20; i < runs; i++)
                {
                    // The mask keeps the added part within 0 to 1023, also for negative i: -1
                    // gives 2023 and 0 gives 1000, so neighbouring runs always differ.
                    if (changeBalance) PlayerData.CurrencyAmount = 1000 + (i & 1023);
                    foreach (var s in stats) s.IsDirty = true;
                    sw.Restart();
                    PlayerStats.SaveDirtyStats();
                    sw.Stop();
                    if (i >= 0) times[i] = sw.Elapsed.TotalMilliseconds;
                }
                Array.Sort(times);
                return times;
            }

            // Needs sorted times, which Measure returns. With 500 runs it reads index 494; with 50
            // it reads index 49, the slowest run.
            double P99(double[] t) => t[Math.Min(t.Length - 1, (int)Math.Ceiling(t.Length * 0.99) - 1)];

            var written = Measure(changeBalance: true);
            results.Add(("save_dirty_stats_88_count", stats.Length.ToString(CultureInfo.InvariantCulture)));
            results.Add(("save_dirty_stats_88_mean_ms", Ms(written.Average())));
            results.Add(("save_dirty_stats_88_p99_ms", Ms(P99(written))));
            // The balance stays as the last written run left it, so the stats are dirty but their
            // values are the same.
            var unchanged = Measure(changeBalance: false);
            results.Add(("save_dirty_stats_88_unchanged_mean_ms", Ms(unchanged.Average())));
            results.Add(("save_dirty_stats_88_unchanged_p99_ms", Ms(P99(unchanged))));
        }
        finally
        {
            Prefs.Store = PreferencesStore.InMemory();
            try { dir.Delete(true); } catch (IOException) { }
        }
        return results;
    }

    /// <summary>A first start, headless, from building the main scene to LevelBehaviour's LateInitialized, in wall-clock time.</summary>
    private static IEnumerable<(string, string)> ColdStart(int frames)
    {
        var results = new List<(string, string)>();
        // Both starts share one process, so the second finds code the first has already compiled;
        // the frames argument plays no part here.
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
            // The clock starts after the folder is made but before the host, so building the host
            // and the scene counts.
            var sw = Stopwatch.StartNew();
            using var host = new HeadlessHost();
            bool late = false;
            GameEntry.Start(host.World, dir.FullName);
            LevelBehaviour.LateInitialized += () => late = true;
            frameCount = 0;
            // Gives up after 3600 steps, 60 seconds of game time; the time so far is still
            // returned, with a message printed.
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
