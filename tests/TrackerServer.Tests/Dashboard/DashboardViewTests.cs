/*
 * Pins down the small pieces that turn query rows into page text, with no server or database
 * involved. Rows flow from step names parsed into level numbers, through a funnel that merges and
 * splits them, to formatted numbers and encoded HTML. Each test calls one piece directly on
 * literal input, so the cases share no state and can run in any order. The expected texts are
 * exact: a change of rounding, separators or encoding shows up here first.
 */
using TrackerServer.Dashboard.Pages;
using TrackerServer.Dashboard.Queries;
using TrackerServer.Dashboard.Views;

namespace TrackerServer.Tests.Dashboard;

/// <summary>The pieces the views are built from: the funnel out of step names, medians of histograms, encoding and number texts.</summary>
public sealed class DashboardViewTests
{
    /// <summary>
    /// Zero padding does not matter: "L007" and "L0007" both give 7, and the funnel relies on that
    /// to merge differently padded names into one level.
    /// </summary>
    [Theory]
    [InlineData("L001", 1)]
    [InlineData("L007", 7)]
    [InlineData("L123", 123)]
    [InlineData("L1234", 1234)]
    [InlineData("L0007", 7)]
    [InlineData("L01", null)] // fewer than three digits
    [InlineData("L000", null)] // no level 0
    [InlineData("L12a", null)]
    [InlineData("L-01", null)]
    [InlineData("l001", null)]
    [InlineData("GameStart", null)]
    [InlineData("L", null)]
    [InlineData("L9999999999", null)] // beyond a 32-bit level
    [InlineData("L００１", null)] // digits of another script
    public void Level_numbers_come_only_from_the_games_step_names(string stepName, int? level)
    {
        var parsed = LevelStepName.TryParse(stepName, out var value);
        Assert.Equal(level is not null, parsed);
        if (level is not null) Assert.Equal(level, value);
    }

    [Fact]
    public void The_funnel_orders_levels_by_number_and_splits_won_lost_and_other_statuses()
    {
        // Read as text, "L1000" would come before "L999", so the input order and the names both
        // differ from the expected numeric order.
        var funnel = LevelFunnel.From(
        [
            new StepOutcome("L1000", 1, 1, 1),
            new StepOutcome("L999", 1, 2, 2),
            new StepOutcome("L002", 0, 3, 7),
            new StepOutcome("L002", 1, 2, 2),
            new StepOutcome("L002", 5, 1, 1),
            new StepOutcome("L0002", 1, 1, 1),
            new StepOutcome("GameStart", 1, 9, 9),
            new StepOutcome("<b>", 1, 1, 1),
        ]);

        Assert.Equal([2, 999, 1000], funnel.Levels.Select(l => l.Level));
        // Started sums the attempts of all statuses: 7 lost + 2 won + 1 with status 5 + 1 won
        // under "L0002" = 11. Status 5 adds to Started alone, so Won and Lost together make only
        // 10.
        Assert.Equal(new LevelFunnelRow(2, Started: 11, Won: 3, Lost: 7, PlayersWon: 3, PlayersLost: 3), funnel.Levels[0]);
        Assert.Equal(["GameStart", "<b>"], funnel.OtherSteps.Select(s => s.StepName));
    }

    [Theory]
    [InlineData(new long[] { }, new long[] { }, double.NaN)]
    [InlineData(new long[] { 20 }, new long[] { 1 }, 20)]
    [InlineData(new long[] { 90, 10, 20 }, new long[] { 1, 1, 1 }, 20)] // unsorted input
    [InlineData(new long[] { 30, 50 }, new long[] { 1, 1 }, 40)] // even: mean of the middle two
    [InlineData(new long[] { 10, 100 }, new long[] { 3, 1 }, 10)]
    [InlineData(new long[] { 10, 100 }, new long[] { 2, 2 }, 55)]
    [InlineData(new long[] { 10, 20, 30 }, new long[] { 1, 0, 1 }, 20)] // a zero count is no value
    public void The_median_of_a_histogram_is_that_of_its_values(long[] values, long[] counts, double median)
    {
        // The counts weigh the values: 10 three times and 100 once is 10, 10, 10, 100, whose
        // middle two are both 10. An empty histogram gives NaN, which HumanFormat.Duration shows
        // as a dash.
        var actual = MedianOfCounts.Of(values.Zip(counts));
        if (double.IsNaN(median)) Assert.True(double.IsNaN(actual));
        else Assert.Equal(median, actual);
    }

    [Fact]
    public void Html_text_and_attribute_values_are_encoded()
    {
        var html = new HtmlBuilder()
            .Element("td", "<script>alert('x')</script> & more", ("title", "\" onmouseover=\"alert(1)"))
            .ToString();
        Assert.Equal("<td title=\"&quot; onmouseover=&quot;alert(1)\">&lt;script&gt;alert(&#x27;x&#x27;)&lt;/script&gt; &amp; more</td>", html);
    }

    [Theory]
    [InlineData("td onclick")]
    [InlineData("script>")]
    [InlineData("onload")]
    [InlineData("")]
    public void Html_names_that_are_not_plain_names_are_refused(string name)
    {
        // The same name is tried as an attribute and as an element. "onload" consists of letters
        // only and is still refused, so the check looks at more than the characters.
        Assert.Throws<ArgumentException>(() => new HtmlBuilder().Open("td", (name, "x")));
        Assert.Throws<ArgumentException>(() => new HtmlBuilder().Open(name));
    }

    [Fact]
    public void A_style_sheet_cannot_end_its_element()
    {
        // Browsers do not decode entities inside a style element, so encoding could not neutralise
        // a closing tag there; the text has to be refused instead.
        Assert.Throws<ArgumentException>(() => new HtmlBuilder().StyleSheet("a{}</style><script>x()</script>"));
    }

    /// <summary>
    /// Halves round up (44.5 gives 45, where rounding to even would give 44), and from one hour on
    /// the seconds are dropped.
    /// </summary>
    [Theory]
    [InlineData(0, "0 s")]
    [InlineData(44.5, "45 s")]
    [InlineData(59.4, "59 s")]
    [InlineData(60, "1 min 00 s")]
    [InlineData(185, "3 min 05 s")]
    [InlineData(3600, "1 h 00 min")]
    [InlineData(7620, "2 h 07 min")]
    [InlineData(double.NaN, "–")]
    public void Durations_read_as_minutes_and_seconds(double seconds, string text) => Assert.Equal(text, HumanFormat.Duration(seconds));

    [Theory]
    [InlineData(0, "0")]
    [InlineData(999, "999")]
    [InlineData(1000, "1,000")]
    [InlineData(1234567, "1,234,567")]
    public void Counts_group_their_thousands(long value, string text) => Assert.Equal(text, HumanFormat.Count(value));

    [Fact]
    public void Days_are_utc_days_since_1970()
    {
        Assert.Equal("Tue 10 Mar", HumanFormat.Day(20522));
        Assert.Equal("2026-03-10", HumanFormat.IsoDay(20522));
        var range = DayRange.EndingToday(new DateTimeOffset(2026, 3, 10, 23, 59, 59, TimeSpan.Zero), days: 3);
        // The range is half-open: three days ending on day 20522 are 20520, 20521 and 20522, so
        // ToDay is 20523. One second before midnight UTC still belongs to that day.
        Assert.Equal((20520L, 20523L), (range.FromDay, range.ToDay));
    }
}
