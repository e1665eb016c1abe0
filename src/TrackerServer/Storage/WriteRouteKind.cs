namespace TrackerServer.Storage;

/// <summary>What a <see cref="WriteRoute"/> is keyed by.</summary>
internal enum WriteRouteKind
{
    Unowned,
    Player,
    Device,
}
