using System.Globalization;

namespace TrackerServer.Dashboard.Pages;

/// <summary>Numbers, durations and days as a person reads them (English, grouped thousands, UTC days).</summary>
internal static class HumanFormat
{
    private static readonly CultureInfo English = CultureInfo.GetCultureInfo("en-GB");

    /// <summary>12,345.</summary>
    public static string Count(long value) => value.ToString("N0", English);

    /// <summary>A frame rate or other mean with one decimal: 58.3; a dash when there is none.</summary>
    public static string Mean(double value) => double.IsFinite(value) ? value.ToString("N1", English) : "–";

    /// <summary>A share of 0 to 1 as a percentage: 42.5 %.</summary>
    public static string Percent(double share) => double.IsFinite(share) ? (share * 100).ToString("N1", English) + " %" : "–";

    /// <summary>A duration in seconds: 45 s, 3 min 05 s, 2 h 07 min; fractions of a second are rounded.</summary>
    public static string Duration(double seconds)
    {
        if (!double.IsFinite(seconds)) return "–";
        var total = (long)Math.Round(seconds, MidpointRounding.AwayFromZero);
        if (total < 60) return $"{total} s";
        if (total < 3600) return string.Create(English, $"{total / 60} min {total % 60:00} s");
        return string.Create(English, $"{total / 3600:N0} h {total % 3600 / 60:00} min");
    }

    /// <summary>A UTC day (days since 1970-01-01): Mon 21 Dec.</summary>
    public static string Day(long day) => DayStart(day).ToString("ddd d MMM", English);

    /// <summary>A UTC day as an ISO date, for machine-readable attributes: 2026-12-21.</summary>
    public static string IsoDay(long day) => DayStart(day).ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    /// <summary>A moment in UTC: 21 Dec 2026 14:03:09 UTC.</summary>
    public static string Moment(DateTimeOffset at) => at.ToUniversalTime().ToString("d MMM yyyy HH:mm:ss", English) + " UTC";

    private static DateTime DayStart(long day) => DateTime.UnixEpoch.AddDays(day);
}
