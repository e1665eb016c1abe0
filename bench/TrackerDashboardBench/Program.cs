using System.Diagnostics;
using System.Globalization;
using System.Net;
using TrackerDashboardBench;
using TrackerServer.Configuration;
using TrackerServer.Hosting;

// Dashboard bench: seeds a tracker database (by default 100,000 players, 1,000,000 progress rows, 1,000,000
// sessions, 100,000 live-tuning reports, 4 data files; with --postgresql CONNECTION a new schema of that database
// instead), starts the server on it, signs in, and then, in alternating rounds, fetches every dashboard view over
// HTTP and runs a plain SELECT count(*) of progress_steps on every data file (or the one database). Prints each
// view's median time and the slowest view's ratio to the count.
var options = BenchOptions.Parse(args);
var folder = Path.Combine(Path.GetTempPath(), $"yarddash-dashboard-bench-{Guid.NewGuid():N}");
Directory.CreateDirectory(folder);
var databasePath = Path.Combine(folder, "tracker.db");
var adminToken = Convert.ToHexString(Guid.NewGuid().ToByteArray()); // fresh per run, never printed
var schema = options.PostgreSql is null ? null : await BenchSchema.CreateAsync(options.PostgreSql);
try
{
    var where = schema is null ? $"over {options.DataFiles} data file(s)" : "in PostgreSQL";
    Console.WriteLine($"Seeding {options.Players:N0} players, {options.ProgressRows:N0} progress rows, {options.Sessions:N0} sessions, " +
                      $"{options.PerformanceReports:N0} live-tuning reports of {options.Games} game(s) {where}...");
    var seeding = Stopwatch.StartNew();
    if (schema is null) DatabaseSeeder.Seed(databasePath, options, DateTimeOffset.UtcNow);
    else
    {
        // The server's migration makes the tables; the rows go in after it, straight through SQL.
        await (await StartServerAsync(options, databasePath, schema, adminToken)).DisposeAsync();
        PostgreSqlSeeder.Seed(schema.ConnectionString, options, DateTimeOffset.UtcNow);
    }
    Console.WriteLine($"Seeded in {seeding.Elapsed.TotalSeconds:F1} s");

    await using var server = await StartServerAsync(options, databasePath, schema, adminToken);
    using var http = new HttpClient(new SocketsHttpHandler { UseCookies = false, AllowAutoRedirect = false }) { BaseAddress = server.BaseAddress };
    var cookie = await SignInAsync(http, adminToken);

    var views = new[]
    {
        "/dashboard", $"/dashboard/games/{DatabaseSeeder.Game}", $"/dashboard/games/{DatabaseSeeder.Game}/levels",
        $"/dashboard/games/{DatabaseSeeder.Game}/tuning", "/dashboard/refusals",
    };
    var timings = views.ToDictionary(v => v, _ => new List<double>());
    var counts = new List<double>();
    long counted = 0;

    // One warm-up round fills the page cache for both sides; then the rounds alternate view by view with the count.
    foreach (var view in views) await FetchAsync(http, view, cookie);
    counted = CountRows(server);
    for (var round = 0; round < options.Rounds; round++)
    {
        foreach (var view in views)
        {
            var started = Stopwatch.GetTimestamp();
            counted = CountRows(server);
            counts.Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds);

            started = Stopwatch.GetTimestamp();
            await FetchAsync(http, view, cookie);
            timings[view].Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
        }
    }

    var countMedian = Median(counts);
    Console.WriteLine();
    Console.WriteLine($"Runtime {Environment.Version}, {Environment.ProcessorCount} logical CPUs, {options.Rounds} rounds, " +
                      (server.UsesPostgreSql ? "PostgreSQL" : $"{server.DataFileCount} SQLite data file(s)"));
    Console.WriteLine($"{"what",-40} {"median ms",10} {"x count(*)",11}");
    Console.WriteLine($"{"SELECT count(*) FROM progress_steps",-40} {countMedian,10:F1} {1.0,11:F2}   ({counted:N0} rows)");
    foreach (var view in views)
    {
        var median = Median(timings[view]);
        Console.WriteLine($"{"GET " + view,-40} {median,10:F1} {median / countMedian,11:F2}");
    }
    var slowest = views.MaxBy(v => Median(timings[v]))!;
    Console.WriteLine();
    Console.WriteLine($"Slowest view: {slowest}, {Median(timings[slowest]) / countMedian:F1} times a plain count(*) of progress_steps");
}
finally
{
    if (schema is not null) await schema.DisposeAsync();
    try
    {
        Directory.Delete(folder, recursive: true);
    }
    catch (IOException)
    {
    }
}

static Task<TrackerServerInstance> StartServerAsync(BenchOptions options, string databasePath, BenchSchema? schema, string adminToken) =>
    TrackerServerHost.StartAsync(new TrackerHostOptions
    {
        DatabasePath = schema is null ? databasePath : null,
        PostgreSqlConnectionString = schema?.ConnectionString,
        AdminToken = adminToken,
        Games =
        [
            new GameOptions { GameId = DatabaseSeeder.Game, Name = "Measured game", SecretKey = "bench-key-1" },
            new GameOptions { GameId = DatabaseSeeder.OtherGame, Name = "Other game", SecretKey = "bench-key-2" },
        ],
    });

static async Task<string> SignInAsync(HttpClient http, string token)
{
    using var content = new FormUrlEncodedContent([new KeyValuePair<string, string>("token", token)]);
    using var answer = await http.PostAsync("/dashboard/login", content);
    if (answer.StatusCode != HttpStatusCode.SeeOther) throw new InvalidOperationException($"Signing in answered {(int)answer.StatusCode}.");
    return answer.Headers.GetValues("Set-Cookie").Single().Split(';')[0];
}

static async Task FetchAsync(HttpClient http, string path, string cookie)
{
    using var request = new HttpRequestMessage(HttpMethod.Get, path);
    request.Headers.Add("Cookie", cookie);
    using var answer = await http.SendAsync(request);
    var body = await answer.Content.ReadAsStringAsync();
    if (answer.StatusCode != HttpStatusCode.OK || body.Length < 100)
        throw new InvalidOperationException($"{path} answered {(int)answer.StatusCode} with {body.Length} characters.");
}

// The plain count the views are held against: one SELECT count(*) per data file, as the server's files are split.
static long CountRows(TrackerServerInstance server)
{
    if (server.UsesPostgreSql)
    {
        using var database = server.OpenStorageConnection();
        using var count = database.CreateCommand();
        count.CommandText = "SELECT count(*) FROM progress_steps;";
        return Convert.ToInt64(count.ExecuteScalar(), CultureInfo.InvariantCulture);
    }
    long total = 0;
    foreach (var path in DataFilePaths(server))
    {
        using var connection = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={path};Mode=ReadOnly;Pooling=True");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT count(*) FROM progress_steps;";
        total += (long)command.ExecuteScalar()!;
    }
    return total;
}

static IEnumerable<string> DataFilePaths(TrackerServerInstance server)
{
    yield return server.DatabasePath;
    for (var i = 1; i < server.DataFileCount; i++) yield return TrackerServer.Storage.TrackerStorage.DataFilePath(server.DatabasePath, i);
}

static double Median(List<double> values)
{
    var sorted = values.Order().ToArray();
    return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
}
