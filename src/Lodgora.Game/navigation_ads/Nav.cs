using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>The navigation facade: the scene's popup, panel and overlay managers, and the back-key handler.</summary>
public class Nav : CorNavigation
{
    // the managers found in the run's scene, and the time of the run's last back press on the main menu
    private sealed class RunState
    {
        public PopupManager? Popup;
        public PanelManager? Panel;
        public OverlayManager? Overlay;
        public DateTime LastQuitRequest = DateTime.MinValue;
    }

    private static RunState S => World.Current.Services.Get<RunState>();

    public static PopupManager? Popup => World.HasCurrent ? Find(ref S.Popup) : null;
    public static PanelManager? Panel => World.HasCurrent ? Find(ref S.Panel) : null;
    public static OverlayManager? Overlay => World.HasCurrent ? Find(ref S.Overlay) : null;

    private static T? Find<T>(ref T? cache) where T : ContentManagerBase
    {
        if (cache is not null && Alive(cache) && cache.World == World.Current) return cache;
        cache = World.Current.FindObjectOfType<T>(true);
        return cache;
    }

    /// <summary>
    /// The back key: closes a closable popup, then returns to the main menu panel (when the game has one) or, pressed
    /// twice there within 1 s, quits.
    /// </summary>
    public static void HandleEscapeButton()
    {
        var popups = Popup;
        if (popups?.ActivePopupView is { } popup && popup.CloseButton.Exists) popups.Close();
        var panels = Panel;
        if (panels?.ActiveView is null) return;
        if (panels.CompareActiveContentType(CommonContentTypes.MainMenuPanel))
        {
            var state = S;
            var now = DeviceClock.UtcNow;
            double sinceLast = (now - state.LastQuitRequest).TotalMilliseconds;
            if (sinceLast is >= 0 and < 1000) Application.Quit();
            else state.LastQuitRequest = now;
        }
        // a game without a main menu stays where it is: closing its only panel would leave no screen at all
        else if (panels.Definitions.ContainsKey(CommonContentTypes.MainMenuPanel)) panels.ChangePanel(CommonContentTypes.MainMenuPanel);
    }
}
