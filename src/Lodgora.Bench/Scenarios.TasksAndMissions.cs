/*
 * Measures what mission progression adds to the frame time of a finished town by running one save
 * twice and comparing the figures. WriteProgressionSave prepares the data directory in a host of
 * its own, then MeasureProgression starts a fresh host on it for the loaded run and another for
 * the quiet one. The loaded run also lends its host to MeasureProgressionSteps for the one-off
 * timings.
 */
using System.Diagnostics;
using System.Globalization;
using System.Runtime.CompilerServices;
using Lodgora.Engine;
using Lodgora.Game;

namespace Lodgora.Bench;

public static partial class Scenarios
{
    public const int UpgradeReadsPerFrame = 200;

    [ModuleInitializer]
    internal static void AddProgressionScenario() => All.Add(new Scenario("progression", Progression));

    /// <summary>
    /// The finished town with missions on and a walking task in the task bar: the mission popup open on the daily
    /// tab (its rewards claimed, so no badge pulses) and 200 upgrade-stat reads a frame, against the same start with
    /// the popup closed and no reads. Also one progress step of a mission (with the stats save of its 74-entry
    /// progress table), one build of the upgrade table and one daily draw.
    /// </summary>
    private static IEnumerable<(string, string)> Progression(int frames)
    {
        var results = new List<(string, string)>();
        var dir = Directory.CreateTempSubdirectory("lodgora-bench-progression-");
        try
        {
            WriteProgressionSave(dir.FullName);
            var loaded = MeasureProgression(dir.FullName, frames, loaded: true, results);
            var quiet = MeasureProgression(dir.FullName, frames, loaded: false, null);
            AddComparison(results, loaded, "progression_", quiet, "progression_baseline_", "progression_added_ms");
        }
        finally { RemoveDataDir(dir); }
        return results;
    }

    /// <summary>The finished town, missions on, every chain task before the first walking task done.</summary>
    private static void WriteProgressionSave(string dataDir)
    {
        TownSave.Write(dataDir);
        using var host = new HeadlessHost();
        StartToLateInitialized(host, dataDir, 120);
        Prefs.SetString(VorGmRemoteSettings.CacheKey, MissionSave.Settings);
        foreach (var task in TaskManager.Instance!.AvailableTasks)
        {
            // The chain is filled only up to the first walking task: with targets 5 and 1 before
            // it, those two get progress 5 and 1 and the walk stays open, which MeasureProgression
            // insists on.
            if (task is TaskWalk) break;
            PlayerData.TaskProgress[task.TaskData.TaskID] = task.TaskData.TargetProgress;
        }
        for (int i = 0; i < 60; i++) host.Step(1f / 60f);
        // Order matters: changed stats go into the preferences first, then the preferences are
        // saved, and the wait lets the write finish before the next host reads the directory.
        PlayerStats.SaveDirtyStats();
        Prefs.Save();
        Prefs.WaitForWrites();
        host.Quit();
    }

    private static List<(string, string)> MeasureProgression(string dataDir, int frames, bool loaded, List<(string, string)>? extra)
    {
        using var host = new HeadlessHost();
        StartToLateInitialized(host, dataDir, 120);
        // Gives the missions at most 1200 steps, 20 simulated seconds, to initialize.
        for (int i = 0; i < 1200 && MissionManager.Instance is { IsInitialized: false }; i++) host.Step(1f / 60f);
        var missions = MissionManager.Instance!;
        if (!missions.IsInitialized) throw new InvalidOperationException("the missions did not start");
        var current = TaskManager.Instance!.CurrentTask;
        if (current is not TaskWalk) throw new InvalidOperationException("the task bar shows " + current?.GetType().Name + ", not a walking task");

        // a player who has claimed what waited: no badge pulses
        for (bool claimed = true; claimed;)
        {
            // Passes repeat until one claims nothing, so a reward that opens up through another
            // claim is caught too. The |= calls ClaimMission for every mission even once the flag
            // is true.
            claimed = false;
            foreach (var set in new[] { missions.CurrentDailyMissions, missions.CurrentWeeklyMissions, missions.CurrentAchievementMissions })
                foreach (var m in set.ToList()) claimed |= MissionElement.ClaimMission(null, m);
        }

        Action? reads = null;
        if (loaded)
        {
            Nav.Popup!.Open(GameContentTypes.MissionPopup);
            var upgrades = UpgradeManager.Instance!;
            var keys = upgrades.GetAllUpgrades().Select(u => u.UpgradeKey).ToArray();
            float sink = 0f;
            reads = () =>
            {
                // The index wraps round: with 30 keys, the first 20 are read seven times and the
                // rest six. An empty key list would throw on the modulo.
                for (int i = 0; i < UpgradeReadsPerFrame; i++) sink += upgrades.GetUpgrade(keys[i % keys.Length])!.Stat;
            };
            // Timed before the settling steps below, so this work stays out of the measured
            // frames.
            if (extra is not null) MeasureProgressionSteps(host, missions, extra);
            _ = sink;
        }
        for (int i = 0; i < 240; i++) host.Step(1f / 60f);
        if (loaded && !MissionPopup.IsOpen) throw new InvalidOperationException("the mission popup is not open");
        // Cuts the two leading characters, the "x" label and its separator, so the caller can put
        // its own prefix on each run.
        var figures = MeasureFrames("x", host, frames, reads).Select(r => (r.Item1[2..], r.Item2)).ToList();
        host.Quit();
        return figures;
    }

    private static void MeasureProgressionSteps(HeadlessHost host, MissionManager missions, List<(string, string)> extra)
    {
        // A target above 1 skips missions that a single step from zero would complete; First
        // throws if none is left.
        var mission = missions.CurrentWeeklyMissions.First(m => !m.IsTaskCompleted() && m.TaskData.TargetProgress > 1);
        var sw = Stopwatch.StartNew();
        mission.IncreaseTaskProgress(1);
        PlayerStats.SaveDirtyStats();
        sw.Stop();
        extra.Add(("progression_progress_step_ms", Ms(sw.Elapsed.TotalMilliseconds)));
        host.Step(1f / 60f);

        sw.Restart();
        var table = new UpgradeData();
        table.LoadData(null);
        // ToList forces the lazy Select to build every stat while the stopwatch still runs.
        var stats = table.Upgrades.Select(r => new UpgradeStat(r)).ToList();
        sw.Stop();
        extra.Add(("progression_table_build_ms", Ms(sw.Elapsed.TotalMilliseconds)));
        extra.Add(("progression_table_rows", stats.Count.ToString(CultureInfo.InvariantCulture)));

        sw.Restart();
        var draw = missions.GetRandomDailyMissions();
        sw.Stop();
        extra.Add(("progression_draw_ms", Ms(sw.Elapsed.TotalMilliseconds)));
        extra.Add(("progression_draw_missions", draw.Count.ToString(CultureInfo.InvariantCulture)));
    }
}
