using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>Runs the full-screen panels: one at a time; changing panels closes the old one first.</summary>
public class PanelManager : ContentManagerBase
{
    public PanelManager() => Logger = new VorLog("PanelManager", DebugLevels.Info);

    public PanelView? PreviousPanelView { get; private set; }
    public PanelView? ActivePanelView => ActiveView as PanelView;

    public PanelView? Open(string contentType) => Open(new PanelParams(contentType));

    public virtual PanelView? Open(PanelParams parameters)
    {
        if (ActiveView is not null)
        {
            Logger.Warning((ActiveParams?.ContentType ?? ActiveView.ContentType) + " is ALREADY opened. Close it or use ChangePanel");
            return null;
        }
        if (Initialize(parameters) is not PanelView panel) return null;
        panel.OpenPanel(parameters);
        return panel;
    }

    public void ChangePanel(string contentType) => ChangePanel(new PanelParams(contentType));

    public void ChangePanel(PanelParams parameters)
    {
        if (CompareActiveContentType(parameters.ContentType)) return;
        CloseAndDo(() => Open(parameters));
    }

    public override void Close()
    {
        base.Close();
        var panel = ActiveView;
        if (panel is null) return;
        panel.Close();
        panel.OnClosed();
    }

    public PanelView? GetPanelView(string contentType)
    {
        if (!Definitions.TryGetValue(contentType, out var view))
            throw new ArgumentException($"Content type {contentType} is not defined as a panel!");
        return view as PanelView;
    }

    public override void ContentClosed(bool success)
    {
        PreviousPanelView = ActiveView as PanelView;
        base.ContentClosed(success);
    }
}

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
