namespace Lodgora.Game;

/// <summary>The job of a guest or staff member. Saved as the number.</summary>
public enum JobType
{
    Musician = 0,
    Athlete = 1,
    Cook = 2,
    Drunk = 3,
    Thief = 4,
    Cleaner = 5,
    Repairman = 6,
    Security = 7,
    Standart = 8,
    Fireman = 9,
    Police = 10,
    Delivery = 11,
    StandartWithReq = 12,
}
