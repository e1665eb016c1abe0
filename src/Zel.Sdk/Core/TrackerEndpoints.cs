namespace Zel.Sdk.Core;

/// <summary>The tracker's endpoint names; an address is the base address, a slash and the name.</summary>
public static class TrackerEndpoints
{
    public const string Initialize = "initialize";
    public const string UpdateSession = "updateSession";
    public const string Payment = "payment";
    public const string UpdatePlayerPushAttributes = "updatePlayerPushAttributes";
    public const string UpdatePlayerAbTestAttributes = "updatePlayerAbTestAttributes";
    public const string UpdatePlayerAdvertiserId = "updatePlayerAdvertiserId";
    public const string Performance = "performance";
    public const string UpdatePlayerProgress = "updatePlayerProgress";
}
