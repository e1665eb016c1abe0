namespace TrackerServer.Protocol;

/// <summary>A request about one issued player; its rows live in that player's data file.</summary>
internal interface IPlayerRequest
{
    long PlayerId { get; }
}
