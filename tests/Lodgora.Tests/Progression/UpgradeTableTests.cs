/*
 * Checks the upgrade table from start-up to a remote delivery: the built-in values, the levels
 * kept in the player's data, and the remote rows that take the place of built-in ones. Each test
 * calls StartGame, which attaches two event counters, runs the game until it is initialised and
 * returns the UpgradeManager to read stats and costs from. Remote rows are written as JSON by Row
 * and pushed by Deliver, or lie in the settings cache before the start. After a delivery the
 * counters tell whether the table was rebuilt (ready goes from 1 to 2, values updated from 0 to 1)
 * or left alone.
 */
using Lodgora.Engine;
using Lodgora.Game;
using Lodgora.Tests.Foundation;
using Lodgora.Tests.Startup;

namespace Lodgora.Tests.Progression;

public sealed class UpgradeTableTests : IDisposable
{
    private readonly GameTestHost _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so both counts start at zero.
    /// </summary>
    private int _ready, _valuesUpdated;

    /// <summary>
    /// The cache must be filled and both handlers attached before the run, because the ready event
    /// is raised during RunToLateInitialized and a later handler would miss it.
    /// </summary>
    private UpgradeManager StartGame(string? cachedSettings = null)
    {
        if (cachedSettings is not null) StartupRun.CacheSettings(cachedSettings);
        UpgradeManager.UpgradeManagerReady += () => _ready++;
        UpgradeData.ValuesUpdated += () => _valuesUpdated++;
        new StartupRun(_game).RunToLateInitialized();
        return UpgradeManager.Instance!;
    }

    /// <summary>
    /// Numbers are written in the invariant culture, since a culture with decimal commas would turn
    /// 3.2 into 3,2 and break the JSON. The default modifier adds 1 per level, so a base stat of 10
    /// reads 11 at level 2; an empty statMods leaves the field out.
    /// </summary>
    private static string Row(string key, int maxLevel, float baseStat, float baseCost, string statMods = "[{\"Value\":1,\"Modifier\":0}]")
        => FormattableString.Invariant($"{{\"Key\":\"{key}\",\"MaxLevel\":{maxLevel},\"BaseStat\":{baseStat},\"BaseCost\":{baseCost}")
           + (statMods.Length > 0 ? ",\"StatModifiers\":" + statMods : "") + ",\"SaveUpgrade\":true}";

    /// <summary>
    /// The table travels as a string value inside the settings map, so it is JSON escaped within
    /// JSON.
    /// </summary>
    private static void Deliver(params string[] rows)
    {
        var table = "{\"Upgrades\":[" + string.Join(",", rows) + "]}";
        RemoteSettings.Receive(Json.Serialize(new Dictionary<string, string> { ["remoteUpgradeData"] = table }));
    }

    [Fact]
    public void A_fresh_install_saves_every_upgrade_at_level_one_and_reads_the_built_in_values()
    {
        var upgrades = StartGame();
        Assert.Equal(1, _ready);
        var all = upgrades.GetAllUpgrades();
        Assert.Equal(36, all.Count);
        Assert.Equal(36, PlayerData.UpgradeLevelDataList.Count);
        Assert.All(PlayerData.UpgradeLevelDataList, r => Assert.Equal(1, r.UpgradeLevel));
        Assert.Equal(new[] { "IncreaseLimit", "Income", "ObjectLevel", "CleanerWorkSpeedUpgrade", "CleanerWorkSpeedUpgradeWinter" },
            all.Take(5).Select(s => s.UpgradeKey));
        Assert.Equal("AbTechnicianMoveSpeedUpgradeSummer", all[^1].UpgradeKey);

        var speed = upgrades.GetUpgrade(UpgradeKeys.PlayerMovementSpeedUpgrade)!;
        Assert.Equal(4f, speed.Stat);
        Assert.Equal(200f, speed.Cost);
        // Keys are case-sensitive: a small first letter finds nothing.
        Assert.Null(upgrades.GetUpgrade("playerMovementSpeedUpgrade"));

        var levelled = new List<string>();
        UpgradeStat.UpgradeLeveledUp += s => levelled.Add(s.UpgradeKey + s.Level);
        // The level starts at 1 and the maximum is 4, so three of the five calls raise the event
        // and the last two change nothing.
        for (int i = 0; i < 5; i++) speed.LevelUp();
        Assert.Equal(new[] { "PlayerMovementSpeedUpgrade2", "PlayerMovementSpeedUpgrade3", "PlayerMovementSpeedUpgrade4" }, levelled);
        Assert.True(speed.IsMaxLevel);
        Assert.Equal(25000f, speed.Cost);
        // Beyond the maximum the cost is 0 but the stat stays that of level 4; a negative level
        // has stat 0.
        Assert.Equal(0f, speed.GetCost(5));
        Assert.Equal(8.5f, speed.GetStat(9));
        Assert.Equal(0f, speed.GetStat(-1));
        // The new level stands in the last record while the count stays 36, so levelling up adds
        // no second record for the key.
        Assert.Equal(new UpgradeLevelData("PlayerMovementSpeedUpgrade", 4), PlayerData.UpgradeLevelDataList[^1]);
        Assert.Equal(36, PlayerData.UpgradeLevelDataList.Count);

        _game.Restart();
        var again = StartGame();
        Assert.Equal(4, again.GetUpgrade(UpgradeKeys.PlayerMovementSpeedUpgrade)!.Level);
    }

