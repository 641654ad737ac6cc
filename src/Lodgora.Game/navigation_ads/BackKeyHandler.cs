using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>The back key (Escape on the desktop): each press goes to the navigation's back-key handler.</summary>
public sealed class BackKeyHandler : Component
{
    protected override void Update()
    {
        if (Input.BackPressed) Nav.HandleEscapeButton();
    }
}
