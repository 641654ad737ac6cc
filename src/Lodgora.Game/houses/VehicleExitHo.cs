using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>A vehicle's drop point: the character goes back to the pool and the vehicle drives away.</summary>
public class VehicleExitHo : HouseObjectBase
{
    [SerializeField] private VehicleController? _vehicleController = default;

    public override void Interact(InteractionType type, AIBase aiChar, InteractionPoint point, float animationOverrideDuration)
    {
        aiChar.ReturnToPool();
        _vehicleController?.Exit();
    }
}
