/*
 * Checks how PlayerData changes the balances and which events it raises on the way. The
 * constructor initialises the stats and then turns each event into a line of text in _reports, so
 * a test can compare both what was reported and in which order. Gains and payments work on the
 * magnitude of the amount and keep the balance between 0 and int.MaxValue. The last two tests
 * cover setters with side effects, such as level reports and push tags.
 */
using Lodgora.Engine;
using Lodgora.Game;

namespace Lodgora.Tests.Foundation;

public sealed class WalletTests : IDisposable
{
    private readonly GameTestHost _game = new();
    private readonly List<string> _reports = new();

    public WalletTests()
    {
        _game.InitializeStats();
        PlayerData.CurrencyAccrued += (c, a, s, k) => _reports.Add($"gain {c} {a} {s} {k}");
        PlayerData.VirtualCurrencyPaid += (id, type, n, price, c) => _reports.Add($"pay {id} {type} {n} {price} {c}");
        PlayerData.LevelReached += l => _reports.Add("level " + l);
        PlayerData.PushTagRequested += (k, v) => _reports.Add($"tag {k}={v}");
        PlayerData.LeaderboardScoreGained += s => _reports.Add("score " + s);
    }

    public void Dispose() => _game.Dispose();

    [Fact]
    public void Gains_add_the_magnitude_and_report_the_amount_as_passed()
    {
        PlayerData.SetCurrencyAmount(100);
        // The sign is ignored for the balance, 100 + 50 = 150, but the report carries the -50 as
        // passed.
        PlayerData.GainCurrency(-50, "House");
        Assert.Equal(150, PlayerData.CurrencyAmount);

        PlayerData.TicketAmount = 10;
        // Paying 15 out of 10 stops at 0 while the report still says 15. Setting an amount
        // directly, as above, reports nothing.
        PlayerData.PayTicket(15, "sofa", "FurnitureBought", 1);
        Assert.Equal(0, PlayerData.TicketAmount);
        PlayerData.GainGems(5, "IAP", AccrualType.Bought);
        Assert.Equal(5, PlayerData.GemAmount);

        Assert.Equal(new[]
        {
            "gain MainCurrency -50 House Earned",
            "pay sofa FurnitureBought 1 15 Ticket",
            "gain Gem 5 IAP Bought",
        }, _reports);
    }

    /// <summary>
    /// Plain int addition would turn 2,000,000,000 twice into -294,967,296. int.MinValue has no
    /// positive int counterpart, so its magnitude needs a wider type or a case of its own.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue - 10, 100, int.MaxValue)]
    [InlineData(2_000_000_000, 2_000_000_000, int.MaxValue)]
    [InlineData(5, int.MinValue, int.MaxValue)]
    [InlineData(0, int.MaxValue, int.MaxValue)]
    public void Large_gains_fill_the_balance_instead_of_wrapping_negative(int balance, int gain, int expected)
    {
        PlayerData.GemAmount = balance;
        PlayerData.GainGems(gain, "AchievementMission");
        Assert.Equal(expected, PlayerData.GemAmount);
        // The magnitude here is one more than the largest possible balance, so even a full one
        // ends at 0.
        PlayerData.PayGems(int.MinValue, "x", "Skin");
        Assert.Equal(0, PlayerData.GemAmount);
    }

    [Fact]
    public void League_score_comes_only_from_other_sources_and_only_while_enabled()
    {
        PlayerData.GainCurrency(10, "House");
        // The delegate reads this local on each call. The 10 is gained with no delegate set, the
        // 20 while it says false and the 30 from the league itself, which leaves only the 40.
        bool enabled = false;
        PlayerData.LeaderboardScoreEnabled = () => enabled;
        PlayerData.GainCurrency(20, "House");
        enabled = true;
        PlayerData.GainCurrency(30, "LeagueReward");
        PlayerData.GainCurrency(40, "Thief");
        Assert.Equal(new[] { "score 40" }, _reports.Where(r => r.StartsWith("score", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_delayed_gain_runs_inside_the_counter_and_the_balance_has_changed_on_return()
    {
        var seen = new List<WalletCurrency>();
        // The runner calls increase twice, yet the balance becomes 7 and not 14, so one gain is
        // applied only once.
        PlayerData.CounterDelayRunner = (currency, increase) => { seen.Add(currency); increase(); increase(); };
        PlayerData.GainTicket(7, "DailyLogin", AccrualType.Earned, updateWithDelay: true);
        Assert.Equal(7, PlayerData.TicketAmount);

        // This runner never calls increase. The balance still reaches 3, so the gain applies
        // itself when the runner has not done so.
        PlayerData.CounterDelayRunner = (currency, increase) => seen.Add(currency);
        PlayerData.GainCurrency(3, "FindHouseMiniGame", AccrualType.Earned, updateWithDelay: true);
        Assert.Equal(3, PlayerData.CurrencyAmount);
        Assert.Equal(new[] { WalletCurrency.Ticket, WalletCurrency.MainCurrency }, seen);
    }

    /// <summary>
    /// Going from 1 to 2 also reports level 1, a jump from 2 to 4 reports nothing, and setting the
    /// same level again reports it.
    /// </summary>
    [Theory]
    [InlineData(1, 2, "level 1,level 2")]
    [InlineData(2, 4, "")]
    [InlineData(4, 5, "level 5")]
    [InlineData(1, 1, "level 1")]
    [InlineData(3, 3, "level 3")]
    public void Setting_the_level_reports_level_reached(int from, int to, string expected)
    {
        // Writes the stat without the PlayerLevel setter, so the starting level leaves no report.
        PlayerStats.Set("PlayerLevel", from);
        PlayerData.PlayerLevel = to;
        Assert.Equal(expected, string.Join(",", _reports));
        Assert.Equal(to, PlayerData.PlayerLevel);
    }

    [Fact]
    public void Prize_box_level_sets_the_push_tag_and_vibration_switches_the_haptics()
    {
        PlayerData.PrizeBoxLevel = 3;
        Assert.Equal(new[] { "tag current_level=3" }, _reports);
        Assert.True(_game.LogContains("Current value of 'value.ToString' call: 3", LogLevel.Warning));

        PlayerData.Vibration = false;
        Assert.False(Platform.Haptics.Enabled);
        Assert.False(PlayerData.Vibration);
        PlayerData.ProvideStarterGem(10);
        Assert.Equal(10, PlayerData.GemAmount);
        // The starter gems reach the balance without a gain report, unlike GainGems.
        Assert.DoesNotContain(_reports, r => r.StartsWith("gain", StringComparison.Ordinal));
    }
}
