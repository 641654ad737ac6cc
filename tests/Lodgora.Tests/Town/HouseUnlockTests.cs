/*
 * Walks the player onto purchase pads and checks what buying a house sets off: the house is
 * switched on and set up, counters and currency display change, and the next pad opens. A test
 * that needs a later stage builds a TownRun, writes area records, restarts the game and builds a
 * second TownRun, which comes up from those records. Pads are seen as NotAvailable, Locked (can be
 * bought) and Unlocked. Effects arrive over several frames, so most checks wait with RunUntil.
 */
using Lodgora.Engine;
using Lodgora.Game;
using Lodgora.Tests.Foundation;

namespace Lodgora.Tests.Town;

public sealed class HouseUnlockTests : IDisposable
{
    private readonly GameTestHost _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// The argument true includes inactive objects: a house is inactive until it is bought, and
    /// Single would throw without it.
    /// </summary>
    private static HouseController House(string id) => Component.FindObjectsOfType<HouseController>(true).Single(h => h.HouseID == id);

    [Fact]
    public void PayingTheFirstPadMakesTheFirstHouseStandWithItsMattressAndDirtyToilet()
    {
        var run = new TownRun(_game);
        var house = House("N1");
        Assert.False(house.GameObject.ActiveSelf);
        var bought = new List<string>();
        HouseUnlocker.HouseUnlocked += h => bought.Add(h.HouseID);
        run.WalkOnto(run.Pad("n_house_1"));
        // Setting up the house takes some frames after the payment, so its slots are read only
        // once IsInitialized is true.
        Assert.True(_game.Host.RunUntil(() => house.IsInitialized, 3));
        Assert.True(house.GameObject.ActiveInHierarchy);
        Assert.Equal(new[] { "N1" }, bought);
        Assert.Equal(1, PlayerData.UnlockedHouseCount);
        // The first house leaves the other currencies hidden; the second one switches them on.
        Assert.False(PlayerData.OtherCurrencyUIEnabled);
        var bed = house.HouseObjectsSlots.First(s => s.HouseObjectType == HouseObjectType.Bed);
        var toilet = house.HouseObjectsSlots.First(s => s.HouseObjectType == HouseObjectType.Toilet);
        Assert.NotNull(bed.ActiveObject);
        Assert.Equal(ObjectState.Dirty, toilet.ActiveObject!.InteractionPoints[0].ObjectState);
        Assert.Empty(_game.Errors);

        // after a restart the bought house stands again, set up, without a purchase
        _game.Restart();
        new TownRun(_game);
        // Looked up again because the earlier reference belongs to the scene from before the
        // restart.
        house = House("N1");
        Assert.True(house.GameObject.ActiveInHierarchy);
        Assert.True(house.IsInitialized);
        // The restart brings back only what was bought; the neighbour stays switched off.
        Assert.False(House("N2").GameObject.ActiveSelf);
        Assert.Equal(1, PlayerData.UnlockedHouseCount);
    }

    // drawn: active, not scaled away and with a renderer switched on
    private static bool Drawn(Component? pad)
        => pad is not null && pad.GameObject.ActiveInHierarchy && pad.Transform.LocalScale.X > 0.01f
           && pad.GetComponentsInChildren<ModelRenderer>(true).Any(r => r.Enabled);

    [Fact]
    public void TheFirstHousesGatedPadsAndGoldenBoxNeverShowBeforeTheToiletIsCleaned()
    {
        var run = new TownRun(_game);
        var house = House("N1");
        run.WalkOnto(run.Pad("n_house_1"));
        var seen = new List<string>();
        // Used as a hook on the frames, not as a wait: the condition returns false each time, so
        // all 4 seconds are watched and a pad that flashes up for a single frame is still caught.
        // The result is therefore not asserted.
        _game.Host.RunUntil(() =>
        {
            // The pads and the box are looked at only while the house stands; before the purchase
            // there is nothing to show.
            if (house.GameObject.ActiveInHierarchy)
            {
                if (Drawn(house.ShopTrigger)) seen.Add("store pad");
                if (Drawn(house.CustomerTrigger)) seen.Add("kiosk pad");
                if (house.GoldenFurnitureController is { } box && box.GameObject.ActiveInHierarchy) seen.Add("golden box");
            }
            return false;
        }, 4);
        // Keeps the empty list meaningful: had the house never come up, nothing would have been
        // watched.
        Assert.True(house.IsInitialized);
        Assert.Empty(seen.Distinct());
        Assert.Empty(_game.Errors);
    }

