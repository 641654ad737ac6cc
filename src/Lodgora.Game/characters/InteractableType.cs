namespace Lodgora.Game;

/// <summary>What an interaction target is: a furniture point or another character.</summary>
public enum InteractableType
{
    Object = 0,
    AI = 1,
}
