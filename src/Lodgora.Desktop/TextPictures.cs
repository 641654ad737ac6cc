using System.Numerics;
using Lodgora.Engine;
using Raylib_cs;
using RColor = Raylib_cs.Color;
using Rectangle = Raylib_cs.Rectangle;

namespace Lodgora.Desktop;

/// <summary>
/// Canvas texts kept as pictures. A text with an outline is its glyphs drawn nine times over (eight shifted copies
/// in the outline colour, then the text), and a software renderer shades every one of those pixels with a
/// mipmapped lookup and a blend: a text that stays the same from frame to frame is drawn once into a texture of
/// its own, with its colour already multiplied by its coverage, and then laid over the frame as one quad, pixel
/// for pixel. The sum is the same blend as the nine copies made one after another. Texts that change or move are
/// drawn directly until they have kept still for a frame; pictures unused for a while are let go.
/// </summary>
internal sealed class TextPictures(FontCache fonts) : IDisposable
{
    /// <summary>Frames a picture may go unused before its texture is let go.</summary>
    public const int KeepFrames = 120;

    private const int GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlOne = 1, GlFuncAdd = 0x8006;

    private readonly record struct Key(string Text, float Size, Engine.Color Color, Engine.Color Outline, float OutlineWidth,
        Engine.Rect Rect, TextAlign Alignment, bool RightToLeft);

    private sealed class Picture
    {
        public RenderTexture2D Target;
        public int X, Y, Width, Height, UsedFrame, FontVersion;
    }

    private readonly Dictionary<Key, Picture> _pictures = new();
    // texts seen in the last frame that have no picture yet: one seen again unchanged gets one
    private readonly Dictionary<Key, int> _seen = new();
    private readonly List<Key> _drop = new();
    private int _frame;

    /// <summary>Pictures held now.</summary>
    public int Count => _pictures.Count;

    private static bool Fits(in UiDrawCommand cmd) =>
        cmd.Kind == UiDrawKind.Text && cmd.Color.A > 0 && !string.IsNullOrEmpty(cmd.Text) && MathF.Abs(cmd.Rotation) < 0.01f;

    private static Key KeyOf(in UiDrawCommand cmd) => new(cmd.Text!, cmd.FontSize, cmd.Color,
        cmd.OutlineWidth > 0 && cmd.OutlineColor.A > 0 ? cmd.OutlineColor : default, cmd.OutlineColor.A > 0 ? cmd.OutlineWidth : 0,
        cmd.Rect, cmd.Alignment, cmd.RightToLeft);

    /// <summary>
    /// Draws the pictures of the frame's texts that kept still since the last frame and have none yet. Called
    /// before anything else of the frame is drawn, so the window's own drawing is never cut in two.
    /// </summary>
    public void Prepare(IReadOnlyList<UiDrawCommand> commands, Action<UiDrawCommand, Vector2> draw, Func<UiDrawCommand, Engine.Rect> bounds)
    {
        _frame++;
        for (int i = 0; i < commands.Count; i++)
        {
            var cmd = commands[i];
            if (!Fits(cmd)) continue;
            var key = KeyOf(cmd);
            if (_pictures.TryGetValue(key, out var held) && held.FontVersion == fonts.Version)
            {
                held.UsedFrame = _frame;
                continue;
            }
            bool keptStill = _seen.TryGetValue(key, out int last) && last == _frame - 1;
            _seen[key] = _frame;
            if (!keptStill) continue;
            if (held is null)
            {
                held = new Picture();
                _pictures[key] = held;
            }
            Draw(held, cmd, draw, bounds);
        }
        if (_frame % 60 == 0) Forget();
    }

    private void Draw(Picture picture, in UiDrawCommand cmd, Action<UiDrawCommand, Vector2> draw, Func<UiDrawCommand, Engine.Rect> bounds)
    {
        var box = bounds(cmd);
        int x = (int)MathF.Floor(box.X), y = (int)MathF.Floor(box.Y);
        int w = Math.Max(1, (int)MathF.Ceiling(box.XMax) - x), h = Math.Max(1, (int)MathF.Ceiling(box.YMax) - y);
        if (picture.Target.Id == 0 || picture.Target.Texture.Width != w || picture.Target.Texture.Height != h)
        {
            if (picture.Target.Id != 0) Raylib.UnloadRenderTexture(picture.Target);
            picture.Target = Raylib.LoadRenderTexture(w, h);
            Raylib.SetTextureFilter(picture.Target.Texture, TextureFilter.Point);
        }
        (picture.X, picture.Y, picture.Width, picture.Height) = (x, y, w, h);
        Raylib.BeginTextureMode(picture.Target);
        Raylib.ClearBackground(new RColor(0, 0, 0, 0));
        // colour blended as on the screen, coverage added up: the picture holds the colour times its coverage
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        draw(cmd, new Vector2(x, y));
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        picture.FontVersion = fonts.Version;
        picture.UsedFrame = _frame;
    }

    /// <summary>Lays the picture of the text over the frame; false when it has none (it is then drawn directly).</summary>
    public bool TryDraw(in UiDrawCommand cmd)
    {
        if (!Fits(cmd) || !_pictures.TryGetValue(KeyOf(cmd), out var picture) || picture.Target.Id == 0
            || picture.UsedFrame != _frame || picture.FontVersion != fonts.Version) return false;
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        // render textures are stored upside down
        Raylib.DrawTexturePro(picture.Target.Texture, new Rectangle(0, 0, picture.Width, -picture.Height),
            new Rectangle(picture.X, picture.Y, picture.Width, picture.Height), Vector2.Zero, 0f, RColor.White);
        Raylib.EndBlendMode();
        return true;
    }

    private void Forget()
    {
        _drop.Clear();
        foreach (var (key, picture) in _pictures)
            if (_frame - picture.UsedFrame > KeepFrames) _drop.Add(key);
        foreach (var key in _drop)
        {
            if (_pictures.Remove(key, out var picture) && picture.Target.Id != 0) Raylib.UnloadRenderTexture(picture.Target);
        }
        _drop.Clear();
        foreach (var (key, frame) in _seen)
            if (frame < _frame - 1) _drop.Add(key);
        foreach (var key in _drop) _seen.Remove(key);
    }

    public void Dispose()
    {
        foreach (var picture in _pictures.Values)
            if (picture.Target.Id != 0) Raylib.UnloadRenderTexture(picture.Target);
        _pictures.Clear();
    }
}
