/*
 * Turns HTTP calls under one route group into calls on TrackerAdmin: setting, clearing and listing
 * faults, reading the request log, and row statistics. Map hashes the configured token, takes
 * TrackerAdmin from the container and wraps each handler in Guard, so IsAuthorized runs before a
 * handler reads the body or the query. Answers, the 401 included, leave through WriteJsonAsync.
 * Nothing here changes between requests; the handlers share the token hash and the TrackerAdmin
 * instance captured at mapping time.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.DependencyInjection;
using TrackerServer.Admin;
using TrackerServer.Configuration;
using TrackerServer.Faults;

namespace TrackerServer.Endpoints;

/// <summary>
/// The admin endpoints under "/admin", guarded by the configured admin token (header "X-Admin-Token: token" or
/// "Authorization: Bearer token"). Without a configured token they are not mapped at all (404).
/// <list type="bullet">
/// <item>PUT or POST /admin/faults/{endpoint} with a JSON <see cref="FaultPlan"/> ("*" = every endpoint)</item>
/// <item>DELETE /admin/faults/{endpoint}, DELETE /admin/faults, GET /admin/faults</item>
/// <item>GET /admin/requests?endpoint=&amp;afterId=&amp;limit= — the request log, fields in the order received</item>
/// <item>GET /admin/stats — row counts and refused requests</item>
/// </list>
/// </summary>
internal static class AdminRoutes
{
    public const string BasePath = "/admin";
    /// <summary>
    /// Used for reading and writing alike: the web defaults give camelCase names on output and
    /// ignore case when a fault plan is read.
    /// </summary>
    private static readonly JsonSerializerOptions Json = new(JsonSerializerDefaults.Web) { WriteIndented = false };

    public static void Map(IEndpointRouteBuilder app, TrackerOptions options)
    {
        if (string.IsNullOrEmpty(options.AdminToken)) return;
        // Hashed at mapping time, so a later change of the option has no effect on routes already
        // mapped.
        var tokenHash = SHA256.HashData(Encoding.UTF8.GetBytes(options.AdminToken));
        var admin = app.ServiceProvider.GetRequiredService<TrackerAdmin>();
        var group = app.MapGroup(BasePath);

        // The group itself carries no check, so a new route is protected only if its handler is
        // wrapped in this.
        RequestDelegate Guard(Func<HttpContext, Task> handler) => async context =>
        {
            if (!IsAuthorized(context.Request, tokenHash))
            {
                await WriteJsonAsync(context, StatusCodes.Status401Unauthorized, new { error = "admin token missing or wrong" });
                return;
            }
            await handler(context);
        };

        group.MapMethods("/faults/{endpoint}", [HttpMethods.Put, HttpMethods.Post], Guard(async context =>
        {
            var endpoint = (string)context.Request.RouteValues["endpoint"]!;
            FaultPlan? plan;
            try
            {
                plan = await JsonSerializer.DeserializeAsync<FaultPlan>(context.Request.Body, Json, context.RequestAborted);
            }
            catch (JsonException)
            {
                // Broken JSON joins the case of a body that is the literal null, which
                // deserializes to null without throwing; both get the 400 below.
                plan = null;
            }
            if (plan is null)
            {
                await WriteJsonAsync(context, StatusCodes.Status400BadRequest, new { error = "the body must be a JSON fault object" });
                return;
            }
            try
            {
                // An ArgumentException counts as the caller's mistake, and its message goes back
                // in the 400.
                admin.SetFault(endpoint, plan);
            }
            catch (ArgumentException e)
            {
                await WriteJsonAsync(context, StatusCodes.Status400BadRequest, new { error = e.Message });
                return;
            }
            await WriteJsonAsync(context, StatusCodes.Status200OK, admin.GetFaults());
        }));

        group.MapDelete("/faults/{endpoint}", Guard(context =>
        {
            var cleared = admin.ClearFault((string)context.Request.RouteValues["endpoint"]!);
            return WriteJsonAsync(context, StatusCodes.Status200OK, new { cleared });
        }));

        group.MapDelete("/faults", Guard(context =>
        {
            admin.ClearFaults();
            return WriteJsonAsync(context, StatusCodes.Status200OK, new { cleared = true });
        }));

        group.MapGet("/faults", Guard(context => WriteJsonAsync(context, StatusCodes.Status200OK, admin.GetFaults())));

        group.MapGet("/requests", Guard(async context =>
        {
            var query = context.Request.Query;
            var endpoint = query["endpoint"].FirstOrDefault();
            // A missing, signed, non-numeric or overflowing value leaves afterId at 0, because
            // TryParse sets 0 on failure; NumberStyles.None accepts digits only, so "-5" also
            // gives 0.
            long.TryParse(query["afterId"].FirstOrDefault(), NumberStyles.None, CultureInfo.InvariantCulture, out var afterId);
            // The fallback applies only when parsing fails: "abc" gives 1000, while "0" or "50000"
            // is passed on as sent.
            if (!int.TryParse(query["limit"].FirstOrDefault(), NumberStyles.None, CultureInfo.InvariantCulture, out var limit)) limit = 1000;
            var entries = await admin.GetRequestLogAsync(string.IsNullOrEmpty(endpoint) ? null : endpoint, afterId, limit);
            await WriteJsonAsync(context, StatusCodes.Status200OK, entries);
        }));

        group.MapGet("/stats", Guard(async context =>
        {
            var counts = await admin.GetRowCountsAsync();
            await WriteJsonAsync(context, StatusCodes.Status200OK, new { rows = counts, refusedRequests = admin.RefusedRequests });
        }));
    }

    private static bool IsAuthorized(HttpRequest request, byte[] tokenHash)
    {
        // This header wins when present: even an empty one keeps Authorization from being read and
        // ends in false. Otherwise "bearer abc " yields "abc", as the scheme ignores case and the
        // rest is trimmed.
        string? given = request.Headers["X-Admin-Token"].FirstOrDefault();
        if (given is null && request.Headers.Authorization.FirstOrDefault() is { } auth
            && auth.StartsWith("Bearer ", StringComparison.OrdinalIgnoreCase))
            given = auth["Bearer ".Length..].Trim();
        if (string.IsNullOrEmpty(given)) return false;
        // Both sides are 32-byte hashes whatever was sent, so the comparison never ends early on a
        // length difference.
        return CryptographicOperations.FixedTimeEquals(SHA256.HashData(Encoding.UTF8.GetBytes(given)), tokenHash);
    }

    private static Task WriteJsonAsync<T>(HttpContext context, int status, T value)
    {
        // Serialized completely before the write starts, so a value that fails to serialize throws
        // before this call sends a status.
        var bytes = JsonSerializer.SerializeToUtf8Bytes(value, Json);
        return Protocol.AnswerWriter.WriteBytesAsync(context, status, "application/json; charset=utf-8", bytes);
    }
}
