using System.Globalization;

namespace TrackerServer.Dashboard.Pages;

/// <summary>A column chart drawn as inline SVG (no script): one column per point, scaled to the largest value.</summary>
internal static class ColumnChart
{
    private const int Height = 160;
    private const int AxisSpace = 20;
    private const int ColumnWidth = 18;
    private const int Gap = 4;
    private const int MinWidth = 240;

    /// <summary>Writes the chart; every <paramref name="labelEvery"/>-th point gets its label under the axis.</summary>
    public static void Write(HtmlBuilder html, string cssClass, string caption, IReadOnlyList<ChartPoint> points, int labelEvery = 5)
    {
        var width = Math.Max(MinWidth, points.Count * (ColumnWidth + Gap));
        var max = points.Count == 0 ? 0 : points.Max(p => p.Value);
        html.Open("svg", ("class", "chart " + cssClass), ("role", "img"), ("aria-label", caption),
            ("width", N(width)), ("height", N(Height + AxisSpace)), ("viewBox", $"0 0 {N(width)} {N(Height + AxisSpace)}"));
        html.Element("title", caption);
        html.Open("line", ("x1", "0"), ("y1", N(Height)), ("x2", N(width)), ("y2", N(Height)), ("class", "axis")).Close("line");
        for (var i = 0; i < points.Count; i++)
        {
            var point = points[i];
            var barHeight = max == 0 ? 0 : Math.Max(point.Value > 0 ? 1 : 0, (int)Math.Round((double)point.Value / max * (Height - 10)));
            var x = i * (ColumnWidth + Gap);
            html.Open("g", ("class", "column"), ("data-value", N(point.Value)));
            html.Open("rect", ("x", N(x)), ("y", N(Height - barHeight)), ("width", N(ColumnWidth)), ("height", N(barHeight)));
            html.Element("title", point.Tooltip);
            html.Close("rect");
            if (i % labelEvery == 0 || i == points.Count - 1)
            {
                var anchor = Anchor(i, points.Count);
                var labelX = anchor switch { "start" => x, "end" => x + ColumnWidth, _ => x + ColumnWidth / 2 };
                html.Element("text", point.Label, ("x", N(labelX)), ("y", N(Height + 14)), ("text-anchor", anchor));
            }
            html.Close("g");
        }
        html.Close("svg");
    }

    // The outermost labels are anchored at their column's side, so they are not cut off at the chart's edge.
    private static string Anchor(int index, int count) => count == 1 ? "middle" : index == 0 ? "start" : index == count - 1 ? "end" : "middle";

    private static string N(long value) => value.ToString(CultureInfo.InvariantCulture);
}
