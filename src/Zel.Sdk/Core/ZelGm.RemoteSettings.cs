using Zel.Sdk.RemoteSettings;

namespace Zel.Sdk.Core;

public static partial class ZelGm
{
    /// <summary>The remote settings provider, created on first use.</summary>
    public static ZelRemoteSettingsProvider RemoteSettings
    {
        get
        {
            var state = State;
            return state.RemoteSettings ??= new ZelGmRemoteSettings();
        }
    }
}
