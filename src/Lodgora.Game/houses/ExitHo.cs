namespace Lodgora.Game;

/// <summary>A house's exit: the character goes back to the pool.</summary>
public class ExitHo : HouseObjectBase
{
    public override void Interact(InteractionType type, AIBase aiChar, InteractionPoint point, float animationOverrideDuration) => aiChar.ReturnToPool();
}
