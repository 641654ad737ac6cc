using System.Numerics;
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>Delivers bought furniture: until the delivery truck drives, the cargo box is set down at the truck point at once.</summary>
public partial class ObjectDeliveryManager : SingletonBehaviour<ObjectDeliveryManager>
{
    private bool _bound;

    protected override void OnEnable()
    {
        if (_bound) return;
        HouseObjectElement.NewHouseObjectSelected += Deliver;
        _bound = true;
    }

    protected override void OnDisable()
    {
        if (!_bound) return;
        HouseObjectElement.NewHouseObjectSelected -= Deliver;
        _bound = false;
    }

    private void Deliver(HouseObjectBase bought, Transform? deliverPoint, Transform? truckPoint, HouseController house)
    {
        var at = truckPoint ?? deliverPoint ?? house.Transform;
        var pool = ObjectPoolManager.HasInstance ? ObjectPoolManager.Instance : null;
        var box = pool?.SpawnObject<CargoBoxInteractionController>(ObjectType.CargoBox, at.Position, Quaternion.Identity);
        if (deliverPoint is not null) bought.Transform.SetPositionAndRotation(deliverPoint.Position, deliverPoint.Rotation);
        if (box is null)
        {
            house.OnObjectDelivered(bought, false);
            return;
        }
        bought.Transform.SetPositionAndRotation(box.Transform.Position, deliverPoint?.Rotation ?? Quaternion.Identity);
        bought.Transform.LocalScale = Vector3.Zero;
        box.SetObject(bought, house);
    }
}
