/*
 * Drives the developer console through its F1 key, its fields and its buttons, and checks what
 * they do to the player's data, the game-master server, the save file and the screen. Most tests
 * start a game on a test host, install DeveloperTools and step a frame after each key so the
 * console can react. The test of clearing preferences instead runs the whole desktop program on a
 * temporary data folder, because it is about what the save on quitting leaves on disk.
 */
using System.Numerics;
using Lodgora.Engine;
using Lodgora.Game;
using Lodgora.PhoneServices;
using Lodgora.Tests.Foundation;
using Lodgora.Tests.GameMaster;
using Lodgora.Tests.Town;

namespace Lodgora.Tests.Screens;

public sealed class DeveloperOptionsTests : IDisposable
{
    private readonly GameTestHost _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// The tools go in after the game has started, and one frame lets them set themselves up before
    /// a key is pressed.
    /// </summary>
    private DeveloperTools StartWithTools()
    {
        new TownRun(_game);
        var tools = DeveloperTools.Install();
        _game.Step();
        return tools;
    }

    private DebugConsole OpenConsole(DeveloperTools tools)
    {
        _game.Host.PressKey(Key.F1);
        _game.Step();
        Assert.True(tools.Console!.IsShown);
        return tools.Console;
    }

    [Fact]
    public void F1_opens_the_page_grouped_by_category_with_values_fields_and_buttons()
    {
        var tools = StartWithTools();
        Assert.False(tools.Console!.IsShown);
        var console = OpenConsole(tools);
        var entries = console.Entries;
        Assert.Equal(DeveloperOptions.BuildCategory, entries[0].Category);
        // Compares the order as well as the names, so moving an option within its category breaks
        // this test.
        Assert.Equal(new[] { "ABTestId", "ABTestGroup", "Update AbTest", "Clear AbTest" }, entries.Where(e => e.Category == "AbTest").Select(e => e.Label));
        Assert.Equal(DebugConsole.EntryKind.Value, console.Find("PlayerId")!.Kind);
        Assert.Equal(DebugConsole.EntryKind.Number, console.Find("Coin Amount")!.Kind);
        Assert.Equal(DebugConsole.EntryKind.Choice, console.Find("DiscountToAdd")!.Kind);
        Assert.Equal(DebugConsole.EntryKind.Switch, console.Find("ForceCustomBuildNumberUsage")!.Kind);
        Assert.Equal(DebugConsole.EntryKind.Button, console.Find("UnlockAllSkins")!.Kind);
        Assert.Equal(DebugConsole.DefaultCategory, console.Find("Nationality")!.Category);
        // offline the game-master player id is not known yet
        Assert.Equal("Not Initialized yet.", tools.Options!.PlayerId);
        Assert.Contains("League Name: " + GameOverScreensBuilder.Leagues[0].LeagueName, tools.Options.LeagueData);
        // The same key closes the page again.
        _game.Host.PressKey(Key.F1);
        _game.Step();
        Assert.False(console.IsShown);
    }

    [Fact]
    public void Without_the_development_tools_F1_shows_nothing()
    {
        new TownRun(_game);
        _game.Host.PressKey(Key.F1);
        _game.Step();
        // Looks for the console itself rather than for an open page: without Install the key must
        // not even create one.
        Assert.Null(Component.FindObjectOfType<DebugConsole>(true));
    }

    /// <summary>
    /// An expected value of -1 stands for refused input: Write returns false and the wallet keeps
    /// its old amount. For 1234, Write returns true and the wallet holds 1234.
    /// </summary>
    [Theory]
    [InlineData("1234", 1234)]
    [InlineData("12x", -1)]
    public void The_coin_field_sets_the_wallet_and_refuses_what_is_no_number(string typed, int expected)
    {
        var tools = StartWithTools();
        var console = OpenConsole(tools);
        int before = PlayerData.CurrencyAmount;
        var field = console.Find("Coin Amount")!;
        bool ok = console.Write(field, typed);
        Assert.Equal(expected >= 0, ok);
        Assert.Equal(expected >= 0 ? expected : before, PlayerData.CurrencyAmount);
        Assert.Equal(PlayerData.CurrencyAmount, tools.Options!.CoinAmount);
    }

