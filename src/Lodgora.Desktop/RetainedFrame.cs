using Lodgora.Engine;
using Raylib_cs;

namespace Lodgora.Desktop;

/// <summary>
/// Draws the window's frames into a picture of its own that is kept from frame to frame, and redraws only the parts
/// of it that changed (<see cref="DirtyTiles"/>): scene and canvas, in that order, cut to each changed rectangle,
/// each rectangle cleared first, so that its pixels are what drawing the whole frame gives. The picture is then
/// copied to the window. Under a software renderer, where every pixel drawn costs, a town where only a few walkers
/// move costs a fraction of a whole frame.
/// </summary>
public sealed class RetainedFrame : IDisposable
{
    private readonly SceneRenderer _scene;
    private readonly CanvasPainter _canvas;
    private readonly FontCache _fonts;
    private readonly DirtyTiles _tiles = new();
    private RenderTexture2D _target;
    private bool _unavailable;
    private long _frame;

    public RetainedFrame(SceneRenderer scene, CanvasPainter canvas, FontCache fonts)
    {
        _scene = scene;
        _canvas = canvas;
        _fonts = fonts;
    }

    /// <summary>Pixels redrawn in the last frame.</summary>
    public int LastRedrawnPixels { get; private set; }

    /// <summary>Rectangles the last frame was redrawn in.</summary>
    public int LastPasses { get; private set; }

    /// <summary>The next frame is drawn whole.</summary>
    public void Invalidate() => _tiles.Invalidate();

    /// <summary>
    /// Draws the frame (the canvas's <paramref name="commands"/> over the scene) into the kept picture and copies it
    /// to the window; false, having drawn nothing, when the picture cannot be made (the caller then draws directly).
    /// </summary>
    public bool Draw(World world, IReadOnlyList<UiDrawCommand> commands)
    {
        int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
        if (width <= 0 || height <= 0 || !EnsureTarget(width, height)) return false;
        _frame++;
        bool prepared = _scene.Prepare(world);
        _tiles.Begin(width, height);
        _tiles.AddEverywhere((ulong)_fonts.Generation);
        _scene.AddTo(_tiles, world);
        _canvas.AddTo(_tiles, commands, _frame);
        _tiles.Finish();
        LastPasses = _tiles.Rects.Length;
        LastRedrawnPixels = _tiles.DirtyPixels;
        if (LastPasses > 0)
        {
            var rows = _scene.ShownRows ?? (0, height);
            var clear = CanvasPainter.ToRaylib(_scene.Background);
            Raylib.BeginTextureMode(_target);
            foreach (var (x, y, w, h) in _tiles.Rects)
            {
                Raylib.BeginScissorMode(x, y, w, h);
                Raylib.ClearBackground(clear);
                Raylib.EndScissorMode();
                int top = Math.Max(y, rows.First), end = Math.Min(y + h, rows.End);
                if (prepared && end > top) _scene.DrawPass(world, (x, top, w, end - top));
                _canvas.Draw(commands, new Rect(x, y, w, h));
                Rlgl.DrawRenderBatchActive();
                Raylib.EndScissorMode();
            }
            Raylib.EndTextureMode();
        }
        // the kept picture to the window (both stored bottom row first: no flip)
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(SceneRenderer.GlReadFramebuffer, _target.Id);
        Rlgl.BindFramebuffer(SceneRenderer.GlDrawFramebuffer, 0);
        SceneRenderer.BlitFramebuffer(0, 0, width, height, 0, 0, width, height, SceneRenderer.GlColorBufferBit);
        Rlgl.DisableFramebuffer();
        return true;
    }

    private bool EnsureTarget(int width, int height)
    {
        if (_target.Id != 0 && _target.Texture.Width == width && _target.Texture.Height == height) return true;
        if (_unavailable) return false;
        if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
        _target = Raylib.LoadRenderTexture(width, height);
        _tiles.Invalidate();
        if (_target.Id != 0 && Raylib.IsRenderTextureValid(_target)) return true;
        if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
        _target = default;
        _unavailable = true;
        Log.Warning("The kept frame picture could not be made: every frame is drawn whole.");
        return false;
    }

    public void Dispose()
    {
        if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
        _target = default;
    }
}
