using System.Numerics;
using System.Text;
using Lodgora.Engine;
using Raylib_cs;

namespace Lodgora.Desktop;

/// <summary>
/// The shipped TTF fonts (regular and bold) as glyph atlases. Starts with Latin-1, Latin Extended-A, Greek,
/// Cyrillic and common punctuation and currency signs; a text with a letter outside the set adds it and the
/// atlases are rebuilt before the next draw.
/// </summary>
public sealed class FontCache : IDisposable
{
    public const int AtlasSize = 64;
    public const float LineSpacing = 1.2f;

    private readonly HashSet<int> _codepoints = new();
    private readonly string? _regularPath, _boldPath;
    private Font _regular, _bold;
    private bool _loaded, _dirty = true, _ownFonts;

    public FontCache(string fontFolder)
    {
        _regularPath = Existing(Path.Combine(fontFolder, "DejaVuSans.ttf"));
        _boldPath = Existing(Path.Combine(fontFolder, "DejaVuSans-Bold.ttf")) ?? _regularPath;
        if (_regularPath is null) Log.Warning($"Fonts not found in \"{fontFolder}\": drawing with the built-in font.");
        foreach (var (from, to) in InitialRanges)
            for (int c = from; c <= to; c++) _codepoints.Add(c);
        foreach (var c in "€₺₽£¥–—‘’‚“”„•…‹›™×÷−→←↑↓★☆♥✓✔✕✖⏸▶")
            _codepoints.Add(c);
    }

    private static readonly (int, int)[] InitialRanges =
    [
        (0x20, 0x7E), (0xA0, 0xFF), (0x100, 0x17F), (0x370, 0x3FF), (0x400, 0x482), (0x48A, 0x4FF),
    ];

    private static string? Existing(string path) => File.Exists(path) ? path : null;

    public int CodepointCount => _codepoints.Count;

    /// <summary>Adds the letters of <paramref name="text"/> that the atlases lack; they are drawn from the next rebuild.</summary>
    public void Require(string? text)
    {
        if (string.IsNullOrEmpty(text)) return;
        foreach (var rune in text.EnumerateRunes())
        {
            int v = rune.Value;
            if (v < 0x20 || _codepoints.Contains(v)) continue;
            _codepoints.Add(v);
            _dirty = true;
        }
    }

    public Font Regular { get { EnsureLoaded(); return _regular; } }
    public Font Bold { get { EnsureLoaded(); return _bold; } }

    /// <summary>The font canvas texts are drawn with.</summary>
    public Font Ui => Bold;

    private void EnsureLoaded()
    {
        if (!_dirty && _loaded) return;
        _dirty = false;
        // Texts already queued this frame still point at the old atlas: draw them before it goes.
        if (_loaded && Raylib.IsWindowReady()) Rlgl.DrawRenderBatchActive();
        Unload();
        if (_regularPath is null)
        {
            _regular = _bold = Raylib.GetFontDefault();
            _ownFonts = false;
            _loaded = true;
            return;
        }
        var set = _codepoints.OrderBy(c => c).ToArray();
        _regular = Load(_regularPath, set);
        _bold = _boldPath == _regularPath ? _regular : Load(_boldPath!, set);
        _ownFonts = true;
        _loaded = true;
    }

    private static Font Load(string path, int[] codepoints)
    {
        var font = Raylib.LoadFontEx(path, AtlasSize, codepoints, codepoints.Length);
        if (!Raylib.IsFontValid(font))
        {
            Log.Warning($"Could not load the font \"{path}\": drawing with the built-in font.");
            return Raylib.GetFontDefault();
        }
        Raylib.GenTextureMipmaps(ref font.Texture);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        return font;
    }

    private void Unload()
    {
        if (!_loaded || !_ownFonts) return;
        if (_bold.Texture.Id != _regular.Texture.Id) Raylib.UnloadFont(_bold);
        Raylib.UnloadFont(_regular);
        _loaded = false;
    }

    public void Dispose() => Unload();
}

/// <summary>
/// Measures texts the way the window draws them, for the canvas layout (sizes in screen pixels).
/// </summary>
public sealed class RaylibTextMeasurer(FontCache fonts) : ITextMeasurer
{
    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize) => LineWidth(text.ToString(), fontSize);

    public float LineHeight(float fontSize) => fontSize * FontCache.LineSpacing;

    /// <summary>Width and height of a text without wrapping (lines split at '\n').</summary>
    public Vector2 Measure(string text, float fontSize)
    {
        var lines = text.Split('\n');
        float w = 0;
        foreach (var line in lines) w = MathF.Max(w, LineWidth(line, fontSize));
        return new Vector2(w, lines.Length * LineHeight(fontSize));
    }

    public float LineWidth(string line, float fontSize)
    {
        if (line.Length == 0) return 0;
        fonts.Require(line);
        return Raylib.MeasureTextEx(fonts.Ui, line, fontSize, 0).X;
    }
}
