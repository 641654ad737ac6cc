using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>Scene component holding the navigation's three managers (the facade itself finds them by type).</summary>
public class CorNavigation : Component
{
    public PopupManager? PopupManager;
    public PanelManager? PanelManager;
    public OverlayManager? OverlayManager;
}

/// <summary>The navigation facade: the scene's popup, panel and overlay managers, and the back-key handler.</summary>
public class Nav : CorNavigation
{
    private static PopupManager? s_popup;
    private static PanelManager? s_panel;
    private static OverlayManager? s_overlay;
    private static DateTime s_lastQuitRequest = DateTime.MinValue;

    public static PopupManager? Popup => Find(ref s_popup);
    public static PanelManager? Panel => Find(ref s_panel);
    public static OverlayManager? Overlay => Find(ref s_overlay);

    private static T? Find<T>(ref T? cache) where T : ContentManagerBase
    {
        if (!World.HasCurrent) return null;
        if (cache is not null && Alive(cache) && cache.World == World.Current) return cache;
        cache = World.Current.FindObjectOfType<T>(true);
        return cache;
    }

    /// <summary>The back key: closes a closable popup, then returns to the main menu panel or, pressed twice there within 1 s, quits.</summary>
    public static void HandleEscapeButton()
    {
        var popups = Popup;
        if (popups?.ActivePopupView is { } popup && popup.CloseButton.Exists) popups.Close();
        var panels = Panel;
        if (panels?.ActiveView is null) return;
        if (panels.CompareActiveContentType(CommonContentTypes.MainMenuPanel))
        {
            var now = DeviceClock.UtcNow;
            if ((now - s_lastQuitRequest).TotalMilliseconds < 1000) Application.Quit();
            else s_lastQuitRequest = now;
        }
        else panels.ChangePanel(CommonContentTypes.MainMenuPanel);
    }
}
