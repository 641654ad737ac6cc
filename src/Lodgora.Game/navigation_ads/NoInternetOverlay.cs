/*
 * Ties the overlay's lifetime to the connection: opening subscribes to status changes, and closing
 * or destroying unsubscribes.
 */
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>Shown while offline; closes itself as soon as the connection returns.</summary>
public class NoInternetOverlay : OverlayView
{
    private bool _listening;

    public override void Open(OverlayParams parameters)
    {
        Listen(true);
        base.Open(parameters);
    }

    public override void Close()
    {
        Listen(false);
        base.Close();
    }

    private void Listen(bool on)
    {
        // Removing first makes the call repeatable: opening twice still leaves one handler, and
        // removing an absent one does nothing.
        InternetConnectionController.StatusChanged -= OnStatusChanged;
        if (on) InternetConnectionController.StatusChanged += OnStatusChanged;
        _listening = on;
    }

    protected override void OnDestroy()
    {
        if (_listening) Listen(false);
        base.OnDestroy();
    }

    private void OnStatusChanged(bool connected)
    {
        if (!connected || !IsShown) return;
        // Goes through the manager when this is its active view, otherwise closes directly.
        if (Nav.Overlay is { } overlays && ReferenceEquals(overlays.ActiveView, this)) overlays.Close();
        else Close();
    }
}
