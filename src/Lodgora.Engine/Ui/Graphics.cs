using System.Numerics;
using System.Text;

namespace Lodgora.Engine;

/// <summary>
/// A PNG picture for images: the content-relative path, its size in pixels (read from the PNG header) and an
/// optional nine-slice border (left, bottom, right, top in sprite pixels). Shared: template copies keep the reference.
/// </summary>
public sealed class Sprite : ISharedAsset
{
    private static readonly Dictionary<string, Sprite> s_cache = new(StringComparer.Ordinal);

    public string Path { get; }
    public int Width { get; }
    public int Height { get; }
    /// <summary>Nine-slice border in sprite pixels: X left, Y bottom, Z right, W top. Zero for a plain picture.</summary>
    public Vector4 Border { get; }

    public Sprite(string path, int width, int height, Vector4 border = default)
    {
        Path = path.Replace('\\', '/');
        Width = Math.Max(0, width);
        Height = Math.Max(0, height);
        Border = border;
    }

    public Vector2 Size => new(Width, Height);
    public bool HasBorder => Border != Vector4.Zero;

    /// <summary>
    /// The sprite of a PNG under the content folder, e.g. "Sprites/coin.png"; the size comes from the file's
    /// header. A missing or damaged file is logged once and gives a sprite of size 0 (drawn as nothing by the window).
    /// </summary>
    public static Sprite Load(string contentRelativePath, Vector4 border = default)
    {
        // shared by every world that loads from the same content root
        var root = ContentPaths.Root;
        var key = root + "|" + contentRelativePath.Replace('\\', '/') + "|" + border.ToString();
        lock (s_cache)
        {
            if (s_cache.TryGetValue(key, out var cached)) return cached;
            int w = 0, h = 0;
            try
            {
                var full = System.IO.Path.Combine(root, contentRelativePath);
                if (!TryReadPngSize(full, out w, out h)) Log.Warning($"Sprite \"{contentRelativePath}\" is not a readable PNG; drawn with size 0.");
            }
            catch (Exception e) { Log.Warning($"Sprite \"{contentRelativePath}\" could not be read: {e.Message}"); }
            var sprite = new Sprite(contentRelativePath, w, h, border);
            s_cache[key] = sprite;
            return sprite;
        }
    }

    /// <summary>Reads width and height from a PNG's IHDR chunk.</summary>
    public static bool TryReadPngSize(string file, out int width, out int height)
    {
        width = height = 0;
        if (!File.Exists(file)) return false;
        Span<byte> head = stackalloc byte[24];
        using var fs = File.OpenRead(file);
        if (fs.Read(head) < 24) return false;
        ReadOnlySpan<byte> sig = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
        if (!head[..8].SequenceEqual(sig)) return false;
        if (head[12] != 'I' || head[13] != 'H' || head[14] != 'D' || head[15] != 'R') return false;
        width = (head[16] << 24) | (head[17] << 16) | (head[18] << 8) | head[19];
        height = (head[20] << 24) | (head[21] << 16) | (head[22] << 8) | head[23];
        if (width <= 0 || height <= 0 || width > 1 << 16 || height > 1 << 16) { width = height = 0; return false; }
        return true;
    }

    public override string ToString() => $"Sprite {Path} {Width}x{Height}";
}

/// <summary>Measures text for layout. The window installs one that matches its font; the default approximates.</summary>
public interface ITextMeasurer
{
    /// <summary>Width of one line of plain text in pixels at a font size in pixels.</summary>
    float MeasureWidth(ReadOnlySpan<char> text, float fontSize);
    /// <summary>Distance between two lines' baselines in pixels at a font size in pixels.</summary>
    float LineHeight(float fontSize);
}

/// <summary>0.55 × font size per character, lines 1.2 × font size apart.</summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize) => text.Length * 0.55f * fontSize;
    public float LineHeight(float fontSize) => 1.2f * fontSize;
}

/// <summary>Base of everything drawn on a canvas: a colour and whether it catches the pointer.</summary>
public abstract class Graphic : Component
{
    [SerializeField] private Color _color = Color.White;
    [SerializeField] private bool _raycastTarget = true;
    /// <summary>Tint of a control that uses this graphic (pressed, disabled), multiplied into the colour.</summary>
    internal Color _tint = Color.White;