    /// <summary>
    /// The arrays start at level 1, hence the i + 1 in the loops. Income multiplies its stat by 1.3
    /// and its cost by 1.6 per level, while PlayerMovementSpeedUpgrade adds 1.5 and multiplies its
    /// cost by 5. An array may stop before the maximum level, as for ObjectLevel.
    /// </summary>
    [Theory]
    [InlineData("CleanerWorkSpeedUpgrade", new[] { 6f, 5.2f, 4.4f, 3.6f, 2.8f }, new[] { 100f, 200f, 400f, 800f, 1600f })]
    [InlineData("PlayerMovementSpeedUpgrade", new[] { 4f, 5.5f, 7f, 8.5f }, new[] { 200f, 1000f, 5000f, 25000f })]
    [InlineData("Income", new[] { 100f, 130f, 169f, 219.7f }, new[] { 150f, 240f, 384f, 614.4f })]
    [InlineData("ObjectLevel", new[] { 1f, 1.3f }, new[] { 150f, 240f, 384f })]
    public void Every_level_has_its_stat_and_cost(string key, float[] stats, float[] costs)
    {
        var stat = StartGame().GetUpgrade(key)!;
        // Level 0 reads as level 1, unlike a negative level.
        Assert.Equal(stat.GetStat(1), stat.GetStat(0));
        // Float products are not exact, so stats are compared to three decimals and costs to two.
        for (int i = 0; i < stats.Length; i++) Assert.Equal(stats[i], stat.GetStat(i + 1), 3);
        for (int i = 0; i < costs.Length; i++) Assert.Equal(costs[i], stat.GetCost(i + 1), 2);
    }

