using Engine.Net;
using Zel.Sdk.Platform;

namespace Zel.Sdk.Tests.Support;

/// <summary>Sends every form with the engine's real HTTP client and keeps what was asked of it (address, form, time-out).</summary>
internal sealed class RecordingTransport : ITrackerTransport
{
    private readonly EngineTrackerTransport _http = new();

    public List<HttpFormRequest> Posts { get; } = [];

    public HttpFormRequest Post(string url, HttpForm form, int timeoutSeconds)
    {
        var request = _http.Post(url, form, timeoutSeconds);
        Posts.Add(request);
        return request;
    }
}
