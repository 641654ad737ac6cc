namespace Lodgora.Game;

/// <summary>The looks of a house's kiosk.</summary>
public enum KioskState
{
    Standard = 0,
    RepairNeeded = 1,
    CleaningNeeded = 2,
}
