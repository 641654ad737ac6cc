/*
 * Keeps one panel active at a time. Open refuses while a view is active, so switching goes through
 * ChangePanel, which closes first and then opens; ContentClosed remembers the outgoing panel.
 */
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
        // Asking for the type already active does nothing, so the new parameters are not applied.
        if (CompareActiveContentType(parameters.ContentType)) return;
        CloseAndDo(() => Open(parameters));
    }

    public override void Close()
    {
        base.Close();
        // Held in a local so that both calls reach the same view even if closing changes
        // ActiveView.
        var panel = ActiveView;
        if (panel is null) return;
        panel.Close();
        panel.OnClosed();
    }

    public PanelView? GetPanelView(string contentType)
    {
        // An unknown type throws, while a defined view that is not a PanelView yields null.
        if (!Definitions.TryGetValue(contentType, out var view))
            throw new ArgumentException($"Content type {contentType} is not defined as a panel!");
        return view as PanelView;
    }

    public override void ContentClosed(bool success)
    {
        // Read before the base call to record the view active on entry.
        PreviousPanelView = ActiveView as PanelView;
        base.ContentClosed(success);
    }
}
