/*
 * Writes two independent sections from one LevelFunnel: the levels as a chart with a table below
 * it, then the other reported steps as a table of limited length. Either list may be empty, and
 * its section then shows a sentence instead. Rows keep the order the funnel gives them; beyond
 * formatting, only the number of steps left out is worked out here.
 */
using System.Globalization;
using TrackerServer.Configuration;
using TrackerServer.Dashboard.Views;

namespace TrackerServer.Dashboard.Pages;

/// <summary>A game's level funnel from the progress uploads, and the other steps its clients reported.</summary>
internal static class LevelsPage
{
    public const int OtherStepsShown = 20;

    public static string Render(IReadOnlyCollection<GameEntry> games, GameEntry game, LevelFunnel funnel)
    {
        var html = PageLayout.StartSignedIn(game.Name + ": levels", games, DashboardPaths.Levels(game.GameId));
        html.Element("h2", "Attempts per level: won and lost");
        if (funnel.Levels.Count == 0)
        {
            html.Element("p", "No level has been finished yet.", ("class", "empty"));
        }
        else
        {
            // The colours named here come from the won, lost and other rules in PageLayout's style
            // sheet, so the two must change together.
            html.Element("p", "Green: won. Red: lost. Grey: stopped with another status. The number after a bar is the attempts started.");
            FunnelChart.Write(html, funnel.Levels);
            html.Open("table", ("class", "funnel"));
            html.HeaderRow("Level", "Started", "Won", "Lost", "Won share", "Players who won", "Players who lost");
            foreach (var level in funnel.Levels)
            {
                // The attribute holds the plain number while the cell groups it: level 1200 is
                // 1200 here and 1,200 in the cell. DataRow takes no row attributes, so this row is
                // put together by hand.
                html.Open("tr", ("data-level", level.Level.ToString(CultureInfo.InvariantCulture)));
                html.Element("td", HumanFormat.Count(level.Level));
                foreach (var cell in new[]
                         {
                             HumanFormat.Count(level.Started), HumanFormat.Count(level.Won), HumanFormat.Count(level.Lost),
                             HumanFormat.Percent(level.WinRate), HumanFormat.Count(level.PlayersWon), HumanFormat.Count(level.PlayersLost),
                         })
                    html.Element("td", cell, ("class", "num"));
                html.Close("tr");
            }
            html.Close("table");
        }

        html.Element("h2", "Other steps");
        if (funnel.OtherSteps.Count == 0)
        {
            html.Element("p", "No other step has been reported.", ("class", "empty"));
        }
        else
        {
            html.Open("table", ("class", "other-steps"));
            html.HeaderRow("Step", "Status", "Players", "Count");
            // Take keeps the first 20 in the given order, so the caller's order decides which
            // steps appear; with 27 steps the line below the table reports 7 more.
            foreach (var step in funnel.OtherSteps.Take(OtherStepsShown))
                html.DataRow(1, step.StepName, step.Status.ToString(CultureInfo.InvariantCulture), HumanFormat.Count(step.Players),
                    HumanFormat.Count(step.Attempts));
            html.Close("table");
            if (funnel.OtherSteps.Count > OtherStepsShown)
                html.Element("p", $"{HumanFormat.Count(funnel.OtherSteps.Count - OtherStepsShown)} more not shown.", ("class", "empty"));
        }
        return PageLayout.Finish(html);
    }
}
