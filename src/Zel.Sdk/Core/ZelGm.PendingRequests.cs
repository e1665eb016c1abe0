using Zel.Sdk.Platform;

namespace Zel.Sdk.Core;

public static partial class ZelGm
{
    /// <summary>
    /// Whether a request to the tracker is still under way. A host that closes the app steps its world while
    /// this holds, up to its own limit, so the session reported on the closing pause reaches the tracker.
    /// Main thread only.
    /// </summary>
    public static bool HasPendingRequests => State.Requests is { PendingCount: > 0 };

    /// <summary>The platform's services with every request kept until it is finished.</summary>
    private static ZelGmServices TrackRequests(ZelGmState state, ZelGmServices services)
    {
        state.Requests = new PendingTrackerTransport(services.Transport);
        return services.WithTransport(state.Requests);
    }
}
