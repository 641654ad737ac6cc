namespace Lodgora.Game;

/// <summary>The content types of the ad screens.</summary>
public static class AdContentTypes
{
    public const string AdsNotReadyOverlay = "AdsNotReadyOverlay";
    public static readonly string ConsentOverlay;

    static AdContentTypes() => ConsentOverlay = "ConsentOverlay";
}
