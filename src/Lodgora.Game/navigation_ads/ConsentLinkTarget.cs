using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>On the consent overlay's text: a tap on the text is passed to the overlay, which opens the link under the pointer.</summary>
public sealed class ConsentLinkTarget : Component, IPointerClickHandler
{
    public ConsentOverlay? Overlay;

    public void OnPointerClick(PointerEventData e) => Overlay?.OnPointerClick(e);
}
