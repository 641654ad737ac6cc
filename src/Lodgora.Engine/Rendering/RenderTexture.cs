namespace Lodgora.Engine;

/// <summary>
/// A picture a camera renders into instead of the screen (<see cref="Camera.TargetTexture"/>), shown on the canvas
/// by a <see cref="RawImage"/>. It is an engine object of a size; the window maps it to a texture of its own, and
/// a headless run draws nothing into it.
/// </summary>
public sealed class RenderTexture
{
    public RenderTexture(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
    }

    public int Width { get; }
    public int Height { get; }
}
