/*
 * Checks the state of a house just after it is bought and how its wait spots are written to the
 * save. The first test reads the slots of N1 before any guest or purchase has touched them. The
 * second replaces the private list of wait spots by reflection and compares the saved entries by
 * position.
 */
using Lodgora.Game;
using Lodgora.Tests.Foundation;

namespace Lodgora.Tests.Houses;

public sealed class HouseStartTests : IDisposable
{
    private readonly GameTestHost _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void A_bought_first_house_shows_its_mattress_and_dirty_toilet_and_names_its_slots()
    {
        var run = new HouseRun(_game);
        Assert.Empty(_game.Errors);
        var house = run.House;
        Assert.True(house.IsInitialized);
        // A slot ID joins the house ID, the kind and a number, and the save record carries the
        // same ID, so a changed format would no longer match existing saves.
        Assert.Equal(new[] { "N1_Bed_0", "N1_Toilet_0", "N1_Chair_0", "N1_Table_0" }, house.HouseObjectsSlots.Select(s => s.SlotID));
        var bed = run.Slot(HouseObjectType.Bed);
        // The Empty tier does not always mean an empty slot: the bed has an object at that tier,
        // while the chair has none.
        Assert.Equal(ObjectTier.Empty, bed.ObjectTier);
        Assert.NotNull(bed.ActiveObject);
        var toilet = run.Slot(HouseObjectType.Toilet);
        Assert.Equal(ObjectTier.Tier1, toilet.ObjectTier);
        Assert.Equal(ObjectState.Dirty, toilet.ActiveObject!.InteractionPoints[0].ObjectState);
        Assert.Null(run.Slot(HouseObjectType.Chair).ActiveObject);
        Assert.True(house.HouseNeedsMaintenance);
    }

    [Fact]
    public void Wait_spots_are_saved_one_entry_per_place_so_a_gap_in_the_list_moves_no_state()
    {
        var run = new HouseRun(_game, "N4");
        var house = run.House;
        // The copy keeps the two real spots at hand after the list in the house is replaced.
        var spots = house.WaitPositions.ToArray();
        Assert.Equal(2, spots.Length);
        // the list as content with a missing first reference would give it
        typeof(HouseController).GetField("_waitPositions", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!
            .SetValue(house, new WaitHo?[] { null, spots[0], spots[1] });
        spots[1].SetStartState(ObjectState.Dirty);
        _game.Step(2);
        house.Save();
        var record = PlayerData.NewHouseSaveData.Single(r => r.HouseID == "N4");
        // The missing place is saved as Clean, so the dirty spot stays at index 2. Skipping it
        // would save two entries and move Dirty to index 1.
        Assert.Equal(new[] { ObjectState.Clean, ObjectState.Clean, ObjectState.Dirty }, record.WaitHoSaveData!.Select(w => w.ObjectState));
    }
}
