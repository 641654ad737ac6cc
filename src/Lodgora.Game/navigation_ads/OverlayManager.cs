using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>Runs the overlays: one at a time, above panels and popups.</summary>
public class OverlayManager : ContentManagerBase
{
    public OverlayView? PreviousOverlayView { get; private set; }
    public OverlayView? ActiveOverlayView => ActiveView as OverlayView;

    /// <summary>Opens an overlay by content type; refused while another overlay is shown.</summary>
    public OverlayView? Open(string contentType)
    {
        if (ActiveView is not null)
        {
            Logger.Warning($"Can NOT open {contentType} overlay because {ActiveParams?.ContentType ?? ActiveView.ContentType} is ALREADY active!");
            return null;
        }
        return Open(new OverlayParams(contentType));
    }

    /// <summary>
    /// Opens an overlay whatever is shown: an overlay that is shown is closed at once (without animation)
    /// first, so that it neither stays on screen nor later clears the new one from the manager.
    /// </summary>
    public virtual OverlayView? Open(OverlayParams parameters)
    {
        if (FindDefinition(parameters.ContentType) is null)
        {
            Initialize(parameters);
            return null;
        }
        if (ActiveView is OverlayView shown)
        {
            base.Close();
            shown.CloseNow();
        }
        if (Initialize(parameters) is not OverlayView overlay) return null;
        overlay.OpenOverlay(parameters);
        return overlay;
    }

    public override void Close()
    {
        base.Close();
        ActiveView?.Close();
    }

    public void CloseButtonClicked()
    {
        if (ActiveView is OverlayView o) o.CloseButtonClicked();
        else Logger.Warning("ActivePopupView is NULL!");
    }

    public OverlayView? GetOverlayView(string contentType) => FindDefinition(contentType) as OverlayView;

    public override void ContentClosed(bool success)
    {
        PreviousOverlayView = ActiveView as OverlayView;
        base.ContentClosed(success);
    }
}
