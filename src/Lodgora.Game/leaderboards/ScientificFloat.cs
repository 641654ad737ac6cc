/*
 * Stores numbers far beyond the range of double as a decimal mantissa and exponent, computes with
 * them and turns them into short display text. Plain numbers come in through the implicit
 * conversions, which normalise them by way of scientific text, and operator results pass through
 * the constructor, which brings large mantissas below 10 and rejects small ones. Instances are
 * mutable: the property setters, Round and FloorToInt change the object they are given and raise
 * PropertyChanged, so code sharing a reference sees the change. The extension methods parse digit
 * strings and scientific text, and Beautify formats a value with a suffix for each group of three
 * powers.
 */
using System.Globalization;

namespace Quellix.FloatingPoint;

/// <summary>Turns a big number into display text.</summary>
public delegate string ScientificFloatFormatter(ScientificFloat value);

/// <summary>
/// A big number: a decimal mantissa in [1, 10) (or 0) and an integer exponent. Operations give new numbers
/// and never change their operands. Not-a-number converts to zero and infinities to ±<see cref="MaxValue"/>.
/// </summary>
public sealed class ScientificFloat
{
    private const float FloatMax = 3.4028235e38f;

    private float _prefix;
    private int _power;

    public event Action? PropertyChanged;

    /// <summary>
    /// Stores the value as given, without normalising it, so a caller must keep it in range and
    /// adjust Power itself. Setting an equal value raises no event; Equals also treats two NaNs as
    /// equal.
    /// </summary>
    public float Prefix
    {
        get => _prefix;
        set
        {
            if (_prefix.Equals(value)) return;
            _prefix = value;
            PropertyChanged?.Invoke();
        }
    }

    public int Power
    {
        get => _power;
        set
        {
            if (_power == value) return;
            _power = value;
            PropertyChanged?.Invoke();
        }
    }

    /// <summary>
    /// Builds a new object on each read, so changing one zero through its setters cannot alter
    /// another.
    /// </summary>
    public static ScientificFloat Zero => new();
    public static ScientificFloat MaxValue => new(9.99999f, int.MaxValue);
    /// <summary>
    /// A positive number with the lowest exponent, not a large negative one.
    /// </summary>
    public static ScientificFloat MinValue => new(9.99999f, int.MinValue);

    public ScientificFloat() { }

    /// <summary>
    /// Writes the fields directly, so no event is raised. A mantissa of 10 or more is shifted into
    /// the exponent: (250, 3) gives k = 2 and becomes 2.5E5. Zero and NaN leave both fields at 0.
    /// </summary>
    public ScientificFloat(float prefix, int power)
    {
        if (prefix == 0 || float.IsNaN(prefix)) return;
        if (float.IsInfinity(prefix))
        {
            _prefix = prefix > 0 ? 9.99999f : -9.99999f;
            _power = int.MaxValue;
            return;
        }
        float m = MathF.Abs(prefix);
        if (m >= 10 || m < 1)
        {
            // The cast cuts toward zero, so 0.5 gives k = 0, stays below 1 and throws below.
            // Callers with fractions must normalise them first, as FromDouble and AlignedSum do.
            int k = (int)MathF.Log10(m);
            power = (int)Math.Clamp((long)power + k, int.MinValue, int.MaxValue);
            m /= MathF.Pow(10, k);
        }
        if (m < 1) throw new ArgumentException("Prefix of a scientific expression should be higher than 1!");
        _prefix = prefix < 0 ? -m : m;
        _power = power;
    }

