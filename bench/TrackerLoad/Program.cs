using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Text;
using System.Text.Json;
using System.Text.Unicode;
using TrackerLoad;
using TrackerServer.Configuration;
using TrackerServer.Hosting;

// Load tool of the tracker server. Starts the server in this process (temporary database, loopback), then runs two
// measured workloads with the same clients and connection pool, alternating in one-second slices: the trivial
// endpoint /tracker/ping (baseline) and the real work ("initialize" and "updatePlayerProgress", alternating). Prints requests/s and p50/p99 latency of both,
// their ratio (target >= 0.5), and checks that every request answered with code 0 is in the database.

var options = LoadOptions.Parse(args);
const int gameId = 1;
var secretKey = Convert.ToHexString(Guid.NewGuid().ToByteArray()); // a fresh key per run, never printed

await using var group = await ServerGroup.StartAsync(options, new TrackerHostOptions
{
    Games = [new GameOptions { GameId = gameId, SecretKey = secretKey, AbTest = new AbTestOptions { Id = 1, Groups = 2 } }],
    DataFiles = options.DataFiles,
});
var server = group.Servers[0];

Console.WriteLine($"TrackerLoad: {options.Clients} clients, {options.DurationSeconds} s of each workload (alternating 1 s slices) after {options.WarmupSeconds} s warm-up of each, server(s) {string.Join(", ", group.Servers.Select(s => s.TrackerUrl))}");
Console.WriteLine(options.PostgreSql is null
    ? $"Database in {server.DataFileCount} data file(s)"
    : $"PostgreSQL database, {group.Servers.Count} server(s) with {server.DataFileCount} writer(s) each; each request goes to the next server");
Console.WriteLine($"Runtime {Environment.Version}, {Environment.ProcessorCount} logical CPUs, server GC {System.Runtime.GCSettings.IsServerGC}");

using var http = new HttpClient(new SocketsHttpHandler
{
    MaxConnectionsPerServer = options.Clients,
    PooledConnectionLifetime = Timeout.InfiniteTimeSpan,
    UseProxy = false,
})
{
    BaseAddress = server.BaseAddress,
    Timeout = TimeSpan.FromSeconds(30),
};

// Bodies are written as UTF-8 straight into a buffer of each worker (one request in flight per worker), so that the
// tool spends its CPU on HTTP rather than on building texts; the escaped pieces are prepared once.
var common = $"clientApiVersion=1.1&secretKey={Uri.EscapeDataString(secretKey)}&gameId={gameId}";
const string stepTemplate = """[{"stepName":"L{0}","stepCount":1,"stepDuration":{1},"status":{2}}]""";
var stepPieces = Uri.EscapeDataString(stepTemplate).Split(["%7B0%7D", "%7B1%7D", "%7B2%7D"], StringSplitOptions.None);
var buffers = Enumerable.Range(0, options.Clients).Select(_ => new byte[2048]).ToArray();
int InitializeBody(Span<byte> into, string deviceId, int worker, int step)
{
    Utf8.TryWrite(into, CultureInfo.InvariantCulture,
        $"{common}&platform=0&environment=3&deviceId={deviceId}{worker}-{step}&userAge=3&lang=English&deviceModel=Desktop%20PC&deviceOs=Linux%206.1&clientVersion=1.0&refSource=NotIntegrated&adjustId=NotIntegrated",
        out var written);
    return written;
}
int ProgressBody(Span<byte> into, long playerId, int level, int duration, int status)
{
    Utf8.TryWrite(into, CultureInfo.InvariantCulture,
        $"{common}&playerId={playerId}&progress={stepPieces[0]}{level:D3}{stepPieces[1]}{duration}{stepPieces[2]}{status}{stepPieces[3]}",
        out var written);
    return written;
}

var pingBody = new byte[InitializeBody(buffers[0], "ping-", 0, 0)]; // same size as a real request
buffers[0].AsSpan(0, pingBody.Length).CopyTo(pingBody);
var endpointUris = group.Servers
    .Select(s => new[] { "ping", "initialize", "updatePlayerProgress" }.ToDictionary(e => e, e => new Uri(s.BaseAddress, "tracker/" + e)))
    .ToArray();

async Task<(bool Ok, long PlayerId)> PostAsync(string endpoint, byte[] body, int length, bool readPlayerId, int turn)
{
    using var content = new ByteArrayContent(body, 0, length);
    content.Headers.TryAddWithoutValidation("Content-Type", "application/x-www-form-urlencoded");
    using var response = await http.PostAsync(endpointUris[turn % endpointUris.Length][endpoint], content);
    var bytes = await response.Content.ReadAsByteArrayAsync();
    if (response.StatusCode != HttpStatusCode.OK) return (false, 0);
    var reader = new Utf8JsonReader(bytes);
    int? code = null;
    long playerId = 0;
    while (reader.Read())
    {
        if (reader.TokenType != JsonTokenType.PropertyName || reader.CurrentDepth != 1) continue;
        if (reader.ValueTextEquals("ServerReturnCode")) { reader.Read(); code = reader.GetInt32(); }
        else if (readPlayerId && reader.ValueTextEquals("playerId")) { reader.Read(); playerId = reader.GetInt64(); }
        else reader.Skip();
    }
    return (code == 0, playerId);
}

