using Engine.Net;

namespace Zel.Sdk.Platform;

/// <summary>Sends tracker forms; a routine yields the returned request until its answer is in.</summary>
public interface ITrackerTransport
{
    /// <param name="timeoutSeconds">Whole seconds until the request gives up; 0 waits without limit.</param>
    HttpFormRequest Post(string url, HttpForm form, int timeoutSeconds);
}
