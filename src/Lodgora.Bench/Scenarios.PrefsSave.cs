/*
 * Times PreferencesStore.Save alone on a store in a temporary folder: the store is filled and
 * saved once, then one key is set and the save timed in each run, and the sorted times give the
 * mean and the 99th percentile.
 */
using System.Diagnostics;
using System.Globalization;
using Lodgora.Engine;

namespace Lodgora.Bench;

public static partial class Scenarios
{
    /// <summary>One write of the preferences file with ~100 typical keys, one of them changed each time.</summary>
    private static IEnumerable<(string, string)> PrefsSave(int frames)
    {
        var dir = Directory.CreateTempSubdirectory("lodgora-bench-");
        try
        {
            var store = PreferencesStore.Open(Path.Combine(dir.FullName, "prefs.json"));
            for (int i = 0; i < 40; i++) store.SetInt($"IntStat{i}", i * 17);
            for (int i = 0; i < 20; i++) store.SetFloat($"FloatStat{i}", i * 0.37f);
            for (int i = 0; i < 20; i++) store.SetString($"ListStat{i}", "{\"_list\":[{\"id\":1,\"state\":2},{\"id\":2,\"state\":0}]}");
            for (int i = 0; i < 20; i++) store.SetLong($"DateStat{i}", DateTime.UtcNow.Ticks + i);
            // This untimed save creates the file, so the timed ones find it in place.
            store.Save();
            // 1200 frames give 300 runs; the bounds keep at least 50 samples and at most 1000.
            int runs = Math.Clamp(frames / 4, 50, 1000);
            var times = new double[runs];
            var sw = new Stopwatch();
            for (int i = 0; i < runs; i++)
            {
                store.SetInt("IntStat0", i);
                sw.Restart();
                store.Save();
                sw.Stop();
                times[i] = sw.Elapsed.TotalMilliseconds;
            }
            // The percentile is read by rank and needs ascending order: 1000 runs take index 989,
            // while 50 runs take index 49, the slowest.
            Array.Sort(times);
            return new[]
            {
                ("prefs_save_100_keys_mean_ms", times.Average().ToString("F4", CultureInfo.InvariantCulture)),
                ("prefs_save_100_keys_p99_ms", times[(int)Math.Ceiling(runs * 0.99) - 1].ToString("F4", CultureInfo.InvariantCulture)),
            };
        }
        finally
        {
            try { dir.Delete(true); } catch (IOException) { }
        }
    }
}
