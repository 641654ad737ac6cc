using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>The interaction target side of a character: what other characters and the player can do with it.</summary>
public partial class AIInteractionController : Component, IInteractable
{
    [SerializeField] private List<InteractionData> _aiInteractionData = new();

    public AIBase? AIBase { get; private set; }
    public InteractableType InteractableType { get => InteractableType.AI; set { } }
    public Action<InteractionType, float, bool>? InteractionComplete { get; set; }

    public void Initialize(AIBase aiBase) => AIBase = aiBase;

    public Transform GetInteractionPoint(InteractionType type) => Transform;

    public AnimationType GetAnimationToPlay(InteractionType type) => GetInteractionData(type).AnimationType;

    public InteractionData GetInteractionData(InteractionType type)
    {
        foreach (var d in _aiInteractionData)
            if (d.InteractionType == type) return d;
        if (_aiInteractionData.Count == 0) _aiInteractionData.Add(new InteractionData { InteractionType = type, InteractionStartPoint = Transform });
        return _aiInteractionData[0];
    }

    public void Interact(InteractionType type, AIBase aiChar) { }

    public void SetAsOccupied(bool occupied) { }

    public void EndInteraction(InteractionType type) => InteractionComplete?.Invoke(type, 0f, true);
}
