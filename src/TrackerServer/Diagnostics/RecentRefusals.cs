namespace TrackerServer.Diagnostics;

/// <summary>
/// The latest refused requests, newest first, held in memory only: refusals are not stored (a client decides how
/// many there are), so a bounded ring keeps what a person looking at the server needs without letting a flood
/// grow anything. Written on request threads.
/// </summary>
internal sealed class RecentRefusals
{
    public const int DefaultCapacity = 100;

    private readonly RefusedRequest?[] _ring;
    private readonly Lock _gate = new();
    private long _written;

    public RecentRefusals(int capacity = DefaultCapacity)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        _ring = new RefusedRequest?[capacity];
    }

    public void Add(RefusedRequest refusal)
    {
        lock (_gate)
        {
            _ring[_written % _ring.Length] = refusal;
            _written++;
        }
    }

    /// <summary>Up to <paramref name="limit"/> refusals, the newest first.</summary>
    public IReadOnlyList<RefusedRequest> Latest(int limit)
    {
        lock (_gate)
        {
            var count = (int)Math.Min(Math.Min(limit, _ring.Length), _written);
            var result = new RefusedRequest[count];
            for (var i = 0; i < count; i++) result[i] = _ring[(_written - 1 - i) % _ring.Length]!;
            return result;
        }
    }
}
