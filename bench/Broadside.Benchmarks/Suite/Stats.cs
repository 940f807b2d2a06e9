using System.Globalization;
using System.Text.RegularExpressions;

namespace Broadside.Benchmarks.Suite;

/// <summary>Medians of runs and the numbers read out of the lines the measuring programs print.</summary>
internal static class Stats
{
    public static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToArray();
        if (sorted.Length == 0) return double.NaN;
        return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
    }

    /// <summary>The number after <paramref name="key"/> in <paramref name="line"/> ("fps 1234" gives 1234); NaN when absent.</summary>
    public static double After(string line, string key)
    {
        var match = Regex.Match(line, @"(?:^|\s)" + Regex.Escape(key) + @"\s+(-?[0-9]+(?:\.[0-9]+)?)");
        return match.Success ? double.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture) : double.NaN;
    }

    /// <summary>The first line of the output that starts with <paramref name="prefix"/>, or null.</summary>
    public static string? Line(string output, string prefix) =>
        output.Split('\n').Select(l => l.Trim()).FirstOrDefault(l => l.StartsWith(prefix, StringComparison.Ordinal));

    public static string Format(double value, string format) =>
        double.IsNaN(value) ? "–" : value.ToString(format, CultureInfo.InvariantCulture);

    /// <summary>A time in nanoseconds in the unit that suits it.</summary>
    public static string Time(double? nanoseconds) => nanoseconds switch
    {
        null => "–",
        >= 1_000_000 => Format(nanoseconds.Value / 1_000_000, "0.00") + " ms",
        >= 1_000 => Format(nanoseconds.Value / 1_000, "0.0") + " µs",
        _ => Format(nanoseconds.Value, "0.0") + " ns",
    };

    /// <summary>The smallest and largest of the runs, "a–b".</summary>
    public static string Range(IEnumerable<double> values, string format)
    {
        var all = values.Where(v => !double.IsNaN(v)).ToArray();
        return all.Length == 0 ? "–" : Format(all.Min(), format) + "–" + Format(all.Max(), format);
    }
}
