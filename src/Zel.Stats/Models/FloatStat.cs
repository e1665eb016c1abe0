namespace Zel.Stats.Models;

/// <summary>
/// A 32-bit float stat; bounds as for every <see cref="ClampedStat{TNumber}"/>. A clamped value less than the
/// smallest positive float away from the current one (or NaN on either side) is no change.
/// </summary>
public class FloatStat(float min, float max, float current) : ClampedStat<float>(min, max, current)
{
    /// <summary>Starts at the minimum.</summary>
    public FloatStat(float min, float max)
        : this(min, max, min)
    {
    }

    private protected override bool Differs(float next, float current) => Math.Abs(next - current) >= float.Epsilon;
}
