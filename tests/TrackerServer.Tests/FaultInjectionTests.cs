/*
 * Checks that faults set through the admin interface change what the tracker endpoints answer, and
 * that normal processing returns once a fault is used up or cleared. A test sets a fault either
 * over HTTP, with the Admin and SetFaultAsync helpers, or directly on server.Instance.Admin, and
 * then posts an ordinary tracker request. The outcome is read from the HTTP status, the return
 * code, the tables and the request log. Where a fault covers every endpoint, the player has to be
 * registered before it is set, since initialize would be hit too.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Http.Json;
using System.Text.Json;
using TrackerServer.Faults;

namespace TrackerServer.Tests;

public sealed class FaultInjectionTests
{
    /// <summary>
    /// Builds a new message on each call, because HttpClient refuses to send the same one twice. A
    /// null token leaves the header out, while an empty one still adds it, so the two cases can be
    /// tested apart. With a null body the content stays unset and the caller may supply its own.
    /// </summary>
    private static HttpRequestMessage Admin(HttpMethod method, string path, object? body = null, string? token = TestServer.AdminToken)
    {
        var request = new HttpRequestMessage(method, "admin/" + path);
        if (token is not null) request.Headers.Add("X-Admin-Token", token);
        if (body is not null) request.Content = JsonContent.Create(body);
        return request;
    }

    /// <summary>
    /// The status is checked here so that a refused fault fails at once, and not later as a tracker
    /// request that was answered normally.
    /// </summary>
    private static async Task SetFaultAsync(TestServer server, string endpoint, object fault)
    {
        using var response = await server.Http.SendAsync(Admin(HttpMethod.Put, "faults/" + endpoint, fault));
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
    }

    [Fact]
    public async Task Forced_http_status_is_answered_and_the_request_is_not_processed()
    {
        await using var server = await TestServer.StartAsync();
        await SetFaultAsync(server, "initialize", new { httpStatus = 500 });

        var answer = await server.PostAsync("initialize", TestServer.Form(TestServer.InitializeFields("dev")));

        Assert.Equal(HttpStatusCode.InternalServerError, answer.Status);
        // The fault names only a status, yet the return code must not be 0 either, or a client
        // that reads only the body would see success.
        Assert.NotEqual(0, answer.ReturnCode);
        // An empty players table shows that the forced answer took the place of the processing and
        // did not just cover its result.
        Assert.Equal(0, server.Scalar("SELECT COUNT(*) FROM players"));
        var logged = Assert.Single(await server.Instance.Admin.GetRequestLogAsync("initialize"));
        Assert.Equal(500, logged.HttpStatus);
        // The log keeps the forced status and a short text of the fault, so forced answers can be
        // told from real ones. The secret key is masked on this path too.
        Assert.Equal("status=500", logged.Fault);
        Assert.Equal("***", logged.Field("secretKey"));
    }

    [Fact]
    public async Task Forced_return_code_minus_one_reaches_the_progress_sender()
    {
        await using var server = await TestServer.StartAsync();
        var player = await server.InitializeAsync("dev");
        // Without httpStatus the answer keeps status 200, so the failure shows only in the body's
        // return code.
        await SetFaultAsync(server, "updatePlayerProgress", new { returnCode = -1 });

        var answer = await server.PostAsync("updatePlayerProgress", TestServer.Form(("playerId", player.ToString()),
            ("progress", """[{"stepName":"L001","stepCount":1,"stepDuration":4,"status":1}]""")));

        Assert.Equal(HttpStatusCode.OK, answer.Status);
        Assert.Equal(-1, answer.ReturnCode);
        Assert.Equal(0, server.Scalar("SELECT COUNT(*) FROM progress_steps"));
        // Other endpoints are untouched.
        Assert.Equal(0, (await server.PostAsync("initialize", TestServer.Form(TestServer.InitializeFields("dev2")))).ReturnCode);
    }

    [Fact]
    public async Task Forced_return_code_two_with_status_200()
    {
        await using var server = await TestServer.StartAsync();
        server.Instance.Admin.SetFault("initialize", new FaultPlan { ReturnCode = 2 });
        var answer = await server.PostAsync("initialize", TestServer.Form(TestServer.InitializeFields("dev")));
        Assert.Equal(HttpStatusCode.OK, answer.Status);
        Assert.Equal(2, answer.ReturnCode);
    }

    [Fact]
    public async Task Non_json_body_and_exact_body_are_answered()
    {
        await using var server = await TestServer.StartAsync();
        await SetFaultAsync(server, "initialize", new { nonJsonBody = true });
        var html = await server.PostAsync("initialize", TestServer.Form(TestServer.InitializeFields("dev")));
        Assert.Equal(HttpStatusCode.OK, html.Status);
        Assert.ThrowsAny<JsonException>(() => JsonDocument.Parse(html.Body));

        // Setting a fault on an endpoint that already has one takes its place, so no clearing is
        // needed between the three cases.
        await SetFaultAsync(server, "initialize", new { body = "[]" });
        var array = await server.PostAsync("initialize", TestServer.Form(TestServer.InitializeFields("dev")));
        Assert.Equal("[]", array.Body);

        // An empty body is still a body to send, different from giving none, and it can be
        // combined with a status.
        await SetFaultAsync(server, "initialize", new { body = "", httpStatus = 502 });
        var empty = await server.PostAsync("initialize", TestServer.Form(TestServer.InitializeFields("dev")));
        Assert.Equal(HttpStatusCode.BadGateway, empty.Status);
        Assert.Equal("", empty.Body);
        // Counts after all three requests: none of them may have created a player.
        Assert.Equal(0, server.Scalar("SELECT COUNT(*) FROM players"));
    }

    [Fact]
    public async Task Delay_alone_delays_and_then_processes_normally()
    {
        await using var server = await TestServer.StartAsync();
        await SetFaultAsync(server, "initialize", new { delayMs = 400 });

        var watch = Stopwatch.StartNew();
        var answer = await server.PostAsync("initialize", TestServer.Form(TestServer.InitializeFields("dev")));
        watch.Stop();

        // The limit lies 50 ms under the configured 400 ms, so small timer differences do not fail
        // the test.
        Assert.True(watch.ElapsedMilliseconds >= 350, $"answered after {watch.ElapsedMilliseconds} ms");
        Assert.Equal(0, answer.ReturnCode);
        // A delay with no forced answer only postpones the work: the player is stored and the
        // return code is 0.
        Assert.Equal(1, server.Scalar("SELECT COUNT(*) FROM players"));
    }

    [Fact]
    public async Task Delay_past_the_client_time_out_gives_no_answer()
    {
        await using var server = await TestServer.StartAsync();
        server.Instance.Admin.SetFault("*", new FaultPlan { DelayMs = 3000, HttpStatus = 500 });
        // A separate client is needed because the timeout belongs to the client. Its 300 ms run
        // out long before the 3000 ms delay ends, and HttpClient reports that as a
        // TaskCanceledException, so the forced 500 is not seen.
        using var impatient = new HttpClient { BaseAddress = server.Instance.BaseAddress, Timeout = TimeSpan.FromMilliseconds(300) };
        using var content = new FormUrlEncodedContent(TestServer.Form(TestServer.InitializeFields("dev")));
        await Assert.ThrowsAnyAsync<TaskCanceledException>(() => impatient.PostAsync("tracker/initialize", content));
    }

    [Fact]
    public async Task Counted_fault_applies_that_many_times_then_the_server_recovers()
    {
        await using var server = await TestServer.StartAsync();
        // With count = 2 the three posts give 503, 503 and 200. The requests are awaited one after
        // another, so it is certain which of them meet the fault.
        await SetFaultAsync(server, "initialize", new { httpStatus = 503, count = 2 });

        var first = await server.PostAsync("initialize", TestServer.Form(TestServer.InitializeFields("dev")));
        var second = await server.PostAsync("initialize", TestServer.Form(TestServer.InitializeFields("dev")));
        var third = await server.PostAsync("initialize", TestServer.Form(TestServer.InitializeFields("dev")));

        Assert.Equal(HttpStatusCode.ServiceUnavailable, first.Status);
        Assert.Equal(HttpStatusCode.ServiceUnavailable, second.Status);
        Assert.Equal(HttpStatusCode.OK, third.Status);
        Assert.Equal(0, third.ReturnCode);
        // A used-up fault leaves the list and does not stay there with a count of 0.
        Assert.Empty(server.Instance.Admin.GetFaults());
        // Forced answers are logged like normal ones, so 2 + 1 requests give three entries.
        Assert.Equal(3, (await server.Instance.Admin.GetRequestLogAsync("initialize")).Count);
    }

    [Fact]
    public async Task Wildcard_fault_applies_to_all_endpoints_and_clearing_restores_them()
    {
        await using var server = await TestServer.StartAsync();
        // This must come before the wildcard fault, which would also answer initialize and leave
        // no player id to use.
        var player = await server.InitializeAsync("dev");
        await SetFaultAsync(server, "*", new { httpStatus = 500, returnCode = 7 });

        var push = await server.PostAsync("updatePlayerPushAttributes", TestServer.Form(("playerId", player.ToString()), ("pushToken", "t")));
        // Status and return code are forced independently in one fault: 500 in the HTTP answer and
        // 7 in its body.
        Assert.Equal(HttpStatusCode.InternalServerError, push.Status);
        Assert.Equal(7, push.ReturnCode);

        // DELETE without an endpoint name clears the faults, the wildcard one included.
        using (var clear = await server.Http.SendAsync(Admin(HttpMethod.Delete, "faults")))
            Assert.Equal(HttpStatusCode.OK, clear.StatusCode);

        var again = await server.PostAsync("updatePlayerPushAttributes", TestServer.Form(("playerId", player.ToString()), ("pushToken", "t")));
        Assert.Equal(0, again.ReturnCode);
    }

    [Fact]
    public async Task Endpoint_fault_can_be_listed_and_cleared_on_its_own()
    {
        await using var server = await TestServer.StartAsync();
        await SetFaultAsync(server, "payment", new { httpStatus = 500 });
        await SetFaultAsync(server, "performance", new { returnCode = 3 });

        using (var list = await server.Http.SendAsync(Admin(HttpMethod.Get, "faults")))
        {
            using var doc = JsonDocument.Parse(await list.Content.ReadAsStringAsync());
            // The arrays are compared in order, so the list must return payment before
            // performance.
            Assert.Equal(new[] { "payment", "performance" }, doc.RootElement.EnumerateArray().Select(f => f.GetProperty("endpoint").GetString()!).ToArray());
        }
        // Naming an endpoint in the path removes its fault only; the one on performance has to
        // stay.
        using (var clear = await server.Http.SendAsync(Admin(HttpMethod.Delete, "faults/payment"))) Assert.Equal(HttpStatusCode.OK, clear.StatusCode);
        Assert.Equal("performance", Assert.Single(server.Instance.Admin.GetFaults()).Endpoint);
    }

    [Fact]
    public async Task Admin_endpoints_require_the_token()
    {
        await using var server = await TestServer.StartAsync();
        // Covers a missing header, an empty one, a wrong token, and the right token with one more
        // character, which a comparison by prefix would let through.
        foreach (var token in new[] { null, "", "wrong-token-wrong-token", TestServer.AdminToken + "x" })
        {
            using var set = await server.Http.SendAsync(Admin(HttpMethod.Put, "faults/initialize", new { httpStatus = 500 }, token));
            Assert.Equal(HttpStatusCode.Unauthorized, set.StatusCode);
            using var read = await server.Http.SendAsync(Admin(HttpMethod.Get, "requests", token: token));
            Assert.Equal(HttpStatusCode.Unauthorized, read.StatusCode);
        }
        // A refused PUT must not have stored its fault before answering 401.
        Assert.Empty(server.Instance.Admin.GetFaults());

        // The token is also accepted as a bearer token. The message is built by hand because the
        // Admin helper knows only the X-Admin-Token header.
        var bearer = new HttpRequestMessage(HttpMethod.Get, "admin/stats");
        bearer.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", TestServer.AdminToken);
        using var ok = await server.Http.SendAsync(bearer);
        Assert.Equal(HttpStatusCode.OK, ok.StatusCode);
    }

    [Fact]
    public async Task Without_a_configured_token_the_admin_endpoints_do_not_exist()
    {
        // With no token configured the answer is 404 and not 401, even though the request carries
        // the usual test token. The tracker endpoints keep working.
        await using var server = await TestServer.StartAsync(adminToken: null);
        using var response = await server.Http.SendAsync(Admin(HttpMethod.Put, "faults/initialize", new { httpStatus = 500 }));
        Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
        Assert.Equal(0, (await server.PostAsync("initialize", TestServer.Form(TestServer.InitializeFields("dev")))).ReturnCode);
    }

    /// <summary>
    /// The cases are a number that is no HTTP status, a negative delay, a fault that would do
    /// nothing, a body that cannot be parsed, and a valid fault for an unknown endpoint.
    /// </summary>
    [Theory]
    [InlineData("faults/initialize", """{"httpStatus":42}""")]
    [InlineData("faults/initialize", """{"delayMs":-5}""")]
    [InlineData("faults/initialize", """{}""")]
    [InlineData("faults/initialize", """not json""")]
    [InlineData("faults/nosuchendpoint", """{"httpStatus":500}""")]
    public async Task Bad_fault_specs_are_refused(string path, string body)
    {
        await using var server = await TestServer.StartAsync();
        var request = Admin(HttpMethod.Put, path);
        // The raw text is set directly, since JsonContent would turn "not json" into a quoted and
        // therefore valid JSON string.
        request.Content = new StringContent(body, System.Text.Encoding.UTF8, "application/json");
        using var response = await server.Http.SendAsync(request);
        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        Assert.Empty(server.Instance.Admin.GetFaults());
    }

    [Fact]
    public async Task Request_log_is_readable_over_http_with_fields_in_the_order_received()
    {
        await using var server = await TestServer.StartAsync();
        var player = await server.InitializeAsync("dev");
        // An order the SDK would never use, to show that the log keeps whatever order arrived.
        await server.PostAsync("updatePlayerAbTestAttributes", [
            new("abTestGroup", "2"), new("gameId", "42"), new("playerId", player.ToString()), new("secretKey", TestServer.SecretKey),
            new("abTestId", "5"), new("clientApiVersion", "1.1"),
        ]);

        // The endpoint filter leaves out the initialize request made above, so exactly one entry
        // remains.
        using var response = await server.Http.SendAsync(Admin(HttpMethod.Get, "requests?endpoint=updatePlayerAbTestAttributes"));
        using var doc = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
        var entry = Assert.Single(doc.RootElement.EnumerateArray().ToList());
        var fields = entry.GetProperty("fields").EnumerateArray().Select(f => (f.GetProperty("key").GetString(), f.GetProperty("value").GetString())).ToArray();
        // The secret is masked in its own place and not dropped, so the order and number of fields
        // stay as received.
        Assert.Equal(
            new (string?, string?)[] { ("abTestGroup", "2"), ("gameId", "42"), ("playerId", player.ToString()), ("secretKey", "***"), ("abTestId", "5"), ("clientApiVersion", "1.1") },
            fields);

        // The id is that of the newest entry, so an empty list shows that afterId excludes the
        // entry itself. It also shows that reading the log over the admin interface adds no entry.
        using var after = await server.Http.SendAsync(Admin(HttpMethod.Get, $"requests?afterId={entry.GetProperty("id").GetInt64()}"));
        Assert.Equal("[]", await after.Content.ReadAsStringAsync());
    }
}
