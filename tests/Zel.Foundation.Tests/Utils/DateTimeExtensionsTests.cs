/*
 * Runs one table of timestamps through both overloads of the conversion, the int one for seconds
 * and the long one for milliseconds.
 */
using Zel.Foundation.Utils;

namespace Zel.Foundation.Tests.Utils;

public class DateTimeExtensionsTests
{
    public static TheoryData<long, bool, DateTime> Cases => new()
    {
        { 1, false, new DateTime(1970, 1, 1, 0, 0, 1, DateTimeKind.Utc) },
        { 1, true, new DateTime(1970, 1, 1, 0, 0, 0, 1, DateTimeKind.Utc) },
        { 0, false, DateTime.MinValue },
        { 0, true, DateTime.MinValue },
        { -5, false, DateTime.MinValue },
        { -5, true, DateTime.MinValue },
        { int.MaxValue, false, new DateTime(2038, 1, 19, 3, 14, 7, DateTimeKind.Utc) },
        { 1_767_225_600_123, true, new DateTime(2026, 1, 1, 0, 0, 0, 123, DateTimeKind.Utc) },
        { long.MaxValue, true, DateTime.MaxValue },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void FromUnixTimestamp_ReadsSecondsOrMillisecondsAsUtc(long value, bool milliseconds, DateTime expected)
    {
        // The cast picks the seconds overload, so rows marked false must fit in an int;
        // long.MaxValue appears only as milliseconds.
        var result = milliseconds ? value.FromUnixTimestamp() : ((int)value).FromUnixTimestamp();

        Assert.Equal(expected, result);
        // DateTime equality compares ticks and ignores Kind, so the kind needs its own check, also
        // for the clamped minimum and maximum.
        Assert.Equal(DateTimeKind.Utc, result.Kind);
    }
}
