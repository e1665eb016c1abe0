namespace Zel.Sdk.Platform;

/// <summary>
/// One posted form and, once <see cref="IsDone"/>, its answer: the HTTP status (0 when no answer arrived), the
/// body text and a description of a transport error. Completed from a background thread, read on the main one.
/// </summary>
public sealed class TrackerExchange
{
    private volatile bool _isDone;

    public TrackerExchange(string url, int timeoutSeconds)
    {
        Url = url;
        TimeoutSeconds = timeoutSeconds;
    }

    public string Url { get; }

    public int TimeoutSeconds { get; }

    public bool IsDone => _isDone;

    public int StatusCode { get; private set; }

    public string Text { get; private set; } = "";

    public string Error { get; private set; } = "";

    /// <summary>Records the answer; the first completion wins.</summary>
    public void Complete(int statusCode, string? text, string? error)
    {
        if (_isDone)
            return;
        StatusCode = statusCode;
        Text = text ?? "";
        Error = error ?? "";
        // Written last, so a reader that sees IsDone also sees the answer.
        _isDone = true;
    }
}
