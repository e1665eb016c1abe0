namespace Engine.Configuration;

/// <summary>Network options (section "network").</summary>
public sealed record NetworkSettings
{
    /// <summary>Reports the network as not reachable whatever the interfaces say (also the --offline flag).</summary>
    public bool Offline { get; init; }
}
