using System.Numerics;
using Lodgora.Engine;
using Raylib_cs;
using RColor = Raylib_cs.Color;
using Rectangle = Raylib_cs.Rectangle;

namespace Lodgora.Desktop;

/// <summary>Draws the canvas draw list: rounded rectangles, sprites, fills, texts and clipping masks, in screen pixels.</summary>
public sealed class CanvasPainter(FontCache fonts, TextureCache textures)
{
    private readonly Stack<Rect> _clips = new();
    private readonly RaylibTextMeasurer _measure = new(fonts);
    private readonly List<Vector2> _fan = new();

    public RaylibTextMeasurer Measurer => _measure;

    /// <summary>Where the camera pictures' textures are found; without it pictures are not drawn.</summary>
    public CameraTextures? Pictures { get; set; }

    public static RColor ToRaylib(Engine.Color c) => new(
        (byte)MathF.Round(Math.Clamp(c.R, 0f, 1f) * 255f), (byte)MathF.Round(Math.Clamp(c.G, 0f, 1f) * 255f),
        (byte)MathF.Round(Math.Clamp(c.B, 0f, 1f) * 255f), (byte)MathF.Round(Math.Clamp(c.A, 0f, 1f) * 255f));

    /// <summary>Draws the commands in order; clips left open at the end are closed.</summary>
    public void Draw(IReadOnlyList<UiDrawCommand> commands) => Draw(commands, null);

    /// <summary>
    /// Draws the commands in order, only within <paramref name="area"/> when it is given (a part of the window being
    /// redrawn: commands whose pictures, as last worked out by <see cref="AddTo"/>, lie outside it are left out).
    /// The scissor is left on the area.
    /// </summary>
    public void Draw(IReadOnlyList<UiDrawCommand> commands, Rect? area)
    {
        _area = area;
        bool cull = area is not null && _boundsCount == commands.Count;
        // Pies and rotated quads may wind either way on screen.
        Rlgl.DisableBackfaceCulling();
        if (area is not null) ApplyClip();
        for (int i = 0; i < commands.Count; i++)
        {
            var cmd = commands[i];
            if (cull && cmd.Kind is not (UiDrawKind.PushClip or UiDrawKind.PopClip) && !Overlaps(_bounds[i], area!.Value)) continue;
            Blend(!Solid(cmd));
            switch (cmd.Kind)
            {
                case UiDrawKind.PushClip:
                    _clips.Push(_clips.Count == 0 ? cmd.Rect : _clips.Peek().Intersect(cmd.Rect));
                    ApplyClip();
                    break;
                case UiDrawKind.PopClip:
                    if (_clips.Count > 0) _clips.Pop();
                    ApplyClip();
                    break;
                case UiDrawKind.Rect:
                case UiDrawKind.Sprite:
                    if (cmd.Color.A <= 0) break;
                    bool rotatedImage = BeginRotation(cmd);
                    DrawImage(cmd);
                    if (rotatedImage) Rlgl.PopMatrix();
                    break;
                case UiDrawKind.Texture:
                    if (cmd.Color.A <= 0 || cmd.Texture is null || Pictures is null || !Pictures.TryGet(cmd.Texture, out var picture)) break;
                    bool rotatedPicture = BeginRotation(cmd);
                    // render textures are stored upside down
                    Raylib.DrawTexturePro(picture, new Rectangle(0, 0, picture.Width, -picture.Height),
                        new Rectangle(cmd.Rect.X, cmd.Rect.Y, cmd.Rect.Width, cmd.Rect.Height), Vector2.Zero, 0f, ToRaylib(cmd.Color));
                    if (rotatedPicture) Rlgl.PopMatrix();
                    break;
                case UiDrawKind.Text:
                    if (cmd.Color.A <= 0 || string.IsNullOrEmpty(cmd.Text)) break;
                    bool rotatedText = BeginRotation(cmd);
                    DrawText(cmd);
                    if (rotatedText) Rlgl.PopMatrix();
                    break;
            }
        }
        if (_clips.Count > 0) { _clips.Clear(); ApplyClip(); }
        Blend(true);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        _area = null;
    }

