using System.Collections.Concurrent;
using TrackerServer.Protocol;

namespace TrackerServer.Faults;

/// <summary>The faults in force, per endpoint; safe for concurrent requests. Kept in memory only.</summary>
internal sealed class FaultRegistry
{
    public const string AllEndpoints = "*";

    private sealed class Entry(FaultPlan plan)
    {
        public FaultPlan Plan { get; } = plan;
        public int Remaining = plan.Count ?? int.MaxValue;
    }

    private readonly ConcurrentDictionary<string, Entry> _faults = new(StringComparer.Ordinal);

    /// <summary>The endpoint's canonical name, "*", or null when it is not a tracker endpoint.</summary>
    public static string? Normalize(string endpoint) =>
        endpoint == AllEndpoints ? AllEndpoints : EndpointNames.Canonical(endpoint);

    public void Set(string endpoint, FaultPlan plan) => _faults[endpoint] = new Entry(plan);

    public bool Clear(string endpoint) => _faults.TryRemove(endpoint, out _);

    public void ClearAll() => _faults.Clear();

    public IReadOnlyList<ActiveFault> List() =>
        _faults.Select(p => new ActiveFault(p.Key, p.Value.Plan, p.Value.Plan.Count is null ? null : Math.Max(0, Volatile.Read(ref p.Value.Remaining))))
            .OrderBy(f => f.Endpoint, StringComparer.Ordinal).ToList();

    /// <summary>The fault that applies to this request of <paramref name="endpoint"/> (its own before "*"), consuming one use.</summary>
    public FaultPlan? Take(string endpoint)
    {
        if (_faults.IsEmpty) return null;
        return TakeFrom(endpoint) ?? TakeFrom(AllEndpoints);
    }

    private FaultPlan? TakeFrom(string key)
    {
        if (!_faults.TryGetValue(key, out var entry)) return null;
        if (entry.Plan.Count is null) return entry.Plan;
        var left = Interlocked.Decrement(ref entry.Remaining);
        if (left <= 0) _faults.TryRemove(new KeyValuePair<string, Entry>(key, entry));
        return left >= 0 ? entry.Plan : null;
    }
}
