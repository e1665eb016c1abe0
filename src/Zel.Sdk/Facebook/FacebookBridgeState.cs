/*
 * Holds what the Facebook controller shares between its start-up call, the client's callbacks and
 * event reporting. Initialize fills in the world, client and preferences, so these are null before
 * it has run.
 */
using Engine.Core;
using Engine.Services;
using Engine.Storage;
using Zel.Foundation.Log;
using Zel.Sdk.Platform;

namespace Zel.Sdk.Facebook;

/// <summary>The process-wide state behind <see cref="ZelFacebookController"/>, kept per world so every test starts fresh.</summary>
internal sealed class FacebookBridgeState
{
    public static FacebookBridgeState Current =>
        (World.Current ?? throw new InvalidOperationException("The Facebook bridge needs a world; create a World (or a host) first."))
        .GetOrAddService(static () => new FacebookBridgeState());

    public ZelLog Log { get; } = new(nameof(ZelFacebookController), DebugLevels.Debug);

    /// <summary>
    /// Also serves as the queue of early events: each waiting report is a handler that removes
    /// itself when activation invokes it.
    /// </summary>
    public Action? Activated { get; set; }

    public bool IsActivated { get; set; }

    public bool IsFirstSession { get; set; }

    public bool IsInitializeCalled { get; set; }

    public FacebookClient? Client { get; set; }

    public World? World { get; set; }

    public IAdTrackingAuthorization Authorization { get; set; } = new NoAdTrackingAuthorization();

    public IPreferences? Preferences { get; set; }
}
