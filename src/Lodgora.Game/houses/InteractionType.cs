namespace Lodgora.Game;

/// <summary>What a character (or the player) does at an interaction target.</summary>
public enum InteractionType
{
    Use = 0,
    Repair = 1,
    Clean = 2,
    Break = 3,
    Steal = 4,
    Wait = 5,
    Trouble = 6,
    Player = 7,
}
