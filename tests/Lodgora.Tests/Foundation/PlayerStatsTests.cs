/*
 * Checks the player's saved values from their defaults through clamping, dirty marks and the
 * periodic save to loading them again. A value lives in a stat object in memory and reaches the
 * preferences store only when a save pass writes the dirty ones, so many tests compare the two
 * sides before and after letting game time run. Entries put into the store before InitializeStats
 * play the part of an older or damaged save. Lists and dictionaries are kept as JSON text that is
 * encoded again whenever the live collection changes.
 */
using Lodgora.Engine;
using Lodgora.Game;

namespace Lodgora.Tests.Foundation;

/// <summary>
/// The field names and their order appear literally in the JSON the last test expects, so renaming
/// or moving a field changes that text. The enum is written as its number.
/// </summary>
[Serializable]
public sealed class StatTestRecord
{
    public string name = "";
    public int count;
    public ObjectType kind;
}

public sealed class PlayerStatsTests : IDisposable
{
    private readonly GameTestHost _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void First_start_writes_every_default_in_its_stored_form()
    {
        _game.InitializeStats();

        // A stat added or removed means changing this number.
        Assert.Equal(88, PlayerData.Stats.Count);
        foreach (var key in PlayerData.Stats.Keys) Assert.True(Prefs.HasKey(key), key);
        Assert.Equal(1, Prefs.GetInt("PlayerLevel"));
        Assert.Equal(-1, Prefs.GetInt("LeaderboardLeagueTypeIndex"));
        Assert.False(Prefs.HasKey("LeaderboardLeagueIndex"));
        Assert.True(Prefs.GetBool("Vibration"));
        Assert.Equal(PrefKind.Bool, Prefs.Store.KindOf("Vibration"));
        Assert.Equal("{\"_list\":[]}", Prefs.GetString("NewHouseSaveData"));
        Assert.Equal("{\"_keys\":[],\"_values\":[]}", Prefs.GetString("TaskProgress"));
        Assert.Equal(PrefKind.Long, Prefs.Store.KindOf("LastDailyLogin"));
        // Dates are stored as their tick count in a long.
        Assert.Equal(new DateTime(2022, 1, 1, 1, 1, 1).Ticks, Prefs.GetLong("LastDailyLogin"));
        Assert.True(PlayerStats.HasStat("NewMissionButtonUsed"));
        Assert.False(PlayerStats.HasStat("LeaderboardLeagueIndex"));
        Assert.Empty(_game.Errors);
    }

    /// <summary>
    /// Covers both ends: 7 claims come down to the maximum of 6, while a multiplier of 100 is
    /// raised to its minimum of 110.
    /// </summary>
    [Theory]
    [InlineData("PlayerLevel", 0, 1)]
    [InlineData("DailyLoginClaimCount", 7, 6)]
    [InlineData("DailyOGMultiplier", 100, 110)]
    [InlineData("CurrencyAmount", -5, 0)]
    [InlineData("LeaderboardLeagueTypeIndex", -3, -1)]
    public void Integer_stats_clamp_to_their_bounds(string key, int value, int stored)
    {
        _game.InitializeStats();
        PlayerStats.Set(key, value);
        Assert.Equal(stored, PlayerStats.Get<int>(key));
    }

    [Fact]
    public void Only_real_changes_mark_dirty_and_raise_changed()
    {
        _game.InitializeStats();
        var stat = PlayerData.Stats["CurrencyAmount"];
        int changed = 0;
        stat.Changed += () => changed++;

        // The default is already 0, so nothing changes: Set gives false, the stat stays clean and
        // no event is raised.
        Assert.False(stat.Set(0));
        Assert.False(stat.IsDirty);
        Assert.Equal(0, changed);

        Assert.True(stat.Set(10));
        Assert.True(stat.IsDirty);
        // Setting the mark raises Changed even on a stat that is already dirty, hence 2 and not 1.
        stat.IsDirty = true;
        Assert.Equal(2, changed);

        // The list reports its own change to the stat, so callers need no Set after an Add.
        PlayerData.LastReceivedDailyMissionIDs.Add("m1");
        Assert.True(PlayerData.Stats["LastReceivedDailyMissionIDs"].IsDirty);
    }

