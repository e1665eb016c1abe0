using System.Net;
using System.Net.Http.Headers;
using System.Text;
using Engine.Core;

namespace Engine.Net;

/// <summary>
/// The HTTP client of a world. Requests run in the background and always end in an <see cref="HttpResult"/>:
/// failures become status 0 and an error text, never an exception. Server certificates get the platform's
/// standard validation and nothing else. Disposing the world aborts what is still running.
/// </summary>
public sealed class HttpService : IDisposable
{
    /// <summary>Answers larger than this are refused; no tracker answer comes near it.</summary>
    public const int MaxResponseBytes = 16 * 1024 * 1024;

    private static readonly Lazy<HttpService> Fallback = new(() => new HttpService());
    private readonly HttpClient _client;
    private readonly CancellationTokenSource _shutdown = new();

    public HttpService()
    {
        var handler = new SocketsHttpHandler
        {
            AutomaticDecompression = DecompressionMethods.All,
            PooledConnectionLifetime = TimeSpan.FromMinutes(2),
            ConnectTimeout = TimeSpan.FromSeconds(30),
        };
        _client = new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
    }

    /// <summary>The service of the current world, or a process-wide one when no world exists.</summary>
    public static HttpService Current => World.Current is { } world ? world.GetOrAddService(() => new HttpService()) : Fallback.Value;

    /// <summary>Posts a form; <paramref name="timeoutSeconds"/> of 0 means no time-out.</summary>
    public async Task<HttpResult> PostFormAsync(string url, HttpForm form, int timeoutSeconds)
    {
        ArgumentNullException.ThrowIfNull(form);
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            return new HttpResult(0, "", $"'{url}' is not an http or https address.");
        var body = form.Encode();
        using var timeout = timeoutSeconds > 0 ? new CancellationTokenSource(TimeSpan.FromSeconds(timeoutSeconds)) : new CancellationTokenSource();
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(timeout.Token, _shutdown.Token);
        using var request = new HttpRequestMessage(HttpMethod.Post, uri) { Version = HttpVersion.Version11, Content = new ByteArrayContent(body) };
        // The whole body goes at once with its length: no chunks, no waiting for a 100-continue.
        request.Content.Headers.ContentType = new MediaTypeHeaderValue(HttpForm.ContentType);
        request.Content.Headers.ContentLength = body.Length;
        request.Headers.TransferEncodingChunked = false;
        request.Headers.ExpectContinue = false;
        try
        {
            using var response = await _client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, linked.Token).ConfigureAwait(false);
            var status = (int)response.StatusCode;
            var text = await ReadTextAsync(response.Content, linked.Token).ConfigureAwait(false);
            if (text is null)
                return new HttpResult(status, "", $"The answer is larger than {MaxResponseBytes} bytes.");
            var error = status >= 400 ? $"HTTP/{response.Version} {status} {response.ReasonPhrase}".TrimEnd() : "";
            return new HttpResult(status, text, error);
        }
        catch (OperationCanceledException) when (timeout.IsCancellationRequested)
        {
            return new HttpResult(0, "", $"Request timeout after {timeoutSeconds} s");
        }
        catch (OperationCanceledException)
        {
            return new HttpResult(0, "", "Request aborted");
        }
        catch (Exception e)
        {
            return new HttpResult(0, "", Describe(e));
        }
    }

    public void Dispose()
    {
        _shutdown.Cancel();
        _client.Dispose();
        _shutdown.Dispose();
    }

    private static async Task<string?> ReadTextAsync(HttpContent content, CancellationToken cancel)
    {
        await using var stream = await content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
        using var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        int read;
        while ((read = await stream.ReadAsync(chunk, cancel).ConfigureAwait(false)) > 0)
        {
            if (buffer.Length + read > MaxResponseBytes)
                return null;
            buffer.Write(chunk, 0, read);
        }

        return EncodingOf(content).GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    private static Encoding EncodingOf(HttpContent content)
    {
        var charset = content.Headers.ContentType?.CharSet?.Trim('"');
        if (string.IsNullOrEmpty(charset))
            return Encoding.UTF8;
        try
        {
            return Encoding.GetEncoding(charset);
        }
        catch (ArgumentException)
        {
            return Encoding.UTF8;
        }
    }

    /// <summary>The message with its causes, so "could not connect" says why (refused, certificate untrusted, ...).</summary>
    private static string Describe(Exception e)
    {
        var text = new StringBuilder(e.Message);
        for (var inner = e.InnerException; inner is not null; inner = inner.InnerException)
        {
            if (!text.ToString().Contains(inner.Message, StringComparison.Ordinal))
                text.Append(" (").Append(inner.Message).Append(')');
        }

        return text.ToString();
    }
}
