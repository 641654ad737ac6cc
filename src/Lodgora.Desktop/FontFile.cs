using System.Buffers.Binary;
using Lodgora.Engine;
using Raylib_cs;

namespace Lodgora.Desktop;

/// <summary>
/// One TTF/OTF file in memory with the vertical metrics the glyph rasteriser sizes it by, and the building of a
/// glyph atlas that takes each letter from the first file that has it (the main font, then its fallbacks).
/// </summary>
public sealed class FontFile
{
    public const int GlyphPadding = 4;

    private readonly byte[] _data;

    private FontFile(string path, byte[] data, int ascent, int descent, int unitsPerEm)
    {
        Path = path;
        _data = data;
        Ascent = ascent;
        Descent = descent;
        UnitsPerEm = unitsPerEm;
    }

    public string Path { get; }
    /// <summary>The horizontal header's ascender and descender (descender negative) in font units.</summary>
    public int Ascent { get; }
    public int Descent { get; }
    public int UnitsPerEm { get; }

    /// <summary>The rasteriser scales a font so that ascender minus descender is the pixel size: the em is this part of it.</summary>
    private float EmPerPixelSize => UnitsPerEm / (float)(Ascent - Descent);

    /// <summary>Reads a font file; null, with a warning, when it is missing or not a font.</summary>
    public static FontFile? Open(string path)
    {
        byte[] data;
        try { data = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not read the font \"{path}\": {e.Message}");
            return null;
        }
        if (!TryReadMetrics(data, out int ascent, out int descent, out int unitsPerEm))
        {
            Log.Warning($"The font \"{path}\" is damaged or not a TrueType/OpenType font: it is not used.");
            return null;
        }
        return new FontFile(path, data, ascent, descent, unitsPerEm);
    }

    /// <summary>Ascender and descender from the "hhea" table and the em size from "head", as the rasteriser reads them.</summary>
    internal static bool TryReadMetrics(ReadOnlySpan<byte> data, out int ascent, out int descent, out int unitsPerEm)
    {
        ascent = descent = unitsPerEm = 0;
        if (data.Length < 12) return false;
        int tables = BinaryPrimitives.ReadUInt16BigEndian(data[4..]);
        int hhea = -1, head = -1;
        for (int i = 0; i < tables; i++)
        {
            int record = 12 + i * 16;
            if (record + 16 > data.Length) return false;
            var tag = data.Slice(record, 4);
            long offset = BinaryPrimitives.ReadUInt32BigEndian(data[(record + 8)..]);
            if (offset > data.Length) return false;
            if (tag.SequenceEqual("hhea"u8)) hhea = (int)offset;
            else if (tag.SequenceEqual("head"u8)) head = (int)offset;
        }
        if (hhea < 0 || head < 0 || hhea + 8 > data.Length || head + 20 > data.Length) return false;
        ascent = BinaryPrimitives.ReadInt16BigEndian(data[(hhea + 4)..]);
        descent = BinaryPrimitives.ReadInt16BigEndian(data[(hhea + 6)..]);
        unitsPerEm = BinaryPrimitives.ReadUInt16BigEndian(data[(head + 18)..]);
        return ascent > descent && unitsPerEm > 0;
    }

    /// <summary>
    /// A font of the letters <paramref name="codepoints"/> at <paramref name="size"/> pixels: each letter from the
    /// main file, or, when the main file lacks it, from the first fallback that has it, scaled to the main file's em
    /// and set on its baseline. A letter no file has is left empty and listed in <paramref name="lacking"/>.
    /// Invalid when the main file does not load. Needs the window (the atlas becomes a texture).
    /// </summary>
    public static unsafe Font Build(FontFile main, IReadOnlyList<FontFile> fallbacks, int[] codepoints, int size, out int[] lacking)
    {
        GlyphInfo* glyphs = Collect(main, fallbacks, codepoints, size, out lacking);
        if (glyphs == null) return default;
        int count = codepoints.Length;

        // The packer's rows are as high as its size: give it the tallest letter (fallback letters may be taller).
        int rowHeight = size;
        for (int i = 0; i < count; i++) rowHeight = Math.Max(rowHeight, glyphs[i].Image.Height);
        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, count, rowHeight, GlyphPadding, 0);
        var font = new Font
        {
            BaseSize = size,
            GlyphCount = count,
            GlyphPadding = GlyphPadding,
            Glyphs = glyphs,
            Recs = recs,
            Texture = Raylib.LoadTextureFromImage(atlas),
        };
        Raylib.UnloadImage(atlas);
        // The atlas holds the pixels now; the letters' own images are not drawn from.
        for (int i = 0; i < count; i++)
        {
            Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = default;
        }
        return font;
    }

    /// <summary>The letters of <paramref name="codepoints"/> that neither the main file nor a fallback has.</summary>
    public static unsafe int[] Lacking(FontFile main, IReadOnlyList<FontFile> fallbacks, int[] codepoints, int size)
    {
        GlyphInfo* glyphs = Collect(main, fallbacks, codepoints, size, out var lacking);
        if (glyphs == null) return codepoints;
        Raylib.UnloadFontData(glyphs, codepoints.Length);
        return lacking;
    }

    /// <summary>The letters' glyphs (pixels and metrics), each from the first file that has it; null when the main file does not load.</summary>
    private static unsafe GlyphInfo* Collect(FontFile main, IReadOnlyList<FontFile> fallbacks, int[] codepoints, int size, out int[] lacking)
    {
        lacking = codepoints;
        if (codepoints.Length == 0) return null;
        GlyphInfo* glyphs = main.LoadGlyphs(codepoints, size);
        if (glyphs == null) return null;
        int count = codepoints.Length;

        var missing = new List<int>();
        for (int i = 0; i < count; i++)
            if (IsMissing(glyphs[i])) missing.Add(i);
        float emPixels = size * main.EmPerPixelSize;
        float mainAscent = size * main.Ascent / (float)(main.Ascent - main.Descent);
        foreach (var fallback in fallbacks)
        {
            if (missing.Count == 0) break;
            int fallbackSize = Math.Max(1, (int)MathF.Round(emPixels / fallback.EmPerPixelSize));
            int shift = (int)MathF.Round(mainAscent - fallbackSize * fallback.Ascent / (float)(fallback.Ascent - fallback.Descent));
            var wanted = missing.Select(i => codepoints[i]).ToArray();
            GlyphInfo* found = fallback.LoadGlyphs(wanted, fallbackSize);
            if (found == null) continue;
            var still = new List<int>();
            for (int j = 0; j < wanted.Length; j++)
            {
                int i = missing[j];
                if (IsMissing(found[j]))
                {
                    Raylib.UnloadImage(found[j].Image);
                    still.Add(i);
                    continue;
                }
                Raylib.UnloadImage(glyphs[i].Image);
                glyphs[i] = found[j];
                glyphs[i].OffsetY += shift;
            }
            Raylib.MemFree(found);
            missing = still;
        }
        // A mark (Thai vowels and tones, Arabic vowel signs) has no advance of its own and is drawn over the letter
        // before it; the drawing treats an advance of 0 as "as wide as the picture", so give it the least one.
        for (int i = 0; i < count; i++)
            if (glyphs[i].AdvanceX == 0 && glyphs[i].Image.Data != null) glyphs[i].AdvanceX = 1;
        lacking = missing.Select(i => codepoints[i]).ToArray();
        return glyphs;
    }

    /// <summary>The rasteriser leaves a letter the file lacks without pixels and without advance (a space has an advance).</summary>
    private static unsafe bool IsMissing(in GlyphInfo glyph) => glyph.Image.Data == null && glyph.AdvanceX == 0 && glyph.Value != ' ';

    private unsafe GlyphInfo* LoadGlyphs(int[] codepoints, int size)
    {
        fixed (byte* data = _data)
        fixed (int* points = codepoints)
        {
            var glyphs = Raylib.LoadFontData(data, _data.Length, size, points, codepoints.Length, FontType.Default);
            if (glyphs == null) Log.Warning($"Could not load the letters of the font \"{Path}\".");
            return glyphs;
        }
    }
}
