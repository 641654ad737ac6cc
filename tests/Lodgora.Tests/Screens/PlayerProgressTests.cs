/*
 * Checks what raises PlayerData.PlayerLevel, once with the task chain and once without it. Both
 * tests build a HouseRun, complete tutorial steps by id through Complete, and then accept an offer
 * to see whether it counts. AcceptAGuest needs a house that is ready for a guest, so the four
 * house steps and CheckHouseState come before it.
 */
using Lodgora.Engine;
using Lodgora.Game;
using Lodgora.Tests.Foundation;
using Lodgora.Tests.Houses;
using Lodgora.Tests.Town;

namespace Lodgora.Tests.Screens;

/// <summary>The player's level: completed tasks or tutorial steps count first, accepted guest offers afterwards.</summary>
public sealed class PlayerProgressTests : IDisposable
{
    private readonly GameTestHost _game = new();

    public void Dispose() => _game.Dispose();

    private static PlayerProgressController Progress => Component.FindObjectOfType<PlayerProgressController>(true)!;

    private static void Complete(string id) => TutorialStepLink.Resolve(null, id)!.OnTutorialCompleted();

    /// <summary>Accepts an offer at the house's kiosk as the phone does.</summary>
    private void AcceptAGuest(HouseRun run)
    {
        var data = CustomerSpawnManager.Instance!.GetAIData(JobType.Standart, ObjectType.Customer, Map.Normal);
        var offers = Enumerable.Range(0, 4).Select(i => new CustomerSpawnData("Guest " + i, null, "", data, null, 100, null)).ToList();
        var phone = Component.FindObjectOfType<PhonePanelComponent>(true)!;
        // Set before publishing, as this helper accepts by index on the phone instead of walking
        // to the kiosk and tapping.
        phone.IsDebug = true;
        CustomerSpawnManager.Instance.PublishOffers(offers, run.House);
        _game.RunSeconds(0.6);
        phone.Accept(0);
        _game.RunSeconds(1);
    }

    [Fact]
    public void WithTheTaskChainTasksCountUntilTheTaskManagerStopsThenAcceptedOffersDo()
    {
        var run = new HouseRun(_game);
        Assert.Equal(2, PlayerData.PlayerLevel);
        Assert.Equal(2, VorGmPlayerProgress.CurrentLevel);
        Assert.True(VorGm.PlayerProgress.Running.ContainsKey("L002"));
        Assert.True(VorGm.PlayerProgress.Finalized.ContainsKey("L0011"));
        foreach (var id in new[] { "T01_CleanToilet", "T02_BuyBed", "T03_OpenBedBox", "T04_PlaceBed" }) Complete(id);
        run.House.CheckHouseState();
        _game.RunSeconds(0.5);
        // Read from the game and not written as a number, so the test depends only on how the
        // level changes from here on.
        int level = PlayerData.PlayerLevel;
        AcceptAGuest(run);
        // While tasks still count, an accepted offer leaves the level alone.
        Assert.Equal(level, PlayerData.PlayerLevel);

        // Cleared before the task is completed, so that this completion adds no level and accepted
        // offers take over the counting.
        TaskManager.Instance!.IncreasePlayerProgress = false;
        TaskManager.Instance.CompleteCurrentTask();
        _game.RunSeconds(0.5);
        Assert.Equal(level, PlayerData.PlayerLevel);
        AcceptAGuest(run);
        Assert.Equal(level + 1, PlayerData.PlayerLevel);
        Assert.True(VorGm.PlayerProgress.Running.ContainsKey(VorGmPlayerProgress.LevelStepName(level + 1)));
    }

    [Fact]
    public void WithoutTheTaskChainTutorialStepsCountUpToTheLastProgressStepThenAcceptedOffersDo()
    {
        new TownRun(_game);
        _game.Restart();
        // Cached between the Restart and the new run, so that the run starts with the task system
        // off.
        Lodgora.Tests.Startup.StartupRun.CacheSettings("{\"TaskSystemEnabled\":false}");
        var run = new HouseRun(_game);
        Assert.Equal(1, PlayerData.PlayerLevel);
        Progress.LastTutorialStepForPlayerProgress = TutorialStepLink.Resolve(null, "T02_BuyBed");
        // Called after the last step is set, so that the tracking uses T02_BuyBed as its end. From
        // level 1, T01 gives 2 and T02 gives 3, T03 and T04 add nothing, and the accepted offer
        // gives 4.
        Progress.SubToProgressEvents();
        Complete("T01_CleanToilet");
        Assert.Equal(2, PlayerData.PlayerLevel);
        Assert.False(Progress.IsTrackingCustomerSpawn);
        Complete("T02_BuyBed");
        Assert.Equal(3, PlayerData.PlayerLevel);
        Assert.True(Progress.IsTrackingCustomerSpawn);
        Complete("T03_OpenBedBox");
        Complete("T04_PlaceBed");
        Assert.Equal(3, PlayerData.PlayerLevel);
        run.House.CheckHouseState();
        _game.RunSeconds(0.5);
        AcceptAGuest(run);
        Assert.Equal(4, PlayerData.PlayerLevel);
        Assert.Equal(4, VorGmPlayerProgress.CurrentLevel);
    }
}
