using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>Points the world-space drawing layer on its object at the game's main camera, then removes itself.</summary>
public sealed class WorldCanvasInitializer : Component
{
    protected override void Awake()
    {
        var canvas = GetComponent<Canvas>();
        if (canvas is not null) canvas.WorldCamera = InGameController.Instance?.MainCam ?? Camera.Main;
        Destroy(this);
    }
}
