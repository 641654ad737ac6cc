/*
 * Checks how the economy managers turn tables into prices, factors and stay times. A price is
 * looked up by key, zone and tier in the level's tables, which the remote EconomyStats text can
 * replace table by table, and is scaled by the zone's multiplier. Most tests pass the remote text
 * to TownRun, so it is there when the town starts; others deliver it later through RemoteSettings
 * or a handshake. The managers are reached through their Instance, so a run has to be built first.
 */
using Lodgora.Engine;
using Lodgora.Game;
using Lodgora.Tests.Foundation;
using Lodgora.Tests.Houses;

namespace Lodgora.Tests.Town;

public sealed class EconomyTests : IDisposable
{
    private readonly GameTestHost _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Wraps the table text in the settings JSON without escaping it, so a quote inside the text
    /// must arrive already escaped. Entries have the form Key-{_list:[...]} and are separated by an
    /// asterisk.
    /// </summary>
    private static string Settings(string economyStats) => "{\"EconomyStats\":\"" + economyStats + "\"}";

    [Fact]
    public void TheLevelTablesPriceByTierAndZone()
    {
        new TownRun(_game);
        var economy = EconomyManager.Instance!;
        // Tiers count from 1; tier 0 costs nothing under any key.
        foreach (EconomyStatKey key in Enum.GetValues<EconomyStatKey>())
            Assert.Equal(0, economy.GetEconomyStatValue(key, Map.Normal, 0));
        Assert.Equal(800, economy.GetEconomyStatValue(EconomyStatKey.HousePriceList, Map.Normal, 1));
        Assert.Equal(5000, economy.GetEconomyStatValue(EconomyStatKey.HousePriceList, Map.Summer, 2));
        // The third tier is 8000 and the winter zone multiplies by 3, which gives 24000.
        Assert.Equal(24000, economy.GetEconomyStatValue(EconomyStatKey.HousePriceList, Map.Winter, 3));
        // past the table: its last value, times the zone
        Assert.Equal(3 * 8000, economy.GetEconomyStatValue(EconomyStatKey.HousePriceList, Map.Winter, 9));
        Assert.Equal(7500, economy.GetEconomyStatValue(EconomyStatKey.AreaPriceList, Map.Universal, 7));
        // a zone number past the multipliers counts as 1 instead of failing
        Assert.Equal(60, economy.GetEconomyStatValue(EconomyStatKey.HouseObjectPriceList, (Map)7, 1));
        Assert.Equal(1.2f, economy.GetHouseObjectIncomeFactorByHouse(2));
        Assert.Equal(1f, economy.GetHouseObjectIncomeFactorByHouse(0));
        Assert.Equal(1f, economy.GetHouseObjectIncomeFactorByHouse(4));
        // Neither message may appear, so the values above come from tables that were present and
        // had no key twice.
        Assert.False(_game.LogContains(EconomyManager.MissingTableMessage));
        Assert.False(_game.LogContains(EconomyManager.DuplicateKeyMessage));
    }

    [Fact]
    public void ABadRemoteIncomeFactorIsReportedOnceAndTheLevelsFactorsStay()
    {
        var run = new HouseRun(_game);
        // Arrives after the house is set up. The second element is not a number, so the list as a
        // whole is refused, including its valid first element.
        RemoteSettings.Receive("{\"HouseObjectIncomeFactorByHouse\":\"{_list:[1,oops]}\"}");
        float first = run.House.CalculateHouseIncomeModifier(JobType.Standart);
        // The factor is asked for again and again during play; repeating the call shows that the
        // result stays put and, with the Single below, that the warning is not logged each time.
        for (int i = 0; i < 5; i++) Assert.Equal(first, run.House.CalculateHouseIncomeModifier(JobType.Standart));
        Assert.Equal(1.2f, EconomyManager.Instance!.GetHouseObjectIncomeFactorByHouse(2));
        Assert.Single(_game.Host.LogEntries, e => e.Message.Contains(EconomyManager.IncomeFactorWarning));
    }

    [Fact]
    public void RemoteTablesReplaceTruncateAndExtend()
    {
        // Decimals are cut off, not rounded, in prices and zone multipliers alike: 2.9 counts as 2
        // and 1.5 as 1. The trailing separator must do no harm.
        new TownRun(_game, Settings("HousePriceList-{_list:[2.9]}*AreaMultiplier-{_list:[1,1.5,2,1]}*HouseObjectPriceList-{_list:[]}*"));
        var economy = EconomyManager.Instance!;
        Assert.Equal(2, economy.GetEconomyStatValue(EconomyStatKey.HousePriceList, Map.Normal, 1));
        Assert.Equal(2, economy.GetEconomyStatValue(EconomyStatKey.HousePriceList, Map.Winter, 1)); // 2.9 x 1.5 -> 2 x 1
        // Tier 3 lies past the one-entry table, so its last value, 2, applies; the summer
        // multiplier 2 makes it 4.
        Assert.Equal(4, economy.GetEconomyStatValue(EconomyStatKey.HousePriceList, Map.Summer, 3));
        // an empty remote list leaves the level's table in force
        Assert.Equal(180, economy.GetEconomyStatValue(EconomyStatKey.HouseObjectPriceList, Map.Normal, 2));
    }

