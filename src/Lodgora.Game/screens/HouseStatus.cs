namespace Lodgora.Game;

/// <summary>What a house-status marker shows.</summary>
public enum HouseStatus
{
    Occupied = 0,
    Available = 1,
    Locked = 2,
}