    private static ScientificFloat FromText(string scientific)
    {
        int e = scientific.IndexOf('E');
        float mantissa = float.Parse(scientific[..e], NumberStyles.Float, CultureInfo.InvariantCulture);
        int exponent = int.Parse(scientific[(e + 1)..], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
        return new ScientificFloat(mantissa, exponent);
    }

    /// <summary>
    /// Formatting does the normalising and keeps seven significant digits: 0.05 becomes
    /// "5.000000E-002", hence mantissa 5 and exponent -2, which the constructor accepts.
    /// </summary>
    private static ScientificFloat FromDouble(double value)
    {
        if (double.IsNaN(value)) return Zero;
        if (double.IsInfinity(value)) return value > 0 ? MaxValue : new ScientificFloat(-9.99999f, int.MaxValue);
        if (Math.Abs(value) <= 5e-324) return Zero;
        return FromText(value.ToString("0.000000E+000", CultureInfo.InvariantCulture));
    }

    public static implicit operator ScientificFloat(int value) => value == 0 ? Zero : FromDouble(value);
    public static implicit operator ScientificFloat(ulong value) => value == 0 ? Zero : FromText(value.ToString("0.000000E+000", CultureInfo.InvariantCulture));
    public static implicit operator ScientificFloat(decimal value) => value == 0 ? Zero : FromText(value.ToString("0.000000E+000", CultureInfo.InvariantCulture));
    public static implicit operator ScientificFloat(float value) => float.IsFinite(value) && MathF.Abs(value) <= 1.401298e-45f ? Zero : FromDouble(value);
    public static implicit operator ScientificFloat(double value) => FromDouble(value);

    /// <summary>
    /// Exponents beyond the range of double give infinity, or 0 when far below it.
    /// </summary>
    public static explicit operator double(ScientificFloat value) => value._prefix * Math.Pow(10, value._power);
    public static explicit operator ulong(ScientificFloat value) => (ulong)Math.Clamp((double)value, 0d, ulong.MaxValue);

    public override string ToString()
        => _prefix.ToString("G", CultureInfo.InvariantCulture) + (_power >= 0 ? "E+" : "E") + _power.ToString(CultureInfo.InvariantCulture);

    // ---------------------------------------------------------------- arithmetic

    private static float Clamp(float v) => v >= FloatMax || float.IsPositiveInfinity(v) ? 9.99f : v <= -FloatMax || float.IsNegativeInfinity(v) ? -9.99f : v;

    /// <summary>
    /// Scales both mantissas to the smaller exponent, adds them and normalises again: 5E3 + 2E2
    /// becomes 50 + 2 = 52 at exponent 2, then 5.2E3.
    /// </summary>
    private static ScientificFloat AlignedSum(float a, int p, float b, int q)
    {
        int e = Math.Min(p, q);
        float x = Clamp(a * MathF.Pow(10, p - e)) + Clamp(b * MathF.Pow(10, q - e));
        // Must come before the logarithm, which has no finite value for 0.
        if (x == 0) return Zero;
        double log = Math.Log10(Math.Abs((double)x));
        // Close operands can cancel to a fraction: 1.5 - 1.2 leaves 0.3, whose logarithm of about
        // -0.52 must go down to -1 to give 3E-1. Cutting to 0 would leave a mantissa the
        // constructor rejects.
        if (log < 0) log = Math.Floor(log);
        int k = (int)log;
        float mantissa = Clamp((float)(x / Math.Pow(10, k)));
        return new ScientificFloat(mantissa, (int)Math.Clamp((long)e + k, int.MinValue, int.MaxValue));
    }

    /// <summary>
    /// Past 30 powers the smaller term is far below float precision, and the limit keeps the
    /// scaling in AlignedSum within float range. The subtraction is done in long so that extreme
    /// exponents do not wrap.
    /// </summary>
    private static bool Far(ScientificFloat a, ScientificFloat b) => Math.Abs((long)a._power - b._power) > 30;

    /// <summary>
    /// For far operands the result is one of the operands itself, not a copy.
    /// </summary>
    public static ScientificFloat operator +(ScientificFloat a, ScientificFloat b)
        => Far(a, b) ? (a > b ? a : b) : AlignedSum(a._prefix, a._power, b._prefix, b._power);

    public static ScientificFloat operator -(ScientificFloat a, ScientificFloat b)
    {
        if (Far(a, b)) return a >= b ? a : new ScientificFloat(-b._prefix, b._power);
        return AlignedSum(a._prefix, a._power, -b._prefix, b._power);
    }

    public static ScientificFloat operator *(ScientificFloat a, ScientificFloat b)
    {
        if (a._prefix == 0 || b._prefix == 0) return Zero;
        float product = a._prefix * b._prefix;
        // Two normalised mantissas multiply to less than 100, so k is 0 or 1: 4 * 5 = 20 becomes 2
        // with one added to the exponent.
        int k = (int)MathF.Log10(MathF.Abs(product));
        float mantissa = Clamp(product / MathF.Pow(10, k));
        return new ScientificFloat(mantissa, (int)Math.Clamp((long)a._power + b._power + k, int.MinValue, int.MaxValue));
    }

    public static ScientificFloat operator /(ScientificFloat a, ScientificFloat b)
    {
        if (a._prefix == 0) return Zero;
        if (b._prefix == 0) throw new DivideByZeroException();
        // Multiplying by 10 / b keeps the mantissa from falling below 1, and the exponent gives
        // the ten back: 2 / 4 becomes 2 * 2.5 = 5 at exponent -1.
        float m = a._prefix * (10 / b._prefix);
        long exponent = (long)a._power - b._power - 1;
        return new ScientificFloat(m, (int)Math.Clamp(exponent, int.MinValue, int.MaxValue));
    }

    public static ScientificFloat Max(ScientificFloat a, ScientificFloat b) => a > b ? a : b;
    public static ScientificFloat Min(ScientificFloat a, ScientificFloat b) => a > b ? b : a;

    /// <summary>
    /// The exponent decides first and the mantissa only breaks a tie, which relies on normalised
    /// mantissas: 9E2 ranks below 1E3.
    /// </summary>
    public static bool operator >(ScientificFloat a, ScientificFloat b) => a._power > b._power || (a._power == b._power && a._prefix > b._prefix);
    public static bool operator <(ScientificFloat a, ScientificFloat b) => a._power < b._power || (a._power == b._power && a._prefix < b._prefix);

    public static bool operator ==(ScientificFloat? a, ScientificFloat? b)
    {
        if (a is null && b is null) return true;
        if (a is null || b is null) return false;
        // Zeros are equal whatever their exponents; GetHashCode returns 0 for them to match.
        if (a._prefix == 0 && b._prefix == 0) return true;
        return a._power == b._power && a._prefix.Equals(b._prefix);
    }

    public static bool operator !=(ScientificFloat? a, ScientificFloat? b) => !(a == b);
    public static bool operator >=(ScientificFloat a, ScientificFloat b) => a == b || a > b;
    public static bool operator <=(ScientificFloat a, ScientificFloat b) => a == b || a < b;

    public override bool Equals(object? obj) => obj is ScientificFloat s && this == s;
    public override int GetHashCode() => _prefix == 0 ? 0 : HashCode.Combine(_prefix, _power);
}

/// <summary>Conversions to big numbers and their short display text ("12.35k").</summary>
public static class Extensions
{
    public static ScientificFloat Scientify(this float value) => value;
    public static ScientificFloat Scientify(this double value) => value;
    public static ScientificFloat Scientify(this decimal value) => value;

