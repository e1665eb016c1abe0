using System.Globalization;
using System.Text;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using TrackerServer.Configuration;

namespace TrackerServer.Diagnostics;

/// <summary>
/// Writes one information line per interval (<c>Tracker:ActivityLogIntervalSeconds</c>, default a minute) with the
/// requests received per endpoint, the refused ones and the new players, so that the log shows the server at work.
/// Runs on real time.
/// </summary>
internal sealed class ActivityReporter(RequestCounters counters, TrackerOptions options, ILogger<ActivityReporter> log) : BackgroundService
{
    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        var interval = TimeSpan.FromSeconds(options.ActivityLogIntervalSeconds);
        using var timer = new PeriodicTimer(interval);
        var last = counters.Snapshot();
        try
        {
            while (await timer.WaitForNextTickAsync(stoppingToken))
            {
                var now = counters.Snapshot();
                log.LogInformation("In the last {Seconds} s: {Summary}", interval.TotalSeconds.ToString("0.###", CultureInfo.InvariantCulture),
                    Describe(counters.Endpoints, last, now));
                last = now;
            }
        }
        catch (OperationCanceledException) when (stoppingToken.IsCancellationRequested)
        {
        }
    }

    /// <summary>"5 requests (initialize 3, ping 2), 1 refused, 2 new players", or "no requests".</summary>
    internal static string Describe(IReadOnlyList<string> endpoints, RequestCounters.Totals before, RequestCounters.Totals after)
    {
        var perEndpoint = new StringBuilder();
        long total = 0;
        for (var i = 0; i < endpoints.Count; i++)
        {
            var count = after.Served[i] - before.Served[i];
            if (count == 0) continue;
            total += count;
            if (perEndpoint.Length > 0) perEndpoint.Append(", ");
            perEndpoint.Append(CultureInfo.InvariantCulture, $"{endpoints[i]} {count}");
        }
        var refused = after.Refused - before.Refused;
        var newPlayers = after.NewPlayers - before.NewPlayers;
        if (total == 0 && refused == 0 && newPlayers == 0) return "no requests";
        // A refusal or a new player can be counted an interval after its request; it still shows.
        var served = total == 0 ? "0 requests" : string.Create(CultureInfo.InvariantCulture, $"{total} {Plural(total, "request")} ({perEndpoint})");
        return string.Create(CultureInfo.InvariantCulture, $"{served}, {refused} refused, {newPlayers} new {Plural(newPlayers, "player")}");
    }

    private static string Plural(long count, string word) => count == 1 ? word : word + "s";
}
