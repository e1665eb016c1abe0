/*
 * Checks the server's activity log at three levels: a running test server whose captured lines are
 * parsed, the text of a single interval line, and the budget that limits repeated lines. Count
 * turns the activity lines back into totals per name by running two patterns over them and summing
 * through Add. The budget test moves a hand-driven clock, so it never waits for real time.
 */
using System.Text.RegularExpressions;
using Microsoft.Extensions.Logging;
using TrackerServer.Diagnostics;

namespace TrackerServer.Tests;

/// <summary>What the log shows of a server at work: a line per interval with the counts, and each new player.</summary>
public sealed partial class ActivityLogTests
{
    [Fact]
    public async Task The_activity_line_counts_requests_per_endpoint_the_refused_and_the_new_players()
    {
        var log = new LogCapture();
        await using var server = await TestServer.StartAsync(log: log, activityLogInterval: TimeSpan.FromMilliseconds(200));

        await server.InitializeAsync("device-a");
        // A repeated device counts as a request but not as a new player, which gives three
        // initialize requests and two players.
        await server.InitializeAsync("device-a");
        await server.InitializeAsync("device-b");
        using (await server.Http.GetAsync("tracker/ping")) { }
        // The wrong key gets this request refused, yet it still counts under its endpoint, so it
        // adds to both payment and refused.
        await server.PostAsync("payment", TestServer.FormFor(TestServer.GameId, "wrong-key", ("playerId", "1")));

        // The requests may fall into two intervals: the lines are summed.
        var expected = new Dictionary<string, long> { ["initialize"] = 3, ["ping"] = 1, ["payment"] = 1, ["refused"] = 1, ["new players"] = 2 };
        Dictionary<string, long> counted;
        using var guard = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        // Lines appear on the server's timer, so the test polls. Using at least rather than equal
        // ends the loop on an overcount too, and the exact comparison afterwards reports it. After
        // 30 seconds the loop simply stops, and that same comparison shows which counts are short.
        do
        {
            await Task.Delay(50);
            counted = Count(log);
        }
        while (!expected.All(e => counted.GetValueOrDefault(e.Key) >= e.Value) && !guard.IsCancellationRequested);

        Assert.Equal(expected, counted);
        Assert.All(ActivityLines(log), line => Assert.Equal(LogLevel.Information, line.Level));
        Assert.DoesNotContain(log.Lines, line => line.Contains("updateSession", StringComparison.Ordinal)); // no requests, no mention
    }

