/*
 * Raises the update-required signal on a started game and taps the button of the popup it brings
 * up. The opened address must be the store page address followed by the app store id, or by the
 * application identifier when no id was set. The device records opened addresses instead of
 * showing them.
 */
using Lodgora.Engine;
using Lodgora.Game;
using Lodgora.Tests.Foundation;
using Lodgora.Tests.Startup;

namespace Lodgora.Tests.Navigation;

public sealed class UpdateRequiredPopupTests : IDisposable
{
    private readonly GameTestHost _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void Its_button_opens_the_store_page_of_the_app_store_id_of_the_game_settings()
    {
        new StartupRun(_game).RunToLateInitialized();
        _game.RunSeconds(0.6);
        VorGm.StorePageAddress = "http://127.0.0.1:9/store/";
        // The characters that would split the address are escaped, "/" to %2F, "?" to %3F and "="
        // to %3D, so the id stays one path segment.
        VorGm.GameSettings.appStoreId = "com.lodgora.game/../other?x=1";

        VorGmControllerBase.RaiseUpdateRequired();
        // Waits for the right popup and for the end of its animation in one pattern.
        Assert.True(_game.Host.RunUntil(() => Nav.Popup!.ActivePopupView is UpdateRequiredPopup { IsAnimating: false }, 3));
        var popup = Nav.Popup!.ActivePopupView!;
        _game.Host.Tap(NavigationScene.Find(popup.GameObject, "UpdateButton"));

        var device = (HeadlessDevice)Platform.Device;
        Assert.Equal(["http://127.0.0.1:9/store/com.lodgora.game%2F..%2Fother%3Fx%3D1"], device.OpenedUrls);
        // the popup stays: the game cannot be played in this version
        _game.Host.RunSeconds(1);
        Assert.Same(popup, Nav.Popup.ActivePopupView);
    }

    [Fact]
    public void On_this_platform_the_app_store_id_is_the_application_identifier()
    {
        new StartupRun(_game).RunToLateInitialized();
        _game.RunSeconds(0.6);
        VorGm.StorePageAddress = "http://127.0.0.1:9/store/";
        VorGmControllerBase.RaiseUpdateRequired();
        Assert.True(_game.Host.RunUntil(() => Nav.Popup!.ActivePopupView is UpdateRequiredPopup { IsAnimating: false }, 3));
        _game.Host.Tap(NavigationScene.Find(Nav.Popup!.ActivePopupView!.GameObject, "UpdateButton"));
        // No app store id is set in this test, so the address has to end in the identifier.
        Assert.Equal(["http://127.0.0.1:9/store/" + Application.Identifier], ((HeadlessDevice)Platform.Device).OpenedUrls);
    }
}
