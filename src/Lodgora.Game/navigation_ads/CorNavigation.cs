using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>Scene component holding the navigation's three managers (the facade itself finds them by type).</summary>
public class CorNavigation : Component
{
    public PopupManager? PopupManager;
    public PanelManager? PanelManager;
    public OverlayManager? OverlayManager;
}
