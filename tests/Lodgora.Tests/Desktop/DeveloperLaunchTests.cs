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
        _game.Host.ClearLog();
        new GameObject("Developer launch").AddComponent<DeveloperLaunch>().Open = name;
        _game.RunSeconds(2);

        Assert.Equal(popup, Nav.Popup!.ActivePopupView?.ContentType);
        Assert.Equal(popup is null ? 1 : 0, _game.Host.LogEntries.Count(e => e.Message.Contains("--open: no screen")));
        Assert.Empty(_game.Errors);
        Assert.Empty(Component.FindObjectsOfType<DeveloperLaunch>(true));
    }
}
