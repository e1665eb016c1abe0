using System.Globalization;

namespace TrackerDashboardBench;

/// <summary>
/// Command line of the dashboard bench: sizes of the seeded database, the number of measured rounds, and the
/// PostgreSQL database to store in instead of SQLite files (a connection string; the bench works in a schema of its own there).
/// </summary>
internal sealed record BenchOptions(int Players, int ProgressRows, int Sessions, int PerformanceReports, int DataFiles, int Games, int Rounds,
    string? PostgreSql = null)
{
    public static BenchOptions Parse(string[] args)
    {
        var options = new BenchOptions(100_000, 1_000_000, 1_000_000, 100_000, 4, 2, 7);
        for (var i = 0; i + 1 < args.Length; i += 2)
        {
            if (args[i] == "--postgresql")
            {
                options = options with { PostgreSql = args[i + 1] };
                continue;
            }
            var value = int.Parse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture);
            options = args[i] switch
            {
                "--players" => options with { Players = value },
                "--progress-rows" => options with { ProgressRows = value },
                "--sessions" => options with { Sessions = value },
                "--performance" => options with { PerformanceReports = value },
                "--data-files" => options with { DataFiles = value },
                "--games" => options with { Games = value },
                "--rounds" => options with { Rounds = value },
                _ => throw new ArgumentException($"unknown option {args[i]}"),
            };
        }
        if (options.ProgressRows % options.Players != 0 || options.ProgressRows / options.Players % 2 != 0)
            throw new ArgumentException("--progress-rows must be an even multiple of --players (rows per player, half won, half lost)");
        if (options.Games is not (1 or 2)) throw new ArgumentException("--games must be 1 or 2");
        return options;
    }
}
