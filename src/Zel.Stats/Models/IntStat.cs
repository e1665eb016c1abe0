namespace Zel.Stats.Models;

/// <summary>A 32-bit integer stat; bounds and changes as for every <see cref="ClampedStat{TNumber}"/>.</summary>
public class IntStat(int min, int max, int current) : ClampedStat<int>(min, max, current)
{
    /// <summary>Starts at the minimum.</summary>
    public IntStat(int min, int max)
        : this(min, max, min)
    {
    }
}
