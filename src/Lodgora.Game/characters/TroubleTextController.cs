using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>The floating trouble text over a trouble guest; it keeps facing the camera.</summary>
public partial class TroubleTextController : Component
{
    [SerializeField] private Transform? _canvas = default;

    protected override void LateUpdate()
    {
        var cam = Camera.Main;
        var canvas = _canvas ?? Transform;
        if (cam is null || !canvas.GameObject.ActiveInHierarchy) return;
        canvas.Rotation = cam.Transform.Rotation;
    }
}