    [Fact]
    public void UnlockAllSkins_owns_every_skin_once()
    {
        var tools = StartWithTools();
        // A skin that is locked and partly paid for, with 2 videos watched. Unlocking has to
        // update this record, not add a second one for Cat, and set its count back to 0.
        PlayerData.SkinSaveData.Add(new SkinSaveData(SkinType.Cat, false, 2));
        var console = OpenConsole(tools);
        var unlock = console.Find("UnlockAllSkins")!;
        // The button may lie outside the visible part of the list, so it is revealed and a frame
        // is stepped before the tap.
        console.Reveal(unlock);
        _game.Step();
        _game.Host.Tap(unlock.Control!);
        // Both sides are sorted, so the order of the records doesn't matter, but a missing or
        // doubled skin fails.
        Assert.Equal(Enum.GetValues<SkinType>().Order(), PlayerData.SkinSaveData.Select(r => r.SkinType).Order());
        Assert.All(PlayerData.SkinSaveData, r => Assert.Equal((true, 0), (r.IsUnlocked, r.WatchedRewardedCount)));
    }

    [Fact]
    public void The_fake_cursor_steps_through_its_pictures_with_K_and_L()
    {
        var tools = StartWithTools();
        tools.Cursor!.GameObject.SetActive(true);
        _game.Step();
        // The fake cursor hides the system's while it is active; the end of the test checks that
        // the system's comes back.
        Assert.False(Screen.CursorVisible);
        _game.Host.PressKey(Key.K);
        _game.Step();
        Assert.Equal(1, tools.Cursor.Current);
        _game.Host.PressKey(Key.L);
        _game.Step();
        _game.Host.PressKey(Key.L);
        _game.Step();
        // Two presses of L from picture 1 end on picture 1 again; stepping back and stopping at
        // picture 0 would fail here.
        Assert.Equal(1, tools.Cursor.Current);
        tools.Cursor.GameObject.SetActive(false);
        Assert.True(Screen.CursorVisible);
    }
}

public sealed class DeveloperAbTestTests : IDisposable
{
    private readonly GameTestHost _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void Clear_AbTest_posts_zero_and_zero_to_the_local_server_then_clears_the_save_and_quits()
    {
        var gm = new OnlineGame(_game);
        try
        {
            gm.Link();
            new Lodgora.Tests.Startup.StartupRun(_game).RunToLateInitialized();
            gm.RunUntilOnline(3);
            // Starts from 5 and 2, so the 0 and 0 awaited below can come from nothing but the
            // button's request.
            gm.Server.Store.SetAbTest(VorGm.PlayerId, 5, 2);
            var tools = DeveloperTools.Install();
            _game.Host.PressKey(Key.F1);
            _game.Step();
            var clear = tools.Console!.Find("Clear AbTest")!;
            tools.Console.Reveal(clear);
            _game.Step();
            _game.Host.Tap(clear.Control!);
            // The request travels while frames run, so the test polls the server's store, and then
            // separately waits for the quit.
            Assert.True(_game.Host.RunUntil(() => gm.Server.Store.GetAbTest(VorGm.PlayerId) == (0, 0), 5));
            Assert.True(_game.Host.RunUntil(() => _game.World.App.QuitRequested, 3));
        }
        finally { gm.Dispose(); }
    }
}

public sealed class DeveloperClearPreferencesTests : IDisposable
{
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("lodgora-clear-");

    public void Dispose()
    {
        // A file still held open must not fail a test that has otherwise passed.
        try { _dir.Delete(true); } catch (IOException) { }
    }

    /// <summary>The game with its development tools; once the level is up the player earns money (saved, then more unsaved) and presses "Clear Preferences".</summary>
    private sealed class ClearingPlayer : Lodgora.Desktop.IGameEntry
    {
        /// <summary>
        /// Stays -1 if Clear did not run or the save has no such key, which the test's check for
        /// more than 0 catches.
        /// </summary>
        public int SavedMoney = -1;

        public void Load(World world, Lodgora.Desktop.LaunchOptions options)
        {
            new Lodgora.Desktop.LodgoraGame().Load(world, options);
            var previous = World.HasCurrent ? World.Current : null;
            // The handler is added while the given world is current, so that it belongs to that
            // world's level. Afterwards the world that was current before, if there was one, is
            // put back.
            World.Current = world;
            LevelBehaviour.LateInitialized += () => CoroutineController.DoAfterGivenTime(1f, Clear);
            if (previous is not null) World.Current = previous;
        }

