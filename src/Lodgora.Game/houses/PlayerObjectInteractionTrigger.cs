using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>A furniture object's trigger that offers the object to the player for cleaning or repair.</summary>
public class PlayerObjectInteractionTrigger : Component
{
    [SerializeField] private GameObject? _canvas = default;
    private HouseObjectBase? _houseObject;
    private HouseController? _houseController;
    private bool _houseEmpty;
    private Camera? _camera;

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
        // only a shown prompt turns; the camera is looked up once (a scene-wide search per piece and frame is dear)
        if (_canvas is null || !_canvas.ActiveInHierarchy) return;
        if (_camera is null || !Alive(_camera)) _camera = Camera.Main;
        if (_camera is not { } cam) return;
        var rotation = cam.Transform.Rotation;
        // set only on a change: a moved transform makes the physics look at it again
        if (_canvas.Transform.Rotation != rotation) _canvas.Transform.Rotation = rotation;
    }
}
