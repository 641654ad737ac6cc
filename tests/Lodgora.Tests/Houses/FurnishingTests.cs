using System.Numerics;
using Lodgora.Engine;
using Lodgora.Game;
using Lodgora.Tests.Foundation;

namespace Lodgora.Tests.Houses;

/// <summary>The store pad, a purchase, its box and the push into the slot, and a house kept through a restart.</summary>
public sealed class FurnishingTests : IDisposable
{
    private readonly GameTestHost _game = new();

    public void Dispose() => _game.Dispose();

    private sealed record Opening(List<HouseObjectData> Offers, Transform? Deliver, Transform? Truck, HouseController House, bool NeedsTicket);

    private static HouseRun CleanedFirstHouse(GameTestHost game)
    {
        var run = new HouseRun(game);
        var toilet = run.Slot(HouseObjectType.Toilet);
        run.WalkInsideTo(toilet.Transform.Position + new Vector3(-1.1f, 0, 0));
        game.RunSeconds(3.6);
        run.WalkOut();
        game.RunSeconds(0.5);
        Assert.True(run.House.ShopTrigger!.Enabled);
        return run;
    }

    private static List<Opening> ListenToStore()
    {
        var openings = new List<Opening>();
        HouseObjectStoreController.StoreOpened += (offers, deliver, truck, close, house, ticket) => openings.Add(new(offers, deliver, truck, house, ticket));
        return openings;
    }

    /// <summary>What a store card does after a purchase: make the object for the house and announce it.</summary>
    private static HouseObjectBase Buy(HouseRun run, Opening opening, ObjectTier tier)
    {
        var data = opening.Offers.First(d => d.ObjectTier == tier);
        var made = HouseObjectResourceManager.Instance!.SpawnHouseObject(data.HouseObjectType, data.ObjectTier, null, run.House)!;
        HouseObjectElement.RaiseNewHouseObjectSelected(made, opening.Deliver, opening.Truck, run.House);
        return made;
    }

    [Fact]
    public void The_store_pad_opens_after_a_full_second_for_the_first_empty_slot()
    {
        var run = CleanedFirstHouse(_game);
        var openings = ListenToStore();
        var pad = run.House.ShopTrigger!;
        var start = pad.Transform.Position + new Vector3(0, 0, 2.5f);
        run.Town.WalkTo(start, 0.2f);
        run.Town.WalkTo(pad.Transform.Position, 0.2f);
        for (int i = 0; i < 600 && pad.FillAmount < 0.6f; i++) _game.Step();
        Assert.InRange(pad.FillAmount, 0.6f, 0.7f);
        run.Town.WalkTo(start, 0.2f);
        Assert.Equal(0f, pad.FillAmount);
        _game.RunSeconds(1.5);
        Assert.Empty(openings);

        run.Town.WalkTo(pad.Transform.Position, 0.2f);
        _game.RunSeconds(1.2);
        var o = Assert.Single(openings);
        Assert.Equal(run.House, o.House);
        Assert.All(o.Offers, d => Assert.Equal(HouseObjectType.Bed, d.HouseObjectType));
        Assert.Equal(4, o.Offers.Count);
        Assert.False(o.NeedsTicket);
    }

    [Theory]
    [InlineData(0, 3, false)]
    [InlineData(1, 3, false)]
    [InlineData(2, 3, true)]
    [InlineData(3, 3, false)]
    [InlineData(4, 3, false)]
    [InlineData(5, 3, true)]
    [InlineData(2, 0, false)]
    [InlineData(0, 1, true)]
    public void Every_interval_th_slot_asks_for_tickets(int index, int interval, bool expected)
        => Assert.Equal(expected, HouseObjectStoreController.NeedsTicket(index, interval));