    public static double ToDouble(this ScientificFloat value) => (double)value;

    /// <summary>The short text: plain whole numbers below 1000, else at most <paramref name="decimals"/> decimals and a suffix.</summary>
    public static string Beautify(this ScientificFloat value, int decimals)
    {
        // Negative powers also land here, so 0.05 shows as 0.
        if (value.Power < 3) return (value.Prefix * Math.Pow(10, value.Power)).ToString("n0", CultureInfo.CurrentCulture);
        string format = "{0:0." + new string('#', Math.Max(0, decimals)) + "}";
        // Leaves one to three whole digits: 1.2345E4 becomes 12.345 with suffix "k". Rounding to
        // three places strips float noise, so asking for more decimals shows nothing extra.
        double v = Math.Round(value.Prefix * Math.Pow(10, value.Power % 3), 3, MidpointRounding.ToEven);
        return string.Format(CultureInfo.CurrentCulture, format, v) + PresentationPostFix(value.Power);
    }

    public static string PresentationPostFix(int power)
    {
        int n = power / 3;
        switch (n)
        {
            case 0: return "";
            case 1: return "k";
            case 2: return "m";
            case 3: return "b";
            case 4: return "t";
        }
        // From power 15 on, the suffix counts in letter pairs: 15 gives "aa", 18 "ab" and 93 "ba".
        // The pairs stay within a to z up to power 2042.
        int i = n - 5;
        return new string([(char)('a' + i / 26), (char)('a' + i % 26)]);
    }

