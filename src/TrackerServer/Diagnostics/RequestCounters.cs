namespace TrackerServer.Diagnostics;

/// <summary>
/// Counts since start: requests per endpoint, refused requests and new players. Every request increments one
/// counter, so each counter has a cache line of its own: requests of different endpoints never contend for a line.
/// </summary>
internal sealed class RequestCounters
{
    private const int Stride = 16; // longs per counter: 128 bytes, two cache lines of the usual size

    private readonly string[] _endpoints;
    private readonly long[] _counts;
    private readonly int _refused;
    private readonly int _newPlayers;

    public RequestCounters(IReadOnlyList<string> endpoints)
    {
        _endpoints = [.. endpoints];
        _refused = _endpoints.Length;
        _newPlayers = _endpoints.Length + 1;
        _counts = new long[(_endpoints.Length + 2) * Stride];
    }

    /// <summary>The endpoints counted, in the order of <see cref="Snapshot"/>.</summary>
    public IReadOnlyList<string> Endpoints => _endpoints;

    /// <summary>The slot of <paramref name="endpoint"/> for <see cref="CountServed"/>; looked up once, when routes are mapped.</summary>
    public int SlotOf(string endpoint)
    {
        var slot = Array.IndexOf(_endpoints, endpoint);
        return slot >= 0 ? slot : throw new ArgumentException($"'{endpoint}' is not a counted endpoint.", nameof(endpoint));
    }

    public void CountServed(int slot) => Interlocked.Increment(ref _counts[slot * Stride]);

    public void CountRefused() => Interlocked.Increment(ref _counts[_refused * Stride]);

    public void CountNewPlayer() => Interlocked.Increment(ref _counts[_newPlayers * Stride]);

    public long Refused => Interlocked.Read(ref _counts[_refused * Stride]);

    /// <summary>The totals since start.</summary>
    public Totals Snapshot()
    {
        var served = new long[_endpoints.Length];
        for (var i = 0; i < served.Length; i++) served[i] = Interlocked.Read(ref _counts[i * Stride]);
        return new Totals(served, Refused, Interlocked.Read(ref _counts[_newPlayers * Stride]));
    }

    /// <summary>Counts at one moment; <see cref="Served"/> is in the order of <see cref="Endpoints"/>.</summary>
    public sealed record Totals(long[] Served, long Refused, long NewPlayers);
}
