using Engine.Net;

namespace Zel.Foundation.Utils;

/// <summary>The state behind <see cref="InternetConnectionController"/>, one per world.</summary>
internal sealed class ConnectionState
{
    public Action<bool>? StatusChanged { get; set; }

    public bool HasConnection { get; set; }

    public NetworkReachability InternetReachability { get; set; } = NetworkReachability.NotReachable;

    public bool IsInitialized { get; set; }
}
