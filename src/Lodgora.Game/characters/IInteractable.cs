using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>
/// Anything a character walks to and uses: a furniture point or another character. After <see cref="Interact"/>
/// the target raises <see cref="InteractionComplete"/> once (type, delay before the character plans again, forced);
/// <see cref="EndInteraction"/> ends it at once with forced true.
/// </summary>
public interface IInteractable
{
    InteractableType InteractableType { get; set; }
    Transform GetInteractionPoint(InteractionType type);
    AnimationType GetAnimationToPlay(InteractionType type);
    InteractionData GetInteractionData(InteractionType type);
    void Interact(InteractionType type, AIBase aiChar);
    void SetAsOccupied(bool occupied);
    void EndInteraction(InteractionType type);
    event Action<InteractionType, float, bool>? InteractionComplete;
}
