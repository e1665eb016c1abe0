/*
 * Draws a level as up to three touching rectangles: won, lost and the remainder. Write finds the
 * largest Started value, Scale turns counts into widths against it, and Segment draws the pieces
 * from left to right, each starting where the one before ended. The bars share that one scale, so
 * their lengths can be compared across levels.
 */
using System.Globalization;
using TrackerServer.Dashboard.Views;

namespace TrackerServer.Dashboard.Pages;

/// <summary>
/// The level funnel as inline SVG: one horizontal bar per level, top to bottom in level order, its length the
/// attempts started and split into the won and the lost part.
/// </summary>
internal static class FunnelChart
{
    private const int LabelWidth = 90;
    private const int BarSpace = 420;
    private const int RowHeight = 20;
    private const int BarHeight = 14;

    public static void Write(HtmlBuilder html, IReadOnlyList<LevelFunnelRow> levels)
    {
        // Max throws on an empty list, so a funnel without levels takes 0 instead.
        var max = levels.Count == 0 ? 0 : levels.Max(l => l.Started);
        var width = LabelWidth + BarSpace + 110;
        var height = Math.Max(1, levels.Count) * RowHeight;
        html.Open("svg", ("class", "chart funnel"), ("role", "img"), ("aria-label", "Attempts per level, won and lost"),
            ("width", N(width)), ("height", N(height)), ("viewBox", $"0 0 {N(width)} {N(height)}"));
        html.Element("title", "Attempts per level, won and lost");
        for (var i = 0; i < levels.Count; i++)
        {
            var level = levels[i];
            var y = i * RowHeight;
            var wonWidth = Scale(level.Won, max);
            var lostWidth = Scale(level.Lost, max);
            // Taken from the scaled widths, so that the pieces normally add up to the scaled
            // total. With max 200, Started 50, Won 30 and Lost 10, the widths are 63 won, 21 lost
            // and 105 - 63 - 21 = 21 other. The clamp covers rounding: with max 1000, Started 2,
            // Won 1 and Lost 1, all three scale to 1, which would leave -1.
            var otherWidth = Math.Max(0, Scale(level.Started, max) - wonWidth - lostWidth);
            html.Open("g", ("class", "level"), ("data-level", N(level.Level)));
            html.Element("text", "Level " + HumanFormat.Count(level.Level), ("x", N(LabelWidth - 8)), ("y", N(y + BarHeight - 2)),
                ("text-anchor", "end"));
            Segment(html, "won", LabelWidth, y, wonWidth, $"Level {HumanFormat.Count(level.Level)}: {HumanFormat.Count(level.Won)} won");
            Segment(html, "lost", LabelWidth + wonWidth, y, lostWidth, $"Level {HumanFormat.Count(level.Level)}: {HumanFormat.Count(level.Lost)} lost");
            Segment(html, "other", LabelWidth + wonWidth + lostWidth, y, otherWidth,
                $"Level {HumanFormat.Count(level.Level)}: {HumanFormat.Count(level.Started - level.Won - level.Lost)} with another status");
            html.Element("text", HumanFormat.Count(level.Started), ("class", "total"),
                ("x", N(LabelWidth + wonWidth + lostWidth + otherWidth + 6)), ("y", N(y + BarHeight - 2)));
            html.Close("g");
        }
        html.Close("svg");
    }

    private static void Segment(HtmlBuilder html, string cssClass, int x, int y, int width, string tooltip)
    {
        // An empty piece is left out together with its tooltip.
        if (width <= 0) return;
        html.Open("rect", ("class", cssClass), ("x", N(x)), ("y", N(y)), ("width", N(width)), ("height", N(BarHeight)));
        html.Element("title", tooltip);
        html.Close("rect");
    }

    /// <summary>
    /// A positive count gets at least 1 unit so that it stays visible. Without the cast to double,
    /// integer division would give 0 for a value below max.
    /// </summary>
    private static int Scale(long value, long max) =>
        max <= 0 || value <= 0 ? 0 : Math.Max(1, (int)Math.Round((double)value / max * BarSpace));

    private static string N(long value) => value.ToString(CultureInfo.InvariantCulture);
}