    [Fact]
    public void Wrong_type_or_unknown_key_is_a_programming_error()
    {
        _game.InitializeStats();
        Assert.Throws<InvalidCastException>(() => PlayerStats.Get<string>("CurrencyAmount"));
        Assert.Throws<KeyNotFoundException>(() => PlayerStats.Get<int>("NoSuchStat"));
    }

    [Fact]
    public void Dirty_stats_are_written_one_frame_after_start_then_every_fifteen_seconds()
    {
        _game.InitializeStats();
        PlayerData.CurrencyAmount = 40;
        // The setter touches only the stat in memory; the store keeps the default until the first
        // pass.
        Assert.Equal(0, Prefs.GetInt("CurrencyAmount"));

        _game.Step();
        Assert.Equal(40, Prefs.GetInt("CurrencyAmount"));
        Assert.False(PlayerData.Stats["CurrencyAmount"].IsDirty);

        PlayerData.CurrencyAmount = 75;
        PlayerData.NewHouseSaveData.Add(new HouseSaveData());
        // 14.5 seconds after the first pass is just short of the interval; the extra second brings
        // it to 15.5 and the next pass has run.
        _game.RunSeconds(14.5);
        Assert.Equal(40, Prefs.GetInt("CurrencyAmount"));

        _game.RunSeconds(1);
        Assert.Equal(75, Prefs.GetInt("CurrencyAmount"));
        Assert.Equal("{\"_list\":[{\"Map\":0,\"HouseID\":\"\",\"ActiveCustomerData\":[],\"SlotSaveData\":[],\"WaitHoSaveData\":[],"
            + "\"BoughtHoData\":\"\",\"NumberOfCustomersAccepted\":0,\"IsGoldenFurnitureOpened\":false}]}", Prefs.GetString("NewHouseSaveData"));
    }

    [Fact]
    public void The_save_loop_goes_on_when_a_pass_fails()
    {
        _game.InitializeStats();
        // Uses up the early first pass, so the next one comes a full 15 seconds later.
        _game.Step();
        // A stat of a kind the store cannot write fails its pass; the others are still written, and later passes run.
        PlayerData.Stats["CurrencyAmount"] = new BrokenStat();
        // A pass looks only at dirty stats, so without the mark the broken one would never be
        // tried.
        PlayerData.Stats["CurrencyAmount"].IsDirty = true;
        PlayerData.GemAmount = 3;
        _game.RunSeconds(15.1);
        Assert.Equal(3, Prefs.GetInt("GemAmount"));
        Assert.True(_game.LogContains("could not be saved", LogLevel.Error));

        // A second pass shows that the loop itself survived, not just the pass with the failure.
        PlayerData.TicketAmount = 9;
        _game.RunSeconds(15.1);
        Assert.Equal(9, Prefs.GetInt("TicketAmount"));
    }

    private sealed class BrokenStat : BaseStat
    {
        public override Type GetStatType() => typeof(Guid);
        public override string Describe() => "broken";
    }

