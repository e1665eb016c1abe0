/*
 * Posts forms to a LoopbackServer and checks both what goes over the wire and what the caller gets
 * back. PostAsync covers the usual path: send through the shared HttpService, wait for Finished,
 * then call Poll, after which status, text and error can be read. Failures come back as status 0
 * with an error text instead of an exception. One test leaves the polling to the frame loop of a
 * HeadlessHost, with a routine waiting on the request.
 */
using System.Collections;
using System.Net;
using System.Net.Sockets;
using Engine.Core;
using Engine.Hosting;
using Engine.Net;
using Engine.Tests.Support;

namespace Engine.Tests.Net;

public sealed class HttpFormRequestTests : IDisposable
{
    private readonly HttpService _http = new();

    public void Dispose() => _http.Dispose();

    private async Task<HttpFormRequest> PostAsync(string url, int timeoutSeconds = 5, HttpForm? form = null)
    {
        var request = new HttpFormRequest(url, form ?? new HttpForm().AddField("a", "1")) { TimeoutSeconds = timeoutSeconds }.Send(_http);
        await request.Finished;
        // Finished only says that the exchange is over. Poll takes in the outcome and returns true
        // once the request is done, so it has to come before the results are read.
        Assert.True(request.Poll());
        return request;
    }

    [Fact]
    public async Task TheBody_CarriesTheFieldsInOrder_UrlEncodedUtf8_WithItsLength_WithoutChunksOrExpect()
    {
        await using var server = new LoopbackServer(body: "{\"ServerReturnCode\":0}");
        var form = new HttpForm()
            .AddField("clientApiVersion", "1.1")
            .AddField("secretKey", "s3cr&t=+/?")
            .AddField("gameId", 42)
            .AddField("lang", "Français ü 日本")
            .AddField("empty", null)
            .AddField("playerId", 9_000_000_000L);

        var request = await PostAsync(server.Url(), form: form);

        Assert.Equal((200, "{\"ServerReturnCode\":0}", ""), (request.StatusCode, request.Text, request.Error));
        var wire = Assert.Single(server.Requests);
        Assert.Equal("POST /tracker/initialize HTTP/1.1", wire.RequestLine);
        Assert.Equal(
            "clientApiVersion=1.1&secretKey=s3cr%26t%3D%2B%2F%3F&gameId=42&lang=Fran%C3%A7ais+%C3%BC+%E6%97%A5%E6%9C%AC&empty=&playerId=9000000000",
            wire.Body);
        // The encoded body is pure ASCII, so its character count equals its byte count and can be
        // compared with the header.
        Assert.Equal(wire.Body.Length.ToString(), wire.Headers["Content-Length"]);
        Assert.Equal("application/x-www-form-urlencoded", wire.Headers["Content-Type"]);
        Assert.False(wire.Headers.ContainsKey("Transfer-Encoding"));
        Assert.False(wire.Headers.ContainsKey("Expect"));
    }

    [Fact]
    public async Task AServerError_GivesItsStatusAndBody_AndAnErrorText()
    {
        // An error status is still an answer: unlike a failed connection, it keeps its code and
        // its body, and adds an error text.
        await using var server = new LoopbackServer(status: 500, body: "{\"ServerReturnCode\":3}");

        var request = await PostAsync(server.Url());

        Assert.Equal(500, request.StatusCode);
        Assert.Equal("{\"ServerReturnCode\":3}", request.Text);
        Assert.Contains("500", request.Error);
    }

