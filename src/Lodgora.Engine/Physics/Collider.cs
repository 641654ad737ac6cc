namespace Lodgora.Engine;

/// <summary>Base of the colliders.</summary>
public abstract class Collider : Component
{
    public bool IsTrigger;
}