async Task<WorkerTally[]> RunPhaseAsync(Func<int, int, WorkerTally, Task> step, TimeSpan length)
{
    var tallies = Enumerable.Range(0, options.Clients).Select(_ => new WorkerTally()).ToArray();
    var deadline = Stopwatch.GetTimestamp() + (long)(length.TotalSeconds * Stopwatch.Frequency);
    var workers = Enumerable.Range(0, options.Clients).Select(w => Task.Run(async () =>
    {
        var tally = tallies[w];
        for (var i = 0; Stopwatch.GetTimestamp() < deadline; i++)
        {
            var start = Stopwatch.GetTimestamp();
            try
            {
                await step(w, i, tally);
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
            {
                tally.Failed++;
            }
            tally.LatencyTicks.Add(Stopwatch.GetTimestamp() - start);
        }
    })).ToArray();
    await Task.WhenAll(workers);
    return tallies;
}

async Task PingStep(int worker, int slot, WorkerTally tally)
{
    var (ok, _) = await PostAsync("ping", pingBody, pingBody.Length, false, worker + slot);
    if (ok) tally.Ok++; else tally.Failed++;
}

var playerIds = new long[options.Clients];
var steps = new int[options.Clients]; // per worker, across slices: keeps device ids unique for the whole run

async Task TrackerStep(int worker, int slot, WorkerTally tally)
{
    var i = steps[worker]++;
    if (i % 2 == 0 || playerIds[worker] == 0)
    {
        // Every initialize is a new device: the costlier case (an insert) rather than a returning player.
        var length = InitializeBody(buffers[worker], "load-", worker, i);
        var (ok, playerId) = await PostAsync("initialize", buffers[worker], length, true, worker + i);
        if (ok && playerId != 0) { tally.Ok++; tally.InitializeOk++; playerIds[worker] = playerId; }
        else tally.Failed++;
    }
    else
    {
        var length = ProgressBody(buffers[worker], playerIds[worker], i / 2 % 50 + 1, i % 60, i % 4 == 1 ? 1 : 0);
        var (ok, _) = await PostAsync("updatePlayerProgress", buffers[worker], length, false, worker + i);
        if (ok) { tally.Ok++; tally.ProgressOk++; tally.ProgressStepsOk++; }
        else tally.Failed++;
    }
}

var warmup = TimeSpan.FromSeconds(options.WarmupSeconds);
var allTracker = new List<WorkerTally>();

if (warmup > TimeSpan.Zero)
{
    if (options.Only != "tracker") await RunPhaseAsync(PingStep, warmup);
    if (options.Only != "ping") allTracker.AddRange(await RunPhaseAsync(TrackerStep, warmup));
}

// The two workloads alternate in one-second slices until each has had the full duration, so that both see the
// same machine (other processes, thermal state, the growing database) and the ratio compares like with like.
var pingTallies = new List<WorkerTally>();
var trackerTallies = new List<WorkerTally>();
double pingSeconds = 0, trackerSeconds = 0;
using var process = Process.GetCurrentProcess();
TimeSpan pingCpu = TimeSpan.Zero, trackerCpu = TimeSpan.Zero; // CPU of the whole process (clients and server)
long pingBytes = 0, trackerBytes = 0, pingGcs = 0, trackerGcs = 0; // managed allocation and collections, likewise
IoCounters pingIo = default, trackerIo = default; // written by the process: the WAL and database writes show here
var slice = TimeSpan.FromSeconds(1);
for (var s = 0; s < options.DurationSeconds; s++)
{
    var sw = Stopwatch.StartNew();
    var cpu = process.TotalProcessorTime;
    var bytes = GC.GetTotalAllocatedBytes();
    var gcs = GC.CollectionCount(0);
    var io = IoCounters.Read();
    if (options.Only != "tracker") pingTallies.AddRange(await RunPhaseAsync(PingStep, slice));
    pingSeconds += sw.Elapsed.TotalSeconds;
    process.Refresh();
    pingCpu += process.TotalProcessorTime - cpu;
    pingBytes += GC.GetTotalAllocatedBytes() - bytes;
    pingGcs += GC.CollectionCount(0) - gcs;
    if (io is { } before && IoCounters.Read() is { } after) { pingIo += after - before; io = after; }
    sw.Restart();
    cpu = process.TotalProcessorTime;
    bytes = GC.GetTotalAllocatedBytes();
    gcs = GC.CollectionCount(0);
    var tallies = options.Only == "ping" ? [] : await RunPhaseAsync(TrackerStep, slice);
    trackerSeconds += sw.Elapsed.TotalSeconds;
    process.Refresh();
    trackerCpu += process.TotalProcessorTime - cpu;
    trackerBytes += GC.GetTotalAllocatedBytes() - bytes;
    trackerGcs += GC.CollectionCount(0) - gcs;
    if (io is { } start && IoCounters.Read() is { } end) trackerIo += end - start;
    trackerTallies.AddRange(tallies);
    allTracker.AddRange(tallies);
}

var ping = PhaseResult.From("trivial (/tracker/ping)", pingSeconds, pingTallies);
var tracker = PhaseResult.From("tracker (initialize + progress)", trackerSeconds, trackerTallies);
Console.WriteLine();
Console.WriteLine(ping.Line());
Console.WriteLine(tracker.Line());
Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "  of which initialize {0:N0}, updatePlayerProgress {1:N0}",
    trackerTallies.Sum(t => t.InitializeOk), trackerTallies.Sum(t => t.ProgressOk)));

