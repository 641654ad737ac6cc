/*
 * Feeds JSON texts to the static RemoteSettings and checks what reaches the GameConfig variables,
 * the "settings" preference and the provider's initialised state. A text comes in through Receive,
 * the online way, or from the cached preference through StartOffline. Values change before these
 * calls return, while the initialised signal needs game time to pass, so the tests act, step the
 * host and then assert. The list tests at the end call RemoteListText directly, which falls back
 * to a built-in list when a text is unsuitable.
 */
using Lodgora.Engine;
using Lodgora.Game;

namespace Lodgora.Tests.Foundation;

public sealed class RemoteSettingsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so a case gets its own host,
    /// and Dispose ends it before the next case of this class begins.
    /// </summary>
    private readonly GameTestHost _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void Settings_arrive_update_the_table_cache_the_text_and_initialise_one_physics_step_later()
    {
        Assert.Equal(30, (int)GameConfig.SpawnVipRatio);
        Assert.Equal(2f, (float)GameConfig.InterstitialCheckInterval);
        int updates = 0, initialised = 0;
        GameConfig.SpawnVipRatio.ValueUpdated += () => updates++;
        var provider = RemoteSettings.Provider;
        provider.DoAfterInitialized(() => initialised++);

        const string text = "{\"SpawnVipRatio\":\"45\", \"MusicEnabled\":true}";
        RemoteSettings.Receive(text);

        Assert.Equal(45, (int)GameConfig.SpawnVipRatio);
        Assert.True(GameConfig.MusicEnabled);
        Assert.True(GameConfig.SpawnVipRatio.IsUpdated);
        // A key missing from the text leaves its variable unmarked, so IsUpdated tells a received
        // value from a built-in one.
        Assert.False(GameConfig.RewardedCargoEnabled.IsUpdated);
        Assert.Equal(1, updates);
        Assert.Equal(text, Prefs.GetString("settings"));
        Assert.False(provider.IsInitialized);

        // The signal is still pending after a single step; 0.05 seconds is long enough for it to
        // come.
        _game.Step();
        Assert.False(provider.IsInitialized);
        _game.RunSeconds(0.05);
        Assert.True(provider.IsInitialized);
        Assert.Equal(1, initialised);
        // Once the provider is initialised, a new callback runs inside the call itself, so the
        // count goes from 1 to 2 with no step between.
        provider.DoAfterInitialized(() => initialised++);
        Assert.Equal(2, initialised);

        // A variable created after the settings arrived still takes the received 45 in place of
        // its own default of 1.
        var late = new RemoteInt("SpawnVipRatio", 1);
        Assert.Equal(45, late.Value);
    }

    /// <summary>
    /// The json column is pasted in raw, so its inner quotes decide between a JSON string and a
    /// bare value. A received value that does not parse does not keep the built-in one: "abc" turns
    /// SpawnVipRatio from 30 into 0. For a bool, "TRUE" counts whatever its case, but "1" gives
    /// False.
    /// </summary>
    [Theory]
    [InlineData("SpawnVipRatio", "\"abc\"", "0")]
    [InlineData("SpawnVipRatio", "12", "12")]
    [InlineData("SpawnVipRatio", "45.0", "45")]
    [InlineData("CatchThiefMiniGameEnabled", "\"1\"", "False")]
    [InlineData("CatchThiefMiniGameEnabled", "\"TRUE\"", "True")]
    [InlineData("VipRatingRequirementFactor", "\"x\"", "0")]
    [InlineData("VipRatingRequirementFactor", "0.25", "0.25")]
    [InlineData("DisabledTasks", "7", "7")]
    [InlineData("DisabledTasks", "[1,2]", "[1,2]")]
    public void A_value_that_does_not_parse_gives_zero_false_or_the_text(string key, string json, string expected)
    {
        RemoteSettings.Receive("{\"" + key + "\":" + json + "}");
        // Lookup by name lets one theory cover variables of different types. Renaming a GameConfig
        // property breaks these rows at run time, not at compile time.
        var variable = (RemoteVariable)typeof(GameConfig).GetProperty(key)!.GetValue(null)!;
        Assert.Equal(expected, variable.ConvertToString());
    }

    [Fact]
    public void A_first_offline_start_without_a_cache_keeps_every_default()
    {
        // Assert.False also fails on null, so the nullable flag proves that the signal came and
        // carried false.
        bool? result = null;
        RemoteSettings.Provider.Initialized += ok => result = ok;
        RemoteSettings.StartOffline();
        _game.RunSeconds(0.1);

        Assert.False(RemoteSettings.Provider.IsRemoteSettingsReceived);
        Assert.True(RemoteSettings.Provider.IsInitialized);
        Assert.False(result);
        Assert.Equal(30, (int)GameConfig.SpawnVipRatio);
        Assert.False(GameConfig.SpawnVipRatio.IsUpdated);
    }

    [Fact]
    public void An_offline_start_uses_the_cache_and_a_later_handshake_updates_again()
    {
        Prefs.SetString("settings", "{\"SpawnVipRatio\":\"40\"}");
        int runs = 0, updates = 0;
        RemoteSettings.Provider.DoAfterInitialized(() => runs++);
        GameConfig.SpawnVipRatio.ValueUpdated += () => updates++;

        RemoteSettings.StartOffline();
        Assert.Equal(40, (int)GameConfig.SpawnVipRatio);
        _game.RunSeconds(60);
        Assert.True(RemoteSettings.Provider.IsInitialized);

        // The late text raises ValueUpdated a second time, for 40 and then 55, but the
        // DoAfterInitialized callback has been used up and runs stays at 1.
        RemoteSettings.Receive("{\"SpawnVipRatio\":\"55\"}");
        _game.RunSeconds(0.1);
        Assert.Equal(55, (int)GameConfig.SpawnVipRatio);
        Assert.Equal(2, updates);
        Assert.Equal(1, runs);
        Assert.True(RemoteSettings.Provider.IsInitialized);
        Assert.Equal("{\"SpawnVipRatio\":\"55\"}", Prefs.GetString("settings"));

        // Settings are taken online once per run.
        RemoteSettings.Receive("{\"SpawnVipRatio\":\"99\"}");
        Assert.Equal(55, (int)GameConfig.SpawnVipRatio);
    }

    [Fact]
    public void A_handshake_within_a_physics_step_of_the_offline_start_still_signals_initialised_after_it()
    {
        var signals = new List<(bool Success, double At)>();
        // The time is stored with each signal because the gap between the two is what this test
        // measures.
        RemoteSettings.Provider.Initialized += ok => signals.Add((ok, _game.World.Time.UnscaledTimeExact));
        RemoteSettings.StartOffline();
        _game.Step();
        RemoteSettings.Receive("{\"SpawnVipRatio\":\"55\"}");
        _game.RunSeconds(0.5);

        Assert.Equal([false, true], signals.Select(s => s.Success));
        // The second signal needs a full physics step of its own after the first; 1e-6 only
        // absorbs floating-point rounding.
        Assert.True(signals[1].At - signals[0].At >= Time.FixedDeltaTime - 1e-6, string.Join(", ", signals));
        Assert.Equal(55, (int)GameConfig.SpawnVipRatio);
        Assert.False(_game.LogContains("ALREADY exists"));
    }

    [Fact]
    public void After_an_online_start_a_lost_connection_takes_nothing_from_the_cache()
    {
        Prefs.SetString("settings", "{\"SpawnVipRatio\":\"40\"}");
        int updates = 0;
        GameConfig.SpawnVipRatio.ValueUpdated += () => updates++;
        RemoteSettings.Receive("{\"SpawnVipRatio\":\"55\"}");
        _game.RunSeconds(0.1);

        // Both status changes come after a text was received. Had either one read the cache, the
        // ratio would fall back to 40 and updates would reach 2.
        RemoteSettings.Provider.OnStatusChanged(3);
        RemoteSettings.Provider.OnStatusChanged(-1);
        _game.RunSeconds(0.1);
        Assert.Equal(55, (int)GameConfig.SpawnVipRatio);
        Assert.Equal(1, updates);
    }

    [Fact]
    public void A_settings_text_that_is_not_an_object_never_replaces_the_cached_copy()
    {
        // The cached 40 serves twice here: the unreadable text must not overwrite it, and Receive
        // falls back to it, so the ratio becomes 40 and not the built-in 30.
        Prefs.SetString("settings", "{\"SpawnVipRatio\":\"40\"}");
        RemoteSettings.Receive("<html>bad gateway</html>");

        Assert.True(_game.LogContains("cannot be parsed", LogLevel.Error));
        Assert.Equal("{\"SpawnVipRatio\":\"40\"}", Prefs.GetString("settings"));
        Assert.Equal(40, (int)GameConfig.SpawnVipRatio);
        _game.RunSeconds(0.1);
        Assert.True(RemoteSettings.Provider.IsInitialized);
    }

    [Fact]
    public void A_damaged_cache_starts_with_the_defaults()
    {
        // The JSON breaks off after the colon. An unreadable cache is logged as an error and then
        // treated like a missing one, and initialisation is still signalled, so code waiting for
        // it is not held up.
        Prefs.SetString("settings", "{\"SpawnVipRatio\":");
        RemoteSettings.StartOffline();
        _game.RunSeconds(0.1);
        Assert.True(_game.LogContains("cached remote settings cannot be parsed", LogLevel.Error));
        Assert.Equal(30, (int)GameConfig.SpawnVipRatio);
        Assert.True(RemoteSettings.Provider.IsInitialized);
    }

    [Fact]
    public void Zero_intervals_and_counts_from_the_server_never_divide_by_zero()
    {
        RemoteSettings.Receive("{\"FindHouseMiniGameKioskInterval\":\"0\",\"HouseSlotWithTicketInterval\":0,\"InterstitialCheckInterval\":\"0\"}");
        // The variable itself keeps the received 0; only Positive swaps in a usable number, such
        // as the built-in 2 for InterstitialCheckInterval. Code that divides by a setting has to
        // read it through Positive.
        Assert.Equal(0, (int)GameConfig.FindHouseMiniGameKioskInterval);
        Assert.Equal(50, GameConfig.FindHouseMiniGameKioskInterval.Positive);
        Assert.Equal(3, GameConfig.HouseSlotWithTicketInterval.Positive);
        Assert.Equal(2f, GameConfig.InterstitialCheckInterval.Positive);
        Assert.Equal(7 % 50, 7 % GameConfig.FindHouseMiniGameKioskInterval.Positive);
    }

    /// <summary>
    /// A result of nines means that the text was rejected. With three built-in items, SameAsBuiltIn
    /// takes exactly three and AtLeastBuiltIn also takes four, while even Any refuses an empty
    /// list. The key may stand without quotes.
    /// </summary>
    [Theory]
    [InlineData("{_list:[1,1.7,3]}", RemoteListCount.SameAsBuiltIn, new[] { 1f, 1.7f, 3f })]
    [InlineData("{\"_list\":[2,2,2]}", RemoteListCount.SameAsBuiltIn, new[] { 2f, 2f, 2f })]
    [InlineData("{_list:[1,2]}", RemoteListCount.SameAsBuiltIn, new[] { 9f, 9f, 9f })]
    [InlineData("{_list:[1,2,3,4]}", RemoteListCount.SameAsBuiltIn, new[] { 9f, 9f, 9f })]
    [InlineData("{_list:[1,2,3,4]}", RemoteListCount.AtLeastBuiltIn, new[] { 1f, 2f, 3f, 4f })]
    [InlineData("{_list:[1,2]}", RemoteListCount.AtLeastBuiltIn, new[] { 9f, 9f, 9f })]
    [InlineData("{_list:[]}", RemoteListCount.Any, new[] { 9f, 9f, 9f })]
    [InlineData("{_list:[1,", RemoteListCount.Any, new[] { 9f, 9f, 9f })]
    [InlineData("", RemoteListCount.Any, new[] { 9f, 9f, 9f })]
    public void List_texts_keep_the_built_in_list_unless_they_parse_with_a_suitable_count(string text, RemoteListCount rule, float[] expected)
    {
        var result = RemoteListText.Read(text, new[] { 9f, 9f, 9f }, rule, "GroupCustomerOfferDayMultiplier");
        Assert.Equal(expected, result);
        // No accepted row starts with 9, so the first item tells the rejected rows apart, and the
        // warning must appear in exactly those.
        Assert.Equal(expected[0] == 9f, _game.LogContains("GroupCustomerOfferDayMultiplier cannot be parsed", LogLevel.Warning));
    }

    [Fact]
    public void The_built_in_list_settings_read_as_their_lists()
    {
        // The fallback lists hold only zeros or ones, so a match with the real numbers cannot come
        // from the fallback.
        Assert.Equal(new[] { 50, 135, 300, 750, 1500, 3500 }, RemoteListText.Read(GameConfig.IAPGemRewards, new int[6], RemoteListCount.SameAsBuiltIn));
        Assert.Equal(new[] { 3.5f, 4f, 4.5f }, RemoteListText.ReadCommaSeparated(GameConfig.VipRatingRequirementList, new[] { 1f, 1f, 1f }, RemoteListCount.SameAsBuiltIn, "VipRatingRequirementList"));
        // Three items would suit the count, so it is the "x" that rejects the text, and the good
        // numbers beside it are dropped too.
        Assert.Equal(new[] { 1f, 1f, 1f }, RemoteListText.ReadCommaSeparated("3.5,x,4", new[] { 1f, 1f, 1f }, RemoteListCount.SameAsBuiltIn, "VipRatingRequirementList"));
        Assert.Equal("{_list:[1,1.7,3]}", (string)GameConfig.GroupCustomerOfferDayMultiplier);
    }
}
