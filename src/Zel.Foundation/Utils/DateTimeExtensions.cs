namespace Zel.Foundation.Utils;

/// <summary>Unix time values as UTC date-times.</summary>
public static class DateTimeExtensions
{
    private static readonly DateTime Epoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);
    private static readonly DateTime Smallest = DateTime.SpecifyKind(DateTime.MinValue, DateTimeKind.Utc);
    private static readonly DateTime Largest = DateTime.SpecifyKind(DateTime.MaxValue, DateTimeKind.Utc);

    /// <summary>Seconds since 1970-01-01 00:00:00 UTC; 0 or less gives the smallest date-time.</summary>
    public static DateTime FromUnixTimestamp(this int seconds) => seconds <= 0 ? Smallest : Epoch.AddSeconds(seconds);

    /// <summary>
    /// Milliseconds since 1970-01-01 00:00:00 UTC; 0 or less gives the smallest date-time, and a value past
    /// the last representable date gives the largest one instead of failing.
    /// </summary>
    public static DateTime FromUnixTimestamp(this long milliseconds)
    {
        if (milliseconds <= 0)
            return Smallest;
        var maxMilliseconds = (Largest - Epoch).Ticks / TimeSpan.TicksPerMillisecond;
        return milliseconds > maxMilliseconds ? Largest : Epoch.AddTicks(milliseconds * TimeSpan.TicksPerMillisecond);
    }
}
