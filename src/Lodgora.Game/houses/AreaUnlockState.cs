namespace Lodgora.Game;

/// <summary>How far a pay pad is: hidden until its requirements are met, then payable, then paid. Only rises.</summary>
public enum AreaUnlockState
{
    NotAvailable = 0,
    Locked = 1,
    Unlocked = 2,
}
