using System.Collections;
using Engine.Core;
using Engine.Routines;
using Zel.Foundation.Log;
using Zel.Foundation.Routines;

namespace Zel.Sdk.Performance;

/// <summary>
/// Measures the frame rate: a number of instantaneous rates (1 / the real duration of a frame) taken at a fixed
/// rate of real time, the ones farther than one standard deviation from their mean dropped, the mean of the rest
/// reported. One measurement runs at a time: the routine runs under its generated key.
/// </summary>
public sealed class ZelGmFpsSampler
{
    private readonly List<float> _snapshots = [];

    public ZelLog Log { get; } = new(nameof(ZelGmFpsSampler), DebugLevels.Info);

    /// <summary>
    /// Clears the samples and starts measuring <paramref name="sampleCount"/> (at least 1) samples at
    /// <paramref name="sampleRate"/> per second of real time; the callback gets the mean of the middle.
    /// </summary>
    public void TakeSample(int sampleCount, int sampleRate, Action<float> onComplete)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleCount);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        ArgumentNullException.ThrowIfNull(onComplete);
        _snapshots.Clear();
        CoroutineController.StartCoroutine(SampleRoutine(sampleCount, sampleRate, onComplete));
    }

    /// <summary>The population standard deviation (divided by the count) of the selected values; 0 for no items.</summary>
    public static double StandardDeviation<T>(IEnumerable<T> items, Func<T, double> selector)
    {
        ArgumentNullException.ThrowIfNull(items);
        ArgumentNullException.ThrowIfNull(selector);
        return MeanAndDeviation(items.ToArray(), selector).Deviation;
    }

    /// <summary>Lazily, in input order, the items whose value lies within k standard deviations of the mean (the edge stays).</summary>
    public static IEnumerable<T> SkipOutliers<T>(IEnumerable<T> items, double k, Func<T, double> selector)
    {
        ArgumentNullException.ThrowIfNull(items);
        ArgumentNullException.ThrowIfNull(selector);
        return Iterate(items, k, selector);

        static IEnumerable<T> Iterate(IEnumerable<T> items, double k, Func<T, double> selector)
        {
            var array = items.ToArray();
            var (mean, deviation) = MeanAndDeviation(array, selector);
            var delta = deviation * k;
            foreach (var item in array)
            {
                if (Math.Abs(selector(item) - mean) <= delta)
                    yield return item;
            }
        }
    }

    private static (double Mean, double Deviation) MeanAndDeviation<T>(T[] items, Func<T, double> selector)
    {
        if (items.Length == 0)
            return (0, 0);
        var mean = 0.0;
        foreach (var item in items)
            mean += selector(item);
        mean /= items.Length;
        var sum = 0.0;
        foreach (var item in items)
        {
            var difference = selector(item) - mean;
            sum += difference * difference;
        }

        return (mean, Math.Sqrt(sum / items.Length));
    }

    private IEnumerator SampleRoutine(int sampleCount, int sampleRate, Action<float> onComplete)
    {
        var time = World.Current!.Time;
        var interval = 1f / sampleRate;
        while (_snapshots.Count < sampleCount)
        {
            yield return new WaitForSecondsRealtime(interval);
            // A frame that took no time at all (a headless clock standing still) has no rate; the next one is taken.
            while (time.UnscaledDeltaTime <= 0f)
                yield return null;
            _snapshots.Add(1f / time.UnscaledDeltaTime);
        }

        var kept = SkipOutliers(_snapshots, 1, static value => value);
        var sum = 0.0;
        var count = 0;
        foreach (var value in kept)
        {
            sum += value;
            count++;
        }

        onComplete((float)(sum / count));
    }
}