    /// <summary>
    /// Reads only the first six digits and takes the exponent from the length: "1234567" becomes
    /// 1.23456E6. A sign, point or letter among those six gives zero. The text must not start with
    /// 0: "012" yields 0.12, which the constructor rejects.
    /// </summary>
    public static ScientificFloat ParseScientificFloat(this string digits)
    {
        if (string.IsNullOrEmpty(digits) || digits == "0") return ScientificFloat.Zero;
        if (!float.TryParse(digits[..Math.Min(6, digits.Length)], NumberStyles.None, CultureInfo.InvariantCulture, out float a)) return ScientificFloat.Zero;
        int n = digits.Length;
        return new ScientificFloat(a / MathF.Pow(10, Math.Min(5, n - 1)), n - 1);
    }

    /// <summary>
    /// Accepts the form ToString writes, with either case of E; a missing or second E throws.
    /// </summary>
    public static ScientificFloat ParseScientificFloatString(this string text)
    {
        var parts = text.ToLowerInvariant().Split('e');
        if (parts.Length != 2) throw new FormatException("A scientific text needs an exponent: " + text);
        float m = float.Parse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture);
        int p = int.Parse(parts[1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
        return m == 0 && p == 0 ? ScientificFloat.Zero : new ScientificFloat(m, p);
    }

    /// <summary>
    /// The factor runs from 1 - min to 1 + max as Rng.Value goes from 0 to 1: with 0.1 and 0.2,
    /// from 0.9 to 1.2.
    /// </summary>
    public static ScientificFloat Random(this ScientificFloat value, float min, float max)
        => value * (ScientificFloat)(1 - min + Lodgora.Engine.Rng.Value * (min + max));

    public static ScientificFloat Round(this ScientificFloat value, int digits)
    {
        // Limiting the digits to the exponent leaves no decimals in the full number: 1.2345E2 with
        // 5 digits keeps two and becomes 123.
        int d = Math.Min(digits, Math.Abs(value.Power));
        value.Prefix = MathF.Round(value.Prefix, Math.Clamp(d, 0, 15), MidpointRounding.ToEven);
        return value;
    }

    /// <summary>
    /// Limits digits as Round does but cuts downward: 1.2399E2 becomes 123.
    /// </summary>
    public static ScientificFloat FloorToInt(this ScientificFloat value, int digits)
    {
        int d = Math.Clamp(Math.Min(digits, Math.Abs(value.Power)), 0, 15);
        float scale = MathF.Pow(10, d);
        value.Prefix = MathF.Floor(value.Prefix * scale) / scale;
        return value;
    }
}

public static class NumberExtensions
{
    /// <summary>
    /// Takes the edges in either order, since Math.Clamp throws when the minimum exceeds the
    /// maximum.
    /// </summary>
    public static float Clamp(float value, float edge1, float edge2) => Math.Clamp(value, Math.Min(edge1, edge2), Math.Max(edge1, edge2));
}
