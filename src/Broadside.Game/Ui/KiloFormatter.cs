using System.Globalization;

namespace Broadside.Game.Ui;

/// <summary>The short number text of coin amounts and crew levels: 1.234, 12.3K, 4.5M, 2.1B (and 1.5T for 64-bit values).</summary>
public static class KiloFormatter
{
    private const ulong Thousand = 1_000;
    private const ulong Million = 1_000_000;
    private const ulong Billion = 1_000_000_000;
    private const ulong Trillion = 1_000_000_000_000;

    public static string KiloFormat(int num) => Format(num, withTrillions: false);

    public static string KiloFormat(long num) => Format(num, withTrillions: true);

    private static string Format(long num, bool withTrillions)
    {
        if (num > -10_000 && num < 10_000)
            // Grouped by three with "." between groups, as "N0" reads with "." for every separator.
            return num.ToString("N0", CultureInfo.InvariantCulture).Replace(',', '.');

        // The magnitude as unsigned, so the most negative values, whose negation does not fit, format too.
        var magnitude = num < 0 ? (ulong)(-(num + 1)) + 1 : (ulong)num;
        var text = Short(magnitude, withTrillions);
        return num < 0 ? "-" + text : text;
    }

    private static string Short(ulong magnitude, bool withTrillions)
    {
        ulong divisor;
        string suffix;
        if (withTrillions && magnitude >= Trillion) (divisor, suffix) = (Trillion, "T");
        else if (magnitude >= Billion) (divisor, suffix) = (Billion, "B");
        else if (magnitude >= Million) (divisor, suffix) = (Million, "M");
        else (divisor, suffix) = (Thousand, "K");

        // Cut after one decimal place, not rounded, in exact decimal arithmetic.
        var value = decimal.Floor((decimal)magnitude * 10 / divisor) / 10;
        return value.ToString("0.#", CultureInfo.InvariantCulture) + suffix;
    }
}
