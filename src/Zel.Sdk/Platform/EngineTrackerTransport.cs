using Engine.Net;

namespace Zel.Sdk.Platform;

/// <summary>Sends tracker forms with the engine's HTTP client (the current world's unless one is given).</summary>
public sealed class EngineTrackerTransport(HttpService? http = null) : ITrackerTransport
{
    public HttpFormRequest Post(string url, HttpForm form, int timeoutSeconds) =>
        new HttpFormRequest(url, form) { TimeoutSeconds = timeoutSeconds }.Send(http);
}
