using Zel.Sdk.Core;
using Zel.Sdk.Platform;

namespace Zel.Sdk.Tests.Support;

/// <summary>Passes every post on to the real HTTP transport and keeps what was asked of it (address, form, time-out).</summary>
internal sealed class RecordingTransport : ITrackerTransport, IDisposable
{
    private readonly HttpTrackerTransport _http = new();

    public List<(TrackerExchange Exchange, TrackerForm Form)> Posts { get; } = [];

    public TrackerExchange Post(string url, TrackerForm form, int timeoutSeconds)
    {
        var exchange = _http.Post(url, form, timeoutSeconds);
        Posts.Add((exchange, form));
        return exchange;
    }

    public void Dispose() => _http.Dispose();
}
