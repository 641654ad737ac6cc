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
    public void Draw(IReadOnlyList<UiDrawCommand> commands)
    {
        // Pies and rotated quads may wind either way on screen.
        Rlgl.DisableBackfaceCulling();
        for (int i = 0; i < commands.Count; i++)
        {
            var cmd = commands[i];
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
    }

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
        if (_clips.Count == 0) { Raylib.EndScissorMode(); return; }
        var r = _clips.Peek();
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
