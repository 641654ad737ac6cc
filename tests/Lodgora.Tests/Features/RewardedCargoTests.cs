/*
 * Covers the cargo crew, a timed boost during which two men carry a bought object from its box
 * into its slot. The early tests follow the HUD button: the task chain reveals it with a hint, the
 * first press opens a picture story, and closing the story grants the first boost, whose remaining
 * seconds are saved in PlayerData. The later ones start from a save with the boost already
 * running, put a bed on its way by raising the store's events, and watch the RewardedObjectMover
 * from its arrival until it is gone. Values seeded in PlayerData take effect only through the
 * restart that follows them.
 */
using System.Numerics;
using Lodgora.Engine;
using Lodgora.Game;
using Lodgora.Tests.Foundation;
using Lodgora.Tests.Houses;
using Lodgora.Tests.Town;

namespace Lodgora.Tests.Features;

public sealed class RewardedCargoTests : IDisposable
{
    private readonly GameTestHost _game = new();

    public void Dispose() => _game.Dispose();

    private static RewardedCargoUIController Cargo => Component.FindObjectOfType<RewardedCargoUIController>(true)!;

    private static CargoTutorialPopup Popup => Component.FindObjectOfType<CargoTutorialPopup>(true)!;

    /// <summary>
    /// PlayerData is set up before it is written to, and the restart turns the changes into the
    /// save that the next run loads.
    /// </summary>
    private void Seed(Action seed)
    {
        _game.InitializeStats();
        seed();
        _game.Restart();
    }

