namespace TrackerServer.Storage;

/// <summary>
/// Whose rows a unit of work writes: a player's, the player of a device (who may not exist yet), or nobody's.
/// A provider keeps the units of one owner on one writer, so they are stored in the order they arrive.
/// </summary>
internal readonly record struct WriteRoute(WriteRouteKind Kind, long PlayerId = 0, int GameId = 0, string? DeviceId = null)
{
    public static WriteRoute ForPlayer(long playerId) => new(WriteRouteKind.Player, PlayerId: playerId);

    public static WriteRoute ForDevice(int gameId, string deviceId) => new(WriteRouteKind.Device, GameId: gameId, DeviceId: deviceId);

    public static WriteRoute Unowned => new(WriteRouteKind.Unowned);

    /// <summary>The writer of <paramref name="count"/> that takes this route (nobody's rows go to the first).</summary>
    public int Pick(int count) => Kind switch
    {
        WriteRouteKind.Player => (int)((ulong)PlayerId % (ulong)count),
        WriteRouteKind.Device => (int)(DataWriters.DeviceHash(GameId, DeviceId!) % (ulong)count),
        _ => 0,
    };
}
