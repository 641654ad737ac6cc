/*
 * Turns the character toward its target and keeps the extinguisher visible from Interact until
 * OnInteractionComplete, leaving the work itself to the base class.
 */
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>The fireman: turns to the fire, shows his extinguisher while he puts it out.</summary>
public partial class FiremanAIController : TroubleEmployeeController
{
    [SerializeField] private GameObject? _fireExtinguisher = default;

    public override void Interact(InteractionType type, AIBase other)
    {
        var look = other.Transform.Position - Transform.Position;
        look.Y = 0f;
        // With no horizontal distance there is no direction to face, so the turn is skipped.
        if (look.LengthSquared() > 1e-6f) Tween.LookAt(Transform, Transform.Position + look, 0.2f).SetRecyclable();
        _fireExtinguisher?.SetActive(true);
        base.Interact(type, other);
    }

    public override void OnInteractionComplete(InteractionType type)
    {
        base.OnInteractionComplete(type);
        _fireExtinguisher?.SetActive(false);
    }
}
