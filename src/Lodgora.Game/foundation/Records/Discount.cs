namespace Lodgora.Game;

/// <summary>A discount coupon; its value is the percentage off (0: no discount).</summary>
public enum Discount
{
    Discount20 = 20,
    Discount40 = 40,
    Discount50 = 50,
    Discount60 = 60,
    Discount80 = 80,
}
