using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>
/// The back key (Escape on the desktop). A press closes the popup on top; with no popup up it slides an open phone
/// (rank, upgrades, the house store) away as its close button does; otherwise it goes to the navigation's handler.
/// </summary>
public sealed class BackKeyHandler : Component
{
    protected override void Update()
    {
        if (!Input.BackPressed) return;
        if (Nav.Popup?.ActivePopupView is null && CloseOpenPhone()) return;
        Nav.HandleEscapeButton();
    }

    private static bool CloseOpenPhone()
    {
        foreach (var phone in FindObjectsOfType<PhonePanelBase>())
            if (phone.IsOpen) { phone.Close(); return true; }
        foreach (var store in FindObjectsOfType<StorePanel>())
            if (store.IsOpen) { store.CloseStore(); return true; }
        return false;
    }
}