    public Color Color { get => _color; set => _color = value; }
    public bool RaycastTarget { get => _raycastTarget; set => _raycastTarget = value; }

    public RectTransform RectTransform => (RectTransform)Transform;

    /// <summary>The colour as drawn: colour × control tint, alpha × canvas-group alpha.</summary>
    internal Color DrawColor(Color baseColor, float alpha)
    {
        var c = baseColor * _tint;
        return c with { A = c.A * alpha };
    }

    internal abstract void Emit(UiSystem ui, RectTransform rt, float alpha);

    /// <summary>Preferred size for layout groups and size fitters (canvas units).</summary>
    internal virtual float LayoutPreferredWidth() => 0;
    internal virtual float LayoutPreferredHeight(float width) => 0;

    protected void LayoutChanged() => (Transform as RectTransform)?.Dirty();

    /// <summary>Fills the geometric part of a command (rectangle, rotation, pivot) from the object's screen corners.</summary>
    internal static void Place(ref UiDrawCommand cmd, RectTransform rt)
    {
        var bl = rt._c0; var tl = rt._c1; var br = rt._c3;
        var right = br - bl; var up = tl - bl;
        float w = right.Length(), h = up.Length();
        float angle = MathF.Atan2(right.Y, right.X) * MathX.Rad2Deg;
        if (MathF.Abs(angle) < 1e-3f)
        {
            cmd.Rect = rt.Bounds();
            cmd.Rotation = 0;
            cmd.Pivot = new Vector2(rt.Pivot.X, 1f - rt.Pivot.Y);
            return;
        }
        var pv = new Vector2(rt.Pivot.X, 1f - rt.Pivot.Y);
        // the pivot on the screen: bottom-left corner + pivot fractions along the two edges
        var p = bl + right * rt.Pivot.X + up * rt.Pivot.Y;
        cmd.Rect = new Rect(p.X - pv.X * w, p.Y - pv.Y * h, w, h);
        cmd.Rotation = angle;
        cmd.Pivot = pv;
    }
}

/// <summary>A picture or a plain rectangle (rounded when <see cref="CornerRadius"/> is set), optionally partly filled.</summary>
public class Image : Graphic
{
    [SerializeField] private Sprite? _sprite;
    [SerializeField] private float _cornerRadius;
    [SerializeField] private ImageFillMethod _fillMethod;
    [SerializeField] private float _fillAmount = 1f;
    [SerializeField] private int _fillOrigin;
    [SerializeField] private bool _fillClockwise = true;
    [SerializeField] private bool _preserveAspect;

    public Sprite? Sprite { get => _sprite; set { _sprite = value; LayoutChanged(); } }
    /// <summary>True when there is no sprite: the image draws as a plain coloured rectangle.</summary>
    public bool PlainColor => _sprite is null;
    /// <summary>Corner radius in canvas units (reference pixels).</summary>
    public float CornerRadius { get => _cornerRadius; set => _cornerRadius = MathF.Max(0, value); }
    public ImageFillMethod FillMethod { get => _fillMethod; set => _fillMethod = value; }
    public float FillAmount { get => _fillAmount; set => _fillAmount = Math.Clamp(value, 0f, 1f); }
    /// <summary>Horizontal: 0 left, 1 right; vertical: 0 bottom, 1 top; radial: 0 bottom, 1 right, 2 top, 3 left.</summary>
    public int FillOrigin { get => _fillOrigin; set => _fillOrigin = value; }
    public bool FillClockwise { get => _fillClockwise; set => _fillClockwise = value; }
    /// <summary>Draws the sprite at its own aspect ratio, centred in the rectangle.</summary>
    public bool PreserveAspect { get => _preserveAspect; set => _preserveAspect = value; }

