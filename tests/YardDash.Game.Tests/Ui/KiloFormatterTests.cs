/*
 * Checks the short number texts of KiloFormatter for 32-bit and 64-bit values under several
 * cultures, and the Clamp extension. Each row of the two tables names a culture, a number and the
 * expected text; the theories pass them to InCulture, which switches the current culture around
 * the call because KiloFormat is given only the number.
 */
using System.Globalization;
using YardDash.Game.Ui;

namespace YardDash.Game.Tests.Ui;

public sealed class KiloFormatterTests
{
    private const string Us = "en-US";
    private const string German = "de-DE";
    private const string French = "fr-FR";
    private const string Invariant = "";

    /// <summary>
    /// Numbers below 10,000 in size are written out with grouping; from there on they get a suffix
    /// and at most one decimal, which is cut, not rounded: 999999 gives "999.9K", where rounding
    /// would give 1000K. A zero decimal is left out, as in "10K". int.MinValue has its own rows
    /// because its positive counterpart does not fit in an int.
    /// </summary>
    public static TheoryData<string, int, string> ThirtyTwoBit => new()
    {
        // A culture that groups with ',' and writes decimals with '.': the grouping comma becomes a point.
        { Us, 0, "0" },
        { Us, 150, "150" },
        { Us, 9999, "9.999" },
        { Us, -9999, "-9.999" },
        { Us, 10000, "10K" },
        { Us, 12345, "12.3K" },
        { Us, 999999, "999.9K" },
        { Us, 1000000, "1M" },
        { Us, 999999999, "999.9M" },
        { Us, 1000000000, "1B" },
        { Us, int.MaxValue, "2.1B" },
        { Us, -10000, "-10K" },
        { Us, -12345, "-12.3K" },
        { Us, int.MinValue, "-2.1B" },
        // Decimals with ',' and grouping with '.': both come out as points.
        { German, 9999, "9.999" },
        { German, 12345, "12.3K" },
        { German, -9999, "-9.999" },
        { German, int.MinValue, "-2.1B" },
        // Grouping with a narrow no-break space, which stays.
        { French, 9999, "9\u202F999" },
        { French, 1990, "1\u202F990" },
        { French, 12345, "12.3K" },
        { Invariant, 9999, "9.999" },
        { Invariant, 2500000, "2.5M" },
    };

    /// <summary>
    /// T is the largest suffix, so the number before it can grow long: long.MaxValue is
    /// 9,223,372.03 trillion, whose first decimal is 0, and comes out as "9223372T". The int limits
    /// are widened to long here, so they run through the 64-bit overload.
    /// </summary>
    public static TheoryData<string, long, string> SixtyFourBit => new()
    {
        { Us, 9999L, "9.999" },
        { Us, 12345L, "12.3K" },
        { Us, int.MaxValue, "2.1B" },
        { Us, int.MinValue, "-2.1B" },
        { Us, 999_999_999_999L, "999.9B" },
        { Us, 1_000_000_000_000L, "1T" },
        { Us, 123_456_789_012_345L, "123.4T" },
        { Us, long.MaxValue, "9223372T" },
        { Us, long.MinValue, "-9223372T" },
        { German, 1_250_000_000_000L, "1.2T" },
        { German, long.MinValue, "-9223372T" },
        { French, -9999L, "-9\u202F999" },
    };

    [Theory]
    [MemberData(nameof(ThirtyTwoBit))]
    public void A32BitNumber_IsFormattedInTheCurrentCulture_WithCommasWrittenAsPoints(string culture, int number, string expected) =>
        Assert.Equal(expected, InCulture(culture, () => KiloFormatter.KiloFormat(number)));

    [Theory]
    [MemberData(nameof(SixtyFourBit))]
    public void A64BitNumber_HasATrillionRange_AndItsMostNegativeValueFormats(string culture, long number, string expected) =>
        Assert.Equal(expected, InCulture(culture, () => KiloFormatter.KiloFormat(number)));

    /// <summary>
    /// Edges 10 and 0 must act as the range 0 to 10: -3 gives 0 and 12 gives 10. Equal edges leave
    /// one possible result, so 1 between 2 and 2 gives 2.
    /// </summary>
    [Theory]
    [InlineData(5f, 0f, 10f, 5f)]
    [InlineData(5f, 10f, 0f, 5f)]
    [InlineData(-3f, 10f, 0f, 0f)]
    [InlineData(12f, 10f, 0f, 10f)]
    [InlineData(1f, 2f, 2f, 2f)]
    public void Clamp_TakesTheEdgesInEitherOrder(float value, float edge1, float edge2, float expected) =>
        Assert.Equal(expected, value.Clamp(edge1, edge2));

    /// <summary>
    /// Takes a function rather than a finished string, because the formatting has to happen after
    /// the culture is switched. The finally block restores the old culture even when the call
    /// throws, so it cannot leak into the next test.
    /// </summary>
    private static string InCulture(string name, Func<string> format)
    {
        var previous = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(name);
        try
        {
            return format();
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
    }
}
