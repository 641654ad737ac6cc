using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>A furniture object's trigger that offers the object to the player for cleaning or repair.</summary>
public class PlayerObjectInteractionTrigger : Component
{
    [SerializeField] private GameObject? _canvas = default;
    private HouseObjectBase? _houseObject;
    private HouseController? _houseController;
    private bool _houseEmpty;

    protected override void Awake()
    {
        _houseObject = GetComponentInParent<HouseObjectBase>(true);
        _houseController = GetComponentInParent<HouseController>(true);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var player = PlayerColliders.PlayerOf(other);
        if (player is null || _houseObject is null) return;
        var house = _houseObject.House ?? _houseController;
        _houseEmpty = house is null || !house.IsThereAnyCustomers();
        if (_houseObject.NeedsMaintenance && _houseEmpty) player.SetInteraction(_houseObject);
    }

    protected override void OnTriggerExit(Collider other)
    {
        var player = PlayerColliders.PlayerOf(other);
        if (player is not null && _houseObject is not null) player.ResetInteraction(_houseObject);
    }

    protected override void LateUpdate()
    {
        if (_canvas is null || Camera.Main is not { } cam) return;
        _canvas.Transform.Rotation = cam.Transform.Rotation;
    }
}
