namespace Lodgora.Game;

/// <summary>The overlay that covers the screens while an async popup loads its content.</summary>
public class LoadingOverlay : OverlayView { }
