using Zel.Sdk.Core;

namespace Zel.Sdk.Platform;

/// <summary>Posts tracker forms. The exchange completes in the background; a routine waits on <see cref="TrackerExchange.IsDone"/>.</summary>
public interface ITrackerTransport
{
    /// <summary>Starts posting the form; never throws for network trouble (that ends the exchange with status 0).</summary>
    /// <param name="timeoutSeconds">Whole seconds until the exchange gives up; 0 waits without limit.</param>
    TrackerExchange Post(string url, TrackerForm form, int timeoutSeconds);
}
