namespace Lodgora.Engine;

/// <summary>The canvases of one world: routes the pointer and key events the host queued, once a frame before Update.</summary>
public sealed class UiSystem
{
    private readonly World _world;

    internal UiSystem(World world) => _world = world;

    internal void ProcessInput() { _ = _world; }
}
