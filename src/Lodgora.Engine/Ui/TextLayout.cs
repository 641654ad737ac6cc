using System.Numerics;
using System.Text;

namespace Lodgora.Engine;

/// <summary>
/// Breaks texts into lines and fits them into boxes, with the canvas' <see cref="ITextMeasurer"/>.
/// Lines break only between words: at spaces, after a zero-width space, and between two Chinese or Japanese
/// characters (except before closing and after opening punctuation). A word is never split; one wider than
/// the box is cut short with "…".
/// </summary>
public static class TextLayout
{
    public const char Ellipsis = '…';

    /// <summary>One laid line: a range of the text, without its trailing spaces.</summary>
    public readonly record struct Line(int Start, int End);

    /// <summary>The result of breaking a text: its lines, the widest line and whether a single word is wider than the box.</summary>
    public sealed class Lines
    {
        public readonly List<Line> Items = new();
        public float Widest;
        /// <summary>A word (or, without wrapping, a line) is wider than the box: it would have to be cut.</summary>
        public bool Overlong;
        public int Count => Items.Count;
    }

    /// <summary>
    /// Breaks <paramref name="text"/> at its newlines and, with <paramref name="wrap"/>, between words to
    /// <paramref name="maxWidth"/> (infinite or not positive: no wrapping).
    /// </summary>
    public static void Break(ITextMeasurer m, string text, float font, float maxWidth, bool wrap, Lines into)
    {
        into.Items.Clear();
        into.Widest = 0;
        into.Overlong = false;
        bool limited = maxWidth > 0 && !float.IsInfinity(maxWidth);
        int p = 0;
        while (true)
        {
            int nl = text.IndexOf('\n', p);
            int pe = nl < 0 ? text.Length : nl;
            if (wrap && limited) BreakParagraph(m, text, p, pe, font, maxWidth, into);
            else Add(m, text, p, TrimEnd(text, p, pe), font, into, limited ? maxWidth : float.PositiveInfinity);
            if (nl < 0) break;
            p = nl + 1;
        }
    }

    private static void BreakParagraph(ITextMeasurer m, string text, int ps, int pe, float font, float maxWidth, Lines into)
    {
        int trimmed = TrimEnd(text, ps, pe);
        float whole = m.MeasureWidth(text.AsSpan(ps, trimmed - ps), font);
        if (whole <= maxWidth)
        {
            into.Items.Add(new Line(ps, trimmed));
            into.Widest = MathF.Max(into.Widest, whole);
            return;
        }
        int i = ps;
        while (i < pe && text[i] == ' ') i++;
        int lineStart = i, lineEnd = i;
        bool empty = true;
        while (i < pe)
        {
            int unitEnd = UnitEnd(text, i, pe);
            int next = unitEnd;
            while (next < pe && text[next] == ' ') next++;
            if (empty)
            {
                lineStart = i; lineEnd = unitEnd; empty = false;
            }
            else if (m.MeasureWidth(text.AsSpan(lineStart, unitEnd - lineStart), font) <= maxWidth)
            {
                lineEnd = unitEnd;
            }
            else
            {
                Add(m, text, lineStart, lineEnd, font, into, maxWidth);
                lineStart = i; lineEnd = unitEnd;
            }
            i = next;
        }
        Add(m, text, lineStart, empty ? lineStart : lineEnd, font, into, maxWidth);
    }

    private static void Add(ITextMeasurer m, string text, int start, int end, float font, Lines into, float maxWidth)
    {
        float w = end > start ? m.MeasureWidth(text.AsSpan(start, end - start), font) : 0;
        if (w > maxWidth + 0.01f) into.Overlong = true;
        into.Widest = MathF.Max(into.Widest, w);
        into.Items.Add(new Line(start, end));
    }

    private static int TrimEnd(string text, int start, int end)
    {
        while (end > start && text[end - 1] == ' ') end--;
        return end;
    }

    /// <summary>The end of the unbreakable run that starts at <paramref name="i"/> (a non-space).</summary>
    private static int UnitEnd(string text, int i, int pe)
    {
        int j = i;
        while (j < pe)
        {
            char c = text[j];
            if (c == ' ') break;
            j++;
            if (c == '\u200B') break;
            if (j < pe && text[j] != ' ' && BreakBetween(c, text[j])) break;
        }
        return j;
    }

