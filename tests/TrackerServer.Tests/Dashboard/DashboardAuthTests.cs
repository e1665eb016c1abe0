/*
 * Checks the dashboard's sign-in, session and sign-out by looking at raw status codes and headers.
 * Each test starts a SeededDashboard of its own, so failed attempts and sessions of one test are
 * not made on the server of another. LoginAsync posts the token form; a test then cuts the
 * name=value pair out of Set-Cookie and passes it by hand to GetWithCookieAsync or
 * PostWithCookieAsync. Redirects have to reach the tests unfollowed, since they assert on 303 and
 * Location.
 */
using System.Net;
using Microsoft.Extensions.Logging;
using TrackerServer.Dashboard.Auth;

namespace TrackerServer.Tests.Dashboard;

/// <summary>The dashboard's sign-in over plain HTTP: the cookie it sets, what it refuses, and that the token goes nowhere.</summary>
public sealed class DashboardAuthTests
{
    /// <summary>
    /// Real pages, an unknown page, a POST and a token in the query all expect the same redirect,
    /// so a signed-out visitor cannot tell an existing page from a missing one, and the query is no
    /// way in.
    /// </summary>
    public static TheoryData<string, string> SignedOutRequests => new()
    {
        { "GET", "/dashboard" },
        { "GET", "/dashboard/games/42" },
        { "GET", "/dashboard/games/42/levels" },
        { "GET", "/dashboard/games/42/tuning" },
        { "GET", "/dashboard/refusals" },
        { "GET", "/dashboard/no-such-page" },
        { "POST", "/dashboard/games/42" },
        { "GET", "/dashboard/games/42?token=" + SeededDashboard.AdminToken },
    };

    [Theory]
    [MemberData(nameof(SignedOutRequests))]
    public async Task Without_a_session_every_page_redirects_to_the_form(string method, string path)
    {
        await using var server = await SeededDashboard.StartAsync();
        using var answer = await server.Http.SendAsync(new HttpRequestMessage(new HttpMethod(method), path));
        // 303 tells a browser to fetch the form with GET, even when the refused request was a
        // POST.
        Assert.Equal(HttpStatusCode.SeeOther, answer.StatusCode);
        // The whole Location is compared, so a redirect that carried the token from the query
        // along would fail here.
        Assert.Equal("/dashboard/login", answer.Headers.Location?.OriginalString);
    }

    [Fact]
    public async Task Without_an_admin_token_the_dashboard_does_not_exist()
    {
        // With no token configured the form answers 404 as well, rather than offering a sign-in
        // that could not succeed.
        await using var server = await SeededDashboard.StartAsync(adminToken: null);
        using var page = await server.Http.GetAsync("/dashboard");
        using var form = await server.Http.GetAsync("/dashboard/login");
        Assert.Equal(HttpStatusCode.NotFound, page.StatusCode);
        Assert.Equal(HttpStatusCode.NotFound, form.StatusCode);
    }

