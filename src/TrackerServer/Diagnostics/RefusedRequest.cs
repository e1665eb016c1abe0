namespace TrackerServer.Diagnostics;

/// <summary>One refused tracker request as the dashboard lists it. <see cref="GameId"/> is the id the request claimed, when it got that far.</summary>
internal sealed record RefusedRequest(DateTimeOffset At, string Endpoint, int? GameId, int HttpStatus, int ReturnCode, string Reason, string? Client);