    /// <summary>Sizes the rectangle to the sprite's pixel size.</summary>
    public void SetNativeSize()
    {
        if (_sprite is null) return;
        var rt = RectTransform;
        rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, _sprite.Width);
        rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, _sprite.Height);
    }

    internal override float LayoutPreferredWidth() => _sprite?.Width ?? 0;
    internal override float LayoutPreferredHeight(float width) => _sprite?.Height ?? 0;

    internal override void Emit(UiSystem ui, RectTransform rt, float alpha)
    {
        var color = DrawColor(Color, alpha);
        if (color.A <= 0.001f) return;
        if (_fillMethod != ImageFillMethod.None && _fillAmount <= 0f) return;
        var cmd = new UiDrawCommand
        {
            Kind = _sprite is null ? UiDrawKind.Rect : UiDrawKind.Sprite,
            Color = color,
            CornerRadius = _cornerRadius * rt._pixelScale,
            SpritePath = _sprite?.Path,
            FillMethod = _fillMethod,
            FillAmount = _fillMethod == ImageFillMethod.None ? 1f : _fillAmount,
            FillOrigin = _fillOrigin,
            FillClockwise = _fillClockwise,
        };
        Place(ref cmd, rt);
        if (_sprite is not null)
        {
            cmd.Border = _sprite.Border;
            cmd.BorderScale = rt._pixelScale;
            if (_preserveAspect && _sprite.Width > 0 && _sprite.Height > 0 && cmd.Rect.Width > 0 && cmd.Rect.Height > 0)
            {
                float aspect = (float)_sprite.Width / _sprite.Height;
                var r = cmd.Rect;
                float w = r.Width, h = r.Height;
                if (w / h > aspect) w = h * aspect; else h = w / aspect;
                // centred; the rotation centre stays where it was
                var p = new Vector2(r.X + cmd.Pivot.X * r.Width, r.Y + cmd.Pivot.Y * r.Height);
                var nr = new Rect(r.X + (r.Width - w) / 2f, r.Y + (r.Height - h) / 2f, w, h);
                cmd.Rect = nr;
                cmd.Pivot = new Vector2((p.X - nr.X) / w, (p.Y - nr.Y) / h);
            }
        }
        ui.Add(cmd);
    }
}

/// <summary>A camera's picture (<see cref="RenderTexture"/>) on the canvas; nothing is drawn without one.</summary>
public class RawImage : Graphic
{
    public RenderTexture? Texture { get; set; }

    internal override void Emit(UiSystem ui, RectTransform rt, float alpha)
    {
        if (Texture is null) return;
        var color = DrawColor(Color, alpha);
        if (color.A <= 0.001f) return;
        var cmd = new UiDrawCommand { Kind = UiDrawKind.Texture, Color = color, Texture = Texture };
        Place(ref cmd, rt);
        ui.Add(cmd);
    }
}

/// <summary>
/// A text. With <see cref="RichText"/> the tags &lt;b&gt;, &lt;color=#hex or name&gt; and &lt;size=N&gt; are
/// understood: they are stripped for measuring and drawing, the first colour tag colours the whole text and
/// size tags are ignored (one command per text). Font sizes are in canvas units; the draw command carries
/// pixels. The text is laid out here with the canvas' measurer (<see cref="TextLayout"/>): with
/// <see cref="Wrap"/> it breaks between words only (the command's text holds the '\n'), and a word wider than
/// the box is cut with "…". With <see cref="ShrinkToFit"/> the font shrinks from <see cref="FontSize"/> down to
/// <see cref="MinFontSize"/> until the whole text fits the box; what still does not fit at the minimum is cut.
/// </summary>
public class Text : Graphic
{
    [SerializeField] private string _value = "";
    [SerializeField] private float _fontSize = 36f;
    [SerializeField] private TextAlign _alignment = TextAlign.MiddleCenter;
    [SerializeField] private bool _wrap = true;
    [SerializeField] private bool _richText = true;
    [SerializeField] private bool _rightToLeft;
    [SerializeField] private Color _outlineColor = Color.Black;
    [SerializeField] private float _outlineWidth;
    [SerializeField] private bool _autoSize;
    [SerializeField] private bool _shrinkToFit;
    [SerializeField] private int _preferredMaxLines;
    [SerializeField] private float _preferredMinFontSize;
    [SerializeField] private float _minFontSize = 10f;
    [SerializeField] private float _maxFontSize = 72f;
    [SerializeField] private Color _linkColor = new(0.16f, 0.42f, 0.85f);

