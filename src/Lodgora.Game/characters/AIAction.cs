namespace Lodgora.Game;

/// <summary>One queued step of a character: what it goes to, what it does there, and a name for the trail.</summary>
public sealed class AIAction
{
    public IInteractable? Target;
    public InteractionType InteractionType;
    public string Name;

    public AIAction(IInteractable? target, InteractionType interactionType, string name = "")
    {
        Target = target;
        InteractionType = interactionType;
        Name = name ?? "";
    }
}