    [Fact]
    public async Task ATimeOut_GivesStatusZero_AndATimeOutError()
    {
        await using var server = new LoopbackServer(neverAnswer: true);

        var request = await PostAsync(server.Url(), timeoutSeconds: 1);

        Assert.Equal((0, ""), (request.StatusCode, request.Text));
        Assert.Contains("timeout", request.Error, StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public async Task ATimeOutOfZero_WaitsForASlowAnswer()
    {
        // The delay is longer than zero but far below any usual default limit, so the answer
        // arrives only if a timeout of 0 does not expire at once.
        await using var server = new LoopbackServer(body: "late", delay: TimeSpan.FromSeconds(1.5));

        var request = await PostAsync(server.Url(), timeoutSeconds: 0);

        Assert.Equal((200, "late"), (request.StatusCode, request.Text));
    }

    [Fact]
    public async Task ARefusedConnection_GivesStatusZero_AndAnErrorText()
    {
        // Port 0 lets the system pick a free port. It is read before Stop and then released, so
        // nothing listens there and the connection is refused.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();

        var request = await PostAsync($"http://127.0.0.1:{port}/tracker/initialize");

        Assert.Equal(0, request.StatusCode);
        Assert.Contains("refused", request.Error, StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public async Task AnHttpsServerWithASelfSignedCertificate_IsRefused()
    {
        using var certificate = LoopbackServer.CreateSelfSignedCertificate();
        await using var server = new LoopbackServer(body: "{\"ServerReturnCode\":0}", certificate: certificate);

        var request = await PostAsync(server.Url());

        Assert.Equal((0, ""), (request.StatusCode, request.Text));
        Assert.Contains("SSL", request.Error);
        // The handshake fails before the request is written, so the form fields never reach a
        // server whose certificate is not accepted.
        Assert.Empty(server.Requests);
    }

    [Theory]
    [InlineData("not a url")]
    [InlineData("ftp://127.0.0.1/file")]
    [InlineData("")]
    public async Task AnAddressThatCannotBePosted_GivesStatusZeroAndAnError_NotAnException(string url)
    {
        var request = await PostAsync(url);

        Assert.Equal(0, request.StatusCode);
        Assert.NotEmpty(request.Error);
    }

    [Fact]
    public async Task ARoutine_ResumesAfterTheAnswer_AndReadsTheResultsOnTheMainThread()
    {
        await using var server = new LoopbackServer(body: "answer", delay: TimeSpan.FromMilliseconds(200));
        using var host = new HeadlessHost();
        var probe = new GameObject("poster").AddComponent<PostingBehaviour>();
        probe.Url = server.Url();
        // Start runs in this first step and reads Url, so Url has to be set before it.
        host.Step();

        Assert.NotNull(probe.Request);
        Assert.False(probe.Request!.IsDone);
        await probe.Request.Finished;
        // Even with the answer in, IsDone stays false until the next frame polls the request. That
        // keeps results from changing in the middle of a frame.
        Assert.False(probe.Request.IsDone);
        Assert.Null(probe.SeenText);

        host.Step();

        Assert.Equal("answer", probe.SeenText);
        // No await lies between the step and this line, so the current thread is the one that ran
        // the step and resumed the routine.
        Assert.Equal(Environment.CurrentManagedThreadId, probe.ResultThread);
    }

    [Fact]
    public async Task DisposingTheService_EndsRunningRequestsWithAnError()
    {
        await using var server = new LoopbackServer(neverAnswer: true);
        // A service of its own, because it is disposed in the middle of the test.
        var service = new HttpService();
        var request = new HttpFormRequest(server.Url(), new HttpForm()).Send(service);
        // Waits until the server has received the request, so that Dispose hits one that is really
        // under way and not one still waiting to start.
        while (server.Requests.Count == 0)
            await Task.Delay(10);

        service.Dispose();
        await request.Finished;

        Assert.True(request.Poll());
        Assert.Equal(0, request.StatusCode);
        Assert.NotEmpty(request.Error);
    }

    private sealed class PostingBehaviour : Behaviour
    {
        public string Url { get; set; } = "";

        public HttpFormRequest? Request { get; private set; }

        public string? SeenText { get; private set; }

        public int ResultThread { get; private set; }

        protected override void Start() => StartRoutine(Post());

        private IEnumerator Post()
        {
            Request = new HttpFormRequest(Url, new HttpForm().AddField("x", "y")) { TimeoutSeconds = 5 };
            // Yielding the request suspends the routine until a frame finds it done; only then are
            // the lines below allowed to read its results.
            yield return Request.Send();
            SeenText = Request.Text;
            ResultThread = Environment.CurrentManagedThreadId;
        }
    }
}
