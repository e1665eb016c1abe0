/*
 * Produces the status and HTML of each dashboard view without writing to the response, so the
 * caller can still answer differently when a query fails. A view of one game first resolves the
 * route's game id against the catalog and gives the 404 page when that fails. It then runs its
 * queries with the request's abort token, which lets them stop when the browser leaves, and hands
 * the results to a page renderer.
 */
using System.Globalization;
using Microsoft.AspNetCore.Http;
using TrackerServer.Configuration;
using TrackerServer.Dashboard.Pages;
using TrackerServer.Dashboard.Queries;
using TrackerServer.Dashboard.Views;
using TrackerServer.Diagnostics;

namespace TrackerServer.Dashboard;

/// <summary>Gathers each signed-in view's data and renders it; the routes guard them.</summary>
internal sealed class DashboardPages(GameCatalog catalog, IDashboardQueries queries, RecentRefusals refusals, RequestCounters counters,
    TimeProvider time)
{
    public async Task<(int, string)> OverviewAsync(HttpContext context) =>
        (StatusCodes.Status200OK, OverviewPage.Render(catalog.Games, await queries.PlayersPerGameAsync(context.RequestAborted)));

    public async Task<(int, string)> ActivityAsync(HttpContext context)
    {
        if (GameOf(context) is not { } game) return NotFound();
        var cancel = context.RequestAborted;
        // One range, taken from the injected clock, serves both daily queries and the page, so the
        // figures cover the same days even if midnight passes meanwhile.
        var range = DayRange.EndingToday(time.GetUtcNow());
        // The three queries are started before the first await, so they can overlap instead of
        // each waiting for the one before.
        var totals = queries.PlayersPerGameAsync(cancel);
        var players = queries.PlayersPerDayAsync(game.GameId, range.FromDay, range.ToDay, cancel);
        var sessions = queries.SessionsPerDayAsync(game.GameId, range.FromDay, range.ToDay, cancel);
        // A game without a row in the totals, such as one with no players yet, counts as 0.
        var total = (await totals).FirstOrDefault(t => t.GameId == game.GameId)?.Players ?? 0;
        return (StatusCodes.Status200OK, ActivityPage.Render(catalog.Games, game, total, range, await players, await sessions));
    }

    public async Task<(int, string)> LevelsAsync(HttpContext context)
    {
        if (GameOf(context) is not { } game) return NotFound();
        var funnel = LevelFunnel.From(await queries.StepOutcomesAsync(game.GameId, context.RequestAborted));
        return (StatusCodes.Status200OK, LevelsPage.Render(catalog.Games, game, funnel));
    }

    public async Task<(int, string)> TuningAsync(HttpContext context)
    {
        if (GameOf(context) is not { } game) return NotFound();
        // Both reports are started before either is awaited, as in ActivityAsync.
        var qualities = queries.QualityReportsAsync(game.GameId, context.RequestAborted);
        var devices = queries.DeviceReportsAsync(game.GameId, TuningPage.DevicesShown, context.RequestAborted);
        return (StatusCodes.Status200OK, TuningPage.Render(catalog.Games, game, await qualities, await devices));
    }

    /// <summary>
    /// Uses no database query, so it returns a completed task just to fit the signature the routes
    /// expect.
    /// </summary>
    public Task<(int, string)> RefusalsAsync(HttpContext context) =>
        Task.FromResult((StatusCodes.Status200OK, RefusalsPage.Render(catalog.Games, refusals.Latest(RefusalsPage.Shown), counters.Refused)));

    public Task<(int, string)> NotFoundAsync(HttpContext context) => Task.FromResult(NotFound());

    /// <summary>A signed-in page that only says what went wrong.</summary>
    public string Problem(string message)
    {
        // Needs only the catalog, so it can also be rendered when the database cannot be read; the
        // routes use it for their 503 answer.
        var html = PageLayout.StartSignedIn("Not available", catalog.Games, "");
        html.Element("p", message, ("class", "message"), ("role", "alert"));
        return PageLayout.Finish(html);
    }

    private (int, string) NotFound() => (StatusCodes.Status404NotFound, Problem("There is no such dashboard page or game."));

    private GameEntry? GameOf(HttpContext context)
    {
        // A missing or non-numeric value and an id outside the catalog all give null, which the
        // views turn into a 404.
        var text = context.Request.RouteValues["gameId"] as string;
        return int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var id)
            ? catalog.Games.FirstOrDefault(g => g.GameId == id)
            : null;
    }
}
