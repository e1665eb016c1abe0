/*
 * Listens from construction on and accepts connections in a background loop, serving each on its
 * own task so that a delayed or unanswered request does not hold up the next. A connection carries
 * one request: it is read, recorded, answered and closed. Exceptions while serving go to
 * ServerErrors instead of reaching the test by themselves, so a test that gets no answer should
 * look there. Cancelling _stop ends the accept loop and the pending waits.
 */
using System.Net;
using System.Net.Security;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using System.Text;

namespace Engine.Tests.Support;

/// <summary>
/// A raw HTTP/1.1 server on 127.0.0.1 for one test: it records each request exactly as it arrived (head and
/// body bytes) and answers as the test says: a status and body, after a delay, or never. With a certificate it
/// speaks TLS with that certificate.
/// </summary>
public sealed class LoopbackServer : IAsyncDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port, so servers in parallel tests do not collide.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly X509Certificate2? _certificate;
    private readonly Task _loop;

    public LoopbackServer(int status = 200, string body = "{}", TimeSpan? delay = null, bool neverAnswer = false, X509Certificate2? certificate = null)
    {
        Status = status;
        Body = body;
        Delay = delay ?? TimeSpan.Zero;
        NeverAnswer = neverAnswer;
        _certificate = certificate;
        // Listening starts before the constructor returns, so Url can read the real port and a
        // client can connect at once, even before the loop first accepts.
        _listener.Start();
        _loop = Task.Run(AcceptLoopAsync);
    }

    public int Status { get; }

    public string Body { get; }

    public TimeSpan Delay { get; }

    public bool NeverAnswer { get; }

    /// <summary>
    /// Filled from serving tasks under a lock on the list itself; code that reads it while requests
    /// are under way should take the same lock.
    /// </summary>
    public List<RecordedRequest> Requests { get; } = [];

    public List<Exception> ServerErrors { get; } = [];

    public string Url(string path = "/tracker/initialize") =>
        $"{(_certificate is null ? "http" : "https")}://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}{path}";

    /// <summary>A self-signed certificate for 127.0.0.1 that no standard validation trusts.</summary>
    public static X509Certificate2 CreateSelfSignedCertificate()
    {
        using var key = RSA.Create(2048);
        var request = new CertificateRequest("CN=127.0.0.1", key, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        var names = new SubjectAlternativeNameBuilder();
        names.AddIpAddress(IPAddress.Loopback);
        request.CertificateExtensions.Add(names.Build());
        using var certificate = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(1));
        // Exporting and loading gives a separate certificate with its own private key, which
        // outlives the two objects disposed here. The caller owns it; the server does not dispose
        // it.
        return X509CertificateLoader.LoadPkcs12(certificate.Export(X509ContentType.Pfx), null);
    }

    public async ValueTask DisposeAsync()
    {
        // Cancelling first releases the accept call and the waits; _stop is disposed only after
        // the loop has ended, because the loop reads its token.
        _stop.Cancel();
        _listener.Stop();
        try
        {
            await _loop;
        }
        catch (Exception)
        {
        }

        _stop.Dispose();
    }

    private async Task AcceptLoopAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync(_stop.Token);
            }
            catch (Exception)
            {
                return;
            }

            // Not awaited, so the loop accepts again at once; ServeAsync catches its own
            // exceptions, so none is lost with the dropped task.
            _ = Task.Run(() => ServeAsync(client));
        }
    }

    private async Task ServeAsync(TcpClient client)
    {
        using var _ = client;
        try
        {
            Stream stream = client.GetStream();
            if (_certificate is not null)
            {
                var tls = new SslStream(stream);
                // If the client refuses the certificate, the handshake or the read after it fails:
                // the test then sees an entry in ServerErrors and none in Requests.
                await tls.AuthenticateAsServerAsync(_certificate);
                stream = tls;
            }

            var request = await ReadRequestAsync(stream);
            // Recorded before any delay or silence, so a test can inspect the request even when
            // its client gave up waiting.
            lock (Requests)
                Requests.Add(request);
            if (NeverAnswer)
            {
                // Keeps the connection open until DisposeAsync cancels; the cancellation then
                // lands in ServerErrors like any other exception.
                await Task.Delay(Timeout.Infinite, _stop.Token);
                return;
            }

            if (Delay > TimeSpan.Zero)
                await Task.Delay(Delay, _stop.Token);
            var body = Encoding.UTF8.GetBytes(Body);
            // Content-Length counts UTF-8 bytes, not characters: a body of "é" has length 2.
            var head = $"HTTP/1.1 {Status} {(Status == 200 ? "OK" : "Internal Server Error")}\r\nContent-Type: application/json; charset=utf-8\r\n" +
                       $"Content-Length: {body.Length}\r\nConnection: close\r\n\r\n";
            await stream.WriteAsync(Encoding.ASCII.GetBytes(head));
            await stream.WriteAsync(body);
            await stream.FlushAsync();
        }
        catch (Exception e)
        {
            lock (ServerErrors)
                ServerErrors.Add(e);
        }
    }

    private static async Task<RecordedRequest> ReadRequestAsync(Stream stream)
    {
        var received = new List<byte>();
        var buffer = new byte[4096];
        int headEnd;
        // A read may end in the middle of the blank line or run on into the body, so the search
        // covers all bytes received so far.
        while ((headEnd = IndexOfHeadEnd(received)) < 0)
        {
            var read = await stream.ReadAsync(buffer);
            if (read == 0)
                throw new IOException("The client closed the connection inside the request head.");
            received.AddRange(buffer.AsSpan(0, read));
        }

        var head = Encoding.ASCII.GetString(received.ToArray(), 0, headEnd);
        var lines = head.Split("\r\n");
        var headers = lines.Skip(1).Select(l => l.Split(':', 2)).ToDictionary(p => p[0].Trim(), p => p[1].Trim(), StringComparer.OrdinalIgnoreCase);
        var length = headers.TryGetValue("Content-Length", out var text) ? int.Parse(text) : 0;
        // Skips the four bytes of the blank line: with a head of 14 bytes the body starts at 18.
        var body = received.Skip(headEnd + 4).ToList();
        while (body.Count < length)
        {
            var read = await stream.ReadAsync(buffer);
            // A body cut short is recorded as far as it came, whereas a cut head throws.
            if (read == 0)
                break;
            body.AddRange(buffer.AsSpan(0, read));
        }

        return new RecordedRequest(lines[0], headers, Encoding.ASCII.GetString(body.ToArray()));
    }

    private static int IndexOfHeadEnd(List<byte> bytes)
    {
        for (var i = 0; i + 3 < bytes.Count; i++)
        {
            if (bytes[i] == '\r' && bytes[i + 1] == '\n' && bytes[i + 2] == '\r' && bytes[i + 3] == '\n')
                return i;
        }

        return -1;
    }
}

/// <summary>One request as the server read it off the wire.</summary>
public sealed record RecordedRequest(string RequestLine, IReadOnlyDictionary<string, string> Headers, string Body);
