namespace Lodgora.Game;

/// <summary>Quality tier of a piece of furniture; Empty is an unfurnished slot. Saved as the number.</summary>
public enum ObjectTier
{
    Empty = 0,
    Tier1 = 1,
    Tier2 = 2,
    Tier3 = 3,
}
