/*
 * Builds the activity page as one HTML string from figures the caller has already loaded; nothing
 * is queried here. Both series are first spread over the same day range and kept as lists, and the
 * summary figures, the column charts and the tables read those lists, so they agree with each
 * other. The charts follow the lists' order and the tables reverse it.
 */
using TrackerServer.Configuration;
using TrackerServer.Dashboard.Queries;
using TrackerServer.Dashboard.Views;

namespace TrackerServer.Dashboard.Pages;

/// <summary>A game's players registered per day and sessions per day with their median duration.</summary>
internal static class ActivityPage
{
    public static string Render(IReadOnlyCollection<GameEntry> games, GameEntry game, long totalPlayers, DayRange range,
        IReadOnlyList<DayCount> players, IReadOnlyList<DaySessions> sessions)
    {
        var html = PageLayout.StartSignedIn(game.Name + ": activity", games, DashboardPaths.Game(game.GameId));
        // A day without a row counts as 0. ToDictionary throws on a repeated day, so the rows must
        // hold a day at most once.
        var playerDays = range.Fill(players.ToDictionary(p => p.Day, p => p.Count), 0L).ToList();
        // The lambda's explicit return type makes the dictionary's values nullable, so that null
        // can mark a day without sessions; the code below has to handle it.
        var sessionDays = range.Fill(sessions.ToDictionary(s => s.Day, DaySessions? (s) => s), null).ToList();

        html.Open("div", ("class", "summary"));
        Figure(html, "Players in all", HumanFormat.Count(totalPlayers));
        Figure(html, $"New players, last {range.Days} days", HumanFormat.Count(playerDays.Sum(d => d.Value)));
        Figure(html, $"Sessions, last {range.Days} days", HumanFormat.Count(sessionDays.Sum(d => d.Value?.Sessions ?? 0)));
        html.Close("div");

        html.Element("h2", "Players registered per day (UTC)");
        ColumnChart.Write(html, "players", "Players registered per day",
            [.. playerDays.Select(d => new ChartPoint(HumanFormat.Day(d.Day), d.Value, $"{HumanFormat.Day(d.Day)}: {HumanFormat.Count(d.Value)} players"))]);
        html.Open("table", ("class", "per-day players"));
        html.HeaderRow("Day", "New players");
        // Called as a static method because playerDays.Reverse() would bind to List's own in-place
        // Reverse, which returns nothing to loop over.
        foreach (var (day, count) in Enumerable.Reverse(playerDays))
        {
            html.Open("tr", ("data-day", HumanFormat.IsoDay(day)));
            html.Element("td", HumanFormat.Day(day)).Element("td", HumanFormat.Count(count), ("class", "num"));
            html.Close("tr");
        }
        html.Close("table");

        html.Element("h2", "Sessions per day (UTC) and their median duration");
        // A day without sessions gets the value 0 and a median of NaN, which HumanFormat.Duration
        // turns into a dash instead of a misleading 0 s.
        ColumnChart.Write(html, "sessions", "Sessions per day",
            [.. sessionDays.Select(d => new ChartPoint(HumanFormat.Day(d.Day), d.Value?.Sessions ?? 0,
                $"{HumanFormat.Day(d.Day)}: {HumanFormat.Count(d.Value?.Sessions ?? 0)} sessions, median {HumanFormat.Duration(d.Value?.MedianSeconds ?? double.NaN)}"))]);
        html.Open("table", ("class", "per-day sessions"));
        html.HeaderRow("Day", "Sessions", "Median duration");
        foreach (var (day, value) in Enumerable.Reverse(sessionDays))
        {
            html.Open("tr", ("data-day", HumanFormat.IsoDay(day)));
            html.Element("td", HumanFormat.Day(day))
                .Element("td", HumanFormat.Count(value?.Sessions ?? 0), ("class", "num"))
                .Element("td", HumanFormat.Duration(value?.MedianSeconds ?? double.NaN), ("class", "num"));
            html.Close("tr");
        }
        html.Close("table");
        return PageLayout.Finish(html);
    }

    private static void Figure(HtmlBuilder html, string label, string value) =>
        html.Open("div").Element("strong", value).Text(label).Close("div");
}