    // caches
    private string? _plainFor;
    private string _plain = "";
    private string _shaped = "";
    private Color? _tagColor;
    private string? _laidFor;
    private Vector2 _laidBox = new(float.NaN, float.NaN);
    private ITextMeasurer? _laidMeasurer;
    private string _laid = "";
    private string _visual = "";
    private float _laidFontUsed;
    private TextLayout.Lines? _scratch;
    // marked runs ("<link>", "<u>") in the shaped text, and the laid pieces of a text that has them
    private List<Mark>? _marks;
    private List<string>? _linkIds;
    private List<Piece>? _pieces;

    /// <summary>A run of the shaped text inside a link (<see cref="Link"/> its index, -1 none) and/or underlined.</summary>
    private readonly record struct Mark(int Start, int End, int Link, bool Underline);

    /// <summary>A piece of a laid line drawn on its own: box in canvas units from the rectangle's top-left, Y down.</summary>
    private readonly record struct Piece(string Text, float X, float Y, float Width, float Height, int Link, bool Underline);

    /// <summary>Texts do not catch the pointer unless <see cref="Graphic.RaycastTarget"/> is switched on.</summary>
    public Text() { RaycastTarget = false; }

    public string Value { get => _value; set { value ??= ""; if (_value != value) { _value = value; Changed(); } } }
    public float FontSize { get => _fontSize; set { if (_fontSize != value) { _fontSize = MathF.Max(0, value); Changed(); } } }
    public TextAlign Alignment { get => _alignment; set => _alignment = value; }
    public bool Wrap { get => _wrap; set { _wrap = value; Changed(); } }
    public bool RichText { get => _richText; set { _richText = value; _plainFor = null; Changed(); } }
    /// <summary>A right-to-left text: its alignment is mirrored and its lines read from the right.</summary>
    public bool RightToLeft { get => _rightToLeft; set { if (_rightToLeft != value) { _rightToLeft = value; Changed(); } } }
    public Color OutlineColor { get => _outlineColor; set => _outlineColor = value; }
    /// <summary>Outline width in canvas units; 0 for none.</summary>
    public float OutlineWidth { get => _outlineWidth; set => _outlineWidth = MathF.Max(0, value); }
    /// <summary>Shrinks or grows the font between <see cref="MinFontSize"/> and <see cref="MaxFontSize"/> to fit the rectangle.</summary>
    public bool AutoSize { get => _autoSize; set { _autoSize = value; Changed(); } }
    /// <summary>Shrinks the font from <see cref="FontSize"/> down to <see cref="MinFontSize"/> until the text fits its rectangle.</summary>
    public bool ShrinkToFit { get => _shrinkToFit; set { _shrinkToFit = value; Changed(); } }
    public float MinFontSize { get => _minFontSize; set { _minFontSize = value; Changed(); } }
    /// <summary>
    /// For a fitted text: first the largest size down to <see cref="PreferredMinFontSize"/> at which it fits in at
    /// most this many lines is looked for, and only when there is none, the largest at which it fits at all (a title
    /// keeps to one line while it stays large enough). When it still takes more lines, they are made about even
    /// ("Better offers / for you" rather than "Better offers for / you"). 0: no preference.
    /// </summary>
    public int PreferredMaxLines { get => _preferredMaxLines; set { _preferredMaxLines = Math.Max(0, value); Changed(); } }
    /// <summary>The smallest size <see cref="PreferredMaxLines"/> is kept to; 0 keeps it down to <see cref="MinFontSize"/>.</summary>
    public float PreferredMinFontSize { get => _preferredMinFontSize; set { _preferredMinFontSize = MathF.Max(0, value); Changed(); } }
    public float MaxFontSize { get => _maxFontSize; set { _maxFontSize = value; Changed(); } }
    /// <summary>The colour of the words inside a <c>&lt;link="id"&gt;</c> tag.</summary>
    public Color LinkColor { get => _linkColor; set => _linkColor = value; }

