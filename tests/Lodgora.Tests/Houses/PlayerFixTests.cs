/*
 * Walks the player up to a dirty toilet in a running game and follows the three-second cleaning
 * that starts on arrival. One test lets it run through and watches the look, the held tool, the
 * progress ring and the store trigger; the other walks away part of the way through and comes
 * back. Both advance the game clock in small slices, so the checks depend on the slices adding up
 * to just under or just over the remaining time.
 */
using System.Numerics;
using Lodgora.Game;
using Lodgora.Tests.Foundation;

namespace Lodgora.Tests.Houses;

public sealed class PlayerFixTests : IDisposable
{
    private readonly GameTestHost _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// The point lies 1.1 units from the slot along negative x, close enough for the interaction to
    /// begin as soon as the walk ends.
    /// </summary>
    private static Vector3 Beside(ObjectSlot slot) => slot.Transform.Position + new Vector3(-1.1f, 0, 0);

    [Fact]
    public void Three_seconds_at_the_toilet_clean_it_and_the_store_pad_appears()
    {
        var run = new HouseRun(_game);
        var toilet = run.Slot(HouseObjectType.Toilet);
        var store = run.House.ShopTrigger!;
        Assert.False(store.Enabled);
        // the soiled look fades out with the cleaning
        var look = (BlendShapeHo)toilet.ActiveObject!;
        Assert.Equal(100f, look.BlendShapeWeight);

        run.WalkInsideTo(Beside(toilet));
        Assert.Equal(StateType.Interaction, run.Player.CurrentState);
        // Over three seconds the weight falls from 100 to 0. At 1.5 s an even fall gives 50, and
        // at 2.8 s about 7 while the ring stands near 0.93, which is why the ranges below are wide
        // but exclude both ends.
        _game.RunSeconds(1.5);
        Assert.InRange(look.BlendShapeWeight, 40f, 60f);
        _game.RunSeconds(1.3);
        Assert.InRange(look.BlendShapeWeight, 1f, 15f);
        Assert.Equal(ObjectState.Dirty, toilet.ActiveObject!.InteractionPoints[0].ObjectState);
        // meanwhile the mop is in the player's hand and the ring over the toilet fills
        var ring = toilet.ActiveObject!.GetComponentInChildren<ProgressFill>(true)!;
        Assert.True(run.Player.PlayerHandController!.IsHolding);
        Assert.InRange(ring.FillAmount, 0.85f, 0.97f);
        _game.RunSeconds(0.5);
        Assert.Equal(ObjectState.Clean, toilet.ActiveObject!.InteractionPoints[0].ObjectState);
        Assert.Equal(0f, look.BlendShapeWeight);
        Assert.Equal(StateType.Idle, run.Player.CurrentState);
        Assert.False(run.Player.PlayerHandController!.IsHolding);
        Assert.True(TutorialStepLink.Resolve(null, "T01_CleanToilet")!.IsTutorialCompleted);
        _game.RunSeconds(0.5);
        Assert.True(store.Enabled);
        Assert.False(run.House.HouseNeedsMaintenance);
    }

    [Fact]
    public void A_fix_broken_off_after_two_seconds_ends_one_second_after_the_return()
    {
        var run = new HouseRun(_game);
        var toilet = run.Slot(HouseObjectType.Toilet);
        var o = toilet.ActiveObject!;
        run.WalkInsideTo(Beside(toilet));
        _game.RunSeconds(2.0);
        // This ends 3.6 units from the toilet and breaks the fix off. The time left must then hold
        // at about 3 - 2 = 1 s through the two seconds spent away.
        run.Town.WalkTo(Beside(toilet) + new Vector3(-2.5f, 0, 0), 0.3f);
        Assert.False(o.IsPlayerInteractionStarted && run.Player.CurrentState == StateType.Interaction);
        _game.RunSeconds(2.0);
        Assert.Equal(ObjectState.Dirty, o.InteractionPoints[0].ObjectState);
        Assert.InRange(o.RemainingPlayerTime, 0.8f, 1.2f);

        run.Town.WalkTo(Beside(toilet), 0.3f);
        Assert.Equal(StateType.Interaction, run.Player.CurrentState);
        // With about 1 s left, 0.7 s is too short and 0.7 + 0.6 = 1.3 s is enough. A fix that
        // started over would still be dirty at the last check.
        _game.RunSeconds(0.7);
        Assert.Equal(ObjectState.Dirty, o.InteractionPoints[0].ObjectState);
        _game.RunSeconds(0.6);
        Assert.Equal(ObjectState.Clean, o.InteractionPoints[0].ObjectState);
    }
}