    [Fact]
    public void TheSecondHouseSwitchesTheOtherCurrenciesOnOnceAndTheThirdDoesNot()
    {
        new TownRun(_game);
        // Builds the stage after the first house by hand: records, tutorial steps, house count and
        // wallet have to fit together before the restart reads them.
        TownRun.SetRecord("n_house_1", Map.Normal, AreaUnlockState.Unlocked, 50);
        TownRun.SetRecord("n_helper", Map.Normal, AreaUnlockState.Unlocked, 400);
        TownRun.CompleteSteps("T00_BuyFirstHouse", "T09_Get2Tenants", "T12_RankUp", "T13_HireHelp");
        PlayerData.UnlockedHouseCount = 1;
        PlayerData.SetCurrencyAmount(5000);
        _game.Restart();
        var run = new TownRun(_game);
        int raised = 0;
        // Subscribed after the second start, so only purchases made in this run are counted.
        HouseUnlocker.OtherCurrencyUIEnabled += () => raised++;
        run.WalkOnto(run.Pad("n_house_2"));
        Assert.True(_game.Host.RunUntil(() => run.Pad("n_house_2").CurrentState == AreaUnlockState.Unlocked, 3));
        Assert.Equal(1, raised);
        Assert.True(PlayerData.OtherCurrencyUIEnabled);
        // Buying the second house makes the third pad purchasable, which the next walk depends on.
        Assert.Equal(AreaUnlockState.Locked, run.Pad("n_house_3").CurrentState);
        run.WalkOnto(run.Pad("n_house_3"));
        Assert.True(_game.Host.RunUntil(() => run.Pad("n_house_3").CurrentState == AreaUnlockState.Unlocked, 3), $"{run.Player.Transform.Position} {run.Player.CurrentState} paid {run.Pad("n_house_3").PaidAmount} wallet {PlayerData.CurrencyAmount}");
        Assert.Equal(1, raised);
        Assert.Equal(3, PlayerData.UnlockedHouseCount);
        // Only the two pads bought here are charged, 100 and 800, leaving 4100; the 50 and 400 in
        // the prepared records cost nothing.
        Assert.Equal(5000 - 100 - 800, PlayerData.CurrencyAmount);
        Assert.True(_game.Host.RunUntil(() => House("N3").IsInitialized, 1));
    }

    [Fact]
    public void DraggingTaskOpensTheThirdHouseOnceTheFirstTwoAreFullyFurnished()
    {
        new TownRun(_game);
        TownRun.SetRecord("n_house_1", Map.Normal, AreaUnlockState.Unlocked, 50);
        TownRun.SetRecord("n_house_2", Map.Normal, AreaUnlockState.Unlocked, 100);
        _game.Restart();
        var run = new TownRun(_game);
        var third = run.Pad("n_house_3");
        // Owning both houses is not enough to open the third pad.
        Assert.Equal(AreaUnlockState.NotAvailable, third.CurrentState);

        TaskManager.Instance!.StartTask(new TaskDragFurniture());
        _game.RunSeconds(1.5);
        // Nor is the running task: the houses still have empty slots after 1.5 seconds.
        Assert.Equal(AreaUnlockState.NotAvailable, third.CurrentState);

        // furnish every empty slot of both houses, as the furniture mover pushes pieces in
        foreach (var house in new[] { House("N1"), House("N2") })
            foreach (var slot in house.HouseObjectsSlots.Where(s => s.ActiveObject is null).ToList())
            {
                // The template is named after the slot's type, so a Bed slot loads
                // Furniture/Bed_Tier1.
                var template = Resources.LoadOrThrow<GameObject>("Furniture/" + slot.HouseObjectType + "_Tier1");
                var piece = EngineObject.Instantiate(template, slot.Transform).GetComponent<HouseObjectBase>()!;
                slot.GetMovedObject(piece);
                // A frame after each piece lets the game react to it before the next one goes in.
                _game.Step();
            }
        Assert.True(_game.Host.RunUntil(() => third.CurrentState == AreaUnlockState.Locked, 2));
        // The opened pad must also be in the save, or it would not outlast a restart.
        Assert.Equal(AreaUnlockState.Locked, PlayerData.NewAreaLockSave.Single(r => r.AreaId == "n_house_3").LockState);
    }
}