    /// <summary>The font size the text was last drawn with (differs from <see cref="FontSize"/> when it is fitted).</summary>
    public float DrawnFontSize => _laidFor is null ? _fontSize : _laidFontUsed;

    /// <summary>
    /// The text as last laid out: its lines joined by '\n', cut with "…" where it did not fit, in reading order
    /// (Arabic letters in their joined shapes, see <see cref="ShapedText"/>).
    /// </summary>
    public string DrawnText => _laidFor is null ? ShapedText : _laid;

    /// <summary>The plain text with its Arabic letters in their joined shapes: what is laid out and drawn.</summary>
    public string ShapedText { get { _ = PlainText; return _shaped; } }

    private void Changed()
    {
        _laidFor = null;
        LayoutChanged();
    }

    /// <summary>The text without rich-text tags.</summary>
    public string PlainText
    {
        get
        {
            if (!ReferenceEquals(_plainFor, _value))
            {
                _plainFor = _value;
                _marks?.Clear();
                _linkIds?.Clear();
                _pieces?.Clear();
                _plain = _richText ? StripTags(_value, out _tagColor, this) : _value;
                if (!_richText) _tagColor = null;
                _shaped = _marks is { Count: > 0 } ? ShapeMarked(_plain) : RightToLeftText.Shape(_plain);
            }
            return _plain;
        }
    }

    private ITextMeasurer Measurer => GameObject.World.Ui.TextMeasurer;
    private TextLayout.Lines Scratch => _scratch ??= new TextLayout.Lines();

    /// <summary>Width of the widest line at the font size, without wrapping.</summary>
    public float PreferredWidth => MeasureLines(ShapedText, _fontSize, float.PositiveInfinity).X;

    /// <summary>Height of the text's lines, wrapped to the current width when <see cref="Wrap"/> is on.</summary>
    public float PreferredHeight
    {
        get
        {
            float width = _wrap ? RectTransform.Rect.Width : float.PositiveInfinity;
            return MeasureLines(ShapedText, _fontSize, width).Y;
        }
    }

    internal override float LayoutPreferredWidth() => PreferredWidth;
    internal override float LayoutPreferredHeight(float width) => MeasureLines(ShapedText, _fontSize, _wrap ? width : float.PositiveInfinity).Y;

    internal override void Emit(UiSystem ui, RectTransform rt, float alpha)
    {
        var plain = ShapedText;
        if (plain.Length == 0) return;
        var baseColor = _tagColor ?? Color;
        var color = DrawColor(baseColor, alpha);
        if (color.A <= 0.001f) return;
        if (Layout(plain, rt._size, out float font).Length == 0) return;
        if (_pieces is { Count: > 0 } && _marks is { Count: > 0 })
        {
            EmitPieces(ui, rt, color, alpha, font);
            return;
        }
        var cmd = new UiDrawCommand
        {
            Kind = UiDrawKind.Text,
            Color = color,
            Text = _visual,
            FontSize = font * rt._pixelScale,
            Alignment = _alignment,
            Wrap = _wrap,
            RightToLeft = _rightToLeft,
            OutlineColor = _outlineColor with { A = _outlineColor.A * alpha },
            OutlineWidth = _outlineWidth * rt._pixelScale,
            FillAmount = 1f,
        };
        Place(ref cmd, rt);
        ui.Add(cmd);
    }

    private bool Fitted => _autoSize || _shrinkToFit;

