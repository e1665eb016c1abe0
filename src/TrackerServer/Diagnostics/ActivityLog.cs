using System.Net;
using Microsoft.Extensions.Logging;

namespace TrackerServer.Diagnostics;

/// <summary>
/// The lines the request path writes about single requests: new players, and refusals worth a warning. Both are
/// held to a budget per minute, since clients decide how many there are.
/// </summary>
internal sealed class ActivityLog
{
    private const int LinesPerMinute = 10;

    private readonly ILogger<ActivityLog> _log;
    private readonly RequestCounters _counters;
    private readonly LogBudget _newPlayers;
    private readonly LogBudget _refusals;

    public ActivityLog(ILogger<ActivityLog> log, RequestCounters counters, TimeProvider realTime)
    {
        _log = log;
        _counters = counters;
        _newPlayers = new LogBudget(realTime, LinesPerMinute, TimeSpan.FromMinutes(1));
        _refusals = new LogBudget(realTime, LinesPerMinute, TimeSpan.FromMinutes(1));
    }

    /// <summary>A player was stored for the first time. The line names the game and the player, nothing else of the request.</summary>
    public void PlayerRegistered(int gameId, long playerId)
    {
        _counters.CountNewPlayer();
        if (!_log.IsEnabled(LogLevel.Information) || !_newPlayers.TryTake(out var skipped)) return;
        _log.LogInformation("New player {PlayerId} registered for game {GameId}{Skipped}", playerId, gameId, Skipped(skipped, "new players"));
    }

    /// <summary>A refused request worth a warning; <paramref name="reason"/> is the server's own text, never client input.</summary>
    public void Refused(string endpoint, IPAddress? client, string reason, int? gameId = null)
    {
        if (!_log.IsEnabled(LogLevel.Warning) || !_refusals.TryTake(out var skipped)) return;
        _log.LogWarning("Refused {Endpoint} from {Client}{Game}: {Reason}{Skipped}", endpoint, client?.ToString() ?? "an unknown address",
            gameId is { } id ? $" for game {id}" : "", reason, Skipped(skipped, "refusal warnings"));
    }

    private static string Skipped(long count, string what) => count > 0 ? $" ({count} more {what} left out of the log before this one)" : "";
}
