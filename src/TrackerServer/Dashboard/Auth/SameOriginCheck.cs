using Microsoft.AspNetCore.Http;

namespace TrackerServer.Dashboard.Auth;

/// <summary>
/// The cross-site request check of the dashboard's form posts: a browser names the page a post comes from in
/// "Origin" (or at least in "Sec-Fetch-Site"), and it must be this server. A client that sends neither is not a
/// browser another site could have steered, and the same-site cookie is not sent cross-site anyway.
/// </summary>
internal static class SameOriginCheck
{
    public static bool IsSameOrigin(HttpRequest request)
    {
        var origin = request.Headers.Origin.FirstOrDefault();
        if (!string.IsNullOrEmpty(origin))
        {
            var own = request.Scheme + "://" + request.Host.Value;
            return string.Equals(origin, own, StringComparison.OrdinalIgnoreCase);
        }
        var site = request.Headers["Sec-Fetch-Site"].FirstOrDefault();
        return string.IsNullOrEmpty(site) || site is "same-origin" or "none";
    }
}