    [Fact]
    public async Task A_new_player_is_logged_once_by_game_and_player_id_only()
    {
        var log = new LogCapture();
        await using var server = await TestServer.StartAsync(log: log);

        var first = await server.InitializeAsync("private-device-1");
        // Initializing a known device again returns the same player id and must not add a line,
        // hence three lines from four calls.
        Assert.Equal(first, await server.InitializeAsync("private-device-1"));
        var second = await server.InitializeAsync("private-device-2");
        await server.InitializeAsync("other-game-device", TestServer.OtherGameId, TestServer.OtherSecretKey);

        var lines = log.Entries.Where(e => e.Text.StartsWith("New player", StringComparison.Ordinal)).ToList();
        Assert.Equal(3, lines.Count);
        Assert.Contains(lines, l => l.Text == $"New player {first} registered for game {TestServer.GameId}");
        Assert.Contains(lines, l => l.Text == $"New player {second} registered for game {TestServer.GameId}");
        // This player's id is not kept, so only the end of the line is compared.
        Assert.Contains(lines, l => l.Text.EndsWith($"registered for game {TestServer.OtherGameId}", StringComparison.Ordinal));
        Assert.All(lines, l => Assert.Equal(LogLevel.Information, l.Level));
        // Neither the secret keys nor the device ids may reach any captured line, not just the new
        // player ones.
        Assert.DoesNotContain(log.Lines, l => l.Contains(TestServer.SecretKey, StringComparison.Ordinal)
                                              || l.Contains(TestServer.OtherSecretKey, StringComparison.Ordinal)
                                              || l.Contains("private-device", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(0, 0, 0, "no requests")]
    [InlineData(2, 1, 1, "2 requests (initialize 2), 1 refused, 1 new player")]
    // A refusal or a new player counted an interval after its request is not lost.
    [InlineData(0, 1, 0, "0 requests, 1 refused, 0 new players")]
    [InlineData(0, 0, 2, "0 requests, 0 refused, 2 new players")]
    public void An_interval_line_shows_every_count_that_moved(long served, long refused, long newPlayers, string expected)
    {
        string[] endpoints = ["initialize", "ping"];
        // The totals run on from the start and the line shows differences. With 2 served,
        // initialize goes from 5 to 7 and prints 2, while ping stays at 1 and is left out.
        // Starting above zero catches a line that prints totals instead.
        var before = new RequestCounters.Totals([5, 1], 3, 4);
        var after = new RequestCounters.Totals([5 + served, 1], 3 + refused, 4 + newPlayers);

        Assert.Equal(expected, ActivityReporter.Describe(endpoints, before, after));
    }

    [Fact]
    public void A_log_budget_lets_a_few_lines_through_per_window_and_reports_the_rest()
    {
        var clock = new ManualClock();
        var budget = new LogBudget(clock, linesPerWindow: 2, TimeSpan.FromMinutes(1));

        // The first two calls use up the window, and the two after them are refused. A refused
        // call reports 0 skipped; the number is held back for the next line let through.
        Assert.Equal([(true, 0L), (true, 0L), (false, 0L), (false, 0L)], Take(budget, 4));
        clock.Advance(TimeSpan.FromSeconds(59));
        // At 59 seconds the window is still open, so this is the third skipped line.
        Assert.Equal([(false, 0L)], Take(budget, 1));
        clock.Advance(TimeSpan.FromSeconds(1));
        // At exactly 60 seconds a new window starts. Its first line reports the 3 skipped ones and
        // clears the count, so the second reports 0, and the third is over the limit again.
        Assert.Equal([(true, 3L), (true, 0L), (false, 0L)], Take(budget, 3));
    }

    /// <summary>
    /// The collection expression runs the calls at once and in order, and each tuple calls TryTake
    /// before it reads the skipped count.
    /// </summary>
    private static List<(bool, long)> Take(LogBudget budget, int times) =>
        [.. Enumerable.Range(0, times).Select(_ => (budget.TryTake(out var skipped), skipped))];

    private static IEnumerable<LoggedLine> ActivityLines(LogCapture log) =>
        log.Entries.Where(e => e.Text.StartsWith("In the last ", StringComparison.Ordinal));

    /// <summary>
    /// Sums the same name over several lines, because requests can be split between intervals.
    /// Names whose sum is 0, as from "0 refused", are dropped, so the result can be compared with a
    /// dictionary of the expected counts alone.
    /// </summary>
    private static Dictionary<string, long> Count(LogCapture log)
    {
        var counted = new Dictionary<string, long>();
        foreach (var line in ActivityLines(log))
        {
            foreach (Match m in EndpointCount().Matches(line.Text)) Add(counted, m.Groups[1].Value, m.Groups[2].Value);
            foreach (Match m in TailCount().Matches(line.Text)) Add(counted, m.Groups[2].Value == "refused" ? "refused" : "new players", m.Groups[1].Value);
        }
        return counted.Where(c => c.Value > 0).ToDictionary();
    }

    private static void Add(Dictionary<string, long> counted, string key, string number) =>
        counted[key] = counted.GetValueOrDefault(key) + long.Parse(number, System.Globalization.CultureInfo.InvariantCulture);

    // "(initialize 3, ping 1)" and then "1 refused, 2 new players".
    [GeneratedRegex(@"(\w+) (\d+)(?=[,)])")]
    private static partial Regex EndpointCount();

    /// <summary>
    /// "new player" also matches the start of "new players", so singular and plural end up under
    /// one key in Count.
    /// </summary>
    [GeneratedRegex(@"(\d+) (refused|new player)")]
    private static partial Regex TailCount();

    /// <summary>
    /// Time starts at 0 and moves only through Advance. The frequency equals the ticks of a
    /// TimeSpan per second, so ticks can be added without conversion and elapsed times come out
    /// exact.
    /// </summary>
    private sealed class ManualClock : TimeProvider
    {
        private long _ticks;

        public override long TimestampFrequency => TimeSpan.TicksPerSecond;

        public override long GetTimestamp() => _ticks;

        public void Advance(TimeSpan by) => _ticks += by.Ticks;
    }
}
