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