    [Fact]
    public void Modifiers_added_in_play_apply_once_in_type_order_and_an_unknown_list_is_refused()
    {
        var stat = StartGame().GetUpgrade(UpgradeKeys.PlayerPushPowerUpgrade)!;
        var times2 = new ValueModifier(2, ValueModifierType.Multiply);
        // The multiplier is added first, yet the sum is applied first: (5 + 1) * 2 = 12, where the
        // order of adding would give 5 * 2 + 1 = 11.
        stat.AddModifier(times2, ModifierType.Stat).AddModifier(new ValueModifier(1, ValueModifierType.Sum), ModifierType.Stat);
        Assert.Equal((5f + 1f) * 2f, stat.GetStat(1));
        // The added sum counts once whatever the level: 17 here, where counting it per level would
        // give 19.
        Assert.Equal((5f + 2.5f + 1f) * 2f, stat.GetStat(2));
        stat.RemoveModifier(times2, ModifierType.Stat);
        Assert.Equal(6f, stat.GetStat(1));
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => stat.AddModifier(times2, (ModifierType)5));
        Assert.Equal("modifierType", e.ParamName);
    }

    [Fact]
    public void A_remote_row_replaces_its_key_once_and_a_saved_level_above_its_maximum_reads_the_maximum()
    {
        var upgrades = StartGame();
        var old = upgrades.GetUpgrade(UpgradeKeys.PlayerPushPowerUpgrade)!;
        var saved = PlayerData.UpgradeLevelDataList;
        // The old record goes first so that the key keeps a single one; the level of 7 lies above
        // the maximum of 5 delivered next.
        saved.Remove(saved.First(r => r.UpgradeKey == "GuardMoveSpeedUpgrade"));
        saved.Add(new UpgradeLevelData("GuardMoveSpeedUpgrade", 7));

        Deliver(Row("PlayerPushPowerUpgrade", 3, 10, 50), Row("GuardMoveSpeedUpgrade", 5, 3.2f, 200, "[{\"Value\":0.6,\"Modifier\":0}]"), Row("NoSuchUpgrade", 2, 1, 1));
        Assert.Equal(1, _valuesUpdated);
        Assert.Equal(2, _ready);
        var push = upgrades.GetUpgrade(UpgradeKeys.PlayerPushPowerUpgrade)!;
        // The rebuild makes a new object and leaves the old one as it was, so a reference held
        // across a delivery goes on reading 5 until the key is looked up again.
        Assert.NotSame(old, push);
        Assert.Equal(10f, push.Stat);
        Assert.Equal(11f, push.GetStat(2));
        Assert.Equal(5f, old.Stat);
        Assert.Equal(4f, upgrades.GetUpgrade(UpgradeKeys.PlayerMovementSpeedUpgrade)!.Stat);
        Assert.Null(upgrades.GetUpgrade("NoSuchUpgrade"));
        Assert.Equal(36, upgrades.GetAllUpgrades().Count);

        var guard = upgrades.GetUpgrade("GuardMoveSpeedUpgrade")!;
        // The saved 7 is reported unchanged, but the stat is read at level 5 and the cost is 0, as
        // for any level past the maximum.
        Assert.Equal(7, guard.Level);
        Assert.Equal(guard.GetStat(5), guard.Stat);
        Assert.Equal(0f, guard.Cost);
        Assert.True(guard.IsMaxLevel);
        guard.LevelUp();
        Assert.Equal(7, guard.Level);

        // a second delivery in the same run is not applied
        Deliver(Row("PlayerPushPowerUpgrade", 3, 99, 50));
        Assert.Equal(1, _valuesUpdated);
        Assert.Equal(10f, upgrades.GetUpgrade(UpgradeKeys.PlayerPushPowerUpgrade)!.Stat);
    }

    [Fact]
    public void Remote_rows_only_of_unknown_keys_rebuild_the_same_values()
    {
        var upgrades = StartGame();
        Deliver(Row("NoSuchUpgrade", 2, 1, 1));
        // Even without a usable row the delivery raises both events, so listeners must cope with a
        // rebuild that changes no value.
        Assert.Equal(1, _valuesUpdated);
        Assert.Equal(2, _ready);
        Assert.Equal(4f, upgrades.GetUpgrade(UpgradeKeys.PlayerMovementSpeedUpgrade)!.Stat);
    }

    /// <summary>
    /// Only text that is not JSON is logged; an empty list, a missing list and a JSON null parse
    /// but give no rows.
    /// </summary>
    [Theory]
    [InlineData("not json at all", true)]
    [InlineData("{\"Upgrades\":[]}", false)]
    [InlineData("{}", false)]
    [InlineData("null", false)]
    public void A_remote_text_without_rows_changes_nothing(string text, bool logged)
    {
        var upgrades = StartGame();
        _game.Host.ClearLog();
        RemoteSettings.Receive(Json.Serialize(new Dictionary<string, string> { ["remoteUpgradeData"] = text }));
        Assert.Equal(0, _valuesUpdated);
        Assert.Equal(1, _ready);
        Assert.Equal(logged, _game.LogContains("upgrade data cannot be parsed"));
        Assert.Equal(5f, upgrades.GetUpgrade(UpgradeKeys.PlayerPushPowerUpgrade)!.Stat);
    }

    [Fact]
    public void Cached_settings_read_before_the_table_stood_are_applied_at_once()
    {
        var table = "{\"Upgrades\":[" + Row("PlayerMovementSpeedUpgrade", 4, 6, 200) + "]}";
        // The handler is attached before the cached settings are read, so it counts the one update
        // made during start-up.
        var upgrades = StartGame(Json.Serialize(new Dictionary<string, string> { ["remoteUpgradeData"] = table }));
        Assert.Equal(6f, upgrades.GetUpgrade(UpgradeKeys.PlayerMovementSpeedUpgrade)!.Stat);
        Assert.Equal(1, _valuesUpdated);
    }

    [Fact]
    public void A_remote_maximum_outside_reason_is_skipped_with_its_key_a_missing_list_is_empty_and_a_negative_saved_level_reads_one()
    {
        var upgrades = StartGame();
        var saved = PlayerData.UpgradeLevelDataList;
        saved.Remove(saved.First(r => r.UpgradeKey == "Income"));
        saved.Add(new UpgradeLevelData("Income", -3));
        _game.Host.ClearLog();
        // The first two rows have a maximum that is too large and one that is negative, so both
        // keys keep their built-in 30. The third has no modifiers, so its stat stays at 8 on level
        // 2.
        Deliver(Row("ObjectLevel", int.MaxValue, 1, 1), Row("IncreaseLimit", -1, 1, 1), Row("PlayerPushPowerUpgrade", 2, 8, 30, statMods: ""));
        Assert.True(_game.LogContains("ObjectLevel"));
        Assert.True(_game.LogContains("IncreaseLimit"));
        Assert.Equal(30, upgrades.GetUpgrade("ObjectLevel")!.MaxLevel);
        Assert.Equal(30, upgrades.GetUpgrade("IncreaseLimit")!.MaxLevel);
        var push = upgrades.GetUpgrade(UpgradeKeys.PlayerPushPowerUpgrade)!;
        Assert.Equal(8f, push.GetStat(2));
        Assert.Equal(1, upgrades.GetUpgrade("Income")!.Level);
        Assert.Empty(_game.Errors);
    }
}
