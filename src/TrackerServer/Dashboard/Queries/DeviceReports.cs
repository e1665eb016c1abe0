namespace TrackerServer.Dashboard.Queries;

/// <summary>The live-tuning reports of one device model and system (client texts), with their mean frame rates.</summary>
internal sealed record DeviceReports(string DeviceModel, string DeviceOs, long Reports, double MeanInitialFps, double MeanFinalFps);
