/*
 * Builds the HTML of one game's live-tuning page from rows the caller has already queried, so it
 * does no reading or sorting itself. Render opens the signed-in layout, then writes a chart and
 * table per quality setting and a table per device, and every path ends in PageLayout.Finish.
 */
using System.Globalization;
using TrackerServer.Configuration;
using TrackerServer.Dashboard.Queries;

namespace TrackerServer.Dashboard.Pages;

/// <summary>A game's live-tuning reports: the quality settings reached and the frame rates before and after tuning.</summary>
internal static class TuningPage
{
    /// <summary>
    /// Render only prints this number in a heading and never cuts the list, so the devices passed
    /// in must already be limited to it.
    /// </summary>
    public const int DevicesShown = 20;

    public static string Render(IReadOnlyCollection<GameEntry> games, GameEntry game, IReadOnlyList<QualityReports> qualities,
        IReadOnlyList<DeviceReports> devices)
    {
        var html = PageLayout.StartSignedIn(game.Name + ": live tuning", games, DashboardPaths.Tuning(game.GameId));
        // Returning here also keeps the share below from dividing by the total of an empty list.
        if (qualities.Count == 0)
        {
            html.Element("p", "No live-tuning report has arrived yet.", ("class", "empty"));
            return PageLayout.Finish(html);
        }

        html.Element("h2", "Reports per quality setting");
        ColumnChart.Write(html, "quality", "Reports per quality setting",
            [.. qualities.Select(q => new ChartPoint(Quality(q.QualitySetting), q.Reports,
                $"Quality {Quality(q.QualitySetting)}: {HumanFormat.Count(q.Reports)} reports"))], labelEvery: 1);
        html.Open("table", ("class", "quality"));
        html.HeaderRow("Quality setting", "Reports", "Share", "Mean frame rate before", "Mean frame rate after");
        var total = qualities.Sum(q => q.Reports);
        // The cast keeps the fraction: 3 of 4 reports gives 0.75, where dividing the two longs
        // would give 0.
        foreach (var q in qualities)
            html.DataRow(1, Quality(q.QualitySetting), HumanFormat.Count(q.Reports), HumanFormat.Percent((double)q.Reports / total),
                HumanFormat.Mean(q.MeanInitialFps), HumanFormat.Mean(q.MeanFinalFps));
        html.Close("table");

        html.Element("h2", $"Devices with the most reports (up to {DevicesShown})");
        html.Open("table", ("class", "devices"));
        html.HeaderRow("Device model", "System", "Reports", "Mean frame rate before", "Mean frame rate after");
        foreach (var d in devices)
            html.DataRow(2, d.DeviceModel, d.DeviceOs, HumanFormat.Count(d.Reports), HumanFormat.Mean(d.MeanInitialFps), HumanFormat.Mean(d.MeanFinalFps));
        html.Close("table");
        return PageLayout.Finish(html);
    }

    /// <summary>
    /// Invariant formatting keeps the server's culture out of the chart and table labels.
    /// </summary>
    private static string Quality(int setting) => setting.ToString(CultureInfo.InvariantCulture);
}
