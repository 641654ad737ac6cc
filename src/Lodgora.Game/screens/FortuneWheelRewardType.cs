namespace Lodgora.Game;

/// <summary>What a slice of the fortune wheel gives.</summary>
public enum FortuneWheelRewardType
{
    Money = 0,
    Ticket = 1,
    Discount = 2,
    Gem = 3,
}
