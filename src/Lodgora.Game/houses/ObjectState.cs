namespace Lodgora.Game;

/// <summary>The state of one interaction point; Occupied is a reservation over the lasting state. Saved as the number.</summary>
public enum ObjectState
{
    Clean = 0,
    Dirty = 1,
    Broken = 2,
    Stolen = 3,
    Occupied = 4,
}
