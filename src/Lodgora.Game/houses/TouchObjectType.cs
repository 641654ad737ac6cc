namespace Lodgora.Game;

/// <summary>Street objects the player can touch.</summary>
public enum TouchObjectType
{
    Tree = 0,
    Hydrant = 1,
}
