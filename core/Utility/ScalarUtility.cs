using System.Globalization;
using System.Text;

namespace Core.Utility;

/// <summary>Number and duration texts for the interface.</summary>
public static class ScalarUtility
{
    private const double RoundsToThousand = 0.00021720158931540925; // log10(1000 / 999.5)
    private const double LogNinePointFive = 0.9777236052888477; // log10(9.5)
    private const string Prefixes = "KMGTPEZYRQ";

    /// <summary>A short text of the value: up to two decimals below 1000, then three significant digits and a metric suffix (1.5K, 2.5M).</summary>
    public static string ToMetricPrefix(double value)
    {
        var a = Math.Log10(Math.Abs(value));
        if (a + RoundsToThousand < 3)
        {
            var c = Math.Max(0, Math.Truncate(LogNinePointFive - a));
            if (c > 2) return "0";
            return value.ToString("F" + (int)c, CultureInfo.InvariantCulture);
        }
        var k = (int)(a + RoundsToThousand) / 3;
        var text = (value / Math.Pow(1000, k)).ToString("G3", CultureInfo.InvariantCulture);
        if (k <= 0) return text;
        if (k <= Prefixes.Length) return text + Prefixes[k - 1];
        return text + (char)('a' + (k - 11) / 26) + (char)('a' + (k - 11) % 26);
    }

    /// <summary>Years, days, hours, minutes and seconds that are not zero, each followed by a space ("3m 5s "); "0s" when not positive.</summary>
    public static string ToDurationString(TimeSpan duration) => ToDurationString(duration.TotalSeconds);

    /// <inheritdoc cref="ToDurationString(TimeSpan)"/>
    public static string ToDurationString(double seconds)
    {
        var s = double.IsNaN(seconds) ? 0 : (long)Math.Truncate(Math.Min(seconds, long.MaxValue));
        if (s <= 0) return "0s";
        ReadOnlySpan<(char Unit, long Divisor)> units = [('s', 60), ('m', 60), ('h', 24), ('d', 365), ('y', long.MaxValue)];
        var builder = new StringBuilder();
        foreach (var (unit, divisor) in units)
        {
            var remainder = s % divisor;
            if (remainder > 0) builder.Insert(0, remainder.ToString(CultureInfo.InvariantCulture) + unit + " ");
            s /= divisor;
            if (s == 0) break;
        }
        return builder.ToString();
    }
}
