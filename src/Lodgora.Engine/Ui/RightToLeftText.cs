using System.Text;

namespace Lodgora.Engine;

/// <summary>
/// Hebrew and Arabic for a window that draws glyphs left to right one by one: Arabic letters are given their
/// joined shapes (the presentation forms, lam-alef as one letter), and each laid line is put in the order it is
/// seen — right-to-left runs reversed, runs of Latin letters and digits inside them kept as they are.
/// </summary>
public static class RightToLeftText
{
    public static bool IsRightToLeft(char c)
        => c is >= '\u0590' and <= '\u08FF' or >= '\uFB1D' and <= '\uFDFF' or >= '\uFE70' and <= '\uFEFC';

    /// <summary>True when the text holds a right-to-left letter.</summary>
    public static bool Has(string text)
    {
        foreach (var c in text)
            if (IsRightToLeft(c)) return true;
        return false;
    }

    // Arabic letters U+0621 to U+064A: isolated, final, initial, medial forms (0: the letter has no such form).
    private static readonly ushort[,] Forms = BuildForms();

    private static ushort[,] BuildForms()
    {
        var f = new ushort[0x64A - 0x621 + 1, 4];
        void Right(char letter, int isolated) { f[letter - 0x621, 0] = (ushort)isolated; f[letter - 0x621, 1] = (ushort)(isolated + 1); }
        void Dual(char letter, int isolated)
        {
            for (int k = 0; k < 4; k++) f[letter - 0x621, k] = (ushort)(isolated + k);
        }
        f[0, 0] = 0xFE80; // hamza joins nothing
        Right('\u0622', 0xFE81); Right('\u0623', 0xFE83); Right('\u0624', 0xFE85); Right('\u0625', 0xFE87);
        Dual('\u0626', 0xFE89); Right('\u0627', 0xFE8D); Dual('\u0628', 0xFE8F); Right('\u0629', 0xFE93);
        Dual('\u062A', 0xFE95); Dual('\u062B', 0xFE99); Dual('\u062C', 0xFE9D); Dual('\u062D', 0xFEA1);
        Dual('\u062E', 0xFEA5); Right('\u062F', 0xFEA9); Right('\u0630', 0xFEAB); Right('\u0631', 0xFEAD);
        Right('\u0632', 0xFEAF); Dual('\u0633', 0xFEB1); Dual('\u0634', 0xFEB5); Dual('\u0635', 0xFEB9);
        Dual('\u0636', 0xFEBD); Dual('\u0637', 0xFEC1); Dual('\u0638', 0xFEC5); Dual('\u0639', 0xFEC9);
        Dual('\u063A', 0xFECD); Dual('\u0641', 0xFED1); Dual('\u0642', 0xFED5); Dual('\u0643', 0xFED9);
        Dual('\u0644', 0xFEDD); Dual('\u0645', 0xFEE1); Dual('\u0646', 0xFEE5); Dual('\u0647', 0xFEE9);
        Right('\u0648', 0xFEED); Right('\u0649', 0xFEEF); Dual('\u064A', 0xFEF1);
        return f;
    }

    private static bool IsArabicLetter(char c) => c is >= '\u0621' and <= '\u064A' && c != '\u0640' && Forms[c - 0x621, 0] != 0;
    private static bool IsMark(char c) => c is >= '\u064B' and <= '\u065F' or '\u0670';
    private static bool JoinsNext(char c) => c == '\u0640' || (IsArabicLetter(c) && Forms[c - 0x621, 2] != 0);
    private static bool JoinsPrevious(char c) => c == '\u0640' || (IsArabicLetter(c) && Forms[c - 0x621, 1] != 0);

