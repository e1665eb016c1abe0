/*
 * Reads, writes and clears the cookie that carries a session id between the browser and
 * DashboardSessions. Write and Clear share Options, so both send the same name and path.
 */
using Microsoft.AspNetCore.Http;

namespace TrackerServer.Dashboard.Auth;

/// <summary>The dashboard's session cookie: HTTP-only, same-site strict, limited to the dashboard's path, secure over HTTPS.</summary>
internal static class DashboardCookie
{
    public const string Name = "yd_dashboard";

    public static string? Read(HttpRequest request) => request.Cookies[Name];

    public static void Write(HttpContext context, string sessionId) =>
        context.Response.Cookies.Append(Name, sessionId, Options(context, DashboardSessions.Lifetime));

    /// <summary>
    /// A browser replaces a cookie only when name and path match; the zero age then makes it expire
    /// at once.
    /// </summary>
    public static void Clear(HttpContext context) =>
        context.Response.Cookies.Append(Name, "", Options(context, TimeSpan.Zero));

    private static CookieOptions Options(HttpContext context, TimeSpan maxAge) => new()
    {
        HttpOnly = true,
        SameSite = SameSiteMode.Strict,
        Secure = context.Request.IsHttps,
        Path = DashboardPaths.Root,
        MaxAge = maxAge,
        IsEssential = true,
    };
}
