namespace Lodgora.Game;

/// <summary>
/// The texts a counter passes through on one count, made when the count starts: each distinct short form between
/// the two values once, so the count's frames only look them up. A range with too many distinct forms is
/// formatted step by step instead.
/// </summary>
public sealed class CounterTextSteps
{
    public const int Capacity = 256;

    private readonly int[] _starts = new int[Capacity];
    private readonly string[] _texts = new string[Capacity];
    private int _count;
    private int _from;
    private int _to;

    /// <summary>Prepares the texts from <paramref name="a"/> to <paramref name="b"/> (either order); false when the range is too wide.</summary>
    public bool Prepare(int a, int b)
    {
        _count = 0;
        int lo = Math.Min(a, b), hi = Math.Max(a, b);
        _from = lo;
        _to = hi;
        if (lo < 0) return false;
        long v = lo;
        while (v <= hi)
        {
            if (_count == Capacity)
            {
                _count = 0;
                return false;
            }
            _starts[_count] = (int)v;
            _texts[_count] = KiloFormatter.KiloFormat((int)v);
            _count++;
            v = NextChange(v);
        }
        return true;
    }

    /// <summary>The first value above <paramref name="v"/> whose short form differs (forms at or above 1,000 change every tenth of their unit).</summary>
    private static long NextChange(long v)
    {
        if (v < 1000) return v + 1;
        long step = v < 1_000_000 ? 100 : v < 1_000_000_000 ? 100_000 : 100_000_000;
        return (v / step + 1) * step;
    }

    /// <summary>The text of <paramref name="value"/>; formatted anew only outside the prepared range.</summary>
    public string TextOf(int value)
    {
        if (_count == 0 || value < _from || value > _to) return KiloFormatter.KiloFormat(value);
        int lo = 0, hi = _count - 1;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) >> 1;
            if (_starts[mid] <= value) lo = mid;
            else hi = mid - 1;
        }
        return _texts[lo];
    }
}
