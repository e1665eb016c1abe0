using System.Globalization;

namespace TrackerLoad;

/// <summary>
/// Command-line flags: --duration S (per phase, 1..120, default 20), --clients N (1..256, default 64), --warmup S (0..30,
/// default 2), --data-files N (data files of the server's database, 1..8, default the server's), --only ping|tracker (runs
/// one workload alone, for profiling; no ratio then), --postgresql CONNECTION (the servers store in a new schema of that
/// PostgreSQL database, dropped afterwards), --servers N (1..4, default 1: servers on the one PostgreSQL database, each
/// request to the next one), --writers N (1..64: PostgreSQL writers of each server, default the server's).
/// </summary>
internal sealed record LoadOptions(int DurationSeconds, int Clients, int WarmupSeconds, int? DataFiles, string? Only, string? PostgreSql = null,
    int Servers = 1, int? Writers = null)
{
    public static LoadOptions Parse(string[] args)
    {
        var duration = 20;
        var clients = 64;
        var warmup = 2;
        int? dataFiles = null;
        string? only = null;
        string? postgreSql = null;
        var servers = 1;
        int? writers = null;
        for (var i = 0; i < args.Length; i++)
        {
            var value = i + 1 < args.Length ? args[i + 1] : null;
            switch (args[i])
            {
                case "--duration": duration = Number(value, 1, 120, "--duration"); i++; break;
                case "--clients": clients = Number(value, 1, 256, "--clients"); i++; break;
                case "--warmup": warmup = Number(value, 0, 30, "--warmup"); i++; break;
                case "--data-files": dataFiles = Number(value, 1, 8, "--data-files"); i++; break;
                case "--only" when value is "ping" or "tracker": only = value; i++; break;
                case "--only": throw new ArgumentException("--only needs ping or tracker");
                case "--postgresql" when !string.IsNullOrWhiteSpace(value): postgreSql = value; i++; break;
                case "--postgresql": throw new ArgumentException("--postgresql needs an Npgsql connection string");
                case "--servers": servers = Number(value, 1, 4, "--servers"); i++; break;
                case "--writers": writers = Number(value, 1, 64, "--writers"); i++; break;
                case "--help" or "-h":
                    Console.WriteLine("TrackerLoad [--duration seconds] [--clients count] [--warmup seconds] [--data-files count] [--only ping|tracker] [--postgresql connection] [--servers count] [--writers count]");
                    Environment.Exit(0);
                    break;
                default: throw new ArgumentException($"unknown flag {args[i]}");
            }
        }
        if (servers > 1 && postgreSql is null) throw new ArgumentException("--servers above 1 needs --postgresql (SQLite files serve one process)");
        return new LoadOptions(duration, clients, warmup, dataFiles, only, postgreSql, servers, writers);
    }

    private static int Number(string? text, int min, int max, string flag)
    {
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < min || n > max)
            throw new ArgumentException($"{flag} needs a whole number from {min} to {max}");
        return n;
    }
}
