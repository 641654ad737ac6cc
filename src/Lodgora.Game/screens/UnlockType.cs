namespace Lodgora.Game;

/// <summary>How a skin is obtained.</summary>
public enum UnlockType
{
    Money = 0,
    Gem = 1,
    Rewarded = 2,
    Purchase = 3,
    None = 4,
}
