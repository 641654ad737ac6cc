using System.Numerics;
using Lodgora.Game;
using Lodgora.Tests.Foundation;

namespace Lodgora.Tests.Houses;

public sealed class GoldenFurnitureTests : IDisposable
{
    private readonly GameTestHost _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void The_box_opens_for_the_player_once_every_slot_is_furnished_and_enough_guests_were_served()
    {
        var run = new HouseRun(_game);
        PlayerData.UnlockedHouseCount = 2;
        run.House.ToggleGoldenFurniture();
        var box = run.House.GoldenFurnitureController!;
        Assert.True(box.GameObject.ActiveSelf);
        Assert.Equal("2/4", box.SlotGoalText);
        Assert.Equal("0/8", box.CustomerGoalText);

        run.Slot(HouseObjectType.Chair).SetObjectTier(ObjectTier.Tier1, false);
        _game.RunSeconds(0.2);
        Assert.Equal("3/4", box.SlotGoalText);
        run.Slot(HouseObjectType.Table).SetObjectTier(ObjectTier.Tier1, false);
        _game.RunSeconds(0.2);
        Assert.Equal("4/4", box.SlotGoalText);

        for (int i = 0; i < 9; i++)
        {
            var guest = run.AdmitGuest("G" + i);
            guest.AILeftInvoke();
            if (i == 6) Assert.Equal("7/8", box.CustomerGoalText);
        }
        Assert.Equal("8/8", box.CustomerGoalText);
        Assert.True(box.CanOpen);

        run.Town.WalkTo(box.Transform.Position + new Vector3(0, 0, 2.5f), 0.3f);
        run.Town.WalkTo(box.Transform.Position, 0.4f);
        Assert.True(box.IsOpened);
        _game.RunSeconds(2.0);
        Assert.True(PlayerData.NewHouseSaveData.Single(r => r.HouseID == "N1").IsGoldenFurnitureOpened);
    }
}
