/*
 * Times the same saved town twice in one temporary folder, first as written and then after its
 * save has been edited, and reports both sets of figures plus the difference of their means. Each
 * stage starts its own headless host on that folder, so the edit reaches the second measurement
 * only through the stored preferences. The stages must therefore keep this order.
 */
using System.Globalization;
using System.Runtime.CompilerServices;
using Lodgora.Engine;
using Lodgora.Game;

namespace Lodgora.Bench;

public static partial class Scenarios
{
    /// <summary>
    /// Runs when the module loads; the static constructor of Scenarios goes first, so All already
    /// holds its own entries.
    /// </summary>
    [ModuleInitializer]
    internal static void AddFeaturesScenario() => All.Add(new Scenario("features_town", FeaturesTown));

    /// <summary>
    /// The finished town with the first-play guidance and both boosts live: the last tutorial step open (marker
    /// bobbing, arrow by the player), the Normal agent's boost and the cargo boost counting down, and cargo men
    /// carrying a piece from house to house all the time; against the same town with none of them.
    /// </summary>
    private static IEnumerable<(string, string)> FeaturesTown(int frames)
    {
        var results = new List<(string, string)>();
        var dir = Directory.CreateTempSubdirectory("lodgora-bench-features-");
        try
        {
            TownSave.Write(dir.FullName);
            var off = MeasureFeatures(dir.FullName, frames, live: false);
            ChangeSave(dir.FullName, () =>
            {
                // The finished step is replaced by an open one; First throws when the save has no
                // such step, which ends the scenario.
                var steps = PlayerData.TutorialStatusSave;
                var last = steps.First(s => s.TutorialId == "T18_GoToSummer");
                steps.Remove(last);
                steps.Add(new TutorialStatusSaveData { TutorialId = last.TutorialId, IsTutorialCompleted = false });
                PlayerData.RewardedAgentFirstFreeUsed = true;
                var agents = PlayerData.RewardedAgentRemainingTime;
                agents.Clear();
                agents.Add(new AgentRemainingTimeSaveData(Map.Normal, 1_000_000));
                PlayerData.RewardedCargoInfoShown = true;
                PlayerData.RewardedCargoFirstFreeUsed = true;
                PlayerData.RewardedCargoRemainingTime = 1_000_000;
            });
            var on = MeasureFeatures(dir.FullName, frames, live: true);
            results.AddRange(on.Select(r => ("features_town_" + r.Item1, r.Item2)));
            results.AddRange(off.Select(r => ("features_town_off_" + r.Item1, r.Item2)));
            // Both means come back as four-decimal text, so the difference is no finer than 0.0001
            // ms; noise can make it negative.
            double added = double.Parse(on.First(r => r.Item1 == "mean_ms").Item2, CultureInfo.InvariantCulture)
                           - double.Parse(off.First(r => r.Item1 == "mean_ms").Item2, CultureInfo.InvariantCulture);
            results.Add(("features_town_added_ms", Ms(added)));
        }
        finally
        {
            // Pending writes end before the store is swapped and the folder they go to is deleted.
            Prefs.WaitForWrites();
            Prefs.Store = PreferencesStore.InMemory();
            try { dir.Delete(true); } catch (IOException) { }
        }
        return results;
    }

    private static void ChangeSave(string dataDir, Action change)
    {
        using var host = new HeadlessHost();
        StartToLateInitialized(host, dataDir, 300);
        change();
        for (int i = 0; i < 60; i++) host.Step(1f / 60f);
        // Dirty stats go into the preferences first, then the save starts, then the wait makes
        // sure the next host finds it.
        PlayerStats.SaveDirtyStats();
        Prefs.Save();
        Prefs.WaitForWrites();
        host.Quit();
    }

    private static List<(string, string)> MeasureFeatures(string dataDir, int frames, bool live)
    {
        using var host = new HeadlessHost();
        StartToLateInitialized(host, dataDir, 600);
        var level = InGameController.Instance!.CurrentLevel!;
        var slots = level.Houses.Where(h => h.IsInitialized && h.Map == Map.Normal)
            .Select(h => h.HouseObjectsSlots.FirstOrDefault(s => s.ActiveObject is not null)).Where(s => s is not null).Take(2).ToList();
        int turn = 0;
        RewardedObjectMover? carry = null;
        // one carry after another between two houses, so cargo men are always walking
        void KeepCarrying()
        {
            if (!live || slots.Count < 2 || (carry is not null && EngineObject.Alive(carry))) return;
            var from = slots[turn % 2]!;
            var to = slots[(turn + 1) % 2]!;
            // Turn 0 carries from slot 0 to slot 1, turn 1 back again. It advances before the
            // check below, so an empty source slot makes the next call try the other direction.
            turn++;
            if (from.ActiveObject is not { } piece || InstantiateData.Instance?.RewardedObjectMover is not { } template) return;
            carry = EngineObject.Instantiate(template, level.Transform) as RewardedObjectMover;
            carry?.Init(piece, to);
        }
        for (int i = 0; i < 120; i++) { KeepCarrying(); host.Step(1f / 60f); }
        // KeepCarrying runs inside the measured frame, so creating a mover counts towards the
        // figures. Cutting two characters turns "x_mean_ms" into "mean_ms", and ToList runs the
        // lazy measurement before the host quits.
        var figures = MeasureFrames("x", host, frames, KeepCarrying).Select(r => (r.Item1[2..], r.Item2)).ToList();
        host.Quit();
        return figures;
    }
}
