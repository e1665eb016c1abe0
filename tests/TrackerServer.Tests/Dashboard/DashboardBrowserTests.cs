/*
 * Drives the dashboard's pages in Chromium and compares the rendered text, sizes and positions
 * with the seeded data. The server and browser come from the shared fixture, while each test opens
 * a page with its own cookies and so starts signed out. SignedInPageAsync goes through the real
 * form and returns a page ready for the views; the tests then load a view by address and query it
 * with CSS selectors or scripts. Expected numbers are fixed by what SeededDashboard stores, so a
 * change to the seed has to be followed here.
 */
using System.Globalization;
using TrackerServer.Tests.Dashboard.Browser;

namespace TrackerServer.Tests.Dashboard;

/// <summary>
/// The dashboard as a person sees it in a real headless Chromium: signing in through the form, each view's
/// numbers and bars, stored script texts shown as text, and nothing without the token.
/// </summary>
public sealed class DashboardBrowserTests(DashboardBrowserFixture fixture) : IClassFixture<DashboardBrowserFixture>
{
    private SeededDashboard Server => fixture.Server;

    /// <summary>
    /// The last entry puts the right token in the query, which must not open the view either.
    /// </summary>
    public static TheoryData<string> Views => new()
    {
        "/dashboard", "/dashboard/games/42", "/dashboard/games/42/levels", "/dashboard/games/42/tuning", "/dashboard/refusals",
        "/dashboard/games/42/levels?token=" + SeededDashboard.AdminToken,
    };