    [Fact]
    public void Every_stored_form_round_trips_through_a_restart()
    {
        _game.InitializeStats();
        var when = new DateTime(2031, 5, 6, 7, 8, 9, DateTimeKind.Local);
        PlayerData.CurrencyAmount = 1234;
        PlayerData.SoundEnabled = false;
        PlayerData.LastDailyLogin = when;
        PlayerData.LastComeBackNotificationID = "note-7";
        PlayerData.ClaimedDailyChests.Add(2);
        PlayerData.ClaimedDailyChests.Add(5);
        PlayerData.Discounts.Add(Discount.Discount40);
        PlayerData.TaskProgress.Add("task-a", 3);
        PlayerData.TaskProgress.Add("task-b", 8);
        PlayerData.UpgradeLevelDataList.Add(new UpgradeLevelData("Speed", 4));
        // The vote is the second argument here but the last field in the stored text checked
        // below.
        PlayerData.LastTenRank.Add(new CommitData(ObjectType.Taxi, 4, "ok", "Ann"));

        Assert.Equal("{\"_list\":[40]}", PlayerData.Stats["Discounts"].Get<ObservableList<Discount>>().ToJson());
        // Keys and values are two parallel arrays: the value at a position belongs to the key at
        // the same position.
        Assert.Equal("{\"_keys\":[\"task-a\",\"task-b\"],\"_values\":[3,8]}", ((StringStat)PlayerData.Stats["TaskProgress"]).Current);

        // Restart writes the dirty stats itself, so no save pass has to run first. The new world
        // then needs its stats initialised again.
        _game.Restart();
        _game.InitializeStats();

        Assert.Equal(1234, PlayerData.CurrencyAmount);
        Assert.False(PlayerData.SoundEnabled);
        Assert.Equal(when.Ticks, PlayerData.LastDailyLogin.Ticks);
        Assert.Equal(when.Ticks, Prefs.GetLong("LastDailyLogin"));
        Assert.Equal("note-7", PlayerData.LastComeBackNotificationID);
        Assert.Equal(new[] { 2, 5 }, PlayerData.ClaimedDailyChests);
        Assert.Equal(new[] { Discount.Discount40 }, PlayerData.Discounts);
        Assert.Equal(8, PlayerData.TaskProgress["task-b"]);
        Assert.Equal("Speed", PlayerData.UpgradeLevelDataList[0].UpgradeKey);
        Assert.Equal(4, PlayerData.UpgradeLevelDataList[0].UpgradeLevel);
        Assert.Equal(ObjectType.Taxi, PlayerData.LastTenRank[0].CustomerObjectType);
        Assert.Equal("{\"_list\":[{\"CustomerObjectType\":22,\"Commit\":\"ok\",\"CustomerName\":\"Ann\",\"Vote\":4}]}", Prefs.GetString("LastTenRank"));
        // Loading must not count as a change, or the first pass would write the whole save back.
        foreach (var stat in PlayerData.Stats.Values) Assert.False(stat.IsDirty);

        // The live list of a loaded stat still re-encodes itself; upgrade records are removed by value.
        PlayerData.ClaimedDailyChests.Remove(2);
        Assert.Equal("{\"_list\":[5]}", ((StringStat)PlayerData.Stats["ClaimedDailyChests"]).Current);
        Assert.True(PlayerData.UpgradeLevelDataList.Remove(new UpgradeLevelData("Speed", 4)));
        Assert.Equal("{\"_list\":[]}", ((StringStat)PlayerData.Stats["UpgradeLevelDataList"]).Current);
    }

    [Fact]
    public void A_stored_integer_out_of_bounds_loads_as_stored_and_clamps_at_the_next_set()
    {
        Prefs.SetInt("DailyLoginClaimCount", 9);
        _game.InitializeStats();
        // Loading does not clamp: 9 stays although the maximum is 6, until the next assignment
        // brings 8 down to 6.
        Assert.Equal(9, PlayerData.DailyLoginClaimCount);
        PlayerData.DailyLoginClaimCount = 8;
        Assert.Equal(6, PlayerData.DailyLoginClaimCount);
    }

    [Fact]
    public void A_date_stored_in_binary_form_loads_as_that_date()
    {
        var date = new DateTime(2024, 2, 3, 4, 5, 6, DateTimeKind.Utc);
        // ToBinary packs the UTC kind into the top bits, so this long is not the plain tick count;
        // the loader has to tell the two forms apart.
        Prefs.SetLong("LastDailyLogin", date.ToBinary());
        _game.InitializeStats();
        Assert.Equal(date.Ticks, PlayerData.LastDailyLogin.Ticks);
    }

