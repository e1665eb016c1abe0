using TrackerServer.Diagnostics;
using TrackerServer.Faults;
using TrackerServer.Storage;

namespace TrackerServer.Admin;

/// <summary>
/// Fault injection and read-outs, used by the admin HTTP endpoints and directly by in-process tests
/// (<see cref="Hosting.TrackerServerInstance.Admin"/>).
/// </summary>
public sealed class TrackerAdmin
{
    private readonly FaultRegistry _faults;
    private readonly ITrackerStore _storage;
    private readonly RequestCounters _counters;

    internal TrackerAdmin(FaultRegistry faults, ITrackerStore storage, RequestCounters counters)
    {
        _faults = faults;
        _storage = storage;
        _counters = counters;
    }

    /// <summary>
    /// Requests refused since start (authentication, malformed, too large, a body that could not be read); they are not
    /// stored anywhere.
    /// </summary>
    public long RefusedRequests => _counters.Refused;

    /// <summary>Injects <paramref name="fault"/> into <paramref name="endpoint"/> (a protocol endpoint name or "*"), replacing any fault there.</summary>
    public void SetFault(string endpoint, FaultPlan fault)
    {
        var name = FaultRegistry.Normalize(endpoint) ?? throw new ArgumentException($"'{endpoint}' is not a tracker endpoint or '*'.", nameof(endpoint));
        if (fault.Problem() is { } problem) throw new ArgumentException(problem, nameof(fault));
        _faults.Set(name, fault);
    }

    /// <summary>Removes the fault of one endpoint (or of "*"); false when there was none.</summary>
    public bool ClearFault(string endpoint) =>
        FaultRegistry.Normalize(endpoint) is { } name && _faults.Clear(name);

    /// <summary>Removes every fault.</summary>
    public void ClearFaults() => _faults.ClearAll();

    /// <summary>The faults in force.</summary>
    public IReadOnlyList<ActiveFault> GetFaults() => _faults.List();

    /// <summary>Request log entries after <paramref name="afterId"/>, oldest first, optionally of one endpoint.</summary>
    public Task<IReadOnlyList<LoggedRequest>> GetRequestLogAsync(string? endpoint = null, long afterId = 0, int limit = 1000)
    {
        limit = Math.Clamp(limit, 1, 10_000);
        if (endpoint is not null) endpoint = Protocol.EndpointNames.Canonical(endpoint) ?? endpoint;
        return Task.FromResult(_storage.ReadRequestLog(endpoint, afterId, limit));
    }

    /// <summary>Row counts of every table (players, sessions, …, request_log).</summary>
    public Task<IReadOnlyDictionary<string, long>> GetRowCountsAsync()
    {
        return Task.FromResult(_storage.RowCounts());
    }
}
