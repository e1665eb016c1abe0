/*
 * Collects request counts and latencies per worker, then merges them into one phase's throughput
 * and percentiles; each tally is written by a single worker without locking, so merge only once
 * the workers have finished.
 */
using System.Diagnostics;
using System.Globalization;

namespace TrackerLoad;

/// <summary>What one worker saw in one phase.</summary>
internal sealed class WorkerTally
{
    public List<long> LatencyTicks { get; } = new(1 << 12); // below the large-object size: one tally per worker and slice
    public long Ok;
    public long Failed;
    public long InitializeOk;
    public long ProgressOk;
    public long ProgressStepsOk;
}

/// <summary>Throughput and latency of one phase, merged over all workers.</summary>
internal sealed record PhaseResult(string Name, double Seconds, long Ok, long Failed, double P50Ms, double P99Ms, double MaxMs)
{
    /// <summary>
    /// Failed requests are left out here, although their latencies do enter the percentiles.
    /// </summary>
    public double RequestsPerSecond => Ok / Seconds;

    public static PhaseResult From(string name, double seconds, IReadOnlyList<WorkerTally> tallies)
    {
        var all = tallies.SelectMany(t => t.LatencyTicks).ToArray();
        Array.Sort(all);
        // Latencies are Stopwatch ticks, whose length depends on Frequency, not TimeSpan ticks.
        double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;
        // Nearest rank, so the array must be sorted: with 5 samples, q = 0.50 gives Ceiling(2.5) -
        // 1 = 2, the third smallest.
        double Quantile(double q) => all.Length == 0 ? double.NaN : Ms(all[Math.Min(all.Length - 1, (int)Math.Ceiling(q * all.Length) - 1)]);
        return new PhaseResult(name, seconds, tallies.Sum(t => t.Ok), tallies.Sum(t => t.Failed),
            Quantile(0.50), Quantile(0.99), all.Length == 0 ? double.NaN : Ms(all[^1]));
    }

    public string Line() => string.Format(CultureInfo.InvariantCulture,
        "{0,-34} {1,10:N0} ok {2,6:N0} failed {3,11:N0} req/s   p50 {4,7:N2} ms   p99 {5,7:N2} ms   max {6,8:N2} ms",
        Name, Ok, Failed, RequestsPerSecond, P50Ms, P99Ms, MaxMs);
}
