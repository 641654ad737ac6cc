namespace Lodgora.Game;

/// <summary>One slice of a fortune-wheel set: its prize and its weight.</summary>
[Serializable]
public sealed class FortuneWheelSliceData
{
    public FortuneWheelRewardType RewardType;
    public Discount Discount = Discount.Discount20;
    public int TicketAmount;
    public int IncomeMultiplier;
    public int GemAmount;
    public bool IsSurprise;
    public float ChanceToGet;

    /// <summary>The coins of a money prize at the current average reward: rounded down to a multiple of ten.</summary>
    public static int MoneyAmount(int incomeMultiplier)
        => MoneyAmount(incomeMultiplier, EconomyManager.HasInstance && EconomyManager.Instance is { } economy ? economy.GetAverageCurrencyReward() : 0);

    public static int MoneyAmount(int incomeMultiplier, int averageReward) => incomeMultiplier * averageReward / 10 * 10;
}
