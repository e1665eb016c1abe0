using System.Net.Sockets;
using System.Text;

namespace TrackerServer.Tests;

/// <summary>
/// HTTP/1.1 over a plain socket, for what an HTTP client library will not send: broken chunk framing, a body that
/// stalls, a connection closed in the middle of a body.
/// </summary>
internal sealed class RawHttp : IAsyncDisposable
{
    // Only a guard against a hung test; no test depends on how long anything takes.
    private static readonly TimeSpan Guard = TimeSpan.FromSeconds(60);

    private readonly TcpClient _client;
    private readonly NetworkStream _stream;

    private RawHttp(TcpClient client)
    {
        _client = client;
        _stream = client.GetStream();
    }

    public static async Task<RawHttp> ConnectAsync(Uri server)
    {
        var client = new TcpClient { NoDelay = true };
        await client.ConnectAsync(server.Host, server.Port);
        return new RawHttp(client);
    }

    /// <summary>The head of a POST to <paramref name="path"/>, with the given framing header, ending with the blank line.</summary>
    public static string Head(string path, string framing) =>
        $"POST {path} HTTP/1.1\r\nHost: 127.0.0.1\r\nContent-Type: application/x-www-form-urlencoded\r\n{framing}\r\nConnection: close\r\n\r\n";

    public async Task SendAsync(string text)
    {
        await _stream.WriteAsync(Encoding.UTF8.GetBytes(text));
        await _stream.FlushAsync();
    }

    /// <summary>Reads until the server closes the connection and splits the answer.</summary>
    public async Task<RawAnswer> ReadAnswerAsync()
    {
        using var guard = new CancellationTokenSource(Guard);
        using var all = new MemoryStream();
        try
        {
            await _stream.CopyToAsync(all, guard.Token);
        }
        catch (OperationCanceledException)
        {
            throw new TimeoutException($"The server neither answered nor closed the connection within {Guard.TotalSeconds} s; got: "
                                       + Encoding.UTF8.GetString(all.ToArray()));
        }
        return RawAnswer.Parse(Encoding.UTF8.GetString(all.ToArray()));
    }

    /// <summary>Closes the connection: with a FIN, or with a reset (linger 0) when <paramref name="reset"/>.</summary>
    public void Close(bool reset)
    {
        if (reset) _client.LingerState = new LingerOption(true, 0);
        _client.Close();
    }

    public ValueTask DisposeAsync()
    {
        _client.Dispose();
        return ValueTask.CompletedTask;
    }
}

/// <summary>A raw HTTP answer: status, headers (names lower-case), body.</summary>
internal sealed record RawAnswer(int Status, IReadOnlyDictionary<string, string> Headers, string Body)
{
    public static RawAnswer Parse(string text)
    {
        var split = text.IndexOf("\r\n\r\n", StringComparison.Ordinal);
        Assert.True(split > 0, $"not an HTTP answer: '{text}'");
        var lines = text[..split].Split("\r\n");
        var status = int.Parse(lines[0].Split(' ')[1], System.Globalization.CultureInfo.InvariantCulture);
        var headers = lines.Skip(1).Select(l => l.Split(':', 2)).ToDictionary(p => p[0].Trim().ToLowerInvariant(), p => p[1].Trim());
        return new RawAnswer(status, headers, text[(split + 4)..]);
    }

    public int ReturnCode => System.Text.Json.JsonDocument.Parse(Body).RootElement.GetProperty("ServerReturnCode").GetInt32();
}
