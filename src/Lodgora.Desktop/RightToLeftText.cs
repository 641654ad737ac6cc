using System.Text;

namespace Lodgora.Desktop;

/// <summary>
/// Turns one line of Hebrew or Arabic text from the order it is written in into the order the window draws it,
/// left to right: Arabic letters take their joined forms (initial, medial, final, the lam-alef ligatures) from the
/// presentation forms of the font, and the line is laid out by a small part of the bidirectional algorithm —
/// right-to-left runs reversed, numbers and Latin words kept left to right inside them, spaces and punctuation
/// taking the direction around them, brackets mirrored. There is no shaping engine: marks sit on their letter as
/// the font places them, and letters beyond the basic Arabic alphabet keep their isolated form.
/// A line without a right-to-left letter comes back unchanged.
/// </summary>
public static class RightToLeftText
{
    /// <summary>True when the text holds a Hebrew or Arabic letter.</summary>
    public static bool Needs(ReadOnlySpan<char> text)
    {
        foreach (char c in text)
            if (IsRtl(c)) return true;
        return false;
    }

    /// <summary>The line in drawing order (see the class comment); lines must not hold '\n'.</summary>
    public static string ToVisual(string line)
    {
        if (!Needs(line)) return line;
        string shaped = ShapeArabic(line);
        return Reorder(shaped);
    }

    private static bool IsRtl(char c) =>
        c is >= '\u0590' and <= '\u08FF' or >= '\uFB1D' and <= '\uFDFF' or >= '\uFE70' and <= '\uFEFF';

    // ------------------------------------------------------------ Arabic joining

    private enum Joining { None, Right, Dual, Causing, Transparent }

    /// <summary>Isolated, final, initial, medial forms of U+0621..U+064A (0 where the letter has no such form).</summary>
    private static readonly ushort[,] Forms = BuildForms();

