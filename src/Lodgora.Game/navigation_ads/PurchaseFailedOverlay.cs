/*
 * Adds to an overlay view a public click handler that runs the inherited Close.
 */
using Lodgora.Engine;

namespace Lodgora.Game;

public class PurchaseFailedOverlay : OverlayView
{
    public void OnCloseClicked() => Close();
}
