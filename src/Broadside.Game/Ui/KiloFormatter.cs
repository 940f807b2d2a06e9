using System.Globalization;

namespace Broadside.Game.Ui;

/// <summary>The short number text of coin amounts and crew levels: 1.234, 12.3K, 4.5M, 2.1B (and 1.5T for 64-bit values).</summary>
public static class KiloFormatter
{
    private const ulong Thousand = 1_000;
    private const ulong Million = 1_000_000;
    private const ulong Billion = 1_000_000_000;
    private const ulong Trillion = 1_000_000_000_000;

    // Counters show a new value every frame: each text of a non-negative value is made once and kept, so counting
    // allocates nothing once its values have been seen. Bounded: one slot per grouped value below ten thousand and
    // one per tenth of each suffix.
    private const int CachedTexts = 10_000;
    private static readonly string?[] GroupedTexts = new string?[CachedTexts];
    private static readonly string?[]?[] ShortTexts = new string?[]?[4];

    public static string KiloFormat(int num) => Format(num, withTrillions: false);

    /// <summary>Makes the texts of 0 to <paramref name="upTo"/> (at most the cached values) now rather than while counting.</summary>
    public static void Prewarm(int upTo)
    {
        var last = Math.Min(upTo, CachedTexts - 1);
        for (var num = 0; num <= last; num++) GroupedTexts[num] ??= Grouped(num);
    }

    public static string KiloFormat(long num) => Format(num, withTrillions: true);

    private static string Format(long num, bool withTrillions)
    {
        if (num >= 0 && num < CachedTexts)
            return GroupedTexts[num] ??= Grouped(num);
        if (num > -10_000 && num < 10_000)
            return Grouped(num);

        // The magnitude as unsigned, so the most negative values, whose negation does not fit, format too.
        var magnitude = num < 0 ? (ulong)(-(num + 1)) + 1 : (ulong)num;
        if (num < 0) return "-" + Short(magnitude, withTrillions);
        var (divisor, index) = Suffix(magnitude, withTrillions);
        var tenths = magnitude / (divisor / 10);
        if (tenths >= CachedTexts) return Short(magnitude, withTrillions);
        var texts = ShortTexts[index] ??= new string?[CachedTexts];
        return texts[tenths] ??= Short(magnitude, withTrillions);
    }

    // Grouped by three with "." between groups, as "N0" reads with "." for every separator.
    private static string Grouped(long num) => num.ToString("N0", CultureInfo.InvariantCulture).Replace(',', '.');

    private static (ulong Divisor, int Index) Suffix(ulong magnitude, bool withTrillions)
    {
        if (withTrillions && magnitude >= Trillion) return (Trillion, 3);
        if (magnitude >= Billion) return (Billion, 2);
        if (magnitude >= Million) return (Million, 1);
        return (Thousand, 0);
    }

    private static string Short(ulong magnitude, bool withTrillions)
    {
        var (divisor, index) = Suffix(magnitude, withTrillions);
        var suffix = index switch { 3 => "T", 2 => "B", 1 => "M", _ => "K" };

        // Cut after one decimal place, not rounded, in exact decimal arithmetic.
        var value = decimal.Floor((decimal)magnitude * 10 / divisor) / 10;
        return value.ToString("0.#", CultureInfo.InvariantCulture) + suffix;
    }
}
