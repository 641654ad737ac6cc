using System.Globalization;

namespace Lodgora.Game;

/// <summary>The one short number format of counters and prices: "999", "1.9K", "12.3K", "2.1B"; both marks are a full stop.</summary>
public static partial class KiloFormatter
{
    public static string KiloFormat(int num)
    {
        if (num < 1000)
        {
            if (num <= -10_000) return "-" + KiloFormat(-(long)num, fullBelow: 1000);
            return Full(num);
        }
        return KiloFormat((long)num, fullBelow: 1000);
    }

    public static string KiloFormat(long num)
    {
        if (num <= -10_000) return num == long.MinValue ? "-9.2E" : "-" + KiloFormat(-num);
        if (num < 10_000) return Full(num);
        return KiloFormat(num, fullBelow: 10_000);
    }

    private static string KiloFormat(long num, long fullBelow)
    {
        if (num < fullBelow) return Full(num);
        (long unit, string letter) = num switch
        {
            < 1_000_000 => (1_000L, "K"),
            < 1_000_000_000 => (1_000_000L, "M"),
            < 1_000_000_000_000 => (1_000_000_000L, "B"),
            _ => (1_000_000_000_000L, "T"),
        };
        // the int form never reaches T: its largest value is 2.1B
        decimal tenths = Math.Floor((decimal)num / unit * 10m) / 10m;
        return tenths.ToString("0.#", CultureInfo.InvariantCulture) + letter;
    }

    private static string Full(long num) => num.ToString("#,0", CultureInfo.InvariantCulture).Replace(',', '.');
}