    /// <summary>The text as drawn (lines broken, cut where it does not fit) and the font size used, cached until something changes.</summary>
    private string Layout(string plain, Vector2 size, out float font)
    {
        var m = Measurer;
        if (ReferenceEquals(_laidFor, plain) && _laidBox == size && _laidMeasurer == m)
        {
            font = _laidFontUsed;
            return _laid;
        }
        var lines = Scratch;
        font = _fontSize;
        if (Fitted && size.X > 0 && size.Y > 0)
        {
            float hi, lo;
            if (_autoSize) { lo = MathF.Min(_minFontSize, _maxFontSize); hi = MathF.Floor(MathF.Max(_minFontSize, _maxFontSize)); }
            else { hi = _fontSize; lo = MathF.Min(_minFontSize, _fontSize); }
            font = lo;
            bool found = false;
            // the largest size that fits, in steps of one unit from the top; in few enough lines first when asked
            for (int pass = _preferredMaxLines > 0 ? 0 : 1; pass < 2 && !found; pass++)
                for (float f = hi, floor = pass == 0 ? MathF.Max(lo, _preferredMinFontSize) : lo; f >= floor;
                     f = f == hi && f != MathF.Floor(f) ? MathF.Floor(f) : f - 1f)
                    if (TextLayout.Fits(m, plain, f, size, _wrap, lines) && (pass == 1 || lines.Count <= _preferredMaxLines))
                    {
                        font = f;
                        found = true;
                        break;
                    }
        }
        // a box of no width is an anchor point: the text is not broken to it
        float width = size.X > 0 ? size.X : float.PositiveInfinity;
        TextLayout.Break(m, plain, font, width, _wrap, lines);
        if (_preferredMaxLines > 0 && _wrap && lines.Count > 1 && !lines.Overlong && size.X > 0)
        {
            // even lines: the narrowest width that still gives as many lines
            int count = lines.Count;
            float narrow = width;
            for (float w = width - 4f; w > 0; w -= 4f)
            {
                TextLayout.Break(m, plain, font, w, _wrap, lines);
                if (lines.Count != count || lines.Overlong) break;
                narrow = w;
            }
            TextLayout.Break(m, plain, font, narrow, _wrap, lines);
        }
        string result;
        if (_wrap || Fitted)
            result = TextLayout.Compose(m, plain, font, lines, width, Fitted && size.Y > 0 ? size.Y : float.PositiveInfinity);
        else
            result = plain;
        _laidFor = plain; _laidBox = size; _laidMeasurer = m;
        _laid = result;
        if (_marks is { Count: > 0 }) LayPieces(m, plain, lines, font, size);
        _visual = RightToLeftText.VisualOrder(result, _rightToLeft);
        _laidFontUsed = font;
        return result;
    }

    /// <summary>Size of the text at a font size, broken between words to a width.</summary>
    internal Vector2 MeasureLines(string text, float font, float maxWidth)
        => TextLayout.Measure(Measurer, text, font, maxWidth, true, Scratch);

    /// <summary>Removes the supported rich-text tags; the first colour tag's colour is returned.</summary>
    public static string StripTags(string text, out Color? firstColor) => StripTags(text, out firstColor, null);

    /// <summary>
    /// Removes the tags; with <paramref name="owner"/>, its linked (<c>&lt;link="id"&gt;…&lt;/link&gt;</c>) and
    /// underlined (<c>&lt;u&gt;…&lt;/u&gt;</c>) runs are noted in the plain text's indices.
    /// </summary>
    private static string StripTags(string text, out Color? firstColor, Text? owner)
    {
        firstColor = null;
        if (text.IndexOf('<') < 0) return text;
        var sb = new StringBuilder(text.Length);
        int link = -1, underline = 0, runStart = 0;
        int i = 0;
        while (i < text.Length)
        {
            char ch = text[i];
            if (ch == '<')
            {
                int close = text.IndexOf('>', i + 1);
                if (close > i)
                {
                    var tag = text.AsSpan(i + 1, close - i - 1).Trim();
                    int newLink = link, newUnderline = underline;
                    bool known = IsKnownTag(tag, ref firstColor);
                    if (!known)
                    {
                        if (tag.Equals("u", StringComparison.OrdinalIgnoreCase)) { newUnderline++; known = true; }
                        else if (tag.Equals("/u", StringComparison.OrdinalIgnoreCase)) { newUnderline = Math.Max(0, underline - 1); known = true; }
                        else if (tag.Equals("/link", StringComparison.OrdinalIgnoreCase)) { newLink = -1; known = true; }
                        else if (tag.StartsWith("link=", StringComparison.OrdinalIgnoreCase))
                        {
                            if (owner is not null)
                            {
                                (owner._linkIds ??= new()).Add(tag[5..].Trim().Trim('"').Trim('\'').ToString());
                                newLink = owner._linkIds.Count - 1;
                            }
                            known = true;
                        }
                    }
                    if (known)
                    {
                        if (owner is not null && (newLink != link || (newUnderline > 0) != (underline > 0)))
                        {
                            if ((link >= 0 || underline > 0) && sb.Length > runStart)
                                (owner._marks ??= new()).Add(new Mark(runStart, sb.Length, link, underline > 0));
                            runStart = sb.Length;
                        }
                        link = newLink; underline = newUnderline;
                        i = close + 1;
                        continue;
                    }
                }
            }
            sb.Append(ch);
            i++;
        }
        if (owner is not null && (link >= 0 || underline > 0) && sb.Length > runStart)
            (owner._marks ??= new()).Add(new Mark(runStart, sb.Length, link, underline > 0));
        return sb.ToString();
    }