    private static bool BreakBetween(char a, char b)
    {
        if (!IsIdeographic(a) && !IsIdeographic(b)) return false;
        return !NoBreakBefore.Contains(b) && !NoBreakAfter.Contains(a);
    }

    /// <summary>Chinese and Japanese characters and their punctuation, between which a line may break.</summary>
    public static bool IsIdeographic(char c)
        => c is >= '\u2E80' and <= '\u9FFF' or >= '\uF900' and <= '\uFAFF' or >= '\uFF00' and <= '\uFFEF';

    private const string NoBreakBefore = "、。，．・：；？！ー）」』】〕〉》｝ぁぃぅぇぉっゃゅょゎァィゥェォッャュョヮヵヶ々〜…,.!?:;)]}%";
    private const string NoBreakAfter = "（「『【〔〈《｛([{";

    /// <summary>Size of the text at a font size, broken to a width (see <see cref="Break"/>).</summary>
    public static Vector2 Measure(ITextMeasurer m, string text, float font, float maxWidth, bool wrap, Lines scratch)
    {
        if (text.Length == 0) return Vector2.Zero;
        Break(m, text, font, maxWidth, wrap, scratch);
        return new Vector2(scratch.Widest, scratch.Count * m.LineHeight(font));
    }

    /// <summary>Whether the text at this font size fits the box whole: no word cut, every line inside, no line below the bottom.</summary>
    public static bool Fits(ITextMeasurer m, string text, float font, Vector2 box, bool wrap, Lines scratch)
    {
        Break(m, text, font, box.X, wrap, scratch);
        return !scratch.Overlong && scratch.Widest <= box.X + 0.01f && scratch.Count * m.LineHeight(font) <= box.Y + 0.01f;
    }

    /// <summary>
    /// The lines of <paramref name="lines"/> as drawn: joined by '\n', each line wider than
    /// <paramref name="maxWidth"/> cut with "…"; with <paramref name="maxHeight"/> set, the lines below the
    /// bottom are dropped and the last line kept ends in "…".
    /// </summary>
    public static string Compose(ITextMeasurer m, string text, float font, Lines lines, float maxWidth, float maxHeight = float.PositiveInfinity)
    {
        int keep = lines.Count;
        bool dropped = false;
        if (!float.IsInfinity(maxHeight) && keep > 1)
        {
            int fit = Math.Max(1, (int)MathF.Floor((maxHeight + 0.01f) / m.LineHeight(font)));
            if (fit < keep) { keep = fit; dropped = true; }
        }
        bool limited = maxWidth > 0 && !float.IsInfinity(maxWidth);
        if (!dropped && !lines.Overlong && (!limited || lines.Widest <= maxWidth + 0.01f) && keep == 1
            && lines.Items[0].Start == 0 && lines.Items[0].End == text.Length)
            return text;
        var sb = new StringBuilder(text.Length + 4);
        for (int i = 0; i < keep; i++)
        {
            if (i > 0) sb.Append('\n');
            var line = lines.Items[i];
            var span = text.AsSpan(line.Start, line.End - line.Start);
            bool last = i == keep - 1;
            if (last && dropped) AppendCut(m, sb, span, font, limited ? maxWidth : float.PositiveInfinity);
            else if (limited && m.MeasureWidth(span, font) > maxWidth + 0.01f) AppendCut(m, sb, span, font, maxWidth);
            else sb.Append(span);
        }
        return sb.ToString();
    }

    /// <summary>Appends the longest start of <paramref name="span"/> that fits with "…" after it.</summary>
    private static void AppendCut(ITextMeasurer m, StringBuilder sb, ReadOnlySpan<char> span, float font, float maxWidth)
    {
        Span<char> buffer = span.Length + 1 <= 256 ? stackalloc char[span.Length + 1] : new char[span.Length + 1];
        int n = span.Length;
        while (true)
        {
            var head = span[..n].TrimEnd(' ');
            head.CopyTo(buffer);
            buffer[head.Length] = Ellipsis;
            var candidate = buffer[..(head.Length + 1)];
            if (head.Length == 0 || m.MeasureWidth(candidate, font) <= maxWidth + 0.01f)
            {
                if (head.Length > 0 || m.MeasureWidth(candidate, font) <= maxWidth + 0.01f) sb.Append(candidate);
                return;
            }
            n = head.Length - 1;
            // never leave half of a surrogate pair
            if (n > 0 && char.IsHighSurrogate(span[n - 1])) n--;
        }
    }
}
