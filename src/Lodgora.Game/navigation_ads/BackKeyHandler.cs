using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>
/// The back key (Escape on the desktop). A press closes what is on top as its close button would: an overlay with a
/// close button (the language list, a purchase message) first, then the popup; with no popup up it slides an open
/// phone (rank, upgrades, the house store) away; otherwise it goes to the navigation's handler.
/// </summary>
public sealed class BackKeyHandler : Component
{
    protected override void Update()
    {
        if (!Input.BackPressed) return;
        if (CloseClosableOverlay()) return;
        if (Nav.Popup?.ActivePopupView is null && CloseOpenPhone()) return;
        Nav.HandleEscapeButton();
    }

    private static bool CloseClosableOverlay()
    {
        switch (Nav.Overlay?.ActiveView)
        {
            case LanguagesOverlay languages: languages.OnCloseButtonClicked(); return true;
            case PurchaseSuccessOverlay success: success.OnCloseClicked(); return true;
            case PurchaseFailedOverlay failed: failed.OnCloseClicked(); return true;
            default: return false;
        }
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