    /// <summary>Shapes the plain text run by run, so that the marked runs keep their ends in the shaped text.</summary>
    private string ShapeMarked(string plain)
    {
        var marks = _marks!;
        var sb = new StringBuilder(plain.Length);
        int at = 0;
        for (int k = 0; k < marks.Count; k++)
        {
            var m = marks[k];
            sb.Append(RightToLeftText.Shape(plain[at..m.Start]));
            int start = sb.Length;
            sb.Append(RightToLeftText.Shape(plain[m.Start..m.End]));
            marks[k] = m with { Start = start, End = sb.Length };
            at = m.End;
        }
        sb.Append(RightToLeftText.Shape(plain[at..]));
        return sb.ToString();
    }

    /// <summary>The id of the link drawn at a screen point (pixels, Y down), or null when no link is there.</summary>
    public string? LinkAt(Vector2 screen)
    {
        if (!HasLaidLinks()) return null;
        var rt = RectTransform;
        var l = rt.ScreenToLocal(screen);
        if (float.IsNaN(l.X)) return null;
        var size = rt._size;
        float x = l.X + rt.Pivot.X * size.X, y = (1f - rt.Pivot.Y) * size.Y - l.Y;
        foreach (var p in _pieces!)
            if (p.Link >= 0 && x >= p.X && x <= p.X + p.Width && y >= p.Y && y <= p.Y + p.Height)
                return _linkIds![p.Link];
        return null;
    }

    /// <summary>The screen rectangle (pixels, Y down) of the first laid piece of the link with this id.</summary>
    public bool TryGetLinkRect(string id, out Rect screen)
    {
        screen = default;
        if (!HasLaidLinks()) return false;
        var r = RectTransform.GetScreenRect();
        var size = RectTransform._size;
        float sx = size.X > 0 ? r.Width / size.X : 1f, sy = size.Y > 0 ? r.Height / size.Y : 1f;
        foreach (var p in _pieces!)
            if (p.Link >= 0 && _linkIds![p.Link] == id)
            {
                screen = new Rect(r.X + p.X * sx, r.Y + p.Y * sy, p.Width * sx, p.Height * sy);
                return true;
            }
        return false;
    }

    private bool HasLaidLinks()
    {
        var plain = ShapedText;
        if (_linkIds is not { Count: > 0 } || plain.Length == 0) return false;
        Layout(plain, RectTransform.Rect.Size, out _);
        return _pieces is { Count: > 0 };
    }

