using Engine.Net;
using Zel.Sdk.Platform;

namespace Zel.Sdk.Tests.Support;

/// <summary>
/// Sends with the engine's real HTTP client but cuts every time-out to one second, so a test can meet an answer
/// slower than the SDK's time-out without waiting for it; the time-out the SDK asked for is kept.
/// </summary>
internal sealed class ShortTimeoutTransport : ITrackerTransport
{
    private readonly EngineTrackerTransport _http = new();

    public List<(string Url, int AskedTimeoutSeconds)> Posts { get; } = [];

    public HttpFormRequest Post(string url, HttpForm form, int timeoutSeconds)
    {
        Posts.Add((url, timeoutSeconds));
        return _http.Post(url, form, Math.Min(timeoutSeconds, 1));
    }
}