    private static ushort[,] BuildForms()
    {
        var f = new ushort[0x64B - 0x621, 4];
        void Right(char c, int iso) { f[c - 0x621, 0] = (ushort)iso; f[c - 0x621, 1] = (ushort)(iso + 1); }
        void Dual(char c, int iso) { for (int k = 0; k < 4; k++) f[c - 0x621, k] = (ushort)(iso + k); }
        f[0, 0] = 0xFE80; // hamza: isolated only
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

    private static Joining JoiningOf(char c)
    {
        if (c == '\u0640') return Joining.Causing; // tatweel
        if (c is >= '\u064B' and <= '\u065F' or '\u0670') return Joining.Transparent;
        if (c is < '\u0621' or > '\u064A') return Joining.None;
        int i = c - 0x621;
        if (Forms[i, 2] != 0) return Joining.Dual;
        return Forms[i, 1] != 0 ? Joining.Right : Joining.None;
    }

    private static bool JoinsForward(Joining j) => j is Joining.Dual or Joining.Causing;
    private static bool JoinsBackward(Joining j) => j is Joining.Right or Joining.Dual or Joining.Causing;

    private static int Neighbour(string s, int i, int step)
    {
        for (int k = i + step; k >= 0 && k < s.Length; k += step)
            if (JoiningOf(s[k]) != Joining.Transparent) return k;
        return -1;
    }

    private static string ShapeArabic(string s)
    {
        bool any = false;
        foreach (char c in s)
            if (c is >= '\u0621' and <= '\u064A') { any = true; break; }
        if (!any) return s;
        var sb = new StringBuilder(s.Length);
        for (int i = 0; i < s.Length; i++)
        {
            char c = s[i];
            var j = JoiningOf(c);
            if (j is not (Joining.Right or Joining.Dual)) { sb.Append(c); continue; }
            int p = Neighbour(s, i, -1), n = Neighbour(s, i, 1);
            bool joinsPrev = p >= 0 && JoinsForward(JoiningOf(s[p]));
            // Lam followed by alef: one ligature in the lam's place.
            if (c == '\u0644' && n >= 0 && LamAlef(s[n]) is int ligature and > 0)
            {
                sb.Append((char)(ligature + (joinsPrev ? 1 : 0)));
                for (int k = i + 1; k < n; k++) sb.Append(s[k]); // marks between them stay
                i = n;
                continue;
            }
            bool joinsNext = j == Joining.Dual && n >= 0 && JoinsBackward(JoiningOf(s[n]));
            int form = joinsPrev ? (joinsNext ? 3 : 1) : (joinsNext ? 2 : 0);
            ushort shaped = Forms[c - 0x621, form];
            sb.Append(shaped != 0 ? (char)shaped : c);
        }
        return sb.ToString();
    }

    private static int LamAlef(char alef) => alef switch
    {
        '\u0622' => 0xFEF5,
        '\u0623' => 0xFEF7,
        '\u0625' => 0xFEF9,
        '\u0627' => 0xFEFB,
        _ => 0,
    };

    // ------------------------------------------------------------ order

    private enum Kind { L, R, Number, Terminator, Neutral, Mark }

    private static Kind KindOf(char c)
    {
        if (IsRtl(c))
        {
            if (c is >= '\u0591' and <= '\u05C7' and not '\u05BE' and not '\u05C0' and not '\u05C3' and not '\u05C6'
                or >= '\u064B' and <= '\u065F' or '\u0670') return Kind.Mark;
            if (c is >= '\u0660' and <= '\u0669' or >= '\u06F0' and <= '\u06F9') return Kind.Number;
            return Kind.R;
        }
        if (c is >= '0' and <= '9') return Kind.Number;
        if (c is '%' or '$' or '#' or '+' or '€' or '£' or '¥' or '₺' or '₽' or '°') return Kind.Terminator;
        if (char.IsLetter(c)) return Kind.L;
        if (char.GetUnicodeCategory(c) is System.Globalization.UnicodeCategory.NonSpacingMark) return Kind.Mark;
        return Kind.Neutral;
    }

    private static string Reorder(string s)
    {
        int n = s.Length;
        var kinds = new Kind[n];
        for (int i = 0; i < n; i++) kinds[i] = KindOf(s[i]);
        // Marks take the kind of their letter; a terminator next to a number belongs to it; "1.5" and "1,000" are one number.
        for (int i = 0; i < n; i++)
            if (kinds[i] == Kind.Mark) kinds[i] = i > 0 ? kinds[i - 1] : Kind.Neutral;
        for (int i = 0; i < n; i++)
            if (kinds[i] == Kind.Terminator)
                kinds[i] = (i > 0 && kinds[i - 1] == Kind.Number) || (i + 1 < n && kinds[i + 1] == Kind.Number) ? Kind.Number : Kind.Neutral;
        for (int i = 1; i + 1 < n; i++)
            if (s[i] is '.' or ',' && kinds[i - 1] == Kind.Number && kinds[i + 1] == Kind.Number) kinds[i] = Kind.Number;

        // The line's direction is that of its first strong letter.
        bool rtl = true;
        foreach (var k in kinds)
            if (k is Kind.L or Kind.R) { rtl = k == Kind.R; break; }

        // Levels: 1 for right-to-left, 2 for left-to-right inside a right-to-left line (0 in a left-to-right one).
        var levels = new int[n];
        for (int i = 0; i < n; i++)
        {
            levels[i] = kinds[i] switch
            {
                Kind.R => 1,
                Kind.L => rtl ? 2 : 0,
                Kind.Number => rtl || PreviousStrong(kinds, i) == Kind.R ? 2 : 0,
                _ => -1,
            };
        }
        // Spaces and punctuation between two runs of one direction take it; otherwise the line's.
        for (int i = 0; i < n; i++)
        {
            if (levels[i] >= 0) continue;
            int end = i;
            while (end < n && levels[end] < 0) end++;
            bool before = i == 0 ? rtl : IsRightward(kinds[i - 1]);
            bool after = end == n ? rtl : IsRightward(kinds[end]);
            int level = before == after ? (before ? 1 : (rtl ? 2 : 0)) : (rtl ? 1 : 0);
            for (int k = i; k < end; k++) levels[k] = level;
            i = end - 1;
        }

        var chars = s.ToCharArray();
        for (int i = 0; i < n; i++)
            if ((levels[i] & 1) == 1) chars[i] = Mirror(chars[i]);
        int max = levels.Max();
        for (int level = max; level >= 1; level--)
        {
            for (int i = 0; i < n; i++)
            {
                if (levels[i] < level) continue;
                int end = i;
                while (end < n && levels[end] >= level) end++;
                Array.Reverse(chars, i, end - i);
                Array.Reverse(levels, i, end - i);
                i = end - 1;
            }
        }
        // A mark drawn before its letter in a reversed run must follow it again: the font draws it over the letter before.
        for (int i = 0; i < n; i++)
        {
            if (!IsMark(chars[i]) || (levels[i] & 1) == 0) continue;
            int k = i;
            while (k + 1 < n && IsMark(chars[k + 1])) k++;
            if (k + 1 < n)
            {
                char letter = chars[k + 1];
                Array.Copy(chars, i, chars, i + 1, k - i + 1);
                chars[i] = letter;
            }
            i = k + 1;
        }
        return new string(chars);
    }

    /// <summary>Right-to-left letters and numbers pull the neutrals between them to the right-to-left side.</summary>
    private static bool IsRightward(Kind k) => k is Kind.R or Kind.Number;

    private static Kind PreviousStrong(Kind[] kinds, int i)
    {
        for (int k = i - 1; k >= 0; k--)
            if (kinds[k] is Kind.L or Kind.R) return kinds[k];
        return Kind.L;
    }

    private static bool IsMark(char c) => c is >= '\u0591' and <= '\u05C7' and not '\u05BE' and not '\u05C0' and not '\u05C3' and not '\u05C6'
                                          or >= '\u064B' and <= '\u065F' or '\u0670';

    private static char Mirror(char c) => c switch
    {
        '(' => ')', ')' => '(', '[' => ']', ']' => '[', '{' => '}', '}' => '{', '<' => '>', '>' => '<', '«' => '»', '»' => '«',
        _ => c,
    };
}
