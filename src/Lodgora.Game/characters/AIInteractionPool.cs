using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>One weighted interaction type of an AI kind.</summary>
[Serializable]
public class AIInteractionType
{
    public InteractionType InteractionType;
    public int Weight;
}

/// <summary>The weighted interaction types of an AI kind.</summary>
[Serializable]
public class AIInteractionPool
{
    public List<AIInteractionType> Interactiontypes = new();

    /// <summary>A type drawn by weight (Trouble left out when asked); Use for an empty pool or weights adding up to 0.</summary>
    public InteractionType GetRandomInteraction(bool excludeTrouble)
    {
        var list = excludeTrouble ? Interactiontypes.Where(t => t.InteractionType != InteractionType.Trouble).ToList() : Interactiontypes;
        int sum = list.Sum(t => t.Weight);
        if (sum <= 0) return InteractionType.Use;
        int r = Rng.Range(0, sum);
        int run = 0;
        foreach (var t in list)
        {
            run += t.Weight;
            if (run > r) return t.InteractionType;
        }
        return InteractionType.Use;
    }
}
