/*
 * Plays through furnishing a house: opening the store at its pad, buying a piece, having it
 * delivered by truck and box, and pushing it into its slot. The helpers follow that order, from
 * CleanedFirstHouse through BuyAtStorePad, TruckComingTo and BoxOnTheGround to PushIntoSlot, and
 * each expects the state that the one before leaves behind. The house's DeliveredHO links the
 * steps, because it holds the bought piece from the purchase until the slot takes it. Other tests
 * restart the game in between and check that the house, its guest and the unplaced piece come back
 * from the save. Time passes only when a helper or test steps the game, so waits are limits in
 * game seconds.
 */
using System.Numerics;
using Lodgora.Engine;
using Lodgora.Game;
using Lodgora.Tests.Foundation;
using Lodgora.Tests.Town;

namespace Lodgora.Tests.Houses;

/// <summary>The store pad, a purchase, its box and the push into the slot, and a house kept through a restart.</summary>
public sealed class FurnishingTests : IDisposable
{
    private readonly GameTestHost _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// One store opening as the event reported it. The event's close argument is left out.
    /// </summary>
    private sealed record Opening(List<HouseObjectData> Offers, Transform? Deliver, Transform? Truck, HouseController House, bool NeedsTicket);

    /// <summary>
    /// Brings the first house to the point where its store can be used. The pad is enabled only
    /// after the toilet has been cleaned, so the player walks in, stands beside it for 3.6 seconds
    /// and leaves again.
    /// </summary>
    private static HouseRun CleanedFirstHouse(GameTestHost game)
    {
        var run = new HouseRun(game);
        var toilet = run.Slot(HouseObjectType.Toilet);
        run.WalkInsideTo(toilet.Transform.Position + new Vector3(-1.1f, 0, 0));
        game.RunSeconds(3.6);
        run.WalkOut();
        game.RunSeconds(0.5);
        Assert.True(run.House.ShopTrigger!.Enabled);
        // rent collected earlier pays for the furniture
        PlayerData.GainCurrency(5000, "Test");
        return run;
    }

    private static List<Opening> ListenToStore()
    {
        var openings = new List<Opening>();
        // The event is static, so this hears the stores of all houses. A test has to subscribe
        // before the player steps on a pad.
        HouseObjectStoreController.StoreOpened += (offers, deliver, truck, close, house, ticket) => openings.Add(new(offers, deliver, truck, house, ticket));
        return openings;
    }

    private static StorePanel Store => Component.FindObjectOfType<StorePanel>(true)!;

    /// <summary>Walks onto the house's store pad, waits for the store and taps the buy button of the <paramref name="tier"/> card.</summary>
    internal static HouseObjectBase BuyAtStorePad(GameTestHost game, TownRun town, HouseController house, ObjectTier tier)
    {
        // The pad must be enabled and the player able to pay, or the store stays shut or the card
        // cannot be bought.
        var pad = house.ShopTrigger!;
        town.WalkTo(pad.Transform.Position, 0.2f);
        Assert.True(game.Host.RunUntil(() => Store.IsOpen, 3), "the store did not open");
        // Gives the panel time to settle after it reports being open, before a card is looked up
        // and tapped.
        game.RunSeconds(0.6);
        var card = Store.Cards.First(c => c.Data!.ObjectTier == tier);
        Assert.True(card.BuyInteractable, "the " + tier + " card cannot be bought");
        HouseObjectBase? bought = null;
        void Took(HouseObjectBase o, Transform? d, Transform? t, HouseController h) => bought = o;
        // The handler is attached for this one tap only. The purchase is raised during the tap
        // itself, so bought is already set when the handler is removed, and a later purchase
        // cannot change it.
        HouseObjectElement.NewHouseObjectSelected += Took;
        game.Host.Tap(card.BuyButton!.GameObject);
        HouseObjectElement.NewHouseObjectSelected -= Took;
        Assert.NotNull(bought);
        // The house has to hold the very object that the event announced, because the later
        // helpers find the box and mover by comparing with it.
        Assert.Same(bought, house.DeliveredHO);
        return bought!;
    }

