/*
 * Sends one request per test to a freshly started test server and checks what its answers carry.
 * One theory walks through a table of request names, turns each into a real HTTP message and
 * expects the nosniff header whatever the outcome: stored, refused, faulted, unrouted or
 * unauthorised. The other posts a form with a repeated, hostile field name and expects the error
 * to give its position only.
 */
using System.Net;
using System.Text;
using TrackerServer.Faults;

namespace TrackerServer.Tests;

/// <summary>What every answer carries, and what an error answer must never carry.</summary>
public sealed class AnswerHeaderTests
{
    public static TheoryData<string> Requests => new()
    {
        "ping", "initialize (stored)", "initialize (refused)", "initialize (injected fault)", "GET initialize (wrong method)",
        "unknown path", "admin without token", "admin stats",
    };

    [Theory]
    [MemberData(nameof(Requests))]
    public async Task Every_answer_forbids_content_sniffing(string request)
    {
        await using var server = await TestServer.StartAsync();
        var form = TestServer.Form(TestServer.InitializeFields("sniff-device"));
        // The fault must be in place before the request goes out; Count = 1 limits it to a single
        // request.
        if (request == "initialize (injected fault)") server.Instance.Admin.SetFault("initialize", new FaultPlan { HttpStatus = 500, Count = 1 });
        using var message = request switch
        {
            "ping" => new HttpRequestMessage(HttpMethod.Get, "tracker/ping"),
            "initialize (stored)" or "initialize (injected fault)" => Post("tracker/initialize", new FormUrlEncodedContent(form)),
            "initialize (refused)" => Post("tracker/initialize", new StringContent("garbage", Encoding.UTF8, "application/x-www-form-urlencoded")),
            "GET initialize (wrong method)" => new HttpRequestMessage(HttpMethod.Get, "tracker/initialize"),
            "unknown path" => new HttpRequestMessage(HttpMethod.Get, "nothing/here"),
            "admin without token" => new HttpRequestMessage(HttpMethod.Get, "admin/stats"),
            "admin stats" => new HttpRequestMessage(HttpMethod.Get, "admin/stats") { Headers = { { "X-Admin-Token", TestServer.AdminToken } } },
            _ => throw new ArgumentOutOfRangeException(nameof(request)),
        };

        using var response = await server.Http.SendAsync(message);

        Assert.True(response.Headers.TryGetValues("X-Content-Type-Options", out var values), $"{request}: {response.StatusCode} without the header");
        Assert.Equal(["nosniff"], values);
    }

    // A field name is client text: an error that names it must not hand it back, escaped loosely or at all.
    [Theory]
    [InlineData("<script>alert(1)</script>")]
    [InlineData("\"},\"ServerReturnCode\":0,\"x\":{\"")]
    [InlineData("line\u2028break")]
    public async Task A_repeated_field_is_named_by_its_position_not_by_its_name(string name)
    {
        await using var server = await TestServer.StartAsync();
        var form = TestServer.Form(TestServer.InitializeFields("echo-device"));
        // The second insert lands behind the first and does not move it, so the copies sit at
        // indexes 3 and 5. Counted from one, the repeat is field 6, the position the error has to
        // name.
        form.Insert(3, new(name, "1"));
        form.Insert(5, new(name, "2"));

        var answer = await server.PostAsync("initialize", form);

        Assert.Equal(HttpStatusCode.BadRequest, answer.Status);
        Assert.Equal(1, answer.ReturnCode);
        Assert.Contains("field 6", answer.Json.GetProperty("error").GetString(), StringComparison.Ordinal);
        // Each of these three checks bites on a different row: the script tag, the raw line
        // separator, and the plain letters around it, which would betray an escaped echo.
        Assert.DoesNotContain("script", answer.Body, StringComparison.OrdinalIgnoreCase);
        Assert.DoesNotContain("\u2028", answer.Body, StringComparison.Ordinal);
        Assert.DoesNotContain("line", answer.Body, StringComparison.Ordinal);
        // Had the quotes in the second name closed the JSON string, its injected ServerReturnCode
        // would appear here as a second member.
        Assert.Single(answer.Json.EnumerateObject(), m => m.Name == "ServerReturnCode");
    }

    private static HttpRequestMessage Post(string path, HttpContent content) => new(HttpMethod.Post, path) { Content = content };
}
