/*
 * Follows the golden furniture box of the first house from hidden to shown to opened. The box
 * appears by one of three routes tried here: a toggle with two houses counted, its own pad, or the
 * purchase of the second house. Its two texts count furnished slots and guests who have left, and
 * both goals must be met before the player can open it. The pad tests complete a tutorial step and
 * add cash first, then wait for the pad to reach Locked before walking onto it.
 */
using System.Numerics;
using Lodgora.Game;
using Lodgora.Tests.Foundation;
using Lodgora.Tests.Town;

namespace Lodgora.Tests.Houses;

public sealed class GoldenFurnitureTests : IDisposable
{
    private readonly GameTestHost _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void The_box_opens_for_the_player_once_every_slot_is_furnished_and_enough_guests_were_served()
    {
        var run = new HouseRun(_game);
        // The count is set before the toggle, which reads it and shows the box without any pad
        // being paid.
        PlayerData.UnlockedHouseCount = 2;
        run.House.ToggleGoldenFurniture();
        var box = run.House.GoldenFurnitureController!;
        Assert.True(box.GameObject.ActiveSelf);
        // The bed and the toilet of a newly bought house already count, so the chair and the table
        // bring 2/4 to 4/4.
        Assert.Equal("2/4", box.SlotGoalText);
        Assert.Equal("0/8", box.CustomerGoalText);

        run.Slot(HouseObjectType.Chair).SetObjectTier(ObjectTier.Tier1, false);
        _game.RunSeconds(0.2);
        Assert.Equal("3/4", box.SlotGoalText);
        run.Slot(HouseObjectType.Table).SetObjectTier(ObjectTier.Tier1, false);
        _game.RunSeconds(0.2);
        Assert.Equal("4/4", box.SlotGoalText);

        // Nine guests leave against a goal of eight. The seventh (i == 6) gives 7/8, and the ninth
        // must not push the text past 8/8.
        for (int i = 0; i < 9; i++)
        {
            var guest = run.AdmitGuest("G" + i);
            guest.AILeftInvoke();
            if (i == 6) Assert.Equal("7/8", box.CustomerGoalText);
        }
        Assert.Equal("8/8", box.CustomerGoalText);
        Assert.True(box.CanOpen);

        // The player first stops 2.5 units away along Z, so the second walk reaches the box from
        // outside.
        run.Town.WalkTo(box.Transform.Position + new Vector3(0, 0, 2.5f), 0.3f);
        run.Town.WalkTo(box.Transform.Position, 0.4f);
        Assert.True(box.IsOpened);
        _game.RunSeconds(2.0);
        Assert.True(PlayerData.NewHouseSaveData.Single(r => r.HouseID == "N1").IsGoldenFurnitureOpened);
    }

    [Fact]
    public void With_one_house_the_golden_pad_shows_a_box_that_counts_the_guests_and_stays_after_a_restart()
    {
        var run = new HouseRun(_game);
        TutorialStepLink.Resolve(null, "T07_CollectRent")!.OnTutorialCompleted();
        PlayerData.SetCurrencyAmount(5000);
        _game.RunSeconds(0.5);
        var box = run.House.GoldenFurnitureController!;
        Assert.False(box.GameObject.ActiveSelf);

        var pad = run.Town.Pad("n_golden");
        // RunUntil gives false when the time runs out, so the assertion fails if the pad never
        // becomes available.
        Assert.True(_game.Host.RunUntil(() => pad.CurrentState == AreaUnlockState.Locked, 3));
        run.Town.WalkOnto(pad);
        Assert.True(_game.Host.RunUntil(() => pad.CurrentState == AreaUnlockState.Unlocked, 5));
        Assert.True(box.GameObject.ActiveSelf);
        Assert.Equal("0/8", box.CustomerGoalText);
        run.AdmitGuest().AILeftInvoke();
        Assert.Equal("1/8", box.CustomerGoalText);
        _game.RunSeconds(2.0);

        _game.Restart();
        // The restart builds the world anew, so the house and box must be looked up again.
        // HouseRun finds the house already bought in the save and leaves it as it is.
        var again = new HouseRun(_game);
        box = again.House.GoldenFurnitureController!;
        Assert.True(box.GameObject.ActiveSelf, "the box of a paid golden pad was hidden after a restart");
        Assert.Equal("1/8", box.CustomerGoalText);
    }

    [Fact]
    public void Buying_the_second_house_shows_the_first_houses_box_at_once()
    {
        var run = new HouseRun(_game);
        var box = run.House.GoldenFurnitureController!;
        TutorialStepLink.Resolve(null, "T09_Get2Tenants")!.OnTutorialCompleted();
        PlayerData.SetCurrencyAmount(50000);
        var pad = run.Town.Pad("n_house_2");
        Assert.True(_game.Host.RunUntil(() => pad.CurrentState == AreaUnlockState.Locked, 3));
        // The box must still be hidden here, or its being shown after the purchase would prove
        // nothing. No toggle is called by hand in this test.
        Assert.False(box.GameObject.ActiveSelf);
        run.Town.WalkOnto(pad);
        Assert.True(_game.Host.RunUntil(() => pad.CurrentState == AreaUnlockState.Unlocked, 10));
        Assert.True(box.GameObject.ActiveSelf);
        Assert.Equal("0/8", box.CustomerGoalText);
    }
}