    /// <summary>The delivery truck now driving in to <paramref name="house"/>'s truck stop.</summary>
    internal static DeliveryTruckBehaviour TruckComingTo(GameTestHost game, HouseController house)
    {
        var stop = house.HouseVehicleManager!.DeliveryTruckDeliverPoint!.Position;
        DeliveryTruckBehaviour? truck = null;
        // The search assigns truck inside the condition, so the match that ends the wait is the
        // one returned. The truck must still be more than 1 away from the stop, so call this right
        // after the purchase, before it arrives. One second is enough because it is sent at once.
        Assert.True(game.Host.RunUntil(() => (truck = game.World.FindObjectsOfType<DeliveryTruckBehaviour>()
            .FirstOrDefault(t => t.IsDrivingIn && Vector3.Distance(Flat(t.Transform.Position), Flat(stop)) > 1f)) is not null, 1), "no truck was sent");
        return truck!;
    }

    /// <summary>Lets time pass until the box with <paramref name="bought"/> stands armed on the ground.</summary>
    internal static CargoBoxInteractionController BoxOnTheGround(GameTestHost game, HouseObjectBase bought, double seconds = 15)
    {
        CargoBoxInteractionController? box = null;
        // The box is matched by its piece, which keeps two deliveries apart, and it must be armed,
        // which it is not while it rides on the truck. The default of 15 seconds covers the whole
        // drive, so a caller that has already seen the truck stop can pass less.
        Assert.True(game.Host.RunUntil(() => (box = game.World.FindObjectsOfType<CargoBoxInteractionController>()
            .FirstOrDefault(b => b.IsArmed && b.HouseObject == bought)) is not null, seconds), "the box was never put down");
        return box!;
    }

    /// <summary>Walks into the mover and pushes its piece with the walking keys until it snaps into <paramref name="slot"/>.</summary>
    internal static void PushIntoSlot(GameTestHost game, TownRun town, ObjectMover mover, ObjectSlot slot)
    {
        // Coming near the mover is what puts the player into the pushing state, so the two checks
        // below must hold before a key is pressed.
        town.WalkTo(mover.Transform.Position, 0.6f, maxSeconds: 5);
        Assert.Equal(StateType.ObjectMover, town.Player.CurrentState);
        Assert.True(mover.MovingActive);
        var ui = game.World.Ui;
        // The direction is worked out again for each step, because the piece moves and may drift
        // off the line to the slot. The limit of 1200 steps turns a stuck piece into a failed
        // check instead of an endless loop.
        for (int i = 0; i < 1200 && mover.MovingActive; i++)
        {
            var d = slot.Transform.Position - mover.Transform.Position;
            // The world's X and Z become the X and Y of the keys. Height plays no part in the
            // direction.
            ui.KeyboardDirection = Vector2.Normalize(new Vector2(d.X, d.Z));
            game.Step();
        }
        ui.KeyboardDirection = Vector2.Zero;
        Assert.False(mover.MovingActive);
        // The snap ends MovingActive before everything that follows from the placement has run, so
        // a second is passed before the caller looks at slot, house and save.
        game.RunSeconds(1.0);
    }

