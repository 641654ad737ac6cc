namespace Lodgora.Game;

/// <summary>Kinds of furniture and of a house's fixed action spots. Saved as the number.</summary>
public enum HouseObjectType
{
    Bed = 0,
    Chair = 1,
    Armchair = 2,
    /// <summary>The oven.</summary>
    Owen = 3,
    Table = 4,
    Television = 5,
    KitchenCounter = 6,
    Wardrobe = 7,
    Nightstand = 8,
    Sink = 9,
    Stereo = 10,
    Entertainment = 11,
    Bath = 12,
    Toilet = 13,
    Fridge = 14,
    MultipleSeat = 15,
    Pay = 16,
    Leave = 17,
    Exit = 18,
    Reach = 19,
    Enter = 20,
    Wait = 21,
    SportsEquipment = 22,
    SunBed = 23,
    AirCon = 24,
    FirePlace = 25,
    XmasTree = 26,
    Pool = 27,
}
