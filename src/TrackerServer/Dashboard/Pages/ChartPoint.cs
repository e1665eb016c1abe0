namespace TrackerServer.Dashboard.Pages;

/// <summary>One column of a column chart: its axis label, its value and the tooltip a person sees on it.</summary>
internal sealed record ChartPoint(string Label, long Value, string Tooltip);
