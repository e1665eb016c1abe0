using System.Buffers.Text;
using System.Collections.Concurrent;
using System.Security.Cryptography;
using System.Text;

namespace TrackerServer.Dashboard.Auth;

/// <summary>
/// Signed-in dashboard sessions, in memory: the cookie carries a random session id (never the token), and only
/// the id's hash is held here, so neither a memory read-out nor a log line can be replayed as a cookie. A session
/// lasts a fixed time from sign-in; a restart signs everyone out. Runs on real time.
/// </summary>
internal sealed class DashboardSessions(TimeProvider realTime)
{
    public static readonly TimeSpan Lifetime = TimeSpan.FromHours(8);

    /// <summary>Most sessions held; signing in beyond it drops the oldest.</summary>
    public const int MaxSessions = 256;

    private readonly ConcurrentDictionary<string, DateTimeOffset> _expiryByHash = new(StringComparer.Ordinal);

    /// <summary>Starts a session and returns its id, the value of the cookie.</summary>
    public string Start()
    {
        var id = Base64Url.EncodeToString(RandomNumberGenerator.GetBytes(32));
        var now = realTime.GetUtcNow();
        DropExpired(now);
        while (_expiryByHash.Count >= MaxSessions)
        {
            var oldest = _expiryByHash.MinBy(s => s.Value);
            _expiryByHash.TryRemove(oldest.Key, out _);
        }
        _expiryByHash[Hash(id)] = now + Lifetime;
        return id;
    }

    public bool IsValid(string? id)
    {
        if (string.IsNullOrEmpty(id) || id.Length > 100) return false;
        var hash = Hash(id);
        if (!_expiryByHash.TryGetValue(hash, out var expires)) return false;
        if (expires > realTime.GetUtcNow()) return true;
        _expiryByHash.TryRemove(hash, out _);
        return false;
    }

    public void End(string? id)
    {
        if (!string.IsNullOrEmpty(id)) _expiryByHash.TryRemove(Hash(id), out _);
    }

    private void DropExpired(DateTimeOffset now)
    {
        foreach (var (hash, expires) in _expiryByHash)
            if (expires <= now) _expiryByHash.TryRemove(hash, out _);
    }

    private static string Hash(string id) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(id)));
}
