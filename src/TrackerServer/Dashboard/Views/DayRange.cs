namespace TrackerServer.Dashboard.Views;

/// <summary>The UTC days a per-day view covers: the last <see cref="Days"/> days up to and including today.</summary>
internal readonly record struct DayRange(long FromDay, long ToDay)
{
    public const int DefaultDays = 30;

    public int Days => (int)(ToDay - FromDay);

    public static DayRange EndingToday(DateTimeOffset now, int days = DefaultDays)
    {
        var today = now.ToUnixTimeMilliseconds() / 86_400_000;
        return new DayRange(today - days + 1, today + 1);
    }

    /// <summary>Every day of the range, oldest first, with the value found for it or <paramref name="missing"/>.</summary>
    public IEnumerable<(long Day, T Value)> Fill<T>(IReadOnlyDictionary<long, T> byDay, T missing)
    {
        for (var day = FromDay; day < ToDay; day++) yield return (day, byDay.TryGetValue(day, out var value) ? value : missing);
    }
}