    /// <summary>A save whose task chain has done every task before <paramref name="id"/>, then the given changes.</summary>
    private void SaveChainDoneUpTo(string id, Action? more = null)
    {
        // This first town only serves to read the task list; the run under test starts after the
        // restart.
        new TownRun(_game);
        foreach (var task in TaskManager.Instance!.AvailableTasks)
        {
            // The named task itself stays open and becomes the current one. An id that is not in
            // the list would complete the whole chain.
            if (task.TaskData.TaskID == id) break;
            // Each kind of task reads its progress from another place: finished tutorial steps,
            // the number of unlocked houses, or its own entry in TaskProgress. Max keeps the house
            // count from falling when a later task asks for fewer houses than an earlier one.
            if (task is TaskTutorial t) TownRun.CompleteSteps(t.TutorialID);
            else if (task is TaskBuyHouse) PlayerData.UnlockedHouseCount = Math.Max(PlayerData.UnlockedHouseCount, task.TaskData.TargetProgress);
            else PlayerData.TaskProgress[task.TaskData.TaskID] = task.TaskData.TargetProgress;
        }
        // Runs last, so that it can overwrite the progress set in the loop.
        more?.Invoke();
        _game.Restart();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheChainsCargoTaskRevealsTheButtonWithAHintThatGoesFiveSecondsLater(bool reachedInPlay)
    {
        // in play: the last ten of the 2000 cash to spend are paid at the first house's pad
        SaveChainDoneUpTo(reachedInPlay ? "Task_SpendCash" : "Task_CallMovers", () =>
        {
            // 1990 leaves ten to pay, so the step onto the pad finishes the task in play. 2000
            // means that it was finished before, and the cargo task is current right after the
            // start.
            PlayerData.TaskProgress["Task_SpendCash"] = reachedInPlay ? 1990 : 2000;
            PlayerData.SetCurrencyAmount(500);
        });
        var run = new TownRun(_game);
        var tasks = TaskManager.Instance!;
        if (reachedInPlay)
        {
            Assert.Equal("Task_SpendCash", tasks.CurrentTask!.TaskData.TaskID);
            Assert.False(Cargo.ButtonRoot!.ActiveSelf);
            run.WalkOnto(run.Pad("n_house_1"));
            Assert.True(_game.Host.RunUntil(() => tasks.CurrentTask?.TaskData.TaskID == "Task_CallMovers", 10), "the chain did not reach the cargo task");
        }
        // Both cases meet here: the button must be revealed whether the task was reached in play
        // or loaded from a save.
        Assert.Equal("Task_CallMovers", tasks.CurrentTask!.TaskData.TaskID);
        Assert.True(PlayerData.RewardedCargoInfoShown);
        Assert.True(Cargo.ButtonRoot!.ActiveSelf);
        var mask = Cargo.TutorialMask!;
        Assert.True(_game.Host.RunUntil(() => mask.GameObject.ActiveSelf, 1.5), "no hint over the cargo button");
        Assert.True(TutorialUIMaskBehaviour.IsTutorialMaskActive());
        // seen from its start in play: shown for 3 s, then 2 s more once no popup is open
        if (reachedInPlay)
        {
            // Still short of the five seconds in all, so the hint must be up.
            _game.RunSeconds(4.5);
            Assert.True(mask.GameObject.ActiveSelf);
        }
        // In play the hint ends within a second of that check. After a loaded start its beginning
        // was not seen, so the full five seconds and some spare are allowed.
        Assert.True(_game.Host.RunUntil(() => !mask.GameObject.ActiveSelf, reachedInPlay ? 1 : 6));
        Assert.False(TutorialUIMaskBehaviour.IsTutorialMaskActive());
        // The button must be back at its normal size once the hint has gone.
        Assert.Equal(Vector3.One, Cargo.ButtonRoot.Transform.LocalScale);

        _game.Restart();
        new TownRun(_game);
        // The reveal is saved, so the button stays after a restart, but the hint is not given a
        // second time.
        Assert.True(Cargo.ButtonRoot!.ActiveSelf);
        Assert.False(Cargo.TutorialMask!.GameObject.ActiveSelf);
        Assert.Empty(_game.Errors);
    }

    [Fact]
    public void TheFirstPressShowsTheCargoStoryAndItsClosingGrantsFiveMinutesOnce()
    {
        // Marks the reveal as done, so that the button is there from the start and no hint covers
        // it.
        Seed(() => PlayerData.RewardedCargoInfoShown = true);
        new TownRun(_game);
        Assert.True(Cargo.ButtonRoot!.ActiveInHierarchy);
        int called = 0;
        RewardedCargoUIController.MoversCalled += () => called++;

        _game.Host.Tap(Cargo.Button!.GameObject);
        Assert.Equal(1, called);
        // The press alone grants nothing yet; the time is given when the story closes.
        Assert.Equal(0, PlayerData.RewardedCargoRemainingTime);
        Assert.True(_game.Host.RunUntil(() => Nav.Popup!.ActivePopupView == Popup, 2));
        // the story turns a page every 0.4 s: 1, 2, 3, then back to 0
        var pages = new List<int>();
        // Waits for each change instead of fixed times. Four changes take in the step from the
        // last page back to the first.
        for (int i = 0; i < 4; i++)
        {
            int before = Popup.Index;
            Assert.True(_game.Host.RunUntil(() => Popup.Index != before, 0.5));
            pages.Add(Popup.Index);
        }
        Assert.Equal(new[] { 1, 2, 3, 0 }, pages);

        Popup.OnCloseButtonClicked();
        Assert.True(_game.Host.RunUntil(() => Nav.Popup!.ActivePopupView is null, 2));
        Assert.Equal(300, PlayerData.RewardedCargoRemainingTime);
        Assert.True(PlayerData.RewardedCargoFirstFreeUsed);
        Assert.Equal("05:00", Cargo.RemainingTimeText!.Value);
        Assert.False(Cargo.Button.Interactable);
        _game.RunSeconds(1.05);
        // 1.05 s hold exactly one tick, so the countdown began at the grant.
        Assert.Equal(299, PlayerData.RewardedCargoRemainingTime);
        // The button is disabled while the boost runs, so this tap must neither call again nor add
        // time.
        _game.Host.Tap(Cargo.Button.GameObject);
        _game.RunSeconds(1);
        Assert.Equal(1, called);
        // Another second has passed, plus the frames of the tap, so one or two more ticks are
        // possible.
        Assert.InRange(PlayerData.RewardedCargoRemainingTime, 297, 298);
    }

    [Fact]
    public void AStoryClosedByTheGameStillGrantsTheFreeBoostOnceAndOnlyOnce()
    {
        Seed(() => PlayerData.RewardedCargoInfoShown = true);
        new TownRun(_game);
        int closed = 0;
        CargoTutorialPopup.OnCargoTutorialPopupClosed += () => closed++;
        _game.Host.Tap(Cargo.Button!.GameObject);
        Assert.True(_game.Host.RunUntil(() => Nav.Popup!.ActivePopupView == Popup, 2));
        // Closes the popup past its own close button. The grant hangs on the closing itself, so
        // the free boost is not lost.
        Nav.Popup!.CloseNow();
        _game.RunSeconds(0.3);
        Assert.Equal(1, closed);
        Assert.Equal(300, PlayerData.RewardedCargoRemainingTime);
        Assert.True(PlayerData.RewardedCargoFirstFreeUsed);
    }

    [Fact]
    public void ABoostSavedWithFortyTwoSecondsGoesOnAfterARestart()
    {
        Seed(() =>
        {
            PlayerData.RewardedCargoInfoShown = true;
            PlayerData.RewardedCargoFirstFreeUsed = true;
            PlayerData.RewardedCargoRemainingTime = 42;
        });
        new TownRun(_game);
        Assert.True(Cargo.IsCountingDown);
        int now = PlayerData.RewardedCargoRemainingTime;
        // The startup uses up some of the 42 s, so the exact checks count from the value read
        // here.
        Assert.InRange(now, 38, 42);
        _game.RunSeconds(3);
        Assert.Equal(now - 3, PlayerData.RewardedCargoRemainingTime);
        // The countdown follows game time, so it stands still while the time scale is zero.
        _game.World.Time.TimeScale = 0;
        _game.RunSeconds(5);
        Assert.Equal(now - 3, PlayerData.RewardedCargoRemainingTime);
    }

    [Fact]
    public void WhileTheBoostRunsTwoMenCarryABoughtBedIntoItsSlot()
    {
        Seed(() =>
        {
            PlayerData.RewardedCargoInfoShown = true;
            PlayerData.RewardedCargoFirstFreeUsed = true;
            PlayerData.RewardedCargoRemainingTime = 200;
        });
        var run = new HouseRun(_game);
        var toilet = run.Slot(HouseObjectType.Toilet);
        run.WalkInsideTo(toilet.Transform.Position + new Vector3(-1.1f, 0, 0));
        // 3.6 s beside the toilet are enough to finish cleaning it; a later test leaves after 0.5
        // s to keep it dirty.
        _game.RunSeconds(3.6);
        run.WalkOut();
        _game.RunSeconds(0.5);
        var openings = new List<List<HouseObjectData>>();
        HouseObjectStoreController.StoreOpened += (offers, deliver, truck, close, house, ticket) => openings.Add(offers);
        Transform? deliverPoint = null, truckPoint = null;
        // The points come only with this event and are kept, because the selection below has to
        // hand them on.
        HouseObjectStoreController.StoreOpened += (offers, deliver, truck, close, house, ticket) => (deliverPoint, truckPoint) = (deliver, truck);
        run.Town.WalkTo(run.House.ShopTrigger!.Transform.Position, 0.2f);
        _game.RunSeconds(1.2);
        // Single also shows that the store opened just once on this visit.
        var data = openings.Single().First(d => d.ObjectTier == ObjectTier.Tier2);
        var bed = HouseObjectResourceManager.Instance!.SpawnHouseObject(data.HouseObjectType, data.ObjectTier, null, run.House)!;
        // Stands in for a tap on an offer in the store: from here on the bed goes the way of a
        // bought one.
        HouseObjectElement.RaiseNewHouseObjectSelected(bed, deliverPoint, truckPoint, run.House);
        run.Town.WalkTo(run.House.ShopTrigger.Transform.Position + new Vector3(-4, 0, 0), 0.3f);

        Assert.True(_game.Host.RunUntil(() => Component.FindObjectOfType<RewardedObjectMover>() is not null, 20), "no cargo men came");
        var movers = Component.FindObjectOfType<RewardedObjectMover>()!;
        var slot = run.Slot(HouseObjectType.Bed);
        Assert.Same(slot, movers.TargetSlot);
        var size = bed.BoxCollider!.Size;
        // The longer side counts: the men carry sideways when the bed is wider in X than in Z. The
        // reach is half of that side, kept between 0.7 and 1.5, so a side of 2 gives 1, one of 1
        // gives 0.7 and one of 4 gives 1.5.
        float length = movers.MoveSideways ? size.X : size.Z;
        Assert.Equal(size.X > size.Z, movers.MoveSideways);
        Assert.Equal(Math.Clamp(length / 2f, 0.7f, 1.5f), movers.ReachThreshold, 3);
        Assert.Equal(2, movers.GetComponentsInChildren<RewardedCargoCharAnimController>().Length);
        // The crew first has to come to the box. Only when it picks the bed up does the bed become
        // a child of the mover, which is how it travels along.
        Assert.False(movers.IsCarrying);
        Assert.True(_game.Host.RunUntil(() => movers.IsCarrying, 3));
        Assert.Same(movers.Transform, bed.Transform.Parent);
        Assert.True(_game.Host.RunUntil(() => slot.ActiveObject == bed, 40), "the bed never reached its slot");
        // The crew is gone as soon as the bed is in its slot.
        Assert.False(EngineObject.Alive(movers));
        _game.RunSeconds(1);
        Assert.Equal(ObjectTier.Tier2, slot.ObjectTier);
        Assert.Empty(_game.Errors);
    }

    [Fact]
    public void TwoCarriesAtOnceTakeEachBedToItsOwnHouse()
    {
        _game.InitializeStats();
        PlayerData.FirstFindHouseMiniGameCompleted = true;
        PlayerData.RewardedCargoInfoShown = true;
        PlayerData.RewardedCargoFirstFreeUsed = true;
        PlayerData.RewardedCargoRemainingTime = 300;
        // With the whole tutorial done and both houses unlocked, two stores are open for buying in
        // the same run.
        TownRun.CompleteSteps(Lodgora.Tests.Characters.KioskTargeterTests.AllSteps);
        TownRun.SetRecord("n_house_1", Map.Normal, AreaUnlockState.Unlocked, 1);
        TownRun.SetRecord("n_house_2", Map.Normal, AreaUnlockState.Unlocked, 1);
        _game.Restart();
        var run = new HouseRun(_game);
        var houses = new[] { run.House, Lodgora.Tests.Characters.KioskTargeterTests.House("N2") };
        var points = new Dictionary<HouseController, (Transform? Deliver, Transform? Truck, List<HouseObjectData> Offers)>();
        // Both stores raise the same event, so the points are filed under the house they belong
        // to.
        HouseObjectStoreController.StoreOpened += (offers, deliver, truck, close, house, ticket) => points[house] = (deliver, truck, offers);
        var beds = new List<HouseObjectBase>();
        foreach (var house in houses)
        {
            run.Town.WalkTo(house.ShopTrigger!.Transform.Position, 0.2f);
            Assert.True(_game.Host.RunUntil(() => points.ContainsKey(house), 3), "the store of " + house.HouseID + " did not open");
            var (deliver, truck, offers) = points[house];
            var data = offers.First(d => d.HouseObjectType == HouseObjectType.Bed);
            var bed = HouseObjectResourceManager.Instance!.SpawnHouseObject(data.HouseObjectType, data.ObjectTier, null, house)!;
            HouseObjectElement.RaiseNewHouseObjectSelected(bed, deliver, truck, house);
            beds.Add(bed);
            // Leaves the shop's trigger before going on to the next house.
            run.Town.WalkTo(house.ShopTrigger.Transform.Position + new Vector3(0, 0, 4), 0.3f);
        }
        // Both crews must carry at the same time; one after the other, a mix-up of their targets
        // could not show.
        Assert.True(_game.Host.RunUntil(() => Component.FindObjectsOfType<RewardedObjectMover>().Count(m => m.IsCarrying) == 2, 30), "the two crews never carried together");
        // where each crew was last seen carrying: at its own house's bed slot
        var slots = houses.Select(h => h.HouseObjectsSlots.First(s => s.HouseObjectType == HouseObjectType.Bed)).ToArray();
        var lastSeen = new Dictionary<ObjectSlot, Vector3>();
        // Used as the wait's condition, and on the side notes where each carrying crew stands. The
        // crew is gone once its bed is placed, so the last note made before that is the only trace
        // of where it went.
        bool Delivered()
        {
            foreach (var m in Component.FindObjectsOfType<RewardedObjectMover>())
                if (m.IsCarrying && m.TargetSlot is { } target) lastSeen[target] = m.Transform.Position;
            return slots[0].ActiveObject == beds[0] && slots[1].ActiveObject == beds[1];
        }
        Assert.True(_game.Host.RunUntil(Delivered, 60), "the beds never reached their slots");
        // A bed could land in the right slot even if its crew had walked to the other house; the
        // last place it was seen rules that out.
        for (int i = 0; i < 2; i++)
            Assert.InRange(TownRun.Flat(lastSeen[slots[i]] - slots[i].Transform.Position).Length(), 0f, 3f);
        _game.RunSeconds(1);
        Assert.Empty(Component.FindObjectsOfType<RewardedObjectMover>());
        // The helper objects that mark a crew's target must go along with the crew.
        Assert.DoesNotContain(Component.FindObjectsOfType<Transform>(true), t => t.Name == "RewardedCargoMoverTarget");
        Assert.Empty(_game.Errors);
    }

    /// <summary>
    /// The crew takes the floor bed while the player cleans it: he stands up and lets go. Had he broken that
    /// cleaning off and gone on to clean the toilet, the toilet's cleaning goes on.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ThePlayerCleaningTheFloorBedWhenTheCrewTakesItStandsUpAndLetsGo(bool movedOnToTheToilet)
    {
        Seed(() =>
        {
            PlayerData.RewardedCargoInfoShown = true;
            PlayerData.RewardedCargoFirstFreeUsed = true;
            PlayerData.RewardedCargoRemainingTime = 200;
        });
        var run = new HouseRun(_game);
        var toilet = run.Slot(HouseObjectType.Toilet);
        var besideToilet = toilet.Transform.Position + new Vector3(-1.1f, 0, 0);
        run.WalkInsideTo(besideToilet);
        // 0.5 s break the toilet's cleaning off, so there is something left to go on to; 3.6 s
        // finish it.
        _game.RunSeconds(movedOnToTheToilet ? 0.5 : 3.6);
        // a guest sleeps on the floor bed and leaves it dirty
        var slot = run.Slot(HouseObjectType.Bed);
        var besideBed = slot.Transform.Position + new Vector3(-1.1f, 0, 0);
        run.WalkOut();
        // Kept before the crew comes, because the slot's active object changes when the bed is
        // taken.
        var floorBed = slot.ActiveObject!;
        var guest = run.AdmitGuest();
        // Sends the guest straight to the bed, without waiting for him to choose it.
        floorBed.InteractionPoints[0].Interact(InteractionType.Use, guest);
        Assert.True(_game.Host.RunUntil(() => floorBed.NeedsMaintenance, 40), "the guest never left the floor bed dirty");
        // The guest has to be out of the house before the player cleans.
        guest.AILeftInvoke();
        Assert.True(_game.Host.RunUntil(() => !run.House.IsThereAnyCustomers(), 5), "the guest did not leave");

        run.WalkInsideTo(besideBed);
        Assert.True(_game.Host.RunUntil(() => run.Player.CurrentState == StateType.Interaction, 2), "the player did not start cleaning the bed");
        // One second begins the cleaning but does not finish it, so the crew takes a bed that is
        // still being worked on.
        _game.RunSeconds(1.0);
        Assert.True(floorBed.IsPlayerInteractionStarted);

        if (movedOnToTheToilet)
        {
            // Walking off breaks the bed's cleaning off, and the player starts on the toilet
            // instead.
            run.Town.WalkTo(besideToilet, 0.3f);
            Assert.True(_game.Host.RunUntil(() => run.Player.CurrentState == StateType.Interaction, 2), "the player did not go on cleaning the toilet");
            _game.RunSeconds(0.5);
        }

        // the bought bed's box lands while the boost runs: the crew takes the floor bed away at once
        var data = HouseObjectResourceManager.Instance!.SpawnHouseObject(HouseObjectType.Bed, ObjectTier.Tier2, null, run.House)!;
        // Delivers the box straight to the house, without store and truck, so that the moment of
        // the takeover is known.
        run.House.OnObjectDelivered(data, false);
        _game.RunSeconds(0.1);
        Assert.NotNull(Component.FindObjectOfType<RewardedObjectMover>());
        if (movedOnToTheToilet)
        {
            // Taking the bed may only end an interaction with that bed. The player is busy with
            // the toilet and must be left to finish it.
            Assert.Equal(StateType.Interaction, run.Player.CurrentState);
            Assert.True(_game.Host.RunUntil(() => !toilet.ActiveObject!.NeedsMaintenance, 3), "the toilet's cleaning was broken off");
            _game.RunSeconds(0.3);
        }
        // Both cases end alike: once his work is over or taken away, the player stands idle with
        // empty hands.
        Assert.Equal(StateType.Idle, run.Player.CurrentState);
        Assert.False(run.Player.PlayerHandController!.IsHolding);
        // The bed must also leave the player's list, or he would keep hold of an object that the
        // crew has taken away.
        Assert.DoesNotContain(floorBed, run.Player.Interactables);
    }
}