    /// <summary>
    /// The bad entry stands in the middle each time: a word among the numbers, a name without a
    /// list, and a quoted _list key, whose quotes survive the JSON decoding. The 5 before it and
    /// the 7 after it show that reading goes on past the failure.
    /// </summary>
    [Theory]
    [InlineData("HousePriceList-{_list:[5]}*AreaPriceList-{_list:[1,2,oops]}*SecurityBuilding-{_list:[7]}")]
    [InlineData("HousePriceList-{_list:[5]}*AreaPriceList*SecurityBuilding-{_list:[7]}")]
    [InlineData("HousePriceList-{_list:[5]}*AreaPriceList-{\\\"_list\\\":[1]}*SecurityBuilding-{_list:[7]}")]
    public void ABadRemoteEntryIsLoggedAndSkippedAndTheRestApplies(string text)
    {
        new TownRun(_game, Settings(text));
        var economy = EconomyManager.Instance!;
        // The logged message ends in the name of the entry, so a bad table can be found from the
        // log.
        Assert.True(_game.LogContains(EconomyManager.LoadFailedMessage + "AreaPriceList"));
        Assert.Equal(5, economy.GetEconomyStatValue(EconomyStatKey.HousePriceList, Map.Normal, 1));
        Assert.Equal(7, economy.GetEconomyStatValue(EconomyStatKey.SecurityBuilding, Map.Normal, 1));
        // the bad table keeps the level's values: prices never collapse to 1
        Assert.Equal(75, economy.GetEconomyStatValue(EconomyStatKey.AreaPriceList, Map.Normal, 1));
        Assert.False(_game.LogContains(EconomyManager.MissingTableMessage));
    }

    [Fact]
    public void NumbersNameNoTableAndALaterRemoteTextReloads()
    {
        // .NET enum parsing accepts digits as underlying values, so a loader that relied on it
        // alone could take 2 or 18 for a key. The level's 800, and 800 x 2 = 1600 in summer, must
        // stay in force.
        new TownRun(_game, Settings("2-{_list:[9]}*18-{_list:[9,9,9,9]}"));
        var economy = EconomyManager.Instance!;
        Assert.Equal(800, economy.GetEconomyStatValue(EconomyStatKey.HousePriceList, Map.Normal, 1));
        Assert.Equal(1600, economy.GetEconomyStatValue(EconomyStatKey.HousePriceList, Map.Summer, 1));
    }

    [Fact]
    public void AnEmptyTextWaitsForTheHandshake()
    {
        // The server is down while the town starts, and TownRun gets no settings, so the tables
        // can only come with the handshake.
        using var gm = new Lodgora.Tests.GameMaster.OnlineGame(_game, down: true);
        gm.ServeSettings(Settings("HousePriceList-{_list:[111]}"));
        new TownRun(_game);
        var economy = EconomyManager.Instance!;
        int updates = 0;
        // Subscribed once the town stands, so the count covers only what the handshake brings: one
        // update, not one per table.
        economy.StatsUpdated += () => updates++;
        gm.ComeOnline();
        gm.RunUntilOnline();
        Assert.Equal(1, updates);
        Assert.Equal(111, economy.GetEconomyStatValue(EconomyStatKey.HousePriceList, Map.Normal, 1));
    }

    /// <summary>
    /// With the switch off both jobs have the neutral factor 1; with it on a cleaner brings nothing
    /// and a drunk 1.6 times the income.
    /// </summary>
    [Theory]
    [InlineData(true, 0f, 1.6f)]
    [InlineData(false, 1f, 1f)]
    public void JobsMapToTheirTablesAndFactors(bool switchOn, float cleaner, float drunk)
    {
        new TownRun(_game, "{\"CustomerIncomeMultiplier\":" + (switchOn ? "true" : "false") + "}");
        var economy = EconomyManager.Instance!;
        Assert.Equal(cleaner, economy.GetIncomeMultiplierByJobType(JobType.Cleaner, Map.Normal));
        Assert.Equal(drunk, economy.GetIncomeMultiplierByJobType(JobType.Drunk, Map.Summer));
        // These prices are the same in both rows: the switch changes the income factor and leaves
        // the job's price table alone.
        Assert.Equal(80, economy.GetStatByJobType(JobType.Standart, Map.Summer));
        Assert.Equal(450, economy.GetStatByJobType(JobType.Cleaner, Map.Winter));
        Assert.Equal(EconomyStatKey.HouseObjectPriceList, economy.GetValueFromKey(new AIData { JobType = JobType.Fireman }));
        // no house set up yet: no reward scale
        Assert.Equal(0, economy.GetAverageCurrencyReward());
    }

    [Fact]
    public void GroupRentTablesClampTheDays()
    {
        new TownRun(_game, "{\"GroupCustomerStayTime\":\"{_list:[1,2,3,4]}\"}");
        var groups = GroupCustomerEconomyManager.Instance!;
        // Neither a stay of 0 days nor one of 5 fails: 0 gives 120 and the factor 1, 5 gives 600
        // and the factor 3.
        Assert.Equal(600, groups.GetGroupCustomerStayTime(5));
        Assert.Equal(120, groups.GetGroupCustomerStayTime(0));
        Assert.Equal(3f, groups.GetGroupCustomerDayMultiplier(5));
        Assert.Equal(1f, groups.GetGroupCustomerDayMultiplier(0));
        Assert.Equal(1.7f, groups.GetGroupCustomerDayMultiplier(2));
    }
}
