namespace Zel.Stats.Models;

/// <summary>A 64-bit integer stat; bounds and changes as for every <see cref="ClampedStat{TNumber}"/>.</summary>
public class LongStat(long min, long max, long current) : ClampedStat<long>(min, max, current)
{
    /// <summary>Starts at the minimum.</summary>
    public LongStat(long min, long max)
        : this(min, max, min)
    {
    }
}
