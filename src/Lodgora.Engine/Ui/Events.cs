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

public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }
public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }
public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData e); }
public interface IPointerExitHandler { void OnPointerExit(PointerEventData e); }
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData e); }
public interface IDragHandler { void OnDrag(PointerEventData e); }
public interface IEndDragHandler { void OnEndDrag(PointerEventData e); }
public interface IScrollHandler { void OnScroll(PointerEventData e); }

/// <summary>
/// Keys and pointer of the current frame for game code, valid during Update (the host's events of the frame
/// are applied before Update). Escape is the back key.
/// </summary>
public static class Input
{
    private static UiSystem U => World.Current.Ui;

    public static bool GetKeyDown(Key key) => U.GetKeyDown(key);
    public static bool GetKey(Key key) => U.GetKey(key);
    public static bool GetKeyUp(Key key) => U.GetKeyUp(key);
    /// <summary>True in the frame the back key (Escape) went down, unless a text field took it to stop editing.</summary>
    public static bool BackPressed => U.BackPressed;
    /// <summary>True in the frame the back key went down while <paramref name="owner"/> holds the keyboard (see <see cref="UiSystem.CaptureKeyboard"/>).</summary>
    public static bool BackPressedFor(Component owner) => U.BackPressedFor(owner);
    /// <summary>The keyboard's WASD/arrow direction the host reports, x right, y up.</summary>
    public static Vector2 KeyboardDirection => U.KeyboardDirection;

    /// <summary>Where the main pointer (id 0) last was, in screen pixels.</summary>
    public static Vector2 PointerPosition => U.PointerPosition(0);
    /// <summary>The main pointer is held down.</summary>
    public static bool PointerHeld => U.PointerHeld(0);
    /// <summary>The main pointer went down this frame (also when the press landed on UI).</summary>
    public static bool PointerWentDown => U.PointerWentDown;
    /// <summary>The main pointer went up this frame.</summary>
    public static bool PointerWentUp => U.PointerWentUp;

    public static bool IsPointerOverUi(Vector2 screen) => U.IsPointerOverUi(screen);
}
