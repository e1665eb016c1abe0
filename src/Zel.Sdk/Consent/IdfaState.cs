/*
 * Gives the static controller somewhere to keep its subscribers, status and pending callback: each
 * access goes through Current, which looks up the current world's single instance.
 */
using Engine.Core;
using Zel.Foundation.Log;

namespace Zel.Sdk.Consent;

/// <summary>The state behind <see cref="ZelGmIDFAController"/>, kept per world so every test starts fresh.</summary>
internal sealed class IdfaState
{
    /// <summary>
    /// Throws without a current world; the first access in a world creates the instance.
    /// </summary>
    public static IdfaState Current =>
        (World.Current ?? throw new InvalidOperationException("Ad-tracking authorization needs a world; create a World (or a host) first."))
        .GetOrAddService(static () => new IdfaState());

    public ZelLog Log { get; } = new(nameof(ZelGmIDFAController), DebugLevels.Debug);

    public Action<IDFAAuthorizationStatus>? AuthorizationStatusChanged { get; set; }

    public Action<bool, bool>? CustomUiAuthorizationInitiated { get; set; }

    public Action<bool, bool, int>? NativeUiAuthorizationInitiated { get; set; }

    public IDFAAuthorizationStatus Status { get; set; } = IDFAAuthorizationStatus.NotNecessary;

    /// <summary>
    /// A single slot: every try overwrites it, even with null, and ExecuteCallback empties it
    /// before invoking.
    /// </summary>
    public Action? Callback { get; set; }

    /// <summary>
    /// Null until the controller first reads its Variables, normally in Initialize.
    /// </summary>
    public IdfaRemoteVariables? Variables { get; set; }
}