    [Theory]
    [MemberData(nameof(Views))]
    public async Task Without_signing_in_every_view_shows_only_the_form(string view)
    {
        using var page = await fixture.Browser.NewPageAsync();
        await page.GoToAsync(Server.Address(view));
        Assert.Equal("/dashboard/login", await page.PathAsync());
        Assert.Equal(1, (await page.EvaluateAsync("document.querySelectorAll('input[name=token][type=password]').length"))!.GetValue<int>());
        var text = await page.TextAsync("document.body.innerText");
        // These words serve as signs of view content; the comparison is case-sensitive.
        Assert.DoesNotContain("Level", text, StringComparison.Ordinal);
        Assert.DoesNotContain("Pixel", text, StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_wrong_token_shows_the_form_again_with_a_message_and_the_right_one_signs_in()
    {
        using var page = await fixture.Browser.NewPageAsync();
        await page.GoToAsync(Server.Address("/dashboard"));
        await page.TypeAsync("input[name=token]", "not-the-admin-token-at-all");
        await page.ClickAndWaitAsync("button[type=submit]");
        Assert.Equal("/dashboard/login", await page.PathAsync());
        Assert.Equal("That is not the admin token.", await page.TextAsync("document.querySelector('[role=alert]').textContent"));

        // Signs in on the page the failed attempt left behind, without loading it again, which
        // shows that the repeated form works.
        await SignInAsync(page);
        Assert.Equal("/dashboard", await page.PathAsync());
        Assert.Contains(SeededDashboard.GameName, await page.TextsAsync("table.games td"));
        // The session cookie is HTTP-only: the page's own script cannot read it.
        Assert.Equal("", await page.TextAsync("document.cookie"));
        Assert.DoesNotContain(SeededDashboard.AdminToken, await page.TextAsync("location.href"), StringComparison.Ordinal);
    }

    [Fact]
    public async Task The_activity_view_shows_players_and_sessions_per_day_of_its_game_only()
    {
        using var page = await SignedInPageAsync();
        await page.GoToAsync(Server.Address("/dashboard/games/42"));

        // Newest day first: 1 player today, 3 yesterday, 2 the day before and none three days ago.
        Assert.Equal(["1", "3", "2", "0"], await CellsOfDaysAsync(page, "table.players", column: 2));
        // CellsOfDaysAsync reads four days; Take(3) leaves the oldest out of the comparison.
        Assert.Equal(["2", "3", "0"], (await CellsOfDaysAsync(page, "table.sessions", column: 2)).Take(3));
        // The day with 0 sessions shows a dash instead of a duration.
        Assert.Equal(["40 s", "20 s", "–"], (await CellsOfDaysAsync(page, "table.sessions", column: 3)).Take(3));

        // The chart has a column per day of the last 30, oldest first; the last three carry the counts above.
        var columns = await page.TextsAsync("svg.players g.column");
        Assert.Equal(30, columns.Count);
        // The chart runs the other way from the table: the last three columns are two days ago,
        // yesterday and today, with 2, 3 and 1 players. So heights[1] must be the tallest and
        // heights[2] the lowest, yet still visible.
        var values = await page.EvaluateAsync("[...document.querySelectorAll('svg.players g.column')].slice(-3).map(g => g.querySelector('rect').getBoundingClientRect().height)");
        var heights = values!.AsArray().Select(v => v!.GetValue<double>()).ToArray();
        Assert.True(heights[1] > heights[0] && heights[0] > heights[2] && heights[2] > 0,
            $"column heights of the last three days should follow 2, 3, 1 players: {string.Join(", ", heights)}");
    }

    [Fact]
    public async Task The_levels_view_draws_the_funnel_bars_in_level_order_with_won_and_lost_parts()
    {
        using var page = await SignedInPageAsync();
        await page.GoToAsync(Server.Address("/dashboard/games/42/levels"));

        // The order is numeric. Sorted as text, "Level 1,000" would come before "Level 2".
        Assert.Equal(["Level 1", "Level 2", "Level 999", "Level 1,000"], await page.TextsAsync("svg.funnel g.level > text:first-of-type"));
        // Takes positions as drawn, since the order of elements in an SVG does not decide where
        // they appear.
        var tops = (await page.EvaluateAsync("[...document.querySelectorAll('svg.funnel g.level')].map(g => g.getBoundingClientRect().top)"))!
            .AsArray().Select(v => v!.GetValue<double>()).ToArray();
        // Pairs each bar with the next, so four bars give three comparisons, and bars at equal
        // height fail too.
        Assert.True(tops.Zip(tops.Skip(1)).All(p => p.First < p.Second), $"the bars should run top to bottom: {string.Join(", ", tops)}");

        // Level 1: 3 won and 1 lost; level 2: 1 won and 2 lost. The won part of level 1 is three times that of level 2.
        var won1 = await WidthAsync(page, 1, "won");
        var won2 = await WidthAsync(page, 2, "won");
        var lost2 = await WidthAsync(page, 2, "lost");
        Assert.InRange(won1 / won2, 2.9, 3.1);
        Assert.InRange(lost2 / won2, 1.9, 2.1);

        // Level 1 has 3 won and 1 lost of 4, hence 75.0 %; level 2 has 1 won of 3, hence 33.3 %.
        Assert.Equal(["1", "4", "3", "1", "75.0 %", "3", "1"], await page.TextsAsync("table.funnel tr[data-level='1'] td"));
        Assert.Equal(["2", "3", "1", "2", "33.3 %", "1", "1"], await page.TextsAsync("table.funnel tr[data-level='2'] td"));
    }

    [Fact]
    public async Task Stored_script_texts_are_shown_as_text_and_never_run()
    {
        using var page = await SignedInPageAsync();
        await page.GoToAsync(Server.Address("/dashboard/games/42/tuning"));
        // Finding the complete stored text in a cell means the page escaped it; text taken as
        // markup would have turned into elements.
        Assert.Contains(SeededDashboard.ScriptDeviceModel, await page.TextsAsync("table.devices td"));
        // The second row is the first below the header; 1 of 3 gives the 33.3 %.
        Assert.Equal(["3", "1", "33.3 %", "20.0", "44.0"], await page.TextsAsync("table.quality tr:nth-child(2) td"));
        Assert.DoesNotContain("Other phone", await page.TextsAsync("table.devices td"));

        await page.GoToAsync(Server.Address("/dashboard/games/42/levels"));
        Assert.Contains(SeededDashboard.HandlerStepName, await page.TextsAsync("table.other-steps td"));
        // Looks only inside main, where the stored texts are shown, so elements elsewhere in the
        // page do not count.
        Assert.Equal(0, (await page.EvaluateAsync("document.querySelectorAll('main script, main img').length"))!.GetValue<int>());

        // A global that no script has set comes back as null.
        Assert.Null(await page.EvaluateAsync("window.storedScriptRan"));
        Assert.Empty(page.Dialogs);
    }

    [Fact]
    public async Task The_refusals_view_lists_the_refused_request_with_its_reason()
    {
        using var page = await SignedInPageAsync();
        await page.GoToAsync(Server.Address("/dashboard/refusals"));
        // The second row is the first below the header, and the cells are indexed from zero, so
        // cells[3] is the fourth column.
        var cells = await page.TextsAsync("table.refusals tr:nth-child(2) td");
        Assert.Equal("initialize", cells[1]);
        Assert.Equal("42", cells[2]);
        Assert.Equal("403", cells[3]);
        Assert.Equal("unknown game or wrong secret key", cells[5]);
    }

    [Fact]
    public async Task Signing_out_leads_back_to_the_form_and_the_views_stay_closed()
    {
        using var page = await SignedInPageAsync();
        await page.ClickAndWaitAsync("header form button[type=submit]");
        Assert.Equal("/dashboard/login", await page.PathAsync());
        // Asks for a view directly by its address, because landing on the form alone would not
        // prove that the session has ended.
        await page.GoToAsync(Server.Address("/dashboard/games/42"));
        Assert.Equal("/dashboard/login", await page.PathAsync());
    }

    /// <summary>
    /// The caller owns the page and disposes it. The path is checked here so that a failed sign-in
    /// shows up as such, not as missing cells in a view.
    /// </summary>
    private async Task<BrowserPage> SignedInPageAsync()
    {
        var page = await fixture.Browser.NewPageAsync();
        await page.GoToAsync(Server.Address("/dashboard/login"));
        await SignInAsync(page);
        Assert.Equal("/dashboard", await page.PathAsync());
        return page;
    }

    /// <summary>
    /// Expects the sign-in form to be on the page already, and waits until the page that follows
    /// the submit has loaded.
    /// </summary>
    private static async Task SignInAsync(BrowserPage page)
    {
        await page.TypeAsync("input[name=token]", SeededDashboard.AdminToken);
        await page.ClickAndWaitAsync("button[type=submit]");
    }

    // The cells of one column for today, yesterday, two and three days ago (the tables list the newest day first).
    private static async Task<IReadOnlyList<string>> CellsOfDaysAsync(BrowserPage page, string table, int column)
    {
        // The index is the number of days back: cells[0] is today and cells[3] three days ago.
        var cells = new List<string>();
        for (var back = 0; back < 4; back++)
        {
            // Formatted with the invariant culture, so that it matches the data-day attribute
            // whatever the machine's regional settings are.
            var day = SeededDashboard.Today.AddDays(-back).ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
            cells.Add(await page.TextAsync($"document.querySelector(\"{table} tr[data-day='{day}'] td:nth-child({column})\").textContent"));
        }
        return cells;
    }

    /// <summary>
    /// Gives the width as laid out on screen, which depends on the size of the chart, so callers
    /// compare ratios and not absolute values.
    /// </summary>
    private static async Task<double> WidthAsync(BrowserPage page, int level, string part) =>
        (await page.EvaluateAsync($"document.querySelector(\"svg.funnel g.level[data-level='{level}'] rect.{part}\").getBoundingClientRect().width"))!
        .GetValue<double>();
}
