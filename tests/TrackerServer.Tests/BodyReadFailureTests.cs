using Microsoft.Extensions.Logging;

namespace TrackerServer.Tests;

/// <summary>
/// Bodies a client spoils on the wire: broken chunk framing, a body slower than the minimum data rate, a connection
/// closed in the middle. Each is a client fault: answered (or dropped) without a server error, counted as refused,
/// logged as one short warning.
/// </summary>
public sealed class BodyReadFailureTests
{
    private static readonly string Common = $"clientApiVersion=1.1&secretKey={TestServer.SecretKey}&gameId={TestServer.GameId}";

    private static async Task<TestServer> StartAsync(LogCapture log) =>
        // The shortest grace period Kestrel accepts, so that the slow body is refused soon.
        await TestServer.StartAsync(log: log, bodyGracePeriod: TimeSpan.FromSeconds(1.5));

    [Theory]
    [InlineData("initialize", "zz\r\n")]                      // a chunk size that is not hexadecimal
    [InlineData("initialize", "fffffffffffffffff\r\n")]       // a chunk size beyond 64 bits
    [InlineData("initialize", "3\r\nabcXY\r\n0\r\n\r\n")]     // a chunk not followed by its line end
    [InlineData("ping", "zz\r\n")]                            // the trivial endpoint reads its body too
    public async Task Broken_chunk_framing_is_answered_400_with_code_1(string endpoint, string chunks)
    {
        var log = new LogCapture();
        await using var server = await StartAsync(log);
        await using var raw = await RawHttp.ConnectAsync(server.Instance.BaseAddress);

        await raw.SendAsync(RawHttp.Head("/tracker/" + endpoint, "Transfer-Encoding: chunked") + chunks);
        var answer = await raw.ReadAnswerAsync();

        Assert.Equal(400, answer.Status);
        Assert.Equal(1, answer.ReturnCode);
        Assert.Equal("nosniff", answer.Headers["x-content-type-options"]);
        await AssertRefusedQuietlyAsync(server, log, expectedRefused: 1);
    }

    [Fact]
    public async Task A_body_slower_than_the_minimum_rate_is_answered_408_with_code_1()
    {
        var log = new LogCapture();
        await using var server = await StartAsync(log);
        await using var raw = await RawHttp.ConnectAsync(server.Instance.BaseAddress);

        await raw.SendAsync(RawHttp.Head("/tracker/initialize", "Content-Length: 500") + Common); // and then nothing
        var answer = await raw.ReadAnswerAsync();

        Assert.Equal(408, answer.Status);
        Assert.Equal(1, answer.ReturnCode);
        await AssertRefusedQuietlyAsync(server, log, expectedRefused: 1);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_client_that_goes_away_mid_body_is_dropped_and_counted(bool reset)
    {
        var log = new LogCapture();
        await using var server = await StartAsync(log);
        await using (var raw = await RawHttp.ConnectAsync(server.Instance.BaseAddress))
        {
            await raw.SendAsync(RawHttp.Head("/tracker/initialize", "Content-Length: 500") + Common);
            raw.Close(reset);
        }

        await AssertRefusedQuietlyAsync(server, log, expectedRefused: 1);
        await server.InitializeAsync("after-the-drop"); // and the server goes on serving
    }

    [Fact]
    public async Task A_flood_of_broken_bodies_writes_a_bounded_number_of_warnings()
    {
        var log = new LogCapture();
        await using var server = await StartAsync(log);
        const int Sent = 25;
        for (var i = 0; i < Sent; i++)
        {
            await using var raw = await RawHttp.ConnectAsync(server.Instance.BaseAddress);
            await raw.SendAsync(RawHttp.Head("/tracker/payment", "Transfer-Encoding: chunked") + "zz\r\n");
            Assert.Equal(400, (await raw.ReadAnswerAsync()).Status);
        }

        await AssertRefusedQuietlyAsync(server, log, expectedRefused: Sent);
        var warnings = log.Entries.Count(e => e.Level == LogLevel.Warning);
        Assert.InRange(warnings, 1, Sent / 2);
    }

    /// <summary>
    /// The server counted the refusals (it may still be finishing the last one when the client has already gone),
    /// logged each kind as a warning without a stack trace, and nothing at error level; nothing was stored.
    /// </summary>
    private static async Task AssertRefusedQuietlyAsync(TestServer server, LogCapture log, long expectedRefused)
    {
        using var guard = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        while (server.Instance.Admin.RefusedRequests < expectedRefused && !guard.IsCancellationRequested) await Task.Delay(10);
        Assert.Equal(expectedRefused, server.Instance.Admin.RefusedRequests);

        Assert.DoesNotContain(log.Entries, e => e.Level >= LogLevel.Error);
        var warnings = log.Entries.Where(e => e.Level == LogLevel.Warning).ToList();
        Assert.NotEmpty(warnings);
        Assert.All(warnings, w =>
        {
            Assert.Null(w.Exception);
            Assert.DoesNotContain("\n", w.Text, StringComparison.Ordinal);
            Assert.Contains("Refused", w.Text, StringComparison.Ordinal);
        });
        Assert.Equal(0, await server.TotalRowsAsync());
    }
}