    [Fact]
    public void A_bought_bed_comes_in_a_box_and_the_player_pushes_it_into_its_slot()
    {
        var run = CleanedFirstHouse(_game);
        var openings = ListenToStore();
        int placed = 0;
        run.House.ObjectPlacedToSlot += () => placed++;
        run.Town.WalkTo(run.House.ShopTrigger!.Transform.Position, 0.2f);
        _game.RunSeconds(1.2);
        var bed = Buy(run, openings.Single(), ObjectTier.Tier2);
        Assert.Same(bed, run.House.DeliveredHO);
        _game.RunSeconds(0.5);
        Assert.False(run.House.ShopTrigger!.Enabled);
        var box = _game.World.FindObjectsOfType<CargoBoxInteractionController>().Single();
        Assert.True(box.IsArmed);

        run.Town.WalkTo(box.Transform.Position, 0.4f);
        _game.RunSeconds(2.0);
        var mover = _game.World.FindObjectsOfType<ObjectMover>().Single(m => m.MovingObject == bed);
        Assert.True(TutorialStepLink.Resolve(null, "T03_OpenBedBox")!.IsTutorialCompleted);
        var slot = run.Slot(HouseObjectType.Bed);
        Assert.Same(slot, mover.TargetSlot);

        run.Town.WalkTo(mover.Transform.Position, 0.6f, maxSeconds: 5);
        Assert.Equal(StateType.ObjectMover, run.Player.CurrentState);
        Assert.True(mover.MovingActive);
        var ui = _game.World.Ui;
        for (int i = 0; i < 1200 && mover.MovingActive; i++)
        {
            var d = slot.Transform.Position - mover.Transform.Position;
            ui.KeyboardDirection = Vector2.Normalize(new Vector2(d.X, d.Z));
            _game.Step();
        }
        ui.KeyboardDirection = Vector2.Zero;
        Assert.False(mover.MovingActive);
        _game.RunSeconds(1.0);
        Assert.Same(bed, slot.ActiveObject);
        Assert.Equal(ObjectTier.Tier2, slot.ObjectTier);
        Assert.Null(run.House.DeliveredHO);
        Assert.Equal(1, placed);
        Assert.Equal(StateType.Idle, run.Player.CurrentState);
        Assert.True(TutorialStepLink.Resolve(null, "T04_PlaceBed")!.IsTutorialCompleted);
        var record = PlayerData.NewHouseSaveData.Single(r => r.HouseID == "N1");
        Assert.Equal(ObjectTier.Tier2, record.SlotSaveData.Single(s => s.SlotId == "N1_Bed_0").Tier);
    }

    [Fact]
    public void A_house_keeps_its_guest_slots_and_undelivered_purchase_through_a_restart()
    {
        var run = CleanedFirstHouse(_game);
        var openings = ListenToStore();
        run.Town.WalkTo(run.House.ShopTrigger!.Transform.Position, 0.2f);
        _game.RunSeconds(1.2);
        Buy(run, openings.Single(), ObjectTier.Tier3);
        run.WalkOut();
        var guest = run.AdmitGuest("Ada", stay: 200f, offer: 150);
        _game.RunSeconds(2.0);
        run.House.Save();
        float stay = guest.Duration;

        _game.Restart();
        // the toilet comes back clean from the save, before the restored guest can walk to it and use it
        var savedSlots = System.Text.Json.Nodes.JsonNode.Parse(Prefs.GetString("NewHouseSaveData"))!["_list"]!.AsArray()
            .Single(h => (string?)h!["HouseID"] == "N1")!["SlotSaveData"]!.AsArray();
        var savedToilet = savedSlots.Single(slot => ((string?)slot!["SlotId"])!.Contains("Toilet"))!;
        Assert.Equal((int)ObjectState.Clean, (int)savedToilet["CurrentState"]!);
        var again = new HouseRun(_game);
        _game.RunSeconds(0.5);
        var house = again.House;
        var restored = Assert.Single(house.InitializedCustomers);
        Assert.Equal("Ada", restored.CharacterName);
        Assert.Equal(150, restored.Offer);
        Assert.InRange(restored.Duration, stay - 6f, stay);
        var pending = house.DeliveredHO!;
        Assert.Equal(HouseObjectType.Bed, pending.HouseObjectData!.HouseObjectType);
        Assert.Equal(ObjectTier.Tier3, pending.HouseObjectData.ObjectTier);
        var mover = _game.World.FindObjectsOfType<ObjectMover>().Single();
        Assert.Same(pending, mover.MovingObject);
        Assert.Empty(_game.World.FindObjectsOfType<CargoBoxInteractionController>());
        Assert.True(house.PlayerDoorBlocker!.Enabled);
        Assert.Single(PlayerData.NewHouseSaveData, r => r.HouseID == "N1");
    }
}
