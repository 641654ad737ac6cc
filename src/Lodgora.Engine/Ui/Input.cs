using System.Numerics;

namespace Lodgora.Engine;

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
