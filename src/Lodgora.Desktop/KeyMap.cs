using Lodgora.Engine;
using Raylib_cs;

namespace Lodgora.Desktop;

/// <summary>Keyboard keys of the window and the engine's <see cref="Key"/> they stand for.</summary>
public static class KeyMap
{
    public static readonly (KeyboardKey Raylib, Key Key)[] Keys = Build();

    private static (KeyboardKey, Key)[] Build()
    {
        var list = new List<(KeyboardKey, Key)>
        {
            (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Enter, Key.Enter), (KeyboardKey.KpEnter, Key.Enter),
            (KeyboardKey.Space, Key.Space), (KeyboardKey.Backspace, Key.Backspace), (KeyboardKey.Tab, Key.Tab),
            (KeyboardKey.Delete, Key.Delete), (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right),
            (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down), (KeyboardKey.Home, Key.Home), (KeyboardKey.End, Key.End),
            (KeyboardKey.LeftShift, Key.LeftShift), (KeyboardKey.LeftControl, Key.LeftControl),
        };
        for (int i = 0; i < 26; i++) list.Add((KeyboardKey.A + i, Key.A + i));
        for (int i = 0; i < 10; i++) list.Add((KeyboardKey.Zero + i, Key.Alpha0 + i));
        for (int i = 0; i < 12; i++) list.Add((KeyboardKey.F1 + i, Key.F1 + i));
        return list.ToArray();
    }

    /// <summary>WASD and arrows as a direction: x right, y up (away from the camera), at most unit length.</summary>
    public static System.Numerics.Vector2 Direction(bool left, bool right, bool up, bool down)
    {
        var d = new System.Numerics.Vector2((right ? 1 : 0) - (left ? 1 : 0), (up ? 1 : 0) - (down ? 1 : 0));
        return d.LengthSquared() > 1f ? System.Numerics.Vector2.Normalize(d) : d;
    }
}
