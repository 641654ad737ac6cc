using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>The link words of the consent overlay: a tap on them is a tap on the link.</summary>
public sealed class ConsentLinkTarget : Component, IPointerClickHandler
{
    public ConsentOverlay? Overlay;

    public void OnPointerClick(PointerEventData e) => Overlay?.OnPointerClick(e);
}
