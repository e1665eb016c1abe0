using TrackerServer.Protocol;

namespace TrackerServer.Faults;

/// <summary>The faults in force, per endpoint; safe for concurrent requests. Kept in memory only.</summary>
/// <remarks>
/// Every tracker request asks for its fault, and faults change only through the admin routes, so the map is
/// copied on change and read without a lock. (A concurrent dictionary took all of its locks to report being
/// empty, which is the common case, and the requests queued on them.)
/// </remarks>
internal sealed class FaultRegistry
{
    public const string AllEndpoints = "*";

    private sealed class Entry(FaultPlan plan)
    {
        public FaultPlan Plan { get; } = plan;
        public int Remaining = plan.Count ?? int.MaxValue;
    }

    private static readonly Dictionary<string, Entry> None = new(StringComparer.Ordinal);

    private readonly Lock _gate = new();
    private volatile Dictionary<string, Entry> _faults = None; // never changed once published

    /// <summary>The endpoint's canonical name, "*", or null when it is not a tracker endpoint.</summary>
    public static string? Normalize(string endpoint) =>
        endpoint == AllEndpoints ? AllEndpoints : EndpointNames.Canonical(endpoint);

    public void Set(string endpoint, FaultPlan plan) => Change(map => map[endpoint] = new Entry(plan));

    public bool Clear(string endpoint) => Change(map => map.Remove(endpoint));

    public void ClearAll()
    {
        lock (_gate) _faults = None;
    }

    public IReadOnlyList<ActiveFault> List() =>
        _faults.Select(p => new ActiveFault(p.Key, p.Value.Plan, p.Value.Plan.Count is null ? null : Math.Max(0, Volatile.Read(ref p.Value.Remaining))))
            .OrderBy(f => f.Endpoint, StringComparer.Ordinal).ToList();

    /// <summary>The fault that applies to this request of <paramref name="endpoint"/> (its own before "*"), consuming one use.</summary>
    public FaultPlan? Take(string endpoint)
    {
        var faults = _faults;
        if (faults.Count == 0) return null;
        return TakeFrom(faults, endpoint) ?? TakeFrom(faults, AllEndpoints);
    }

    private FaultPlan? TakeFrom(Dictionary<string, Entry> faults, string key)
    {
        if (!faults.TryGetValue(key, out var entry)) return null;
        if (entry.Plan.Count is null) return entry.Plan;
        var left = Interlocked.Decrement(ref entry.Remaining);
        if (left == 0) Change(map => map.TryGetValue(key, out var current) && ReferenceEquals(current, entry) && map.Remove(key));
        return left >= 0 ? entry.Plan : null;
    }

    private T Change<T>(Func<Dictionary<string, Entry>, T> change)
    {
        lock (_gate)
        {
            var copy = new Dictionary<string, Entry>(_faults, StringComparer.Ordinal);
            var result = change(copy);
            _faults = copy;
            return result;
        }
    }
}
