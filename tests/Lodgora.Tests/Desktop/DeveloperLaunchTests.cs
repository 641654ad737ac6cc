/*
 * Adds a DeveloperLaunch component with a screen name in Open to a running town, steps the game
 * two seconds and checks what came of it. One test looks at the popup and the log, the other at
 * how the name LookPedestrians and a game master server that comes online later share GameConfig.
 * Both drive a GameTestHost made anew for each test case.
 */
using Lodgora.Desktop;
using Lodgora.Engine;
using Lodgora.Game;
using Lodgora.Tests.Foundation;
using Lodgora.Tests.Town;

namespace Lodgora.Tests.Desktop;

public sealed class DeveloperLaunchTests : IDisposable
{
    private readonly GameTestHost _game = new();

    public void Dispose() => _game.Dispose();

    [Theory]
    [InlineData("SettingsPopup", "SettingsPopup")]
    [InlineData("NoSuchScreen", null)]
    public void TheOpenOptionOpensANamedScreenOrSaysOnceThatThereIsNone(string name, string? popup)
    {
        new TownRun(_game);
        // Drops whatever was logged so far, so the count below covers only the launch.
        _game.Host.ClearLog();
        new GameObject("Developer launch").AddComponent<DeveloperLaunch>().Open = name;
        _game.RunSeconds(2);

        Assert.Equal(popup, Nav.Popup!.ActivePopupView?.ContentType);
        Assert.Equal(popup is null ? 1 : 0, _game.Host.LogEntries.Count(e => e.Message.Contains("--open: no screen")));
        Assert.Empty(_game.Errors);
        Assert.Empty(Component.FindObjectsOfType<DeveloperLaunch>(true));
    }

    [Fact]
    public void A_look_at_the_pedestrians_before_the_handshake_leaves_the_servers_settings_in_force_and_in_the_cache()
    {
        using var gm = new Lodgora.Tests.GameMaster.OnlineGame(_game, down: true);
        gm.ServeSettings("{\"SpawnVipRatio\":45}");
        new TownRun(_game);
        new GameObject("Developer launch").AddComponent<DeveloperLaunch>().Open = "LookPedestrians";
        _game.RunSeconds(2);
        Assert.True(GameConfig.RandomCharactersOnMap);
        // Nothing is cached yet, so the text found at the end was stored after this point.
        Assert.False(Prefs.HasKey(VorGmRemoteSettings.CacheKey));

        gm.ComeOnline();
        gm.RunUntilOnline();
        Assert.Equal(45, (int)GameConfig.SpawnVipRatio);
        // The served settings name only SpawnVipRatio, so this value must come through their
        // arrival unchanged.
        Assert.True(GameConfig.RandomCharactersOnMap);
        Assert.Equal("{\"SpawnVipRatio\":45}", Prefs.GetString(VorGmRemoteSettings.CacheKey));
    }
}