    /// <summary>
    /// Drops the height, so that distances between a truck, a box and a marker are measured on the
    /// ground.
    /// </summary>
    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);

    [Fact]
    public void The_store_pad_opens_after_a_full_second_for_the_first_empty_slot()
    {
        var run = CleanedFirstHouse(_game);
        var openings = ListenToStore();
        var pad = run.House.ShopTrigger!;
        var start = pad.Transform.Position + new Vector3(0, 0, 2.5f);
        run.Town.WalkTo(start, 0.2f);
        run.Town.WalkTo(pad.Transform.Position, 0.2f);
        // Stops at the first step that reaches 0.6, which is why the fill can be expected to stay
        // under 0.7. The store must not have opened yet.
        for (int i = 0; i < 600 && pad.FillAmount < 0.6f; i++) _game.Step();
        Assert.InRange(pad.FillAmount, 0.6f, 0.7f);
        run.Town.WalkTo(start, 0.2f);
        // Leaving the pad empties it at once, so a later visit has to fill it from zero and cannot
        // add to the earlier 0.6.
        Assert.Equal(0f, pad.FillAmount);
        _game.RunSeconds(1.5);
        Assert.Empty(openings);

        run.Town.WalkTo(pad.Transform.Position, 0.2f);
        // A little over the full second that the pad needs, and still only one opening may be
        // reported.
        _game.RunSeconds(1.2);
        var o = Assert.Single(openings);
        Assert.Equal(run.House, o.House);
        // With the toilet already in the house, the bed slot is the first empty one, so all four
        // offers are beds.
        Assert.All(o.Offers, d => Assert.Equal(HouseObjectType.Bed, d.HouseObjectType));
        Assert.Equal(4, o.Offers.Count);
        Assert.False(o.NeedsTicket);
    }

    /// <summary>
    /// The rows agree with a check that index + 1 divides evenly by the interval. With 3, the
    /// indexes 2 and 5 ask for tickets because they are the third and sixth slot. An interval of 0
    /// never asks.
    /// </summary>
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
        // Counts the placements from before the purchase on, so the check at the end also catches
        // one that is reported twice or too early.
        run.House.ObjectPlacedToSlot += () => placed++;
        var bed = BuyAtStorePad(_game, run.Town, run.House, ObjectTier.Tier2);
        Assert.Single(openings);

        // the truck drives in to the truck stop with the bed boxed on its back; pad and kiosk are away meanwhile
        var truck = TruckComingTo(_game, run.House);
        var vehicles = run.House.HouseVehicleManager!;
        // The checks that follow describe the drive itself, so they come after a short wait but
        // well before the truck can stop.
        _game.RunSeconds(0.5);
        Assert.False(run.House.ShopTrigger!.Enabled);
        Assert.False(run.House.CustomerTrigger!.Enabled);
        Assert.False(bed.GameObject.ActiveSelf);
        // No box can be found during the drive. It appears once the truck has stopped, as a child
        // of the truck and not yet armed.
        Assert.Empty(_game.World.FindObjectsOfType<CargoBoxInteractionController>());
        Assert.True(_game.Host.RunUntil(() => !truck.IsDrivingIn, 12), "the truck never stopped");
        Assert.InRange(Vector3.Distance(Flat(vehicles.DeliveryTruckDeliverPoint!.Position), Flat(truck.Transform.Position)), 0f, 0.01f);
        var box = _game.World.FindObjectsOfType<CargoBoxInteractionController>().Single();
        Assert.Same(truck.Transform, box.Transform.Parent);
        Assert.False(box.IsArmed);

        // the box jumps down onto the sidewalk at the truck's drop point; a second after stopping the truck drives off
        box = BoxOnTheGround(_game, bed, 1);
        Assert.Null(box.Transform.Parent);
        Assert.InRange(Vector3.Distance(Flat(truck.VehicleExitPoint!.Transform.Position), Flat(box.Transform.Position)), 0f, 0.01f);
        // The truck leaves only after the box is down. Its end is seen by the object turning
        // inactive, and the box and the bed must not go with it, so their parents and states are
        // checked after that.
        Assert.True(_game.Host.RunUntil(() => truck.IsLeaving, 0.5));
        Assert.True(_game.Host.RunUntil(() => !truck.GameObject.ActiveSelf, 5), "the truck did not go back to the pool");
        Assert.True(box.IsArmed);
        Assert.Null(bed.Transform.Parent);
        Assert.True(box.GameObject.ActiveInHierarchy);

        run.Town.WalkTo(box.Transform.Position, 0.4f);
        // Standing at the box opens it, and within these two seconds the bed passes into a mover
        // that already knows its target slot.
        _game.RunSeconds(2.0);
        var mover = _game.World.FindObjectsOfType<ObjectMover>().Single(m => m.MovingObject == bed);
        Assert.True(TutorialStepLink.Resolve(null, "T03_OpenBedBox")!.IsTutorialCompleted);
        var slot = run.Slot(HouseObjectType.Bed);
        Assert.Same(slot, mover.TargetSlot);

        HouseObjectBase? heardPlaced = null;
        // Has to be subscribed before the push, since the event is raised while PushIntoSlot runs.
        ObjectMover.ObjectMoveEnded += m => heardPlaced = m.MovingObject;
        PushIntoSlot(_game, run.Town, mover, slot);
        Assert.Same(bed, heardPlaced);
        Assert.Same(bed, slot.ActiveObject);
        Assert.Equal(ObjectTier.Tier2, slot.ObjectTier);
        // The house lets go of the piece when the slot takes it, which frees the store pad for the
        // next purchase.
        Assert.Null(run.House.DeliveredHO);
        Assert.Equal(1, placed);
        Assert.Equal(StateType.Idle, run.Player.CurrentState);
        Assert.True(TutorialStepLink.Resolve(null, "T04_PlaceBed")!.IsTutorialCompleted);
        var record = PlayerData.NewHouseSaveData.Single(r => r.HouseID == "N1");
        // The placed tier must also be in the saved record of house N1, under the slot id made of
        // the house, the type and the slot's number.
        Assert.Equal(ObjectTier.Tier2, record.SlotSaveData.Single(s => s.SlotId == "N1_Bed_0").Tier);
    }

    [Fact]
    public void A_walking_key_held_through_the_end_of_a_push_walks_the_player_on()
    {
        var run = CleanedFirstHouse(_game);
        var bed = BuyAtStorePad(_game, run.Town, run.House, ObjectTier.Tier2);
        var box = BoxOnTheGround(_game, bed);
        var slot = run.Slot(HouseObjectType.Bed);
        // Starts a few steps away from the box, so that the key is already down when the player
        // reaches it.
        run.Town.WalkTo(box.Transform.Position + new Vector3(0, 0, -4f), 0.4f);
        // While the camera pans or the movement is stopped a key would have no effect, so the test
        // waits for both to end before holding one.
        Assert.True(_game.Host.RunUntil(() => !TutorialManager.Instance!.IsCameraPanOn && !run.Player.PlayerMovementController!.IsStopped, 10));

        // one key stays down: into the box, through its opening and the push, to past the push's end
        var ui = _game.World.Ui;
        var key = Vector2.UnitY;
        ObjectMover? mover = null;
        for (int i = 0; i < 1200 && run.Player.CurrentState != StateType.ObjectMover; i++)
        {
            // Until the box has opened there is no mover, and the player is steered to the box.
            // Once found, the mover is kept and becomes the target.
            mover ??= _game.World.FindObjectsOfType<ObjectMover>().FirstOrDefault(m => m.MovingObject == bed);
            var d = (mover?.Transform.Position ?? box.Transform.Position) - run.Player.Transform.Position;
            // Very close to the target the difference is almost zero and normalizing it could give
            // no usable direction. The previous key then stays down, which also keeps it from ever
            // being released.
            if (d.LengthSquared() > 0.01f) key = Vector2.Normalize(new Vector2(d.X, d.Z));
            ui.KeyboardDirection = key;
            _game.Step();
        }
        Assert.Equal(StateType.ObjectMover, run.Player.CurrentState);
        Assert.NotNull(mover);
        for (int i = 0; i < 1200 && mover!.MovingActive; i++)
        {
            var d = slot.Transform.Position - mover.Transform.Position;
            ui.KeyboardDirection = key = Vector2.Normalize(new Vector2(d.X, d.Z));
            _game.Step();
        }
        Assert.False(mover!.MovingActive);
        Assert.Same(bed, slot.ActiveObject);
        var placedAt = run.Player.Transform.Position;
        // The key is reversed and not released. The player walks back from where the bed was
        // pushed, and the direction never passes through zero between the push and the walk.
        ui.KeyboardDirection = -key;
        _game.RunSeconds(0.5);
        Assert.Equal(StateType.Move, run.Player.CurrentState);
        // The state alone could say Move while the player stays in place, so the distance covered
        // is checked as well.
        Assert.True(Vector3.Distance(placedAt, run.Player.Transform.Position) > 1f, "the player stood still with the key held");
        ui.KeyboardDirection = Vector2.Zero;
    }

    /// <summary>
    /// The stages between the purchase and the slot, in the order in which the game goes through
    /// them.
    /// </summary>
    public enum DeliveryPhase { TruckOnItsWay, BoxOnTheSidewalk, BedInTheMover }

    [Theory]
    [InlineData(DeliveryPhase.TruckOnItsWay)]
    [InlineData(DeliveryPhase.BoxOnTheSidewalk)]
    [InlineData(DeliveryPhase.BedInTheMover)]
    public void A_purchase_not_yet_in_its_slot_is_at_the_house_again_after_a_restart(DeliveryPhase phase)
    {
        var run = CleanedFirstHouse(_game);
        var bed = BuyAtStorePad(_game, run.Town, run.House, ObjectTier.Tier2);
        // Used here only for its check that a truck was sent. The test then goes on as far as the
        // phase asks and restarts from there.
        TruckComingTo(_game, run.House);
        if (phase != DeliveryPhase.TruckOnItsWay)
        {
            var box = BoxOnTheGround(_game, bed);
            if (phase == DeliveryPhase.BedInTheMover)
            {
                run.Town.WalkTo(box.Transform.Position, 0.4f);
                Assert.True(_game.Host.RunUntil(() => _game.World.FindObjectsOfType<ObjectMover>().Any(m => m.MovingObject == bed), 3));
            }
        }
        _game.RunSeconds(0.5);

        _game.Restart();
        // The restart builds new objects, so house, slot and piece are looked up again. The bed
        // can be compared only by its type and tier, not with the object bought before.
        var again = new HouseRun(_game);
        var house = again.House;
        var pending = house.DeliveredHO!;
        Assert.Equal((HouseObjectType.Bed, ObjectTier.Tier2), (pending.HouseObjectData!.HouseObjectType, pending.HouseObjectData.ObjectTier));
        // Whatever the phase was, the delivery is not played again. The piece waits in a mover at
        // the house's deliver point, with no truck or box around and the pad still disabled.
        Assert.Empty(_game.World.FindObjectsOfType<DeliveryTruckBehaviour>());
        Assert.Empty(_game.World.FindObjectsOfType<CargoBoxInteractionController>());
        Assert.False(house.ShopTrigger!.Enabled);
        var mover = _game.World.FindObjectsOfType<ObjectMover>().Single();
        Assert.Same(pending, mover.MovingObject);
        var deliverAt = house.ShopTrigger.ObjectDeliverPoint!.Position;
        Assert.InRange(Vector3.Distance(Flat(deliverAt), Flat(pending.Transform.Position)), 0f, 1.5f);

        var slot = again.Slot(HouseObjectType.Bed);
        PushIntoSlot(_game, again.Town, mover, slot);
        Assert.Same(pending, slot.ActiveObject);
        Assert.Null(house.DeliveredHO);
        // Once the piece is in its slot the record no longer names a bought one. Otherwise the
        // next restart would bring it back a second time.
        Assert.Equal("", PlayerData.NewHouseSaveData.Single(r => r.HouseID == "N1").BoughtHoData ?? "");
    }

    [Fact]
    public void Two_houses_furnished_at_once_get_a_truck_and_a_box_each()
    {
        // This first town exists only so that the records, tutorial steps and money can be
        // written. The restart below loads them, and the town used in the test is the one created
        // after it.
        new TownRun(_game);
        TownRun.SetRecord("n_house_1", Map.Normal, AreaUnlockState.Unlocked, 50);
        TownRun.SetRecord("n_house_2", Map.Normal, AreaUnlockState.Unlocked, 100);
        TownRun.CompleteSteps("T00_BuyFirstHouse", "T01_CleanToilet", "T02_BuyBed", "T03_OpenBedBox", "T04_PlaceBed", "T05_AcceptGuest",
            "T06_GuestPays", "T07_CollectRent", "T08_MakeBed", "T09_Get2Tenants", "T10_BuySecondHouse");
        PlayerData.GainCurrency(5000, "Test");
        _game.Restart();
        var town = new TownRun(_game);
        var houses = _game.World.FindObjectsOfType<HouseController>(true);
        var first = houses.Single(h => h.HouseID == "N1");
        var second = houses.Single(h => h.HouseID == "N2");
        // Gives both houses a second to set up before the player walks to a pad.
        _game.RunSeconds(1.0);
        var openings = new List<HouseController>();
        HouseObjectStoreController.StoreOpened += (offers, deliver, truck, close, house, ticket) => openings.Add(house);

        var one = BuyAtStorePad(_game, town, first, ObjectTier.Tier1);
        var firstTruck = TruckComingTo(_game, first);
        // while its truck is on the way the house's store stays shut: stepping where its pad was opens nothing
        var padAt = first.ShopTrigger!.Transform.Position;
        // Walking 3 away and back makes this a fresh step onto the spot. Just staying there after
        // the purchase would not show that the pad is out of use.
        town.WalkTo(padAt + new Vector3(0, 0, 3f), 0.3f);
        town.WalkTo(padAt, 0.3f);
        _game.RunSeconds(1.5);
        Assert.Equal([first], openings);

        town.WalkTo(padAt + new Vector3(0, 0, 3f), 0.3f);
        town.WalkTo(second.ShopTrigger!.Transform.Position + new Vector3(0, 0, 3f), 0.3f);
        var two = BuyAtStorePad(_game, town, second, ObjectTier.Tier1);
        var secondTruck = TruckComingTo(_game, second);
        Assert.NotSame(firstTruck, secondTruck);
        // The two entries show that each house opened its store once, and that the visit to the
        // disabled pad added none.
        Assert.Equal([first, second], openings);

        // The order of these two lookups does not matter, because a box stays armed on the ground
        // until the player walks into it.
        var secondBox = BoxOnTheGround(_game, two);
        var firstBox = BoxOnTheGround(_game, one);
        Assert.NotSame(firstBox, secondBox);
        // The box lands beside the truck and not on the stop itself, so it should lie 2 to 2.5
        // away from its own house's stop. That also shows that the boxes were not swapped between
        // the houses.
        Assert.InRange(Vector3.Distance(Flat(second.HouseVehicleManager!.DeliveryTruckDeliverPoint!.Position), Flat(secondBox.Transform.Position)), 2f, 2.5f);
        Assert.InRange(Vector3.Distance(Flat(first.HouseVehicleManager!.DeliveryTruckDeliverPoint!.Position), Flat(firstBox.Transform.Position)), 2f, 2.5f);
        Assert.True(_game.Host.RunUntil(() => !firstTruck.GameObject.ActiveSelf && !secondTruck.GameObject.ActiveSelf, 6), "a truck stayed out");

        town.WalkTo(secondBox.Transform.Position, 0.4f);
        Assert.True(_game.Host.RunUntil(() => _game.World.FindObjectsOfType<ObjectMover>().Any(m => m.MovingObject == two), 3));
        // The way to the other box leads around the mover just opened, 3.5 to the side, so the
        // player does not start pushing it.
        town.WalkTo(secondBox.Transform.Position + new Vector3(0, 0, 3.5f), 0.3f);
        town.WalkTo(firstBox.Transform.Position + new Vector3(0, 0, 3.5f), 0.3f);
        town.WalkTo(firstBox.Transform.Position, 0.4f);
        Assert.True(_game.Host.RunUntil(() => _game.World.FindObjectsOfType<ObjectMover>().Any(m => m.MovingObject == one), 3));
        var movers = _game.World.FindObjectsOfType<ObjectMover>();
        // With both pieces in movers at the same time, each one must aim at a slot of the house
        // that bought it.
        Assert.Contains(movers.Single(m => m.MovingObject == one).TargetSlot, first.HouseObjectsSlots);
        Assert.Contains(movers.Single(m => m.MovingObject == two).TargetSlot, second.HouseObjectsSlots);
        Assert.Same(one, first.DeliveredHO);
        Assert.Same(two, second.DeliveredHO);
    }

    [Fact]
    public void A_house_keeps_its_guest_slots_and_undelivered_purchase_through_a_restart()
    {
        var run = CleanedFirstHouse(_game);
        var openings = ListenToStore();
        BuyAtStorePad(_game, run.Town, run.House, ObjectTier.Tier3);
        TruckComingTo(_game, run.House);
        // The player leaves the pad before the guest is admitted, while the bed is still on the
        // truck and so not yet delivered.
        run.WalkOut();
        var guest = run.AdmitGuest("Ada", stay: 200f, offer: 150);
        _game.RunSeconds(2.0);
        run.House.Save();
        // The remaining stay is read right after the save and before the restart, so it can be
        // compared with what the restored guest has left.
        float stay = guest.Duration;

        _game.Restart();
        // the toilet comes back clean from the save, before the restored guest can walk to it and use it
        var savedSlots = System.Text.Json.Nodes.JsonNode.Parse(Prefs.GetString("NewHouseSaveData"))!["_list"]!.AsArray()
            .Single(h => (string?)h!["HouseID"] == "N1")!["SlotSaveData"]!.AsArray();
        // Read straight from the stored JSON before a new HouseRun lets time pass, so the value is
        // what the save holds and not what the game did with it later.
        var savedToilet = savedSlots.Single(slot => ((string?)slot!["SlotId"])!.Contains("Toilet"))!;
        Assert.Equal((int)ObjectState.Clean, (int)savedToilet["CurrentState"]!);
        var again = new HouseRun(_game);
        _game.RunSeconds(0.5);
        var house = again.House;
        var restored = Assert.Single(house.InitializedCustomers);
        Assert.Equal("Ada", restored.CharacterName);
        Assert.Equal(150, restored.Offer);
        // The stay may have run on a little during the startup, up to 6 seconds, but it must not
        // grow or begin again at 200.
        Assert.InRange(restored.Duration, stay - 6f, stay);
        var pending = house.DeliveredHO!;
        Assert.Equal(HouseObjectType.Bed, pending.HouseObjectData!.HouseObjectType);
        Assert.Equal(ObjectTier.Tier3, pending.HouseObjectData.ObjectTier);
        var mover = _game.World.FindObjectsOfType<ObjectMover>().Single();
        Assert.Same(pending, mover.MovingObject);
        Assert.Empty(_game.World.FindObjectsOfType<CargoBoxInteractionController>());
        Assert.Empty(_game.World.FindObjectsOfType<DeliveryTruckBehaviour>());
        Assert.True(house.PlayerDoorBlocker!.Enabled);
        // Loading must take over the existing record of the house and not add a second one.
        Assert.Single(PlayerData.NewHouseSaveData, r => r.HouseID == "N1");
    }
}
