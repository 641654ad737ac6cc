namespace Lodgora.Game;

/// <summary>The kinds of card text of guests and staff.</summary>
public enum DescriptionType
{
    StandardM = 0,
    StandardF = 1,
    AthleteF = 2,
    CookM = 3,
    DrunkM = 4,
    MusicF = 5,
    MusicM = 6,
    ThiefM = 7,
    VipF = 8,
    VipM = 9,
    Cleaner = 10,
    Repairman = 11,
    Security = 12,
}

/// <summary>How many numbered texts the texts hold for a description kind.</summary>
[Serializable] public class DescriptionCount { public DescriptionType DescriptionType; public int DescriptionAmount; }
