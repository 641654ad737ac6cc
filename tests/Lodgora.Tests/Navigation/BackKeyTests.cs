using Lodgora.Engine;
using Lodgora.Game;
using Lodgora.Tests.Foundation;
using Lodgora.Tests.Startup;

namespace Lodgora.Tests.Navigation;

public sealed class BackKeyTests : IDisposable
{
    private readonly GameTestHost _game = new();

    public void Dispose() => _game.Dispose();

    private void PressBack()
    {
        _game.World.Ui.KeyDown(Key.Escape);
        _game.Step();
        _game.World.Ui.KeyUp(Key.Escape);
        _game.Step();
    }

    [Fact]
    public void TheBackKeyClosesTheSettingsPopupAndThenLeavesTheTownAsItIs()
    {
        var run = new StartupRun(_game);
        run.RunToLateInitialized();
        _game.RunSeconds(0.5);
        _game.Host.Tap(run.Scene.Hud.GetComponentInChildren<SettingsButtonElement>()!.GameObject);
        Assert.True(_game.Host.RunUntil(() => Nav.Popup!.ActivePopupView?.ContentType == GameContentTypes.SettingsPopup, 2));
        _game.RunSeconds(0.5);

        PressBack();
        Assert.True(_game.Host.RunUntil(() => Nav.Popup!.ActiveView is null, 2), "the back key left the settings open");

        // no main menu to go back to: the town and its HUD stay
        PressBack();
        _game.RunSeconds(1);
        Assert.True(Nav.Panel!.CompareActiveContentType(GameContentTypes.InGamePanel));
        Assert.True(run.Scene.Hud.GameObject.ActiveInHierarchy);
        Assert.Empty(_game.Errors);
    }
}
