using System.Numerics;
using System.Text;
using Lodgora.Engine;
using Raylib_cs;

namespace Lodgora.Desktop;

/// <summary>
/// The shipped TTF fonts (regular and bold) as glyph atlases. Starts with Latin-1, Latin Extended-A, Greek,
/// Cyrillic and common punctuation and currency signs; a text with a letter outside the set adds it and the
/// atlases are rebuilt before the next draw. A letter DejaVu Sans lacks (Chinese, Japanese, Korean, Thai) comes
/// from the first fallback font that has it.
/// </summary>
public sealed class FontCache : IDisposable
{
    public const int AtlasSize = 64;
    public const float LineSpacing = 1.2f;

    /// <summary>The fallback fonts, in the order they are asked for a letter.</summary>
    public static readonly string[] FallbackFileNames = ["NotoSansCJK-Bold-Subset.otf", "NotoSansThai-Bold-Subset.ttf"];

    private readonly HashSet<int> _codepoints = new();
    private readonly FontFile? _regularFile, _boldFile;
    private readonly List<FontFile> _fallbacks = new();
    /// <summary>Letters asked for by texts (not the starting set, which holds unassigned ones): lacking ones are reported once.</summary>
    private readonly HashSet<int> _fromTexts = new(), _reportedLacking = new();
    private Font _regular, _bold;
    private bool _loaded, _dirty = true, _ownFonts;

    public FontCache(string fontFolder)
    {
        _regularFile = Open(Path.Combine(fontFolder, "DejaVuSans.ttf"));
        _boldFile = Open(Path.Combine(fontFolder, "DejaVuSans-Bold.ttf")) ?? _regularFile;
        if (_regularFile is null) Log.Warning($"Fonts not found in \"{fontFolder}\": drawing with the built-in font.");
        foreach (var name in FallbackFileNames)
        {
            var file = Open(Path.Combine(fontFolder, name));
            if (file is not null) _fallbacks.Add(file);
            else Log.Warning($"The fallback font \"{name}\" is not in \"{fontFolder}\": its letters are not drawn.");
        }
        foreach (var (from, to) in InitialRanges)
            for (int c = from; c <= to; c++) _codepoints.Add(c);
        foreach (var c in "€₺₽£¥–—‘’‚“”„•…‹›™×÷−→←↑↓★☆♥✓✔✕✖⏸▶")
            _codepoints.Add(c);
    }

    private static readonly (int, int)[] InitialRanges =
    [
        (0x20, 0x7E), (0xA0, 0xFF), (0x100, 0x17F), (0x370, 0x3FF), (0x400, 0x482), (0x48A, 0x4FF),
    ];

    private static FontFile? Open(string path) => File.Exists(path) ? FontFile.Open(path) : null;

    public int CodepointCount => _codepoints.Count;

    /// <summary>The letters of <paramref name="codepoints"/> that neither the drawing font nor a fallback has (no window needed).</summary>
    public int[] Lacking(int[] codepoints) =>
        _boldFile is null ? codepoints : FontFile.Lacking(_boldFile, _fallbacks, codepoints, AtlasSize);

    /// <summary>Adds the letters of <paramref name="text"/> that the atlases lack; they are drawn from the next rebuild.</summary>
    public void Require(string? text)
    {
        if (string.IsNullOrEmpty(text)) return;
        foreach (var rune in text.EnumerateRunes())
        {
            int v = rune.Value;
            if (v < 0x20 || _codepoints.Contains(v)) continue;
            _codepoints.Add(v);
            if (!Rune.IsWhiteSpace(rune)) _fromTexts.Add(v);
            _dirty = true;
        }
    }

    /// <summary>Counts the rebuilds of the atlases: a text drawn before one may look different after it.</summary>
    public int Generation { get; private set; }

    public Font Regular { get { EnsureLoaded(); return _regular; } }
    public Font Bold { get { EnsureLoaded(); return _bold; } }

    /// <summary>The font canvas texts are drawn with.</summary>
    public Font Ui => Bold;

    private void EnsureLoaded()
    {
        if (!_dirty && _loaded) return;
        _dirty = false;
        Generation++;
        // Texts already queued this frame still point at the old atlas: draw them before it goes.
        if (_loaded && Raylib.IsWindowReady()) Rlgl.DrawRenderBatchActive();
        Unload();
        if (_regularFile is null)
        {
            _regular = _bold = Raylib.GetFontDefault();
            _ownFonts = false;
            _loaded = true;
            return;
        }
        var set = _codepoints.OrderBy(c => c).ToArray();
        _regular = Load(_regularFile, set);
        _bold = ReferenceEquals(_boldFile, _regularFile) ? _regular : Load(_boldFile!, set);
        _ownFonts = true;
        _loaded = true;
    }

    private Font Load(FontFile file, int[] codepoints)
    {
        var font = FontFile.Build(file, _fallbacks, codepoints, AtlasSize, out var lacking);
        foreach (int c in lacking)
            if (_fromTexts.Contains(c) && _reportedLacking.Add(c)) Log.Warning($"No font has the letter U+{c:X4}: it is not drawn.");
        if (!Raylib.IsFontValid(font))
        {
            Log.Warning($"Could not load the font \"{file.Path}\": drawing with the built-in font.");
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