    // the part of the window being redrawn (every clip lies within it)
    private Rect? _area;

    private static bool Overlaps(Rect a, Rect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    // Plain rectangles at full strength replace what is below them: drawn without blending, a software renderer
    // need not read the pixels below back (the same pixels; runs of them share one switch).
    private bool _unblended;

    private void Blend(bool on)
    {
        if (on != _unblended) return;
        Rlgl.DrawRenderBatchActive();
        if (on) Rlgl.EnableColorBlend(); else Rlgl.DisableColorBlend();
        _unblended = !on;
    }

    /// <summary>A plain rectangle (square or rounded, filled whole) whose colour is drawn at full strength.</summary>
    public static bool Solid(in UiDrawCommand cmd) =>
        cmd.Kind == UiDrawKind.Rect && cmd.FillMethod == ImageFillMethod.None && ToRaylib(cmd.Color).A == 255;

    private void ApplyClip()
    {
        if (_clips.Count == 0 && _area is null) { Raylib.EndScissorMode(); return; }
        var r = _clips.Count == 0 ? _area!.Value : _area is { } area ? Pixels(_clips.Peek()).Intersect(area) : _clips.Peek();
        int x = (int)MathF.Floor(r.X), y = (int)MathF.Floor(r.Y);
        int w = Math.Max(0, (int)MathF.Ceiling(r.XMax) - x), h = Math.Max(0, (int)MathF.Ceiling(r.YMax) - y);
        Raylib.BeginScissorMode(x, y, w, h);
    }

    private static bool BeginRotation(in UiDrawCommand cmd)
    {
        if (MathF.Abs(cmd.Rotation) < 0.01f) return false;
        // The pivot is a fraction of the rectangle measured from its top-left corner.
        var p = new Vector2(cmd.Rect.X + cmd.Pivot.X * cmd.Rect.Width, cmd.Rect.Y + cmd.Pivot.Y * cmd.Rect.Height);
        Rlgl.PushMatrix();
        Rlgl.Translatef(p.X, p.Y, 0);
        Rlgl.Rotatef(cmd.Rotation, 0, 0, 1);
        Rlgl.Translatef(-p.X, -p.Y, 0);
        return true;
    }

    // ---------------------------------------------------------------- images

    private void DrawImage(in UiDrawCommand cmd)
    {
        Texture2D? tex = cmd.Kind == UiDrawKind.Sprite ? textures.Get(cmd.SpritePath) : null;
        if (cmd.Kind == UiDrawKind.Sprite && tex is null) return;
        var color = ToRaylib(cmd.Color);
        var r = cmd.Rect;
        float amount = Math.Clamp(cmd.FillAmount, 0f, 1f);

        switch (cmd.FillMethod)
        {
            case ImageFillMethod.Radial360:
                if (amount > 0) DrawPie(r, amount, cmd.FillOrigin, cmd.FillClockwise, tex, color);
                return;
            case ImageFillMethod.Horizontal:
            case ImageFillMethod.Vertical:
                if (amount <= 0) return;
                var (u0, v0, u1, v1) = LinearCrop(cmd.FillMethod, cmd.FillOrigin, amount);
                var part = new Rect(r.X + u0 * r.Width, r.Y + v0 * r.Height, (u1 - u0) * r.Width, (v1 - v0) * r.Height);
                if (tex is { } t) DrawTexturePart(t, part, u0, v0, u1, v1, color);
                else if (cmd.CornerRadius > 0 && MathF.Abs(cmd.Rotation) < 0.01f)
                {
                    // The bar keeps its rounded ends: draw the whole shape, cut to the filled part.
                    var outer = _clips.Count > 0 ? _clips.Peek() : new Rect(-1e5f, -1e5f, 2e5f, 2e5f);
                    _clips.Push(outer.Intersect(part));
                    ApplyClip();
                    DrawRounded(r, cmd.CornerRadius, color);
                    _clips.Pop();
                    ApplyClip();
                }
                else DrawRounded(part, MathF.Min(cmd.CornerRadius, MathF.Min(part.Width, part.Height) / 2f), color);
                return;
            default:
                if (tex is { } full) DrawTexturePart(full, r, 0, 0, 1, 1, color);
                else DrawRounded(r, cmd.CornerRadius, color);
                return;
        }
    }

    /// <summary>The filled part of a linear fill as fractions of the rectangle (u right, v down).</summary>
    public static (float U0, float V0, float U1, float V1) LinearCrop(ImageFillMethod method, int origin, float amount) =>
        method == ImageFillMethod.Horizontal
            ? origin == 1 ? (1 - amount, 0, 1, 1) : (0, 0, amount, 1)
            : origin == 1 ? (0, 0, 1, amount) : (0, 1 - amount, 1, 1);

    private static void DrawRounded(Rect r, float radius, RColor color)
    {
        if (r.Width <= 0 || r.Height <= 0) return;
        var rec = new Rectangle(r.X, r.Y, r.Width, r.Height);
        if (radius <= 0.5f) { Raylib.DrawRectangleRec(rec, color); return; }
        float roundness = Math.Clamp(2f * radius / MathF.Min(r.Width, r.Height), 0f, 1f);
        int segments = Math.Clamp((int)(radius / 2f), 4, 16);
        Raylib.DrawRectangleRounded(rec, roundness, segments, color);
    }

    private static void DrawTexturePart(Texture2D tex, Rect dst, float u0, float v0, float u1, float v1, RColor color)
    {
        var src = new Rectangle(u0 * tex.Width, v0 * tex.Height, (u1 - u0) * tex.Width, (v1 - v0) * tex.Height);
        Raylib.DrawTexturePro(tex, src, new Rectangle(dst.X, dst.Y, dst.Width, dst.Height), Vector2.Zero, 0, color);
    }

    /// <summary>
    /// A radial fill: a pie cut from the rectangle, starting at the origin side (0 bottom, 1 right, 2 top, 3 left)
    /// and sweeping clockwise or counter-clockwise on screen.
    /// </summary>
    private void DrawPie(Rect r, float amount, int origin, bool clockwise, Texture2D? tex, RColor color)
    {
        PieOutline(r, amount, origin, clockwise, _fan);
        var c = r.Center;
        // Quads with a repeated corner: the batch keeps the texture only across quad draws.
        Rlgl.SetTexture(tex?.Id ?? Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        for (int i = 0; i + 1 < _fan.Count; i++)
        {
            Vertex(c, r); Vertex(_fan[i], r); Vertex(_fan[i + 1], r); Vertex(_fan[i + 1], r);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Vertex(Vector2 p, Rect r)
    {
        Rlgl.TexCoord2f((p.X - r.X) / MathF.Max(r.Width, 1e-3f), (p.Y - r.Y) / MathF.Max(r.Height, 1e-3f));
        Rlgl.Vertex2f(p.X, p.Y);
    }

    /// <summary>Points of a pie's rim on the rectangle's border, in sweep order.</summary>
    public static void PieOutline(Rect r, float amount, int origin, bool clockwise, List<Vector2> into)
    {
        into.Clear();
        // Screen angles: 0 points up, growing clockwise (Y grows downward).
        float start = (origin & 3) switch { 0 => 180f, 1 => 90f, 2 => 0f, _ => 270f };
        float sweep = 360f * Math.Clamp(amount, 0f, 1f) * (clockwise ? 1 : -1);
        float cornerA = MathF.Atan2(r.Width, r.Height) * MathX.Rad2Deg;
        var angles = new List<float> { 0f, MathF.Abs(sweep) };
        for (float a = 6f; a < MathF.Abs(sweep); a += 6f) angles.Add(a);
        foreach (var corner in new[] { cornerA, 180f - cornerA, 180f + cornerA, 360f - cornerA })
            for (int k = 0; k < 2; k++)
            {
                float rel = clockwise ? (corner - start + 720f * (k + 1)) % 360f : (start - corner + 720f * (k + 1)) % 360f;
                if (rel > 0 && rel < MathF.Abs(sweep)) { angles.Add(rel); break; }
            }
        angles.Sort();
        float hw = r.Width / 2f, hh = r.Height / 2f;
        var c = r.Center;
        foreach (var rel in angles)
        {
            float a = (start + (clockwise ? rel : -rel)) * MathX.Deg2Rad;
            var d = new Vector2(MathF.Sin(a), -MathF.Cos(a));
            float t = MathF.Min(MathF.Abs(d.X) < 1e-6f ? float.MaxValue : hw / MathF.Abs(d.X),
                                MathF.Abs(d.Y) < 1e-6f ? float.MaxValue : hh / MathF.Abs(d.Y));
            into.Add(c + d * t);
        }
    }

    // ---------------------------------------------------------------- what changed since the last frame

    private Rect[] _bounds = new Rect[256];
    private int _boundsCount;
    private readonly Stack<Rect> _hashClips = new();

    /// <summary>Pixels around a command's rectangle its picture may still touch (rounding, rounded corners' segments).</summary>
    public const float BoundsMargin = 2f;

    /// <summary>
    /// Adds a fingerprint of every command to the tiles its picture can touch (cut to the clip it is drawn in, whose
    /// rectangle is part of it), and keeps where each one is drawn for <see cref="Draw(IReadOnlyList{UiDrawCommand}, Rect?)"/>.
    /// A camera picture changes without its command changing: <paramref name="frame"/> goes into its fingerprint.
    /// </summary>
    public void AddTo(DirtyTiles tiles, IReadOnlyList<UiDrawCommand> commands, long frame)
    {
        if (_bounds.Length < commands.Count) _bounds = new Rect[Math.Max(commands.Count, _bounds.Length * 2)];
        _boundsCount = commands.Count;
        _hashClips.Clear();
        var window = new Rect(0, 0, tiles.Width, tiles.Height);
        (_textBounds, _textBoundsBefore) = (_textBoundsBefore, _textBounds);
        _textBounds.Clear();
        _textFonts = fonts.Generation;
        for (int i = 0; i < commands.Count; i++)
        {
            var cmd = commands[i];
            switch (cmd.Kind)
            {
                case UiDrawKind.PushClip:
                    _hashClips.Push(_hashClips.Count == 0 ? cmd.Rect : _hashClips.Peek().Intersect(cmd.Rect));
                    _bounds[i] = default;
                    continue;
                case UiDrawKind.PopClip:
                    if (_hashClips.Count > 0) _hashClips.Pop();
                    _bounds[i] = default;
                    continue;
            }
            var clip = _hashClips.Count > 0 ? Pixels(_hashClips.Peek()) : window;
            ulong f = Fingerprint(cmd);
            var b = cmd.Kind == UiDrawKind.Text ? KnownTextBounds(cmd, f) : Bounds(cmd);
            b = float.IsFinite(b.X) && float.IsFinite(b.Y) && float.IsFinite(b.Width) && float.IsFinite(b.Height) ? b.Intersect(clip) : clip;
            _bounds[i] = b;
            if (b.Width <= 0 || b.Height <= 0) continue;
            f = DirtyTiles.Mix(f, new Vector4(clip.X, clip.Y, clip.Width, clip.Height));
            if (cmd.Kind == UiDrawKind.Texture) f = DirtyTiles.Mix(f, (ulong)frame);
            tiles.Add(b.X, b.Y, b.XMax, b.YMax, f);
        }
    }

    // the texts' bounds of this frame and the last, by fingerprint (and the fonts' atlas they were measured with):
    // a text that keeps still is laid out again only to be drawn
    private Dictionary<ulong, Rect> _textBounds = new(), _textBoundsBefore = new();
    private int _textFonts;

    private Rect KnownTextBounds(in UiDrawCommand cmd, ulong fingerprint)
    {
        ulong key = DirtyTiles.Mix(fingerprint, (ulong)_textFonts);
        if (!_textBoundsBefore.TryGetValue(key, out var b) && !_textBounds.TryGetValue(key, out b)) b = Bounds(cmd);
        _textBounds[key] = b;
        return b;
    }

    /// <summary>A clip rectangle as the whole pixels the scissor keeps.</summary>
    private static Rect Pixels(Rect r)
    {
        float x = MathF.Floor(r.X), y = MathF.Floor(r.Y);
        return new Rect(x, y, MathF.Max(0, MathF.Ceiling(r.XMax) - x), MathF.Max(0, MathF.Ceiling(r.YMax) - y));
    }

    /// <summary>Where a command's picture can fall (before its clip), a little wider than drawn.</summary>
    public Rect Bounds(in UiDrawCommand cmd)
    {
        var r = cmd.Rect;
        if (cmd.Kind == UiDrawKind.Text) r = TextBounds(cmd);
        float m = BoundsMargin;
        r = new Rect(r.X - m, r.Y - m, r.Width + 2 * m, r.Height + 2 * m);
        if (MathF.Abs(cmd.Rotation) < 0.01f) return r;
        // turned about the pivot: the box around the turned corners
        var p = new Vector2(cmd.Rect.X + cmd.Pivot.X * cmd.Rect.Width, cmd.Rect.Y + cmd.Pivot.Y * cmd.Rect.Height);
        float a = cmd.Rotation * MathX.Deg2Rad, cos = MathF.Cos(a), sin = MathF.Sin(a);
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int k = 0; k < 4; k++)
        {
            var c = new Vector2((k & 1) == 0 ? r.X : r.XMax, (k & 2) == 0 ? r.Y : r.YMax) - p;
            var t = p + new Vector2(c.X * cos - c.Y * sin, c.X * sin + c.Y * cos);
            x0 = MathF.Min(x0, t.X); x1 = MathF.Max(x1, t.X);
            y0 = MathF.Min(y0, t.Y); y1 = MathF.Max(y1, t.Y);
        }
        return new Rect(x0 - 1, y0 - 1, x1 - x0 + 2, y1 - y0 + 2);
    }

    /// <summary>The text's lines as <see cref="DrawText"/> lays them out, with its outline, and its rectangle.</summary>
    private Rect TextBounds(in UiDrawCommand cmd)
    {
        var r = cmd.Rect;
        if (string.IsNullOrEmpty(cmd.Text)) return r;
        float x0 = r.X, y0 = r.Y, x1 = r.XMax, y1 = r.YMax;
        float size = cmd.FontSize > 0 ? cmd.FontSize : 24f;
        fonts.Require(cmd.Text);
        var font = fonts.Ui;
        var lines = cmd.Text.Split('\n');
        float lineH = _measure.LineHeight(size);
        int row = (int)cmd.Alignment / 3, col = (int)cmd.Alignment % 3;
        if (cmd.RightToLeft && col != 1) col = 2 - col;
        float y = row switch { 0 => r.Y, 1 => r.Y + (r.Height - lines.Length * lineH) / 2f, _ => r.YMax - lines.Length * lineH };
        // glyphs may reach out of their measured box a little (overhangs, accents)
        float spill = size * 0.25f + (cmd.OutlineWidth > 0 ? cmd.OutlineWidth : 0f) + 1f;
        foreach (var line in lines)
        {
            float w = line.Length == 0 ? 0 : Raylib.MeasureTextEx(font, line, size, 0).X;
            float x = col switch { 0 => r.X, 1 => r.X + (r.Width - w) / 2f, _ => r.XMax - w };
            x0 = MathF.Min(x0, MathF.Round(x) - spill);
            x1 = MathF.Max(x1, MathF.Round(x) + w + spill);
            y += lineH;
        }
        y0 = MathF.Min(y0, y - lines.Length * lineH - spill);
        y1 = MathF.Max(y1, y + spill);
        return new Rect(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>Everything of a command that shows in its picture.</summary>
    private static ulong Fingerprint(in UiDrawCommand c)
    {
        ulong h = DirtyTiles.Mix(0xC0FFEEUL, (ulong)c.Kind | ((ulong)c.FillMethod << 8) | ((ulong)c.Alignment << 16)
            | (c.FillClockwise ? 1UL << 24 : 0) | (c.Wrap ? 1UL << 25 : 0) | (c.RightToLeft ? 1UL << 26 : 0) | ((ulong)(uint)c.FillOrigin << 32));
        h = DirtyTiles.Mix(h, new Vector4(c.Rect.X, c.Rect.Y, c.Rect.Width, c.Rect.Height));
        h = DirtyTiles.Mix(h, new Vector4(c.Color.R, c.Color.G, c.Color.B, c.Color.A));
        h = DirtyTiles.Mix(h, new Vector4(c.CornerRadius, c.Rotation, c.Pivot.X, c.Pivot.Y));
        h = DirtyTiles.Mix(h, new Vector4(c.FillAmount, c.FontSize, c.OutlineWidth, c.BorderScale));
        h = DirtyTiles.Mix(h, new Vector4(c.OutlineColor.R, c.OutlineColor.G, c.OutlineColor.B, c.OutlineColor.A));
        h = DirtyTiles.Mix(h, c.Border);
        h = DirtyTiles.Mix(h, (ulong)(uint)(c.SpritePath?.GetHashCode() ?? 0) | ((ulong)(uint)(c.Text?.GetHashCode() ?? 0) << 32));
        h = DirtyTiles.Mix(h, (ulong)(uint)(c.Texture is null ? 0 : System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(c.Texture)));
        return h;
    }

    // ---------------------------------------------------------------- texts

    private void DrawText(in UiDrawCommand cmd)
    {
        var text = cmd.Text!;
        float size = cmd.FontSize > 0 ? cmd.FontSize : 24f;
        fonts.Require(text);
        // The canvas has laid the text out with this window's measurer: its lines are final.
        var lines = text.Split('\n');
        var font = fonts.Ui;
        float lineH = _measure.LineHeight(size);
        float total = lines.Length * lineH;
        var r = cmd.Rect;
        int row = (int)cmd.Alignment / 3, col = (int)cmd.Alignment % 3;
        if (cmd.RightToLeft && col != 1) col = 2 - col;
        float y = row switch { 0 => r.Y, 1 => r.Y + (r.Height - total) / 2f, _ => r.YMax - total };
        // Glyphs sit in a line box a little taller than the font size.
        float glyphTop = (lineH - size) / 2f;
        var color = ToRaylib(cmd.Color);
        var outline = ToRaylib(cmd.OutlineColor);
        foreach (var line in lines)
        {
            float w = line.Length == 0 ? 0 : Raylib.MeasureTextEx(font, line, size, 0).X;
            float x = col switch { 0 => r.X, 1 => r.X + (r.Width - w) / 2f, _ => r.XMax - w };
            var pos = new Vector2(MathF.Round(x), MathF.Round(y + glyphTop));
            if (cmd.OutlineWidth > 0 && cmd.OutlineColor.A > 0)
            {
                float o = cmd.OutlineWidth;
                for (int k = 0; k < 8; k++)
                {
                    float a = k * MathF.PI / 4f;
                    Raylib.DrawTextEx(font, line, pos + new Vector2(MathF.Cos(a), MathF.Sin(a)) * o, size, 0, outline);
                }
            }
            Raylib.DrawTextEx(font, line, pos, size, 0, color);
            y += lineH;
        }
    }
}