    /// <summary>Cuts the laid lines of a marked text into pieces at the marks' ends and places them as the window places lines.</summary>
    private void LayPieces(ITextMeasurer m, string plain, TextLayout.Lines lines, float font, Vector2 size)
    {
        var pieces = _pieces ??= new();
        pieces.Clear();
        var marks = _marks!;
        float lineH = m.LineHeight(font);
        int row = (int)_alignment / 3, col = (int)_alignment % 3;
        if (_rightToLeft && col != 1) col = 2 - col;
        float total = lines.Count * lineH;
        float y = row switch { 0 => 0, 1 => (size.Y - total) / 2f, _ => size.Y - total };
        foreach (var line in lines.Items)
        {
            float w = line.End > line.Start ? m.MeasureWidth(plain.AsSpan(line.Start, line.End - line.Start), font) : 0;
            float x0 = col switch { 0 => 0, 1 => (size.X - w) / 2f, _ => size.X - w };
            bool rtl = _rightToLeft || RightToLeftText.StartsRightToLeft(plain.AsSpan(line.Start, line.End - line.Start));
            int at = line.Start;
            while (at < line.End)
            {
                // the run from here to the next mark end
                int end = line.End, link = -1;
                bool underline = false;
                foreach (var mk in marks)
                {
                    if (mk.End <= at || mk.Start >= end) continue;
                    if (mk.Start <= at) { end = Math.Min(end, mk.End); link = mk.Link; underline = mk.Underline; }
                    else end = Math.Min(end, mk.Start);
                }
                float before = m.MeasureWidth(plain.AsSpan(line.Start, at - line.Start), font);
                float pw = m.MeasureWidth(plain.AsSpan(at, end - at), font);
                float px = rtl ? x0 + w - before - pw : x0 + before;
                var text = RightToLeftText.VisualOrder(plain[at..end], rtl);
                pieces.Add(new Piece(text, px, y, pw, lineH, link, underline));
                at = end;
            }
            y += lineH;
        }
    }

    private void EmitPieces(UiSystem ui, RectTransform rt, Color color, float alpha, float font)
    {
        var r = rt.Bounds();
        float s = rt._pixelScale;
        var linkColor = DrawColor(_linkColor, alpha);
        foreach (var p in _pieces!)
        {
            if (p.Text.Length == 0) continue;
            var c = p.Link >= 0 ? linkColor : color;
            var box = new Rect(r.X + p.X * s, r.Y + p.Y * s, p.Width * s, p.Height * s);
            ui.Add(new UiDrawCommand
            {
                Kind = UiDrawKind.Text, Color = c, Text = p.Text, FontSize = font * s, Alignment = TextAlign.UpperLeft,
                Rect = box, OutlineColor = _outlineColor with { A = _outlineColor.A * alpha },
                OutlineWidth = _outlineWidth * s, FillAmount = 1f,
            });
            if (p.Underline)
            {
                float thick = MathF.Max(1f, font * s * 0.07f);
                float bottom = box.Y + (box.Height + font * s) / 2f;
                ui.Add(new UiDrawCommand { Kind = UiDrawKind.Rect, Color = c, Rect = new Rect(box.X, bottom - thick, box.Width, thick), FillAmount = 1f });
            }
        }
    }

    private static bool IsKnownTag(ReadOnlySpan<char> tag, ref Color? firstColor)
    {
        if (tag.Equals("b", StringComparison.OrdinalIgnoreCase) || tag.Equals("/b", StringComparison.OrdinalIgnoreCase)
            || tag.Equals("i", StringComparison.OrdinalIgnoreCase) || tag.Equals("/i", StringComparison.OrdinalIgnoreCase)
            || tag.Equals("/color", StringComparison.OrdinalIgnoreCase) || tag.Equals("/size", StringComparison.OrdinalIgnoreCase))
            return true;
        if (tag.StartsWith("size=", StringComparison.OrdinalIgnoreCase)) return true;
        if (tag.StartsWith("color=", StringComparison.OrdinalIgnoreCase))
        {
            var v = tag[6..].Trim().Trim('"').Trim('\'');
            if (firstColor is null && TryParseColor(v, out var c)) firstColor = c;
            return true;
        }
        return false;
    }

    private static bool TryParseColor(ReadOnlySpan<char> v, out Color c)
    {
        if (v.Length > 0 && v[0] == '#') return Color.TryParseHex(v.ToString(), out c);
        switch (v.ToString().ToLowerInvariant())
        {
            case "white": c = Color.White; return true;
            case "black": c = Color.Black; return true;
            case "red": c = Color.Red; return true;
            case "green": c = Color.Green; return true;
            case "blue": c = Color.Blue; return true;
            case "yellow": c = Color.Yellow; return true;
            case "grey":
            case "gray": c = Color.Gray; return true;
            case "orange": c = new Color(1f, 0.65f, 0f); return true;
            case "purple": c = new Color(0.5f, 0f, 0.5f); return true;
            default: c = Color.White; return false;
        }
    }
}
