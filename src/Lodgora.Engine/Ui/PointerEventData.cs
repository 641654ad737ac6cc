using System.Numerics;

namespace Lodgora.Engine;

/// <summary>One pointer (finger or mouse) as the UI sees it; positions in screen pixels, Y down. Reused per pointer.</summary>
public sealed class PointerEventData
{
    public int PointerId { get; internal set; }
    public Vector2 Position { get; internal set; }
    /// <summary>Movement since the previous event of this pointer.</summary>
    public Vector2 Delta { get; internal set; }
    /// <summary>Where the pointer went down.</summary>
    public Vector2 PressPosition { get; internal set; }
    /// <summary>The object the press hit (the graphic's object, before bubbling).</summary>
    public GameObject? PointerPressRaycast { get; internal set; }
    /// <summary>The object hit at the current position.</summary>
    public GameObject? PointerCurrentRaycast { get; internal set; }
    /// <summary>The object that took the press (its down or click handler).</summary>
    public GameObject? PointerPress { get; internal set; }
    /// <summary>The object that takes the drag.</summary>
    public GameObject? PointerDrag { get; internal set; }
    public bool Dragging { get; internal set; }
    /// <summary>Mouse-wheel movement for scroll events (Y up is "wheel away from the user").</summary>
    public Vector2 ScrollDelta { get; internal set; }
    /// <summary>A handler that consumed the event may set it; the router does not look at it.</summary>
    public bool Used { get; set; }
    public void Use() => Used = true;
}
