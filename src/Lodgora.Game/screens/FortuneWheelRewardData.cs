namespace Lodgora.Game;

/// <summary>An unclaimed fortune-wheel prize, copied from its slice when the wheel was spun.</summary>
[Serializable]
public partial class FortuneWheelRewardData
{
    public int RewardType;
    public int Discount;
    public int TicketAmount;
    public int IncomeMultiplier;
    public int GemAmount;

    public FortuneWheelRewardData() { }

    public FortuneWheelRewardData(FortuneWheelSliceData slice)
    {
        RewardType = (int)slice.RewardType;
        Discount = (int)slice.Discount;
        TicketAmount = slice.TicketAmount;
        IncomeMultiplier = slice.IncomeMultiplier;
        GemAmount = slice.GemAmount;
    }
}
