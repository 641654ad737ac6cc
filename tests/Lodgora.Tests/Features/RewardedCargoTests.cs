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

    private void Seed(Action seed)
    {
        _game.InitializeStats();
        seed();
        _game.Restart();
    }

    [Fact]
    public void TheFirstPressShowsTheCargoStoryAndItsClosingGrantsFiveMinutesOnce()
    {
        Seed(() => PlayerData.RewardedCargoInfoShown = true);
        new TownRun(_game);
        Assert.True(Cargo.ButtonRoot!.ActiveInHierarchy);
        int called = 0;
        RewardedCargoUIController.MoversCalled += () => called++;

        _game.Host.Tap(Cargo.Button!.GameObject);
        Assert.Equal(1, called);
        Assert.Equal(0, PlayerData.RewardedCargoRemainingTime);
        Assert.True(_game.Host.RunUntil(() => Nav.Popup!.ActivePopupView == Popup, 2));
        // the story turns a page every 0.4 s: 1, 2, 3, then back to 0
        var pages = new List<int>();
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
        Assert.Equal(299, PlayerData.RewardedCargoRemainingTime);
        _game.Host.Tap(Cargo.Button.GameObject);
        _game.RunSeconds(1);
        Assert.Equal(1, called);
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
        Assert.InRange(now, 38, 42);
        _game.RunSeconds(3);
        Assert.Equal(now - 3, PlayerData.RewardedCargoRemainingTime);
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
        _game.RunSeconds(3.6);
        run.WalkOut();
        _game.RunSeconds(0.5);
        var openings = new List<List<HouseObjectData>>();
        HouseObjectStoreController.StoreOpened += (offers, deliver, truck, close, house, ticket) => openings.Add(offers);
        Transform? deliverPoint = null, truckPoint = null;
        HouseObjectStoreController.StoreOpened += (offers, deliver, truck, close, house, ticket) => (deliverPoint, truckPoint) = (deliver, truck);
        run.Town.WalkTo(run.House.ShopTrigger!.Transform.Position, 0.2f);
        _game.RunSeconds(1.2);
        var data = openings.Single().First(d => d.ObjectTier == ObjectTier.Tier2);
        var bed = HouseObjectResourceManager.Instance!.SpawnHouseObject(data.HouseObjectType, data.ObjectTier, null, run.House)!;
        HouseObjectElement.RaiseNewHouseObjectSelected(bed, deliverPoint, truckPoint, run.House);
        run.Town.WalkTo(run.House.ShopTrigger.Transform.Position + new Vector3(-4, 0, 0), 0.3f);

        Assert.True(_game.Host.RunUntil(() => Component.FindObjectOfType<RewardedObjectMover>() is not null, 20), "no cargo men came");
        var movers = Component.FindObjectOfType<RewardedObjectMover>()!;
        var slot = run.Slot(HouseObjectType.Bed);
        Assert.Same(slot, movers.TargetSlot);
        var size = bed.BoxCollider!.Size;
        float length = movers.MoveSideways ? size.X : size.Z;
        Assert.Equal(size.X > size.Z, movers.MoveSideways);
        Assert.Equal(Math.Clamp(length / 2f, 0.7f, 1.5f), movers.ReachThreshold, 3);
        Assert.Equal(2, movers.GetComponentsInChildren<RewardedCargoCharAnimController>().Length);
        Assert.False(movers.IsCarrying);
        Assert.True(_game.Host.RunUntil(() => movers.IsCarrying, 3));
        Assert.Same(movers.Transform, bed.Transform.Parent);
        Assert.True(_game.Host.RunUntil(() => slot.ActiveObject == bed, 40), "the bed never reached its slot");
        Assert.False(EngineObject.Alive(movers));
        _game.RunSeconds(1);
        Assert.Equal(ObjectTier.Tier2, slot.ObjectTier);
        Assert.Empty(_game.Errors);
    }
}
