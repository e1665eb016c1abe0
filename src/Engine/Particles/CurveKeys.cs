namespace Engine.Particles;

/// <summary>Key lookup shared by the over-life curves: sorted key times, and the segment that holds a time.</summary>
internal static class CurveKeys
{
    public static (float[] Times, T[] Values) Sort<T>((float Time, T Value)[] keys, string what)
    {
        if (keys.Length == 0)
            throw new ArgumentException($"A {what} needs at least one key.", nameof(keys));
        var sorted = keys.OrderBy(k => k.Time).ToArray();
        return (sorted.Select(k => k.Time).ToArray(), sorted.Select(k => k.Value).ToArray());
    }

    /// <summary>The keys on both sides of <paramref name="t"/> and how far it is between them (0 outside the keys).</summary>
    public static (int Lower, int Upper, float Fraction) Locate(float[] times, float t)
    {
        if (t <= times[0])
            return (0, 0, 0f);
        for (var i = 1; i < times.Length; i++)
        {
            if (t <= times[i])
            {
                var span = times[i] - times[i - 1];
                return (i - 1, i, span > 0f ? (t - times[i - 1]) / span : 1f);
            }
        }

        return (times.Length - 1, times.Length - 1, 0f);
    }
}
