/*
 * Lists the configured games in id order, with their player counts and links to their three views.
 * The configured games drive the table: a count for a game that is not among them is not shown,
 * and a configured game without a count shows 0.
 */
using TrackerServer.Configuration;
using TrackerServer.Dashboard.Queries;

namespace TrackerServer.Dashboard.Pages;

/// <summary>The start page: every configured game with its stored players.</summary>
internal static class OverviewPage
{
    public static string Render(IReadOnlyCollection<GameEntry> games, IReadOnlyList<GamePlayers> players)
    {
        var html = PageLayout.StartSignedIn("Overview", games, DashboardPaths.Root);
        // Throws if a game id occurs twice, so the caller must pass at most one total per game.
        var byGame = players.ToDictionary(p => p.GameId, p => p.Players);
        html.Open("table", ("class", "games"));
        html.HeaderRow("Game", "Id", "Players", "Views");
        foreach (var game in games.OrderBy(g => g.GameId))
        {
            html.Open("tr");
            html.Element("td", game.Name);
            html.Element("td", game.GameId.ToString(System.Globalization.CultureInfo.InvariantCulture), ("class", "num"));
            html.Element("td", HumanFormat.Count(byGame.GetValueOrDefault(game.GameId)), ("class", "num"));
            html.Open("td");
            // Element has already closed the link when Text runs, so the separator stands between
            // the links and is not clickable.
            html.Element("a", "activity", ("href", DashboardPaths.Game(game.GameId))).Text(" · ");
            html.Element("a", "levels", ("href", DashboardPaths.Levels(game.GameId))).Text(" · ");
            html.Element("a", "live tuning", ("href", DashboardPaths.Tuning(game.GameId)));
            html.Close("td").Close("tr");
        }
        html.Close("table");
        return PageLayout.Finish(html);
    }
}
