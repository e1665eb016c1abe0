namespace Zel.Sdk.Platform;

/// <summary>What the SDK needs of the platform, handed to it by the composition root (tests hand their own).</summary>
public sealed class ZelGmServices
{
    public required ISdkPreferences Preferences { get; init; }

    public required ITrackerTransport Transport { get; init; }

    public required IConnectionState Connection { get; init; }

    public required IDeviceFacts Device { get; init; }

    /// <summary>Device UTC now; the world's clock, so a headless run is deterministic.</summary>
    public required TimeProvider Clock { get; init; }

    public DateTime UtcNow => Clock.GetUtcNow().UtcDateTime;
}
