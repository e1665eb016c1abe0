/*
 * Gathers what the SDK facade keeps between calls, such as services, settings, initialization
 * status and event handlers, in one object reached through the current world. The first read of
 * Current in a world creates it, so its properties can be read and set before Services is
 * assigned, whereas RequireServices throws until then.
 */
using Engine.Core;
using Zel.Foundation.Log;
using Zel.Sdk.Platform;
using Zel.Sdk.Progress;
using Zel.Sdk.Reporting;

namespace Zel.Sdk.Core;

/// <summary>The process-wide state behind the <see cref="ZelGm"/> facade, kept per world so every test starts fresh.</summary>
internal sealed partial class ZelGmState
{
    /// <summary>
    /// The world is looked up on every read, so a reference kept across a change of world still
    /// points to the old world's state.
    /// </summary>
    public static ZelGmState Current =>
        (World.Current ?? throw new InvalidOperationException("The SDK needs a world; create a World (or a host) first."))
        .GetOrAddService(static () => new ZelGmState());

    public ZelLog Log { get; } = new(nameof(ZelGm), DebugLevels.Debug);

    public ZelGmServices? Services { get; set; }

    public string TrackerUrl { get; set; } = ZelGmSettings.LocalTrackerUrl;

    /// <summary>The base address may not carry the secret key; nothing is sent to it.</summary>
    public bool IsTrackerRefused { get; set; }

    public ZelGmGameSettings? GameSettings { get; set; }

    public ZelGmConfig? Config { get; set; }

    public ZelGmReporting? Reporting { get; set; }

    public ZelGmPlayerProgress? PlayerProgress { get; set; }

    public long PlayerId { get; set; }

    public ZelGm.InitializationStatus Status { get; set; } = ZelGm.InitializationStatus.NotStarted;

    public bool FailedOnce { get; set; }

    public Dictionary<string, object?> Parameters { get; set; } = [];

    public TimeSpan ServerClientTimeDiff { get; set; }

    public DateTime ServerTime { get; set; }

    public int SimulatePlatform { get; set; }

    public Action<Dictionary<string, object?>, ZelGmGameSettings>? Initialized { get; set; }

    public Action<ZelGm.InitializationStatus>? StatusChanged { get; set; }

    public Action? AdvertisingIdReceived { get; set; }

    /// <summary>
    /// For code that cannot go on without services: it fails with a clear message instead of a null
    /// reference.
    /// </summary>
    public ZelGmServices RequireServices() =>
        Services ?? throw new InvalidOperationException("The SDK has not been created yet; call ZelGm.Create first.");
}
