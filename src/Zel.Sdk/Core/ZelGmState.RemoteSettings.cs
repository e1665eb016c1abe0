using Zel.Sdk.RemoteSettings;

namespace Zel.Sdk.Core;

internal sealed partial class ZelGmState
{
    /// <summary>Created on first use, which may come before the SDK is created (a remote variable's construction).</summary>
    public ZelRemoteSettingsProvider? RemoteSettings { get; set; }
}
