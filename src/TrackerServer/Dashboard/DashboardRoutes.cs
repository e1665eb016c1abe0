/*
 * Maps the dashboard's addresses and decides who gets to see them. A sign-in post passes the
 * origin check, the throttle and the token check in that order before a session is started and its
 * id sent as a cookie. The views are wrapped in Guard, which checks that cookie, runs the page and
 * turns database failures into a 503 page. The handlers share the one set of sessions, throttle
 * and pages resolved when Map runs.
 */
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Npgsql;
using TrackerServer.Configuration;
using TrackerServer.Dashboard.Auth;
using TrackerServer.Dashboard.Pages;
using TrackerServer.Dashboard.Queries;
using TrackerServer.Diagnostics;
using TrackerServer.Protocol;

namespace TrackerServer.Dashboard;

/// <summary>
/// The dashboard under "/dashboard", signed in with the admin token: "/dashboard/login" shows the form and takes
/// its post; every other dashboard address without a valid session cookie redirects there. Without a configured
/// admin token the dashboard is not mapped at all (404), like the admin endpoints.
/// </summary>
internal static class DashboardRoutes
{
    public static void Map(IEndpointRouteBuilder app, TrackerOptions options)
    {
        if (string.IsNullOrEmpty(options.AdminToken)) return;
        var token = new AdminTokenCheck(options.AdminToken);
        var services = app.ServiceProvider;
        var sessions = services.GetRequiredService<DashboardSessions>();
        var throttle = services.GetRequiredService<LoginThrottle>();
        var log = services.GetRequiredService<ILoggerFactory>().CreateLogger("TrackerServer.Dashboard");
        // This one instance serves all requests at once, so DashboardPages must not keep anything
        // that belongs to a single request.
        var pages = new DashboardPages(services.GetRequiredService<GameCatalog>(), services.GetRequiredService<IDashboardQueries>(),
            services.GetRequiredService<RecentRefusals>(), services.GetRequiredService<RequestCounters>(), services.GetRequiredService<TimeProvider>());

        app.MapGet(DashboardPaths.Login, context =>
            sessions.IsValid(DashboardCookie.Read(context.Request))
                ? Redirect(context, DashboardPaths.Root)
                : WritePageAsync(context, StatusCodes.Status200OK, LoginPage.Render(null)));

        app.MapPost(DashboardPaths.Login, async context =>
        {
            // Checked before anything else, so a post steered by another site neither counts as a
            // wrong token for the visitor's address nor signs the visitor in.
            if (!SameOriginCheck.IsSameOrigin(context.Request))
            {
                await WritePageAsync(context, StatusCodes.Status403Forbidden, LoginPage.Render("The sign-in came from another site and was refused."));
                return;
            }
            // Connections without a remote address share the key "unknown", and so share one
            // allowance of wrong tokens.
            var address = context.Connection.RemoteIpAddress?.ToString() ?? "unknown";
            // Comes before the token is looked at: after five wrong tokens within the window, a
            // sixth post gets 429 even if its token is right.
            if (throttle.IsBlocked(address))
            {
                await WritePageAsync(context, StatusCodes.Status429TooManyRequests,
                    LoginPage.Render("Too many wrong tokens from this address. Wait a minute, then try again."));
                return;
            }
            // A post that is not a form leaves this null, which Matches refuses, so it is answered
            // with 401 and counted as a failure. Reading a form from another content type would
            // throw instead.
            string? given = null;
            if (context.Request.HasFormContentType) given = (await context.Request.ReadFormAsync(context.RequestAborted))[LoginPage.TokenField];
            if (!token.Matches(given))
            {
                throttle.RecordFailure(address);
                await WritePageAsync(context, StatusCodes.Status401Unauthorized, LoginPage.Render("That is not the admin token."));
                return;
            }
            // Forgets the earlier failures, so four typing errors followed by the right token
            // leave the address with its full allowance.
            throttle.RecordSuccess(address);
            DashboardCookie.Write(context, sessions.Start());
            await Redirect(context, DashboardPaths.Root);
        });

        app.MapPost(DashboardPaths.Logout, async context =>
        {
            if (!SameOriginCheck.IsSameOrigin(context.Request))
            {
                await WritePageAsync(context, StatusCodes.Status403Forbidden, LoginPage.Render("The sign-out came from another site and was refused."));
                return;
            }
            // The session is ended on the server as well as in the browser, so a kept copy of the
            // cookie stops working. End ignores a missing id, so signing out twice still leads to
            // the form.
            sessions.End(DashboardCookie.Read(context.Request));
            DashboardCookie.Clear(context);
            await Redirect(context, DashboardPaths.Login);
        });

        // Wraps a page into a request handler. The page returns its HTML rather than sending it,
        // so nothing has gone out when a query fails and the status can still become 503.
        RequestDelegate Guard(Func<HttpContext, Task<(int Status, string Html)>> page) => async context =>
        {
            // Tested before the page runs, so a signed-out request causes no database query.
            if (!sessions.IsValid(DashboardCookie.Read(context.Request)))
            {
                await Redirect(context, DashboardPaths.Login);
                return;
            }
            int status;
            string html;
            try
            {
                (status, html) = await page(context);
            }
            catch (OperationCanceledException) when (context.RequestAborted.IsCancellationRequested)
            {
                return; // the person left; the reads were interrupted
            }
            catch (Exception e) when (e is SqliteException or NpgsqlException or TimeoutException)
            {
                log.LogError(e, "The dashboard could not read the database for {Path}", context.Request.Path.Value);
                (status, html) = (StatusCodes.Status503ServiceUnavailable,
                    pages.Problem("The database could not be read just now. Reload the page in a moment; the server log has the details."));
            }
            await WritePageAsync(context, status, html);
        };

        app.MapGet(DashboardPaths.Root, Guard(pages.OverviewAsync));
        // The int constraint keeps "/games/abc" off this route; it falls to the catch-all below
        // and gets the 404 page. An integer that is no known game reaches the page, which answers
        // 404 itself.
        app.MapGet(DashboardPaths.Root + "/games/{gameId:int}", Guard(pages.ActivityAsync));
        app.MapGet(DashboardPaths.Root + "/games/{gameId:int}/levels", Guard(pages.LevelsAsync));
        app.MapGet(DashboardPaths.Root + "/games/{gameId:int}/tuning", Guard(pages.TuningAsync));
        app.MapGet(DashboardPaths.Refusals, Guard(pages.RefusalsAsync));
        // Anything else under the dashboard, with any method: signed out it goes to the form too.
        app.Map(DashboardPaths.Root + "/{**rest}", Guard(pages.NotFoundAsync));
    }

    private static Task Redirect(HttpContext context, string path)
    {
        // 303 makes the browser follow with a GET, also after a post, so reloading the next page
        // does not send the form again.
        context.Response.StatusCode = StatusCodes.Status303SeeOther;
        context.Response.Headers.Location = path;
        context.Response.Headers.CacheControl = "no-store";
        return Task.CompletedTask;
    }

    private static Task WritePageAsync(HttpContext context, int status, string html)
    {
        // The headers are set before the body is written, because they can no longer change once
        // the response has started.
        var headers = context.Response.Headers;
        headers.ContentSecurityPolicy = PageLayout.ContentSecurityPolicy;
        headers["Referrer-Policy"] = "same-origin"; // "no-referrer" would make the form posts carry "Origin: null"
        headers.XFrameOptions = "DENY";
        return AnswerWriter.WriteBytesAsync(context, status, "text/html; charset=utf-8", Encoding.UTF8.GetBytes(html));
    }
}
