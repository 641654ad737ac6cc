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
        Assert.Null(Component.FindObjectOfType<DebugConsole>(true));
    }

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
        PlayerData.SkinSaveData.Add(new SkinSaveData(SkinType.Cat, false, 2));
        var console = OpenConsole(tools);
        var unlock = console.Find("UnlockAllSkins")!;
        console.Reveal(unlock);
        _game.Step();
        _game.Host.Tap(unlock.Control!);
        Assert.Equal(Enum.GetValues<SkinType>().Order(), PlayerData.SkinSaveData.Select(r => r.SkinType).Order());
        Assert.All(PlayerData.SkinSaveData, r => Assert.Equal((true, 0), (r.IsUnlocked, r.WatchedRewardedCount)));
    }

    [Fact]
    public void The_fake_cursor_steps_through_its_pictures_with_K_and_L()
    {
        var tools = StartWithTools();
        tools.Cursor!.GameObject.SetActive(true);
        _game.Step();
        Assert.False(Screen.CursorVisible);
        _game.Host.PressKey(Key.K);
        _game.Step();
        Assert.Equal(1, tools.Cursor.Current);
        _game.Host.PressKey(Key.L);
        _game.Step();
        _game.Host.PressKey(Key.L);
        _game.Step();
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
            gm.Server.Store.SetAbTest(VorGm.PlayerId, 5, 2);
            var tools = DeveloperTools.Install();
            _game.Host.PressKey(Key.F1);
            _game.Step();
            var clear = tools.Console!.Find("Clear AbTest")!;
            tools.Console.Reveal(clear);
            _game.Step();
            _game.Host.Tap(clear.Control!);
            Assert.True(_game.Host.RunUntil(() => gm.Server.Store.GetAbTest(VorGm.PlayerId) == (0, 0), 5));
            Assert.True(_game.Host.RunUntil(() => _game.World.App.QuitRequested, 3));
        }
        finally { gm.Dispose(); }
    }
}
