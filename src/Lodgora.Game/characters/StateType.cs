namespace Lodgora.Game;

/// <summary>The states of the characters' machines. Guests and staff use 0 to 4, the player 0 to 2 and 5 to 8.</summary>
public enum StateType
{
    Idle = 0,
    Move = 1,
    Interaction = 2,
    Pause = 3,
    Wait = 4,
    ObjectMover = 5,
    Catch = 6,
    CatchWithNet = 7,
    NeighborhoodInteraction = 8,
}
