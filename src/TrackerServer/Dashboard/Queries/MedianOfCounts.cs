namespace TrackerServer.Dashboard.Queries;

/// <summary>The median of values given as (value, how many times) pairs, as a histogram read from storage gives them.</summary>
internal static class MedianOfCounts
{
    /// <summary>
    /// The middle value of the sorted values; for an even total the mean of the two middle ones. NaN when there are
    /// no values. <paramref name="counts"/> need not be sorted; counts of 0 or less are ignored.
    /// </summary>
    public static double Of(IEnumerable<(long Value, long Count)> counts)
    {
        var sorted = counts.Where(c => c.Count > 0).OrderBy(c => c.Value).ToList();
        long total = 0;
        foreach (var (_, count) in sorted) total += count;
        if (total == 0) return double.NaN;

        // The 0-based positions of the middle value(s): the same one for an odd total.
        var low = (total - 1) / 2;
        var high = total / 2;
        long seen = 0;
        double? lowValue = null;
        foreach (var (value, count) in sorted)
        {
            seen += count;
            if (lowValue is null && seen > low) lowValue = value;
            if (seen > high) return (lowValue!.Value + value) / 2.0;
        }
        throw new InvalidOperationException("unreachable: the positions lie within the total");
    }
}
