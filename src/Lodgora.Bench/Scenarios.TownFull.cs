using System.Globalization;
using System.Runtime.CompilerServices;
using Lodgora.Engine;
using Lodgora.Game;

namespace Lodgora.Bench;

public static partial class Scenarios
{
    [ModuleInitializer]
    internal static void AddTownFullScenario() => All.Add(new Scenario("town_full", TownFull));

    /// <summary>
    /// The finished town in full swing: the save of <see cref="TownSave"/>, every worker hired, pedestrians and group
    /// offers on, a fixed seed, and every house that stands empty let again at once. After two minutes of warm-up it
    /// reports the agents walking or driving (now, by kind, and their mean and peak over the measured frames), the
    /// mean and p99 simulation time per frame, and the bytes allocated per steady frame (a frame in which no
    /// character switched state, even there and back (a vehicle's states: driving in, at its stop, driving off),
    /// appeared, left its house or went back to the pool, and no save
    /// was handed to the writer, and that carries out no offer the bench accepted before it). With --alloc-sources it
    /// also lists where the frames allocate.
    /// </summary>
    private static IEnumerable<(string, string)> TownFull(int frames)
    {
        var results = new List<(string, string)>();
        var dir = Directory.CreateTempSubdirectory("lodgora-bench-full-");
        try
        {
            TownSave.Write(dir.FullName);
            using var host = new HeadlessHost();
            StartToLateInitialized(host, dir.FullName, 120);
            Rng.Seed(20261226);
            RemoteSettings.Receive("{\"RandomCharactersOnMap\":true,\"CanGroupCustomersSpawn\":true}");
            BusyTown.HireEveryone();
            var town = new BusyTown();
            // two minutes, so the first stays ended, staff went to work and taxis came back: the town's usual churn
            town.WarmUp(host, WarmUpFrames);
            results.Add(("town_full_agents", town.CountAgents().ToString(CultureInfo.InvariantCulture)));
            results.Add(("town_full_agents_by_kind", town.DescribeAgents()));
            var probe = ShowAllocationSources ? new AllocationProbe() : null;
            var (times, steadyFrames, steadyBytes, agentSum, agentSamples, agentPeak) = town.Measure(host, frames, probe);
            if (probe is not null) PrintSources("town_full", probe);
            Array.Sort(times);
            results.Add(("town_full_mean_ms", Ms(times.Average())));
            results.Add(("town_full_p99_ms", Ms(times[Math.Min(frames - 1, (int)Math.Ceiling(frames * 0.99) - 1)])));
            results.Add(("town_full_steady_frames", steadyFrames.ToString(CultureInfo.InvariantCulture)));
            results.Add(("town_full_steady_bytes_per_frame",
                (steadyFrames == 0 ? 0 : steadyBytes / (double)steadyFrames).ToString("F1", CultureInfo.InvariantCulture)));
            results.Add(("town_full_agents_end", town.CountAgents().ToString(CultureInfo.InvariantCulture)));
            results.Add(("town_full_agents_mean", (agentSum / (double)Math.Max(1, agentSamples)).ToString("F1", CultureInfo.InvariantCulture)));
            results.Add(("town_full_agents_peak", agentPeak.ToString(CultureInfo.InvariantCulture)));
            host.Quit();
        }
        finally { RemoveDataDir(dir); }
        return results;
    }

    private const int WarmUpFrames = 7200;

}
