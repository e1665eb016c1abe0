namespace TrackerServer.Dashboard.Queries;

/// <summary>The number of players stored for one game.</summary>
internal sealed record GamePlayers(int GameId, long Players);
