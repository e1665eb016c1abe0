/*
 * Renders the refusals it is given as a table, below a sentence with the total since the start.
 * The total is passed in separately and can exceed the number of rows, since the rows are just the
 * requests still kept. They are written in the order received, without sorting or cutting, so the
 * caller must supply them newest first.
 */
using System.Globalization;
using TrackerServer.Configuration;
using TrackerServer.Diagnostics;

namespace TrackerServer.Dashboard.Pages;

/// <summary>The latest refused tracker requests with their reasons, newest first.</summary>
internal static class RefusalsPage
{
    /// <summary>
    /// Fills in the sentence above the table and does not limit the rows; the sentence holds as
    /// long as the list is kept at this default capacity.
    /// </summary>
    public const int Shown = RecentRefusals.DefaultCapacity;

    public static string Render(IReadOnlyCollection<GameEntry> games, IReadOnlyList<RefusedRequest> refusals, long refusedSinceStart)
    {
        var html = PageLayout.StartSignedIn("Refused requests", games, DashboardPaths.Refusals);
        html.Element("p", $"{HumanFormat.Count(refusedSinceStart)} {(refusedSinceStart == 1 ? "request" : "requests")} refused since the server started; " +
                          $"the latest {Shown} are kept in memory and listed here.");
        if (refusals.Count == 0)
        {
            html.Element("p", "No request has been refused.", ("class", "empty"));
            return PageLayout.Finish(html);
        }
        html.Open("table", ("class", "refusals"));
        html.HeaderRow("When", "Endpoint", "Game (as claimed)", "HTTP status", "Return code", "Reason", "Client");
        foreach (var r in refusals)
        {
            html.Open("tr");
            html.Element("td", HumanFormat.Moment(r.At));
            html.Element("td", r.Endpoint);
            html.Element("td", r.GameId?.ToString(CultureInfo.InvariantCulture) ?? "–", ("class", "num"));
            // A status of 0 is shown in words, as it is not a real HTTP status.
            html.Element("td", r.HttpStatus == 0 ? "no answer" : r.HttpStatus.ToString(CultureInfo.InvariantCulture), ("class", "num"));
            html.Element("td", r.ReturnCode.ToString(CultureInfo.InvariantCulture), ("class", "num"));
            html.Element("td", r.Reason, ("class", "reason"));
            html.Element("td", r.Client ?? "unknown");
            html.Close("tr");
        }
        html.Close("table");
        return PageLayout.Finish(html);
    }
}
