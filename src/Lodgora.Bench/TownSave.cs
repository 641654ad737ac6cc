using Lodgora.Engine;
using Lodgora.Game;

namespace Lodgora.Bench;

/// <summary>
/// Writes the save of a finished town into a data folder: every pad paid, every tutorial step done, every slot
/// furnished at tier 3, every staff worker hired, every money stack full, the player standing at the start. Two starts: the first pays the
/// pads and closes the tutorial, the second (with the houses standing) furnishes them and fills the stacks.
/// </summary>
public static class TownSave
{
    public static void Write(string dataDir)
    {
        Directory.CreateDirectory(dataDir);
        Run(dataDir, () =>
        {
            foreach (var pad in AreaManager.Instance!.AllPads)
            {
                var list = PlayerData.NewAreaLockSave;
                var old = list.FirstOrDefault(r => r.AreaId == pad.AreaId);
                if (old is not null) list.Remove(old);
                list.Add(new AreaSaveData(pad.Map, pad.AreaId, AreaUnlockState.Unlocked, pad.GetTotalValue()));
            }
            var steps = PlayerData.TutorialStatusSave;
            steps.Clear();
            foreach (var step in TutorialManager.Instance!.TutorialSteps)
                steps.Add(new TutorialStatusSaveData { TutorialId = step.TutorialId, IsTutorialCompleted = true });
            // the chain's tutorial part done with the tutorial (the two-guests task counts guests, not a step)
            foreach (var task in TaskManager.Instance!.TutorialTasks)
                if (task is not null) PlayerData.TaskProgress[task.TaskData.TaskID] = task.TaskData.TargetProgress;
            PlayerData.UnlockedHouseCount = 14;
            PlayerData.OtherCurrencyUIEnabled = true;
            PlayerData.SetCurrencyAmount(100_000);
        });
        Run(dataDir, () =>
        {
            foreach (var house in World.Current.FindObjectsOfType<HouseController>(true))
                foreach (var slot in house.HouseObjectsSlots) slot.SetObjectTier(ObjectTier.Tier3, false);
            // every worker of every staff building hired
            var staff = EmployeeSpawnManager.Instance!;
            foreach (var kind in staff.EmployeeData.Where(d => d.JobType is JobType.Cleaner or JobType.Repairman or JobType.Security).ToList())
                foreach (var zone in new[] { Map.Normal, Map.Summer, Map.Winter }) staff.AddWorker(kind, zone);
        }, settle: () =>
        {
            foreach (var stack in World.Current.FindObjectsOfType<MoneyStack>(true)) stack.StackAmount = 100_000;
            foreach (var house in World.Current.FindObjectsOfType<HouseController>(true)) house.Save();
        });
    }

    private static void Run(string dataDir, Action change, Action? settle = null)
    {
        using var host = new HeadlessHost();
        Scenarios.StartToLateInitialized(host, dataDir, 300);
        change();
        for (int i = 0; i < 300; i++) host.Step(1f / 60f);
        settle?.Invoke();
        for (int i = 0; i < 60; i++) host.Step(1f / 60f);
        PlayerStats.SaveDirtyStats();
        Prefs.Save();
        Prefs.WaitForWrites();
        host.Quit();
    }
}
