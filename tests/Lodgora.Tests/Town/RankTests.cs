/*
 * Checks the rank levels, prize box rewards, VIP rating requirements and discount coupons. The
 * tests start a town for its managers, write scores and counts straight into PlayerData and ask
 * RankManager or DiscountController for the result. The managers are fetched through Instance
 * after the start, and again after a restart, so that the running game is the one being asked.
 */
using Lodgora.Engine;
using Lodgora.Game;
using Lodgora.Tests.Foundation;

namespace Lodgora.Tests.Town;

public sealed class RankTests : IDisposable
{
    private readonly GameTestHost _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void StarsReachRankLevelsAndThePrizeBoxNamesItsRank()
    {
        new TownRun(_game);
        var ranks = RankManager.Instance!;
        // The scores come in pairs just below and exactly on a threshold (19 and 20, 59 and 60,
        // 14199 and 14200); far above the last one the level stays at 14.
        foreach (var (score, level) in new[] { (0, 0), (19, 0), (20, 1), (59, 1), (60, 2), (14199, 13), (14200, 14), (99999, 14) })
        {
            PlayerData.TotalRankScore = score;
            Assert.Equal(level, ranks.CalculateCurrentRankLevel());
        }
        // Claimed task rewards add to the score: 10 + 10 reaches the threshold of 20, which
        // neither value does alone.
        PlayerData.TotalRankScore = 10;
        PlayerData.TotalClaimedTaskReward = 10;
        Assert.Equal(1, ranks.CalculateCurrentRankLevel());

        Assert.Equal(14, ranks.RankTypes.Count);
        // The box level counts from 0, so 13 is the last of the 14 ranks, and 14 and 20 fall back
        // to that last one.
        foreach (var (box, name, coins) in new[] { (0, "Rookie Host", 100), (13, "Lodgora Icon", 4080), (14, "Lodgora Icon", 4080), (20, "Lodgora Icon", 4080) })
        {
            PlayerData.PrizeBoxLevel = box;
            Assert.Equal(name, ranks.GetCurrentRankType().RankName);
            Assert.Equal(coins, ranks.GetRewardedCoin());
        }
        Assert.Equal(14, ranks.GetCurrentRankType().RankLevel);

        PlayerData.RealRankScore = 9;
        // With no votes counted the score comes back as it is, without a division by zero; with
        // two votes it is 9 / 2 = 4.5.
        Assert.Equal(9f, ranks.GetAverageScore());
        PlayerData.TotalVoteCount = 2;
        Assert.Equal(4.5f, ranks.GetAverageScore());
    }

    [Fact]
    public void VipRatingsDrawAroundTheRemoteValues()
    {
        new TownRun(_game);
        var ranks = RankManager.Instance!;
        // The rating varies from draw to draw within 0.15 of its centre (4.0 for level 2, 3.5 for
        // level 0), so several draws are checked; the 1e-5 allows for float rounding.
        for (int i = 0; i < 20; i++)
        {
            var two = ranks.GetHouseReqRatingWithHousePriceLevel(2);
            Assert.InRange(two.ReqRating, 3.85f - 1e-5f, 4.15f + 1e-5f);
            Assert.Equal(3, two.ReqRankLevel);
            Assert.InRange(ranks.GetHouseReqRatingWithHousePriceLevel(0).ReqRating, 3.35f - 1e-5f, 3.65f + 1e-5f);
            Assert.Equal(5, ranks.GetHouseReqRatingWithHousePriceLevel(9).ReqRankLevel);
        }
    }

    /// <summary>
    /// Both settings switch the remote ratings off: a factor of 0 does so silently, an unreadable
    /// list entry also writes a log line.
    /// </summary>
    [Theory]
    [InlineData("{\"VipRatingRequirementFactor\":0}", false)]
    [InlineData("{\"VipRatingRequirementList\":\"3,,x\"}", true)]
    public void WithoutUsableRemoteRatingsTheLevelRecordsApply(string settings, bool logged)
    {
        new TownRun(_game, settings);
        var ranks = RankManager.Instance!;
        Assert.False(ranks.UsingRemoteRatings);
        Assert.Equal(4.0f, ranks.GetHouseReqRatingWithHousePriceLevel(2).ReqRating);
        Assert.Equal(logged, _game.LogContains("Rating values cannot be loaded-Invalid float value(x)"));
    }

    [Fact]
    public void CouponsAreSpentOldestFirstAndKeptAcrossARestart()
    {
        new TownRun(_game);
        var discounts = DiscountController.Instance!;
        Assert.Equal(0, discounts.GetCurrentDiscountAmount());
        discounts.AddDiscount(Discount.Discount20, 1);
        discounts.AddDiscount(Discount.Discount40, 3);
        // A discount of 0 adds no coupons, whatever the count.
        discounts.AddDiscount(0, 5);
        discounts.UseDiscount(Discount.Discount40);
        // No coupon of 80 is held, so this call changes nothing, while the one before it removed
        // one of the three 40s.
        discounts.UseDiscount(Discount.Discount80);
        Assert.Equal(new[] { Discount.Discount20, Discount.Discount40, Discount.Discount40 }, PlayerData.Discounts.ToArray());
        // The current discount is that of the first coupon in the list, so it becomes 40 once the
        // 20 is used.
        Assert.Equal(20, discounts.GetCurrentDiscountAmount());

        _game.Restart();
        new TownRun(_game);
        DiscountController.Instance!.UseDiscount(Discount.Discount20);
        Assert.Equal(40, DiscountController.Instance!.GetCurrentDiscountAmount());
        Assert.Equal(2, PlayerData.Discounts.Count);
    }
}
