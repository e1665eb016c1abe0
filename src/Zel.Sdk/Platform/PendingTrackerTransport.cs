using Engine.Net;

namespace Zel.Sdk.Platform;

/// <summary>
/// Keeps every request the SDK sends until its answer is in (or it failed), so a host that closes the app can
/// give the last reports, such as the session sent on the closing pause, a moment to arrive.
/// </summary>
internal sealed class PendingTrackerTransport(ITrackerTransport inner) : ITrackerTransport
{
    private readonly List<HttpFormRequest> _pending = [];

    /// <summary>Requests still under way; checking hands finished ones their results, on the main thread.</summary>
    public int PendingCount
    {
        get
        {
            _pending.RemoveAll(static request => request.Poll());
            return _pending.Count;
        }
    }

    public HttpFormRequest Post(string url, HttpForm form, int timeoutSeconds)
    {
        var request = inner.Post(url, form, timeoutSeconds);
        _pending.Add(request);
        return request;
    }
}
