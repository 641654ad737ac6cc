/*
 * Gives this overlay view a public click handler, which only calls the inherited Close.
 */
using Lodgora.Engine;

namespace Lodgora.Game;

public class PurchaseSuccessOverlay : OverlayView
{
    public void OnCloseClicked() => Close();
}
