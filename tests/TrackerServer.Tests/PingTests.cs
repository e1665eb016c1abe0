/*
 * Checks the ping endpoint by POST, GET and HEAD, and the address and database file of a running
 * server instance. Each test starts its own server, so the expected row total after a ping is
 * zero.
 */
namespace TrackerServer.Tests;

public sealed class PingTests
{
    [Fact]
    public async Task Ping_answers_without_storing()
    {
        await using var server = await TestServer.StartAsync();
        // The body carries no game id or key, so a return code of 0 shows that ping answers
        // without authentication.
        var answer = await server.PostRawAsync("ping", "anything=1");
        Assert.Equal(0, answer.ReturnCode);
        using var get = await server.Http.GetAsync("tracker/ping");
        Assert.Equal(System.Net.HttpStatusCode.OK, get.StatusCode);
        Assert.Equal(0, await server.TotalRowsAsync());
    }

    [Fact]
    public async Task Ping_answers_a_health_check_by_head_with_headers_only()
    {
        await using var server = await TestServer.StartAsync();
        using var head = await server.Http.SendAsync(new HttpRequestMessage(HttpMethod.Head, "tracker/ping"));
        Assert.Equal(System.Net.HttpStatusCode.OK, head.StatusCode);
        Assert.Equal("application/json", head.Content.Headers.ContentType?.MediaType);
        // A HEAD response has no body, so the content type has to come from the headers alone.
        Assert.Empty(await head.Content.ReadAsByteArrayAsync());
    }

    [Fact]
    public async Task Tracker_url_has_the_base_path_and_no_trailing_slash()
    {
        await using var server = await TestServer.StartAsync();
        Assert.Equal("127.0.0.1", server.Instance.BaseAddress.Host);
        Assert.NotEqual(0, server.Instance.BaseAddress.Port);
        Assert.EndsWith("/tracker", server.Instance.TrackerUrl);
        Assert.True(File.Exists(server.Instance.DatabasePath));
    }

    [Fact]
    public async Task Disposing_deletes_the_temporary_database()
    {
        var server = await TestServer.StartAsync();
        var path = server.Instance.DatabasePath;
        await server.InitializeAsync("dev");
        // Disposed by hand, since the file can be checked only afterwards; the path was read while
        // the server was still running.
        await server.DisposeAsync();
        Assert.False(File.Exists(path));
    }
}