string CpuLine(string name, TimeSpan cpu, double seconds, long ok, long allocated, long collections) => string.Format(CultureInfo.InvariantCulture,
    "  {0}: {1:F1} cores busy, {2:F0} us CPU and {3:F1} KB allocated per request, {4:N0} collections (clients and server)",
    name, cpu.TotalSeconds / seconds, cpu.TotalMicroseconds / Math.Max(1, ok), allocated / 1024.0 / Math.Max(1, ok), collections);
if (options.Only != "tracker") Console.WriteLine(CpuLine("trivial", pingCpu, pingSeconds, ping.Ok, pingBytes, pingGcs));
if (options.Only != "ping") Console.WriteLine(CpuLine("tracker", trackerCpu, trackerSeconds, tracker.Ok, trackerBytes, trackerGcs));
// The write calls count sockets too, so the trivial requests' figure is the part that is not the database. What reaches
// the disk is counted over both workloads: the writes of a slice land partly during the next one.
if (IoCounters.Read() is not null && options.Only is null)
    Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
        "  written per request: trivial {0:F1} KB, tracker {1:F1} KB in write calls; {2:F1} KB per tracker request to storage",
        pingIo.WriteCallBytes / 1024.0 / Math.Max(1, ping.Ok), trackerIo.WriteCallBytes / 1024.0 / Math.Max(1, tracker.Ok),
        (trackerIo.StorageBytes + pingIo.StorageBytes) / 1024.0 / Math.Max(1, tracker.Ok)));

if (options.Only is null)
{
    var ratio = tracker.RequestsPerSecond / ping.RequestsPerSecond;
    Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "throughput ratio tracker / trivial = {0:F3} (target >= 0.5: {1})",
        ratio, ratio >= 0.5 ? "met" : "NOT met"));
}

// No request lost: every answer with code 0 (warm-up included) is a row in the database.
var initOk = allTracker.Sum(t => t.InitializeOk);
var progressOk = allTracker.Sum(t => t.ProgressOk);
var stepsOk = allTracker.Sum(t => t.ProgressStepsOk);
var counts = await server.Admin.GetRowCountsAsync();
long stepSum, initSum;
await using (var connection = server.OpenStorageConnection())
{
    await using var command = connection.CreateCommand();
    command.CommandText = "SELECT COALESCE(SUM(step_count), 0) FROM progress_steps;";
    stepSum = Convert.ToInt64(await command.ExecuteScalarAsync(), CultureInfo.InvariantCulture);
    command.CommandText = "SELECT COALESCE(SUM(init_count), 0) FROM players;";
    initSum = Convert.ToInt64(await command.ExecuteScalarAsync(), CultureInfo.InvariantCulture);
}

var checks = new (string Name, long Answered, long Stored)[]
{
    ("initialize -> SUM(players.init_count)", initOk, initSum),
    ("initialize -> players (new device each time)", initOk, counts["players"]),
    ("updatePlayerProgress -> progress_uploads", progressOk, counts["progress_uploads"]),
    ("progress steps -> SUM(progress_steps.step_count)", stepsOk, stepSum),
    ("all answered 0 -> request_log", initOk + progressOk, counts["request_log"]),
};
var lost = false;
Console.WriteLine();
foreach (var (name, answered, stored) in checks)
{
    var same = answered == stored;
    lost |= !same;
    Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0,-50} answered 0: {1,9:N0}   stored: {2,9:N0}   {3}",
        name, answered, stored, same ? "ok" : "MISMATCH"));
}
var failures = ping.Failed + tracker.Failed;
Console.WriteLine(lost ? "RESULT: requests lost" : $"RESULT: no request lost ({failures} failed requests)");
return lost || failures > 0 ? 1 : 0;
