namespace TrackerServer.Storage;

/// <summary>The player an "initialize" stored: its id, its A/B assignment, and whether it was created just now.</summary>
internal readonly record struct RegisteredPlayer(long Id, int? AbTestId, int? AbTestGroup, bool IsNew);
