using Zel.Sdk.RemoteSettings;

namespace Zel.Sdk.Consent;

/// <summary>The remote settings that govern ad-tracking requests, with their defaults.</summary>
internal sealed class IdfaRemoteVariables
{
    public RemoteInt Interval { get; } = new("idfaAuthorizationInterval", 3);

    public RemoteInt InitialThreshold { get; } = new("idfaAuthorizationInitialThreshold", 1);

    public RemoteBool Enabled { get; } = new("idfaAuthorizationEnabled", true);

    public RemoteBool WithCustomUi { get; } = new("idfaAuthorizationWithCustomUi", false);
}
