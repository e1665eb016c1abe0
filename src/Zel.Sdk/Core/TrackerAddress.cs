using System.Net;

namespace Zel.Sdk.Core;

/// <summary>
/// Which tracker base addresses may carry the secret key: HTTPS to any host, plain HTTP only to a loopback address
/// of this machine (a tracker started beside the game while developing).
/// </summary>
internal static class TrackerAddress
{
    private const string Offline = " The SDK stays offline and sends nothing.";

    /// <summary>True when the address may be used; otherwise <paramref name="refusal"/> says why, in one line.</summary>
    public static bool IsAllowed(string address, out string? refusal)
    {
        refusal = null;
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
        {
            refusal = "The tracker address (tracker:baseAddress) is refused: it is not an absolute https:// address." + Offline;
            return false;
        }

        if (uri.Scheme == Uri.UriSchemeHttps || IsLoopback(uri))
            return true;

        // Only the host is named: the rest of the address may hold a user name or a token.
        refusal = "The tracker address (tracker:baseAddress) is refused: plain http:// is allowed only to a loopback address, and '" +
                  uri.IdnHost + "' is not one; use https://." + Offline;
        return false;
    }

    private static bool IsLoopback(Uri uri) => uri.HostNameType switch
    {
        UriHostNameType.IPv4 or UriHostNameType.IPv6 => IPAddress.TryParse(uri.DnsSafeHost, out var ip) && IPAddress.IsLoopback(ip),
        // The name reserved for this machine; any other name may resolve anywhere.
        UriHostNameType.Dns => string.Equals(uri.Host, "localhost", StringComparison.OrdinalIgnoreCase),
        _ => false,
    };
}
