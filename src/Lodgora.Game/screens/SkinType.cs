namespace Lodgora.Game;

/// <summary>The player character's eight skins; saved as the number.</summary>
public enum SkinType
{
    Basic = 0,
    Astronaut = 1,
    Cat = 2,
    Hen = 3,
    HotDog = 4,
    Jessie = 5,
    Rugby = 6,
    Unicorn = 7,
}
