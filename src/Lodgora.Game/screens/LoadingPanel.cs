namespace Lodgora.Game;

/// <summary>The start-up panel shown until the level has loaded; the HUD panel replaces it.</summary>
public class LoadingPanel : PanelView
{
    public override void Open(PanelParams parameters)
    {
        base.Open(parameters);
        IsSuccess = false;
    }
}