        private void Clear()
        {
            PlayerData.GainCurrency(700, "House", AccrualType.Earned);
            // Waits until the 700 is on disk. The 300 and the level gained below stay unsaved, so
            // there are changes left that a save on quitting could write back.
            PlayerStats.SaveDirtyStats(waitForWrite: true);
            SavedMoney = Prefs.GetInt("CurrencyAmount", -1);
            PlayerData.GainCurrency(300, "House", AccrualType.Earned);
            PlayerData.PlayerLevel += 1;
            var console = Component.FindObjectOfType<DeveloperTools>(true)!.Console!;
            console.Show(true);
            // Runs the entry directly instead of tapping its button, as no frame passes between
            // showing the page and the command.
            console.Run(console.Find("Clear Preferences")!);
        }
    }

    [Fact]
    public void Clear_Preferences_leaves_an_empty_save_that_the_quit_save_does_not_fill_again()
    {
        var player = new ClearingPlayer();
        string prefs = Path.Combine(_dir.FullName, "prefs.json");
        // A real run without a window, capped at 3600 frames. The closed port and the missing
        // credentials file keep the game offline.
        int code = Lodgora.Desktop.Program.Run(["--headless", "--dev", "--frames", "3600", "--data-dir", _dir.FullName,
            "--gm-url", "http://127.0.0.1:" + LocalServer.ClosedPort(), "--gm-credentials", Path.Combine(_dir.FullName, "none.json")], player);

        Assert.Equal(0, code);
        // Without this check the test would also pass if the money had not been saved in the first
        // place.
        Assert.True(player.SavedMoney > 0, "the money was never saved before the clear");
        // Opened anew from the file, so it shows what the program left on disk and not what it
        // held in memory.
        var saved = PreferencesStore.Open(prefs);
        Assert.False(saved.HasKey("CurrencyAmount"), "the quit wrote the money back into the cleared save");
        Assert.Equal(0, saved.Count);
    }
}

public sealed class DeveloperPageBannerTests : IDisposable
{
    private readonly Lodgora.Tests.Ads.AdsGame _ads = new();

    public void Dispose() => _ads.Dispose();

    [Fact]
    public void The_options_page_lies_over_the_ad_banner_opaque_and_its_list_runs_to_the_bottom_of_the_screen()
    {
        _ads.Start();
        // The page can be judged against the banner only once the banner is up, which may take
        // many frames.
        Assert.True(_ads.Host.RunUntil(() => _ads.Network.IsBannerDisplayed, 60), "the banner never came up");
        var tools = DeveloperTools.Install();
        _ads.Host.PressKey(Key.F1);
        _ads.Game.Step();
        Assert.True(tools.Console!.IsShown);

        var list = _ads.Host.World.Ui.BuildDrawList();
        var screen = new Vector2(_ads.Host.World.Screen.Width, _ads.Host.World.Screen.Height);
        // -1 means not found. The list is in drawing order, so a higher index lies on top.
        int banner = -1, back = -1;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            // The banner's text may be broken over two lines, so line breaks count as spaces. A
            // later match replaces an earlier one, so a banner drawn again above the page makes
            // the check of back against banner fail.
            if (c.Kind == UiDrawKind.Text && c.Text?.Replace("\n", " ") == "Sample banner · simulated ads network") banner = i;
            // Takes the first rectangle after the banner that is fully opaque and covers the
            // screen from corner to corner; a see-through or smaller one would let the banner
            // show.
            if (back < 0 && c.Kind == UiDrawKind.Rect && c.Color.A >= 1f && c.Rect.X <= 0 && c.Rect.Y <= 0 && c.Rect.XMax >= screen.X && c.Rect.YMax >= screen.Y && i > banner && banner >= 0) back = i;
        }
        Assert.True(banner >= 0, "the banner is not drawn");
        Assert.True(back > banner, "no opaque page is drawn over the whole screen after the banner");
        Assert.Contains(list.Skip(back), c => c.Kind == UiDrawKind.Text && c.Text == "Options");
        // The first clip after the page's background is taken as the list's; its lower edge may
        // miss the bottom of the screen by 1 at most.
        var clip = list.Skip(back).First(c => c.Kind == UiDrawKind.PushClip);
        Assert.Equal(screen.Y, clip.Rect.YMax, 1f);
    }
}
