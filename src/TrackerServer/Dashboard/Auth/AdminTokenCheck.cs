using System.Security.Cryptography;
using System.Text;

namespace TrackerServer.Dashboard.Auth;

/// <summary>
/// Compares a given token with the configured admin token in constant time: both are hashed first, so neither
/// the token's length nor how much of it matches shows in the time taken.
/// </summary>
internal sealed class AdminTokenCheck(string adminToken)
{
    private readonly byte[] _tokenHash = SHA256.HashData(Encoding.UTF8.GetBytes(adminToken));

    public bool Matches(string? given) =>
        !string.IsNullOrEmpty(given) && CryptographicOperations.FixedTimeEquals(SHA256.HashData(Encoding.UTF8.GetBytes(given)), _tokenHash);
}
