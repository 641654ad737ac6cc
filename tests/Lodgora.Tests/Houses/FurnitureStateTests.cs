/*
 * Checks how interactions change the state of furniture points and how a slot sums those states up
 * in its save record. One table of cases calls the state rule directly. The other tests start a
 * HouseRun, change points or slots by hand, and usually let the game run a fraction of a second
 * before reading the result, because the objects are only checked after the game has had time to
 * react. xUnit builds a new instance for each test case, so every case starts its own host and
 * disposes it.
 */
using Lodgora.Engine;
using Lodgora.Game;
using Lodgora.Tests.Foundation;

namespace Lodgora.Tests.Houses;

/// <summary>The states interactions leave at furniture points, and the summary a slot saves.</summary>
public sealed class FurnitureStateTests : IDisposable
{
    private readonly GameTestHost _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Each row gives the interaction, whether the piece can get dirty, the state before and the
    /// state expected after. The flag matters for Use and Trouble: with it off, Use leaves a Clean
    /// point Clean, but Trouble breaks it. Wait hands back the state it was given, and Player turns
    /// even a Broken point Clean.
    /// </summary>
    [Theory]
    [InlineData(InteractionType.Use, true, ObjectState.Clean, ObjectState.Dirty)]
    [InlineData(InteractionType.Use, false, ObjectState.Clean, ObjectState.Clean)]
    [InlineData(InteractionType.Trouble, true, ObjectState.Clean, ObjectState.Dirty)]
    [InlineData(InteractionType.Trouble, false, ObjectState.Clean, ObjectState.Broken)]
    [InlineData(InteractionType.Wait, true, ObjectState.Dirty, ObjectState.Dirty)]
    [InlineData(InteractionType.Break, true, ObjectState.Clean, ObjectState.Broken)]
    [InlineData(InteractionType.Steal, true, ObjectState.Clean, ObjectState.Stolen)]
    [InlineData(InteractionType.Player, true, ObjectState.Broken, ObjectState.Clean)]
    public void Each_interaction_leaves_its_state(InteractionType type, bool canGetDirty, ObjectState before, ObjectState after)
        => Assert.Equal(after, InteractionResult.GetInteractionResult(type, canGetDirty, before));

    [Fact]
    public void A_waiting_guest_leaves_a_dirty_spot_dirty_and_reservations_restore_the_first_state()
    {
        var run = new HouseRun(_game);
        var events = new List<(ObjectState Before, ObjectState After)>();
        var point = run.House.WaitPositions[0].InteractionPoints[0];
        point.SetStartState(ObjectState.Dirty);
        _game.RunSeconds(0.1);
        Assert.Equal(ObjectState.Dirty, point.ObjectState);

        // Reserving twice must not record Occupied as the original state, or the release would
        // restore Occupied instead of Dirty. One release is enough after two reservations, and a
        // further one changes nothing.
        point.SetAsOccupied(true);
        point.SetAsOccupied(true);
        Assert.Equal(ObjectState.Occupied, point.ObjectState);
        Assert.Equal(ObjectState.Dirty, point.OriginalState);
        point.SetAsOccupied(false);
        Assert.Equal(ObjectState.Dirty, point.ObjectState);
        point.SetAsOccupied(false);
        Assert.Equal(ObjectState.Dirty, point.ObjectState);

        // Completing a wait frees the point without a call to SetAsOccupied(false) and brings back
        // the Dirty it had before the reservation.
        point.SetAsOccupied(true);
        point.InvokeInteractionComplete(InteractionType.Wait, 0f, false);
        _game.RunSeconds(0.1);
        Assert.Equal(ObjectState.Dirty, point.ObjectState);

        var toilet = run.Slot(HouseObjectType.Toilet).ActiveObject!;
        // The event is static, so the handler hears points of the whole house. EndInteraction
        // raises nothing; InvokeInteractionComplete does. The toilet starts Dirty, so using it
        // reports Dirty before and Dirty after.
        InteractionPoint.InteractionCompleted += (kind, before, after, helped) => events.Add((before, after));
        toilet.InteractionPoints[0].EndInteraction(InteractionType.Use);
        Assert.Empty(events);
        toilet.InteractionPoints[0].InvokeInteractionComplete(InteractionType.Use, 0f, false);
        Assert.Equal((ObjectState.Dirty, ObjectState.Dirty), Assert.Single(events));
        // A completion at a wait spot does not raise the event, so the list still holds only the
        // toilet's entry.
        run.House.WaitPositions[0].InteractionPoints[1].InvokeInteractionComplete(InteractionType.Use, 0f, false);
        Assert.Single(events);
    }

    /// <summary>
    /// The order of the points counts: Broken then Occupied is saved as Dirty, while Occupied then
    /// Broken is saved as Broken. Sorting the points or taking the worst state would therefore give
    /// other results.
    /// </summary>
    [Theory]
    [InlineData(new[] { ObjectState.Dirty, ObjectState.Broken }, ObjectState.Broken)]
    [InlineData(new[] { ObjectState.Broken, ObjectState.Occupied }, ObjectState.Dirty)]
    [InlineData(new[] { ObjectState.Occupied, ObjectState.Broken }, ObjectState.Broken)]
    [InlineData(new[] { ObjectState.Stolen, ObjectState.Clean }, ObjectState.Stolen)]
    [InlineData(new[] { ObjectState.Clean, ObjectState.Clean }, ObjectState.Clean)]
    public void A_slot_saves_the_fold_of_its_points(ObjectState[] points, ObjectState saved)
    {
        var run = new HouseRun(_game);
        var table = run.Slot(HouseObjectType.Table);
        // A table slot that has not been furnished yet still gives a record, with the state Clean.
        Assert.Equal(ObjectState.Clean, table.GetSaveData().CurrentState);
        table.SetObjectTier(ObjectTier.Tier1, false);
        _game.RunSeconds(0.2);
        var o = table.ActiveObject!;
        Assert.Equal(2, o.InteractionPoints.Count);
        for (int i = 0; i < points.Length; i++) o.InteractionPoints[i].ObjectState = points[i];
        var record = table.GetSaveData();
        Assert.Equal(saved, record.CurrentState);
        Assert.Equal("N1_Table_0", record.SlotId);
        Assert.Equal(ObjectTier.Tier1, record.Tier);
    }

    [Fact]
    public void A_stolen_piece_comes_back_at_the_slots_start_tier()
    {
        var run = new HouseRun(_game);
        var toilet = run.Slot(HouseObjectType.Toilet);
        var old = toilet.ActiveObject;
        toilet.OnObjectStolen();
        _game.RunSeconds(0.1);
        // The toilet is at Tier1 before and after the theft, so only the changed object shows that
        // it was replaced. The chair was raised to Tier2 but its slot starts Empty, so it ends
        // with no object at all.
        Assert.NotSame(old, toilet.ActiveObject);
        Assert.Equal(ObjectTier.Tier1, toilet.ObjectTier);
        var chair = run.Slot(HouseObjectType.Chair);
        chair.SetObjectTier(ObjectTier.Tier2, false);
        _game.RunSeconds(0.1);
        chair.OnObjectStolen();
        _game.RunSeconds(0.1);
        Assert.Null(chair.ActiveObject);
        Assert.Equal(ObjectTier.Empty, chair.ObjectTier);
    }
}
