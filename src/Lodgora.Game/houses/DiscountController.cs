namespace Lodgora.Game;

/// <summary>The player's furniture discount coupons, won on the fortune wheel and spent in the furniture store.</summary>
public partial class DiscountController : SingletonBehaviour<DiscountController>
{
    /// <summary>The oldest coupon's percentage; 0 without coupons.</summary>
    public int GetCurrentDiscountAmount()
    {
        var discounts = PlayerData.Discounts;
        return discounts.Count == 0 ? 0 : (int)discounts[0];
    }

    /// <summary>Spends the oldest coupon of that kind, if there is one.</summary>
    public void UseDiscount(Discount discount)
    {
        var discounts = PlayerData.Discounts;
        int index = discounts.IndexOf(discount);
        if (index >= 0) discounts.RemoveAt(index);
    }

    /// <summary>Adds <paramref name="count"/> coupons of that kind; 0 (no discount) adds nothing.</summary>
    public void AddDiscount(Discount discount, int count)
    {
        if ((int)discount == 0) return;
        var discounts = PlayerData.Discounts;
        for (int i = 0; i < count; i++) discounts.Add(discount);
    }
}