    /// <summary>
    /// Three kinds of damage: text cut off in the middle, valid JSON of the wrong shape, and a
    /// value of the wrong type.
    /// </summary>
    [Theory]
    [InlineData("ClaimedDailyChests", "{\"_list\":[1,2", "{\"_list\":[]}")]
    [InlineData("ClaimedDailyChests", "{\"_list\":\"nope\"}", "{\"_list\":[]}")]
    [InlineData("TaskProgress", "{\"_keys\":[\"a\"],\"_values\":[\"x\"]}", "{\"_keys\":[],\"_values\":[]}")]
    public void A_damaged_entry_keeps_its_default_and_the_rest_of_the_save_loads(string key, string damaged, string defaultText)
    {
        Prefs.SetInt("CurrencyAmount", 500);
        Prefs.SetString("LastReceivedDailyMissionIDs", "{\"_list\":[\"d1\"]}");
        Prefs.SetString(key, damaged);
        _game.InitializeStats();

        Assert.True(_game.LogContains(key + " cannot be parsed", LogLevel.Error));
        Assert.Equal(500, PlayerData.CurrencyAmount);
        Assert.Equal(new[] { "d1" }, PlayerData.LastReceivedDailyMissionIDs);
        Assert.Equal(defaultText, ((StringStat)PlayerData.Stats[key]).Current);
        // The default is used in memory only. It is not marked dirty, so even a full save interval
        // leaves the damaged text in the store.
        Assert.Equal(damaged, Prefs.GetString(key));
        _game.RunSeconds(16);
        Assert.Equal(damaged, Prefs.GetString(key));
    }

    [Fact]
    public void An_entry_of_another_kind_keeps_the_default()
    {
        Prefs.SetString("PlayerLevel", "seven");
        Prefs.SetInt("GemAmount", 12);
        _game.InitializeStats();
        Assert.Equal(1, PlayerData.PlayerLevel);
        Assert.Equal(12, PlayerData.GemAmount);
        Assert.True(_game.LogContains("PlayerLevel cannot be parsed", LogLevel.Error));
    }

    /// <summary>
    /// A bare array is wrapped, spaces are dropped, and empty or null text gives an empty list.
    /// None of this marks the stat dirty.
    /// </summary>
    [Theory]
    [InlineData("[1,2,3]", "{\"_list\":[1,2,3]}")]
    [InlineData("{\"_list\" : [4]}", "{\"_list\":[4]}")]
    [InlineData("", "{\"_list\":[]}")]
    [InlineData(null, "{\"_list\":[]}")]
    public void A_list_stat_normalises_its_text(string? text, string current)
    {
        var stat = new ListStat<int>(text);
        Assert.Equal(current, stat.Current);
        Assert.False(stat.IsDirty);
    }

    [Fact]
    public void A_standalone_list_stat_of_records_re_encodes_and_takes_whole_texts()
    {
        var stat = new ListStat<StatTestRecord>("{\"_list\":[{\"name\":\"a\",\"count\":2,\"kind\":11}]}");
        Assert.Equal(ObjectType.Money, stat.Value[0].kind);
        int changed = 0;
        stat.Changed += () => changed++;
        var live = stat.Get<ObservableList<StatTestRecord>>();

        live.Add(new StatTestRecord { name = "b", count = 1, kind = ObjectType.UICoin });
        Assert.Equal("{\"_list\":[{\"name\":\"a\",\"count\":2,\"kind\":11},{\"name\":\"b\",\"count\":1,\"kind\":42}]}", stat.Current);
        Assert.Equal(1, changed);

        Assert.True(stat.Set("{\"_list\":[]}"));
        // Set refills the existing list instead of replacing it, so a reference taken earlier goes
        // on showing the current content.
        Assert.Same(live, stat.Value);
        Assert.Empty(live);
        // The same text again is no change, so Set gives false.
        Assert.False(stat.Set("{\"_list\":[]}"));
        Assert.Throws<InvalidCastException>(() => stat.Set(5));
    }
}
