using System.Net.Http.Headers;
using System.Text;
using Zel.Sdk.Core;

namespace Zel.Sdk.Platform;

/// <summary>
/// Posts tracker forms over HTTP(S): URL-encoded UTF-8 with a known length (no chunked transfer, no
/// 100-continue), standard certificate validation, and a per-request time-out.
/// </summary>
public sealed class HttpTrackerTransport : ITrackerTransport, IDisposable
{
    private readonly HttpClient _client;

    public HttpTrackerTransport()
    {
        // The client's own limit is off: each request carries its own time-out (or none).
        _client = new HttpClient(new SocketsHttpHandler { PooledConnectionLifetime = TimeSpan.FromMinutes(5) })
        {
            Timeout = Timeout.InfiniteTimeSpan,
        };
    }

    public TrackerExchange Post(string url, TrackerForm form, int timeoutSeconds)
    {
        ArgumentNullException.ThrowIfNull(form);
        ArgumentOutOfRangeException.ThrowIfNegative(timeoutSeconds);
        var exchange = new TrackerExchange(url, timeoutSeconds);
        _ = SendAsync(exchange, Encode(form), timeoutSeconds);
        return exchange;
    }

    public void Dispose() => _client.Dispose();

    /// <summary>The standard HTML form encoding of the fields, in their order.</summary>
    public static string Encode(TrackerForm form)
    {
        var body = new StringBuilder();
        foreach (var (name, value) in form.Fields)
        {
            if (body.Length > 0)
                body.Append('&');
            body.Append(EncodeComponent(name)).Append('=').Append(EncodeComponent(value));
        }

        return body.ToString();
    }

    private static string EncodeComponent(string text) => Uri.EscapeDataString(text).Replace("%20", "+", StringComparison.Ordinal);

    private async Task SendAsync(TrackerExchange exchange, string body, int timeoutSeconds)
    {
        using var timeout = timeoutSeconds > 0 ? new CancellationTokenSource(TimeSpan.FromSeconds(timeoutSeconds)) : new CancellationTokenSource();
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, exchange.Url);
            request.Headers.TransferEncodingChunked = false;
            request.Headers.ExpectContinue = false;
            request.Content = new ByteArrayContent(Encoding.UTF8.GetBytes(body));
            request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/x-www-form-urlencoded") { CharSet = "utf-8" };
            using var response = await _client.SendAsync(request, HttpCompletionOption.ResponseContentRead, timeout.Token).ConfigureAwait(false);
            var text = await response.Content.ReadAsStringAsync(timeout.Token).ConfigureAwait(false);
            exchange.Complete((int)response.StatusCode, text, response.IsSuccessStatusCode ? "" : "HTTP/1.1 " + (int)response.StatusCode + " " + response.ReasonPhrase);
        }
        catch (OperationCanceledException) when (timeout.IsCancellationRequested)
        {
            exchange.Complete(0, "", $"Request timeout after {timeoutSeconds} s");
        }
        catch (Exception e)
        {
            // Whatever went wrong, the exchange ends, so the routine waiting on it goes on.
            exchange.Complete(0, "", e.Message);
        }
    }
}