    [Fact]
    public async Task Signing_in_sets_an_http_only_same_site_cookie_that_is_not_the_token()
    {
        // Attached before the server starts, so that the lines of the sign-in and of the page
        // request below are both captured when the log is searched at the end.
        var log = new LogCapture();
        await using var server = await SeededDashboard.StartAsync(logging: l => l.AddProvider(log));
        using var answer = await LoginAsync(server, SeededDashboard.AdminToken);

        Assert.Equal(HttpStatusCode.SeeOther, answer.StatusCode);
        Assert.Equal("/dashboard", answer.Headers.Location?.OriginalString);
        var cookie = Assert.Single(answer.Headers.GetValues("Set-Cookie"));
        // Splits a value such as "name=value; path=/dashboard; httponly" into trimmed parts. The
        // first is the pair a browser would send back and is reused below; the rest are
        // attributes, compared without case because their names are case-insensitive.
        var attributes = cookie.Split(';', StringSplitOptions.TrimEntries);
        Assert.StartsWith(DashboardCookie.Name + "=", attributes[0], StringComparison.Ordinal);
        Assert.Contains("httponly", attributes, StringComparer.OrdinalIgnoreCase);
        Assert.Contains("samesite=strict", attributes, StringComparer.OrdinalIgnoreCase);
        Assert.Contains("path=/dashboard", attributes, StringComparer.OrdinalIgnoreCase);
        Assert.DoesNotContain("secure", attributes, StringComparer.OrdinalIgnoreCase); // plain HTTP here; HTTPS adds it
        // The value is unescaped first, because a percent-encoded token would otherwise slip past
        // the search.
        Assert.DoesNotContain(SeededDashboard.AdminToken, Uri.UnescapeDataString(cookie), StringComparison.Ordinal);

        using var page = await GetWithCookieAsync(server, "/dashboard", attributes[0]);
        Assert.Equal(HttpStatusCode.OK, page.StatusCode);
        Assert.Contains("default-src 'none'", page.Headers.GetValues("Content-Security-Policy").Single(), StringComparison.Ordinal);
        Assert.DoesNotContain(log.Lines, line => line.Contains(SeededDashboard.AdminToken, StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_wrong_token_answers_the_form_with_a_message_and_repeated_ones_are_held_off()
    {
        await using var server = await SeededDashboard.StartAsync();
        // With a limit of N, attempts 1 to N still get 401 and the form; attempt N + 1, below, is
        // the first to be held off. The tokens differ each time, so the count cannot depend on
        // repeating the same one.
        for (var i = 0; i < LoginThrottle.FailuresPerWindow; i++)
        {
            using var wrong = await LoginAsync(server, "wrong-token-" + i);
            Assert.Equal(HttpStatusCode.Unauthorized, wrong.StatusCode);
            var html = await wrong.Content.ReadAsStringAsync();
            Assert.Contains("That is not the admin token.", html, StringComparison.Ordinal);
            Assert.Contains("name=\"token\"", html, StringComparison.Ordinal);
            Assert.False(wrong.Headers.Contains("Set-Cookie"));
        }

        // Even the right token waits out the window once the wrong ones are used up.
        using var held = await LoginAsync(server, SeededDashboard.AdminToken);
        Assert.Equal(HttpStatusCode.TooManyRequests, held.StatusCode);
        Assert.False(held.Headers.Contains("Set-Cookie"));
    }

    /// <summary>
    /// Browsers send the Origin "null" for opaque origins such as a sandboxed frame, so it has to
    /// be refused like a foreign one.
    /// </summary>
    public static TheoryData<string, string> CrossSiteHeaders => new()
    {
        { "Origin", "http://evil.example" },
        { "Origin", "null" },
        { "Sec-Fetch-Site", "cross-site" },
    };

    [Theory]
    [MemberData(nameof(CrossSiteHeaders))]
    public async Task A_sign_in_posted_from_another_site_is_refused(string header, string value)
    {
        await using var server = await SeededDashboard.StartAsync();
        // The token is the right one, so the refusal can only come from the added header.
        using var answer = await LoginAsync(server, SeededDashboard.AdminToken, (header, value));
        Assert.Equal(HttpStatusCode.Forbidden, answer.StatusCode);
        Assert.False(answer.Headers.Contains("Set-Cookie"));
    }

    [Fact]
    public async Task A_sign_out_from_another_site_keeps_the_session_and_one_from_the_page_ends_it()
    {
        await using var server = await SeededDashboard.StartAsync();
        using var login = await LoginAsync(server, SeededDashboard.AdminToken);
        // Keeps the name=value pair and drops the attributes, which do not belong in a Cookie
        // header.
        var cookie = login.Headers.GetValues("Set-Cookie").Single().Split(';')[0];

        // This request carries the valid cookie and differs from the accepted sign-out below only
        // in its Origin.
        using (var forged = await PostWithCookieAsync(server, "/dashboard/logout", cookie, ("Origin", "http://evil.example")))
            Assert.Equal(HttpStatusCode.Forbidden, forged.StatusCode);
        using (var still = await GetWithCookieAsync(server, "/dashboard/refusals", cookie))
            Assert.Equal(HttpStatusCode.OK, still.StatusCode);

        using (var logout = await PostWithCookieAsync(server, "/dashboard/logout", cookie, ("Origin", server.Instance.BaseAddress.GetLeftPart(UriPartial.Authority))))
            Assert.Equal(HttpStatusCode.SeeOther, logout.StatusCode);
        // The old cookie, sent again by hand, no longer opens anything: the server forgot the session.
        using var after = await GetWithCookieAsync(server, "/dashboard/refusals", cookie);
        Assert.Equal(HttpStatusCode.SeeOther, after.StatusCode);
    }

    [Fact]
    public async Task A_made_up_session_cookie_opens_nothing()
    {
        await using var server = await SeededDashboard.StartAsync();
        // The cookie's name is right and its value is the admin token itself, so this shows that
        // the token does not double as a session id.
        using var answer = await GetWithCookieAsync(server, "/dashboard", DashboardCookie.Name + "=" + SeededDashboard.AdminToken);
        Assert.Equal(HttpStatusCode.SeeOther, answer.StatusCode);
    }

    [Fact]
    public async Task An_unknown_game_is_a_plain_not_found_page()
    {
        await using var server = await SeededDashboard.StartAsync();
        // Signing in comes first, because a signed-out request is redirected whatever its path and
        // would never show the 404.
        using var login = await LoginAsync(server, SeededDashboard.AdminToken);
        var cookie = login.Headers.GetValues("Set-Cookie").Single().Split(';')[0];
        using var answer = await GetWithCookieAsync(server, "/dashboard/games/5/levels", cookie);
        Assert.Equal(HttpStatusCode.NotFound, answer.StatusCode);
    }

    /// <summary>
    /// Sends no Origin or Sec-Fetch-Site header unless the caller adds one; the tests that pass
    /// none expect such a sign-in to be accepted. The caller disposes the answer.
    /// </summary>
    private static async Task<HttpResponseMessage> LoginAsync(SeededDashboard server, string token, params (string Name, string Value)[] headers)
    {
        var request = new HttpRequestMessage(HttpMethod.Post, "/dashboard/login")
        {
            Content = new FormUrlEncodedContent([new KeyValuePair<string, string>("token", token)]),
        };
        // Added without validation, so the value goes out exactly as the test wrote it.
        foreach (var (name, value) in headers) request.Headers.TryAddWithoutValidation(name, value);
        return await server.Http.SendAsync(request);
    }

    /// <summary>
    /// The cookie is set by hand, so a test can send one that is invented or already signed out.
    /// </summary>
    private static Task<HttpResponseMessage> GetWithCookieAsync(SeededDashboard server, string path, string cookie)
    {
        var request = new HttpRequestMessage(HttpMethod.Get, path);
        request.Headers.Add("Cookie", cookie);
        return server.Http.SendAsync(request);
    }

    private static Task<HttpResponseMessage> PostWithCookieAsync(SeededDashboard server, string path, string cookie, (string Name, string Value) header)
    {
        var request = new HttpRequestMessage(HttpMethod.Post, path) { Content = new FormUrlEncodedContent([]) };
        request.Headers.Add("Cookie", cookie);
        request.Headers.TryAddWithoutValidation(header.Name, header.Value);
        return server.Http.SendAsync(request);
    }
}
