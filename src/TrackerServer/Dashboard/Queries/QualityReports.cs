namespace TrackerServer.Dashboard.Queries;

/// <summary>The live-tuning reports that ended on one quality setting, with their mean frame rates before and after tuning.</summary>
internal sealed record QualityReports(int QualitySetting, long Reports, double MeanInitialFps, double MeanFinalFps);
