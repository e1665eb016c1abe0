using Engine.Core;
using Engine.Device;
using Engine.Storage;

namespace Zel.Sdk.Platform;

/// <summary>What the SDK needs of the platform besides the connection controller; <see cref="ForWorld"/> gives the engine's.</summary>
public sealed class ZelGmServices
{
    public required IPreferences Preferences { get; init; }

    public required ITrackerTransport Transport { get; init; }

    public required IDeviceFacts Device { get; init; }

    /// <summary>Device UTC now; the world's clock, so a headless run is deterministic.</summary>
    public required TimeProvider Clock { get; init; }

    /// <summary>The platform's ad-tracking authorization; none on a desktop.</summary>
    public IAdTrackingAuthorization AdTracking { get; init; } = new NoAdTrackingAuthorization();

    public DateTime UtcNow => Clock.GetUtcNow().UtcDateTime;

    /// <summary>The same services with another transport; every other service is carried over.</summary>
    internal ZelGmServices WithTransport(ITrackerTransport transport) => new()
    {
        Preferences = Preferences,
        Transport = transport,
        Device = Device,
        Clock = Clock,
        AdTracking = AdTracking,
    };

    /// <summary>The engine's preferences, HTTP client, app and device facts and clock of a world.</summary>
    public static ZelGmServices ForWorld(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return new ZelGmServices
        {
            Preferences = StorageService.For(world).Preferences,
            Transport = new EngineTrackerTransport(),
            Device = new EngineDeviceFacts(AppService.For(world)),
            Clock = world.Time.Clock,
        };
    }
}
