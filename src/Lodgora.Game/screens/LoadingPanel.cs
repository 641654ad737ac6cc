namespace Lodgora.Game;

/// <summary>The start-up panel shown until the level has loaded; the HUD panel replaces it.</summary>
public class LoadingPanel : PanelView
{
    private bool _closedReported;

    public override void Open(PanelParams parameters)
    {
        _closedReported = false;
        base.Open(parameters);
        IsSuccess = false;
    }

    /// <summary>The base close, then the closed hook (once per opening, also when the panel manager closes it).</summary>
    public override void Close()
    {
        base.Close();
        OnClosed();
    }

    public override void OnClosed()
    {
        if (_closedReported) return;
        _closedReported = true;
        base.OnClosed();
    }
}
