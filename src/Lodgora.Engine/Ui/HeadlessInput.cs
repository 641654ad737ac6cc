using System.Numerics;

namespace Lodgora.Engine;

/// <summary>Pointer and keyboard input for tests and the bench: each call queues events and steps frames as a player would.</summary>
public static class HeadlessInput
{
    /// <summary>Presses at a screen point and steps one frame.</summary>
    public static void PointerDown(this HeadlessHost host, Vector2 screen, int pointerId = 0)
    {
        host.World.Ui.PointerDown(screen, pointerId);
        host.Step();
    }

    public static void PointerMove(this HeadlessHost host, Vector2 screen, int pointerId = 0)
    {
        host.World.Ui.PointerMove(screen, pointerId);
        host.Step();
    }

    public static void PointerUp(this HeadlessHost host, Vector2 screen, int pointerId = 0)
    {
        host.World.Ui.PointerUp(screen, pointerId);
        host.Step();
    }

    /// <summary>Down, one frame, up, one frame.</summary>
    public static void Tap(this HeadlessHost host, Vector2 screen, int pointerId = 0)
    {
        host.PointerDown(screen, pointerId);
        host.PointerUp(screen, pointerId);
    }

    /// <summary>
    /// Taps the centre of a UI object's screen rectangle. Throws when the tap there would not reach the object
    /// (something covers it, it is inactive, clipped away, in a disabled canvas or in a non-interactable group).
    /// </summary>
    public static void Tap(this HeadlessHost host, GameObject uiObject)
    {
        World.Current = host.World;
        if (!EngineObject.Alive(uiObject)) throw new InvalidOperationException("Cannot tap a destroyed object.");
        if (!uiObject.ActiveInHierarchy) throw new InvalidOperationException($"Cannot tap \"{Path(uiObject)}\": it is not active.");
        if (uiObject.Transform is not RectTransform rt) throw new InvalidOperationException($"Cannot tap \"{Path(uiObject)}\": it is not a UI object.");
        var center = rt.GetScreenRect().Center;
        var hit = host.World.Ui.RaycastInternal(center, includeJoystick: true);
        if (hit.Target is null)
            throw new InvalidOperationException($"Tap on \"{Path(uiObject)}\" at {center} hits nothing (no raycast target there, or its canvas is disabled or clipped).");
        if (hit.Target != uiObject && !hit.Target.Transform.IsChildOf(uiObject.Transform))
            throw new InvalidOperationException($"Tap on \"{Path(uiObject)}\" at {center} is caught by \"{Path(hit.Target)}\", which covers it.");
        if (!hit.Interactable)
            throw new InvalidOperationException($"Tap on \"{Path(uiObject)}\" at {center} lands in a non-interactable canvas group.");
        host.Tap(center);
    }

    /// <summary>Presses at <paramref name="from"/>, moves in <paramref name="frames"/> even steps (one frame each) to <paramref name="to"/>, releases there.</summary>
    public static void Drag(this HeadlessHost host, Vector2 from, Vector2 to, int frames = 10, int pointerId = 0)
    {
        frames = Math.Max(1, frames);
        host.PointerDown(from, pointerId);
        for (int i = 1; i <= frames; i++) host.PointerMove(Vector2.Lerp(from, to, (float)i / frames), pointerId);
        host.PointerUp(to, pointerId);
    }

    /// <summary>Key down, one frame, key up, one frame.</summary>
    public static void PressKey(this HeadlessHost host, Key key)
    {
        host.World.Ui.KeyDown(key);
        host.Step();
        host.World.Ui.KeyUp(key);
        host.Step();
    }

    /// <summary>Types the characters into the focused text field within one frame.</summary>
    public static void TypeText(this HeadlessHost host, string text)
    {
        foreach (var c in text) host.World.Ui.TextInput(c);
        host.Step();
    }

    private static string Path(GameObject go)
    {
        var name = go.Name;
        for (var t = go.Transform.Parent; t is not null; t = t.Parent) name = t.Name + "/" + name;
        return name;
    }
}
