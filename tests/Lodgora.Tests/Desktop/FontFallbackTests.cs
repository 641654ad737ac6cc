/*
 * Gathers the code points used in the text files and asks FontCache which of them no font can
 * draw, then checks that FontFile turns a broken file away with a null and a logged warning.
 */
using System.Text.Json.Nodes;
using Lodgora.Desktop;
using Lodgora.Engine;

namespace Lodgora.Tests.Desktop;

public sealed class FontFallbackTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Every_letter_of_every_language_is_drawn_by_the_main_font_or_a_fallback()
    {
        var fonts = new FontCache(Path.Combine(ContentPaths.Root, "fonts"));
        Assert.DoesNotContain(_host.LogEntries, e => e.Level >= LogLevel.Warning);
        var letters = new SortedSet<int>();
        // Runes, unlike chars, keep a surrogate pair as one code point; the space and the control
        // characters below it are left out.
        foreach (var file in Directory.GetFiles(Path.Combine(ContentPaths.Root, "texts"), "*.json"))
            foreach (var (_, text) in JsonNode.Parse(File.ReadAllText(file))!["terms"]!.AsObject())
                foreach (var rune in text!.GetValue<string>().EnumerateRunes())
                    if (rune.Value > ' ') letters.Add(rune.Value);
        // Letters from three scripts prove the texts were really read; with an empty set the check
        // for lacking letters would pass on nothing.
        Assert.Contains('語', letters);
        Assert.Contains('한', letters);
        Assert.Contains('ไ', letters);

        var lacking = fonts.Lacking(letters.ToArray());
        Assert.True(lacking.Length == 0, "No font has " + string.Join(" ", lacking.Select(c => $"U+{c:X4}")));
        // A letter that no shipped font has is told apart.
        Assert.Equal([0x10FFFD], fonts.Lacking(['A', 0x10FFFD, 'あ', 'ก']));
    }

    [Fact]
    public void A_damaged_font_file_is_refused_with_a_warning()
    {
        var path = Path.Combine(Path.GetTempPath(), "lodgora-font-" + Guid.NewGuid().ToString("N") + ".ttf");
        File.WriteAllBytes(path, [0, 1, 0, 0, 0, 9, 0, 0, 0, 0, 0, 0, 1, 2, 3]);
        try
        {
            Assert.Null(FontFile.Open(path));
            Assert.True(_host.LogContains("damaged", LogLevel.Warning));
        }
        finally { File.Delete(path); }
    }
}
