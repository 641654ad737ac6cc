using System.Numerics;
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>The delivery truck: carries a hired worker or a bought piece of furniture in a cargo box on its back.</summary>
public partial class DeliveryTruckBehaviour : VehicleController
{
    [SerializeField] private Transform? _objectToDeliver = default;
    [SerializeField] private Transform? _deliverPos = default;
    private HouseObjectBase? _houseObject;
    private CargoBoxInteractionController? _cargoBox;
    private bool _isAvailable = true;
    private Landing? _landing;
    private Tweener? _landingJump;

    private sealed record Landing(CargoBoxInteractionController Box, HouseObjectBase Object, HouseController House, Vector3 Position, Quaternion Rotation);

    public Transform CargoAnchor => _objectToDeliver ?? Transform;
    public Transform? DeliverPos => _deliverPos;

    public override void SetEmployee(AIBase member)
    {
        Employee = member;
        member.Transform.SetParent(Transform, true);
        member.Transform.SetPositionAndRotation(CargoAnchor.Position, Transform.Rotation);
    }

    /// <summary>Loads the bought piece into a pooled cargo box on the truck's back.</summary>
    public void SetTruckObject(HouseObjectBase bought)
    {
        _houseObject = bought;
        var at = CargoAnchor.Position;
        bought.Transform.SetParent(Transform, true);
        bought.Transform.SetPositionAndRotation(at, Quaternion.Identity);
        var pool = ObjectPoolManager.HasInstance ? ObjectPoolManager.Instance : null;
        _cargoBox = pool?.SpawnObject<CargoBoxInteractionController>(ObjectType.CargoBox, at, Quaternion.Identity);
        if (_cargoBox is null) return;
        _cargoBox.Transform.SetParent(Transform, true);
        bought.Transform.SetParent(_cargoBox.Transform, true);
    }

    /// <summary>The box turns to the drop point and jumps there; then the box takes over the piece for the house.</summary>
    public void DeliverObject(Transform? deliverPosition, Transform drop, HouseController house)
    {
        var box = _cargoBox;
        var bought = _houseObject;
        _cargoBox = null;
        _houseObject = null;
        if (bought is null) return;
        if (box is null)
        {
            bought.Transform.SetParent(null, true);
            bought.Transform.SetPositionAndRotation(drop.Position, drop.Rotation);
            bought.Transform.LocalScale = Vector3.One;
            house.OnObjectDelivered(bought, false);
            return;
        }
        _landing = new Landing(box, bought, house, drop.Position, drop.Rotation);
        Tween.RotateQuaternion(box.Transform, drop.Rotation, 0.8f).SetRecyclable();
        _landingJump = Tween.Jump(box.Transform, drop.Position, 1f, 1, 0.8f).OnComplete(Land);
    }

    /// <summary>The box is down: it and the piece leave the truck, and the box waits for the player (or opens by itself).</summary>
    private void Land()
    {
        if (_landing is not { } landing) return;
        _landing = null;
        _landingJump = null;
        landing.Box.Transform.SetParent(null, true);
        if (!Alive(landing.Object))
        {
            var pool = ObjectPoolManager.HasInstance ? ObjectPoolManager.Instance : null;
            if (pool is not null) pool.ReturnObjectToPool(landing.Box.GameObject);
            else landing.Box.GameObject.SetActive(false);
            return;
        }
        landing.Object.Transform.SetParent(null, true);
        landing.Box.SetObject(landing.Object, landing.House);
    }

    /// <summary>A box still on its way down when the truck is taken back lands at once: no purchase leaves with the truck.</summary>
    protected override void ReleaseLoad()
    {
        base.ReleaseLoad();
        if (_landing is not { } landing) return;
        _landingJump?.Kill();
        landing.Box.Transform.SetParent(null, true);
        landing.Box.Transform.SetPositionAndRotation(landing.Position, landing.Rotation);
        Land();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        _isAvailable = true;
    }

    public void SetAvailability(bool available) => _isAvailable = available;

    public bool GetAvailability() => _isAvailable;
}
