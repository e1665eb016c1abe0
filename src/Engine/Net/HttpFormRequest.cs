using Engine.Routines;

namespace Engine.Net;

/// <summary>
/// A form POST that a routine waits on: <c>yield return request.Send();</c>. The request runs in the background;
/// its results are handed over on the main thread, at the first check after it has finished, and are read from
/// <see cref="StatusCode"/> (0 when no answer arrived), <see cref="Text"/> and <see cref="Error"/>.
/// </summary>
public sealed class HttpFormRequest : WaitInstruction
{
    private Task<HttpResult>? _running;

    public HttpFormRequest(string url, HttpForm form)
    {
        Url = url ?? throw new ArgumentNullException(nameof(url));
        Form = form ?? throw new ArgumentNullException(nameof(form));
    }

    public string Url { get; }

    public HttpForm Form { get; }

    /// <summary>Whole seconds; 0 means no time-out.</summary>
    public int TimeoutSeconds { get; set; }

    public bool IsSent => _running is not null;

    /// <summary>True once the results have been handed over.</summary>
    public bool IsDone { get; private set; }

    public int StatusCode { get; private set; }

    public string Text { get; private set; } = "";

    public string Error { get; private set; } = "";

    public override bool KeepWaiting => !Poll();

    /// <summary>Starts the request (once) with the current world's client; returns itself for yielding.</summary>
    public HttpFormRequest Send(HttpService? service = null)
    {
        if (_running is null)
        {
            ArgumentOutOfRangeException.ThrowIfNegative(TimeoutSeconds);
            _running = (service ?? HttpService.Current).PostFormAsync(Url, Form, TimeoutSeconds);
        }

        return this;
    }

    /// <summary>Hands the results over if the request has finished; sends it first if it was not sent.</summary>
    public bool Poll()
    {
        if (IsDone)
            return true;
        Send();
        if (!_running!.IsCompleted)
            return false;
        var result = _running.Result;
        StatusCode = result.StatusCode;
        Text = result.Text;
        Error = result.Error;
        IsDone = true;
        return true;
    }

    /// <summary>Completes when the background work has finished (the results still wait for <see cref="Poll"/>).</summary>
    internal Task Finished => _running ?? Task.CompletedTask;
}
