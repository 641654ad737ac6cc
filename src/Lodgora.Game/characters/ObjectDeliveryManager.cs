using System.Numerics;
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>
/// Delivers bought furniture: the house's delivery truck drives in to its truck stop with the piece in a cargo box on
/// its back, puts the box down on the sidewalk and drives off a second later.
/// </summary>
public partial class ObjectDeliveryManager : SingletonBehaviour<ObjectDeliveryManager>
{
    /// <summary>How long the truck stands at the kerb after it stopped (real time).</summary>
    public const float TruckWait = 1f;

    private bool _bound;

    protected override void OnEnable()
    {
        if (_bound) return;
        HouseObjectElement.NewHouseObjectSelected += DeliverObjectWithTruck;
        _bound = true;
    }

    protected override void OnDisable()
    {
        if (!_bound) return;
        HouseObjectElement.NewHouseObjectSelected -= DeliverObjectWithTruck;
        _bound = false;
    }

    /// <summary>Sends the house's delivery truck with <paramref name="bought"/>; the box lands at the truck's drop point.</summary>
    public void DeliverObjectWithTruck(HouseObjectBase bought, Transform? deliverPoint, Transform? truckDeliverPos, HouseController house)
    {
        bought.GameObject.SetActive(false);
        bought.Transform.LocalScale = Vector3.Zero;
        var vehicles = house.HouseVehicleManager;
        VehicleController? called = null;
        if (vehicles is not null && vehicles.VehicleExist(JobType.Delivery))
            called = vehicles.CallDeliveryTruck(JobType.Delivery, (drop, vehicle) => OnTruckArrived(bought, truckDeliverPos, deliverPoint, house, drop, vehicle));
        if (called is not null) return;
        Log.Warning($"No delivery truck serves house {house.HouseID}; the box is set down at its truck stop.", this);
        SetDownWithoutTruck(bought, truckDeliverPos ?? deliverPoint ?? house.Transform, house);
    }

    private void OnTruckArrived(HouseObjectBase bought, Transform? truckDeliverPos, Transform? deliverPoint, HouseController house,
        VehicleExitHo? drop, VehicleController vehicle)
    {
        if (!Alive(bought) || !Alive(house)) { vehicle.Exit(); return; }
        var dropAt = drop?.Transform ?? truckDeliverPos ?? deliverPoint ?? house.Transform;
        if (vehicle is not DeliveryTruckBehaviour truck)
        {
            Log.Warning($"The delivery vehicle of house {house.HouseID} is no delivery truck; the box is set down at its drop point.", this);
            SetDownWithoutTruck(bought, dropAt, house);
            vehicle.Exit();
            return;
        }
        truck.SetAvailability(false);
        truck.SetTruckObject(bought);
        bought.GameObject.SetActive(true);
        truck.DeliverObject(truckDeliverPos, dropAt, house);
        CoroutineController.DoAfterGivenTime(TruckWait, () => { if (Alive(truck)) truck.Exit(); });
    }

    /// <summary>
    /// For developers: every bought house with an empty slot and nothing on its way gets the cheapest piece for that
    /// slot delivered, free, as if it had just been bought in its store; the player is put beside the first of
    /// them to watch. Returns how many trucks were sent.
    /// </summary>
    public int DeliverToEveryHouseWithAnEmptySlot()
    {
        var player = FindObjectOfType<PlayerController>();
        var catalogue = HouseObjectResourceManager.Instance;
        if (catalogue is null) return 0;
        int sent = 0;
        foreach (var house in FindObjectsOfType<HouseController>(true))
        {
            if (!house.IsInitialized || house.DeliveredHO is not null || house.ShopTrigger is not { } pad) continue;
            var slot = house.HouseObjectsSlots.FirstOrDefault(s => s.ObjectTier == ObjectTier.Empty);
            var offers = slot is null ? null : catalogue.GetHoDataListByType(slot.HouseObjectType);
            var data = offers?.OrderBy(d => d.ObjectTier).FirstOrDefault();
            if (data is null) continue;
            var made = catalogue.SpawnHouseObject(data.HouseObjectType, data.ObjectTier, pad.ObjectDeliverPoint, house);
            if (made is null) continue;
            if (player is not null) pad.OpenStore(player);
            else house.OnObjectBought(made, pad.ObjectDeliverPoint, pad.TruckDeliverPos, house);
            HouseObjectElement.RaiseNewHouseObjectSelected(made, pad.ObjectDeliverPoint, pad.TruckDeliverPos, house);
            pad.UnSubStoreElement();
            if (sent == 0 && player is not null)
            {
                var stop = house.HouseVehicleManager?.DeliveryTruckDeliverPoint ?? pad.Transform;
                var side = MathF.Sign(pad.Transform.Position.X - stop.Position.X);
                player.Transform.Position = new Vector3(stop.Position.X + side * 3f, pad.Transform.Position.Y, stop.Position.Z - 4f);
            }
            sent++;
        }
        return sent;
    }

    /// <summary>Puts the piece in a box at <paramref name="at"/> at once (no truck can come); without a box it goes straight to a mover.</summary>
    private static void SetDownWithoutTruck(HouseObjectBase bought, Transform at, HouseController house)
    {
        var pool = ObjectPoolManager.HasInstance ? ObjectPoolManager.Instance : null;
        var box = pool?.SpawnObject<CargoBoxInteractionController>(ObjectType.CargoBox, at.Position, Quaternion.Identity);
        bought.GameObject.SetActive(true);
        if (box is null)
        {
            bought.Transform.LocalScale = Vector3.One;
            bought.Transform.SetPositionAndRotation(at.Position, at.Rotation);
            house.OnObjectDelivered(bought, false);
            return;
        }
        bought.Transform.SetParent(null, true);
        bought.Transform.SetPositionAndRotation(box.Transform.Position, at.Rotation);
        bought.Transform.LocalScale = Vector3.Zero;
        box.SetObject(bought, house);
    }
}
