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

    /// <summary>
    /// The coins of a money prize at the current average reward: rounded down to a multiple of ten. Before any house
    /// earns there is no average, and a prize of nothing would be no prize: the average is then the daily reward's.
    /// </summary>
    public static int MoneyAmount(int incomeMultiplier)
    {
        int average = EconomyManager.HasInstance && EconomyManager.Instance is { } economy ? economy.GetAverageCurrencyReward() : 0;
        return MoneyAmount(incomeMultiplier, average > 0 ? average : DailyRewardPanel.DefaultAverageReward);
    }

    public static int MoneyAmount(int incomeMultiplier, int averageReward) => incomeMultiplier * averageReward / 10 * 10;
}
