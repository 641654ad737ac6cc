using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>The content of a league reward: the board kind, the rank and the soft-currency amount.</summary>
public sealed class LeagueReward : CustomRewardBase
{
    public int mode;
    public int rank;
    public float soft;

    public LeagueReward() { }

    public LeagueReward(int mode, int rank, float soft)
    {
        this.mode = mode;
        this.rank = rank;
        this.soft = soft;
    }

    public int Mode => mode;
    public int Rank => rank;
    public float Coin { get => soft; set => soft = value; }

    public override IEnumerable<(string Type, float Amount)> Enumerate()
    {
        yield return (RewardTypes.SoftCurrency, soft);
    }

    public override string GetDescriptor()
        => "{\"Item1\":" + mode.ToString(System.Globalization.CultureInfo.InvariantCulture) + ",\"Item2\":" + rank.ToString(System.Globalization.CultureInfo.InvariantCulture) + "}";

    /// <summary>A board kind and a finite amount above 0 (an amount the wallet can hold).</summary>
    public override bool Validate() => Enum.IsDefined(typeof(LeaderboardMode), mode) && float.IsFinite(soft) && soft > 0;

    public override void Merge(CustomRewardBase other)
    {
        if (other is LeagueReward l) soft += l.soft;
    }
}

public static class RewardTypes
{
    public const string SoftCurrency = "SoftCurrency";
}
