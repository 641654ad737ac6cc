/*
 * Lets a character pass a waypoint: Interact does no work of its own and completes the interaction
 * after a fixed step.
 */
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>A waypoint a character only passes.</summary>
public class WpHo : HouseObjectBase
{
    private Transform? _districtExit;

    public void SetDistrictExit(Transform point) => _districtExit = point;

    public override void Interact(InteractionType type, AIBase aiChar, InteractionPoint point, float animationOverrideDuration)
        => AfterFixedStep(() => point.InvokeInteractionComplete(type, 0f, false));
}
