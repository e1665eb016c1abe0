using System.Globalization;

namespace YardDash.Game.Ui;

/// <summary>
/// Short texts for scores and coin amounts: below ten thousand the number with thousands grouping, above it one
/// truncated decimal and a suffix (12345 → "12.3K"). Separators come from the current culture, and every ',' is
/// then written as '.'.
/// </summary>
public static class KiloFormatter
{
    private const decimal Thousand = 1_000m;
    private const decimal Million = 1_000_000m;
    private const decimal Billion = 1_000_000_000m;
    private const decimal Trillion = 1_000_000_000_000m;

    public static string KiloFormat(int num) => Format(num, Billion);

    /// <summary>As the 32-bit form, with a "T" range from a trillion on.</summary>
    public static string KiloFormat(long num) => Format(num, Trillion);

    // The magnitude is taken as a decimal, so the most negative value of either width formats like any other
    // instead of overflowing when negated.
    private static string Format(decimal num, decimal largestDivisor) =>
        (num <= -10_000m ? "-" + FormatMagnitude(-num, largestDivisor) : FormatMagnitude(num, largestDivisor)).Replace(',', '.');

    private static string FormatMagnitude(decimal num, decimal largestDivisor)
    {
        if (num < 10_000m)
            return num.ToString("N0", CultureInfo.CurrentCulture);
        var (divisor, format) = num switch
        {
            < Million => (Thousand, "{0:0.#}K"),
            < Billion => (Million, "{0:0.#}M"),
            _ when largestDivisor == Billion || num < Trillion => (Billion, "{0:0.#}B"),
            _ => (Trillion, "{0:0.#}T"),
        };
        // Truncated to one decimal in exact decimal arithmetic: 999,999 is 999.9K, never 1000K.
        var value = decimal.Floor(num / divisor * 10m) / 10m;
        return string.Format(CultureInfo.CurrentCulture, format, value);
    }
}
