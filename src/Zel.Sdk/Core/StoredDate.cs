using System.Globalization;

namespace Zel.Sdk.Core;

/// <summary>
/// The stored date form: the British English long date ("23 December 2026"), whatever the device's culture;
/// read back with the invariant culture as midnight of that date. Unreadable text reads as absent.
/// </summary>
internal static class StoredDate
{
    private static readonly CultureInfo British = CultureInfo.GetCultureInfo("en-GB");

    // Day, full month name and year only: the culture's own long date may add the weekday. Formatting with the
    // culture itself leaves the thread's culture alone.
    public static string Write(DateTime date) => date.ToString("d MMMM yyyy", British);

    public static DateTime? Read(string? text) =>
        DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.None, out var date)
            ? DateTime.SpecifyKind(date.Date, DateTimeKind.Utc)
            : null;
}
