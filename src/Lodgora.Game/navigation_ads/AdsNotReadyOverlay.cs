namespace Lodgora.Game;

/// <summary>Tells the player that no video could be found just now.</summary>
public class AdsNotReadyOverlay : OverlayView { }
