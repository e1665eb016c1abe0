using System.Collections.Concurrent;

namespace TrackerServer.Dashboard.Auth;

/// <summary>
/// Limits wrong tokens per client address: after <see cref="FailuresPerWindow"/> in one window the address is
/// refused until the window ends, so the form cannot be used to guess the token. Runs on real time.
/// </summary>
internal sealed class LoginThrottle(TimeProvider realTime)
{
    public const int FailuresPerWindow = 5;
    public static readonly TimeSpan Window = TimeSpan.FromMinutes(1);

    // Bounded: a flood from many addresses clears the table rather than growing it.
    private const int MaxAddresses = 10_000;

    private readonly ConcurrentDictionary<string, (DateTimeOffset WindowStart, int Failures)> _byAddress = new(StringComparer.Ordinal);

    /// <summary>Whether <paramref name="address"/> has used up its wrong tokens of the current window.</summary>
    public bool IsBlocked(string address) =>
        _byAddress.TryGetValue(address, out var entry) && realTime.GetUtcNow() - entry.WindowStart < Window && entry.Failures >= FailuresPerWindow;

    public void RecordFailure(string address)
    {
        if (_byAddress.Count >= MaxAddresses) _byAddress.Clear();
        var now = realTime.GetUtcNow();
        _byAddress.AddOrUpdate(address, (now, 1),
            (_, entry) => now - entry.WindowStart >= Window ? (now, 1) : (entry.WindowStart, entry.Failures + 1));
    }

    public void RecordSuccess(string address) => _byAddress.TryRemove(address, out _);
}