    /// <summary>The text with its Arabic letters in their joined shapes (same logical order); other texts are returned as they are.</summary>
    public static string Shape(string text)
    {
        bool any = false;
        foreach (var c in text)
            if (c is >= '\u0621' and <= '\u064A') { any = true; break; }
        if (!any) return text;
        var sb = new StringBuilder(text.Length);
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (!IsArabicLetter(c)) { sb.Append(c); continue; }
            char prev = Neighbour(text, i, -1), next = Neighbour(text, i, +1);
            bool joinBefore = JoinsNext(prev) && JoinsPrevious(c);
            // lam followed by alef: one letter
            if (c == '\u0644' && LamAlef(next) is int ligature)
            {
                sb.Append((char)(ligature + (joinBefore ? 1 : 0)));
                i = SkipMarksTo(text, i);
                continue;
            }
            bool joinAfter = JoinsNext(c) && JoinsPrevious(next);
            int form = (joinBefore, joinAfter) switch { (false, false) => 0, (true, false) => 1, (false, true) => 2, _ => 3 };
            int glyph = Forms[c - 0x621, form];
            sb.Append(glyph != 0 ? (char)glyph : (char)Forms[c - 0x621, 0]);
        }
        return sb.ToString();
    }

    private static int? LamAlef(char next) => next switch
    {
        '\u0622' => 0xFEF5, '\u0623' => 0xFEF7, '\u0625' => 0xFEF9, '\u0627' => 0xFEFB, _ => null,
    };

    /// <summary>The index of the alef after a lam (past any marks between them).</summary>
    private static int SkipMarksTo(string text, int lam)
    {
        int j = lam + 1;
        while (j < text.Length && IsMark(text[j])) j++;
        return j;
    }

    /// <summary>The nearest letter before or after <paramref name="i"/>, skipping marks; '\0' at the ends.</summary>
    private static char Neighbour(string text, int i, int step)
    {
        for (int j = i + step; j >= 0 && j < text.Length; j += step)
            if (!IsMark(text[j])) return text[j];
        return '\0';
    }

    private enum Dir : byte { Neutral, Left, Right }

    private static Dir Classify(char c)
    {
        if (IsRightToLeft(c)) return Dir.Right;
        if (char.IsLetterOrDigit(c)) return Dir.Left;
        return Dir.Neutral;
    }

    /// <summary>Whether a line is read from the right: its first letter is a right-to-left one.</summary>
    public static bool StartsRightToLeft(ReadOnlySpan<char> line)
    {
        foreach (var c in line)
        {
            var d = Classify(c);
            if (d != Dir.Neutral) return d == Dir.Right;
        }
        return false;
    }

    /// <summary>
    /// The lines of <paramref name="laid"/> ('\n' between them) in the order they are seen. A line's direction is
    /// right-to-left when <paramref name="rightToLeft"/> is set or its first letter is; lines without a
    /// right-to-left letter are returned as they are.
    /// </summary>
    public static string VisualOrder(string laid, bool rightToLeft)
    {
        if (!Has(laid)) return laid;
        var lines = laid.Split('\n');
        for (int i = 0; i < lines.Length; i++) lines[i] = VisualLine(lines[i], rightToLeft);
        return string.Join('\n', lines);
    }

    private static string VisualLine(string line, bool rightToLeft)
    {
        if (!Has(line)) return line;
        int n = line.Length;
        var dirs = new Dir[n];
        Dir firstStrong = Dir.Neutral;
        for (int i = 0; i < n; i++)
        {
            dirs[i] = Classify(line[i]);
            if (firstStrong == Dir.Neutral && dirs[i] != Dir.Neutral) firstStrong = dirs[i];
        }
        var baseDir = rightToLeft || firstStrong == Dir.Right ? Dir.Right : Dir.Left;
        // neutrals between two letters of one direction take it, the others the line's direction
        for (int i = 0; i < n; i++)
        {
            if (dirs[i] != Dir.Neutral) continue;
            int j = i;
            while (j < n && dirs[j] == Dir.Neutral) j++;
            var before = i > 0 ? dirs[i - 1] : baseDir;
            var after = j < n ? dirs[j] : baseDir;
            var d = before == after ? before : baseDir;
            for (int k = i; k < j; k++) dirs[k] = d;
            i = j - 1;
        }
        var runs = new List<(int Start, int End, Dir Dir)>();
        for (int i = 0; i < n;)
        {
            int j = i;
            while (j < n && dirs[j] == dirs[i]) j++;
            runs.Add((i, j, dirs[i]));
            i = j;
        }
        if (baseDir == Dir.Right) runs.Reverse();
        var sb = new StringBuilder(n);
        foreach (var (start, end, dir) in runs)
        {
            if (dir == Dir.Left) { sb.Append(line, start, end - start); continue; }
            for (int k = end - 1; k >= start; k--) sb.Append(Mirror(line[k]));
        }
        return sb.ToString();
    }

    private static char Mirror(char c) => c switch
    {
        '(' => ')', ')' => '(', '[' => ']', ']' => '[', '{' => '}', '}' => '{', '<' => '>', '>' => '<', '«' => '»', '»' => '«',
        _ => c,
    };
}
