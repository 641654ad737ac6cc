using System.Numerics;

namespace Lodgora.Engine;

/// <summary>The canvases of one world: routes the pointer and key events the host queued, once a frame before Update.</summary>
public sealed class UiSystem
{
    private readonly World _world;
    private readonly List<UiDrawCommand> _draw = new();

    internal UiSystem(World world) => _world = world;

    /// <summary>Queues a press of the pointer (the finger) at a screen point in pixels, Y down.</summary>
    public void PointerDown(Vector2 screen, int pointerId = 0) { _ = screen; _ = pointerId; }
    public void PointerMove(Vector2 screen, int pointerId = 0) { _ = screen; _ = pointerId; }
    public void PointerUp(Vector2 screen, int pointerId = 0) { _ = screen; _ = pointerId; }
    public void KeyDown(Key key) { _ = key; }
    public void KeyUp(Key key) { _ = key; }
    /// <summary>A typed character for the focused text field.</summary>
    public void TextInput(char c) { _ = c; }
    /// <summary>Direction from the keyboard's WASD and arrow keys, each axis in [-1, 1] (x right, y up).</summary>
    public Vector2 KeyboardDirection { get; set; }

    /// <summary>What the window draws this frame, in order.</summary>
    public IReadOnlyList<UiDrawCommand> BuildDrawList() => _draw;

    internal void ProcessInput() { _ = _world; }
}
