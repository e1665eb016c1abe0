using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Npgsql;

namespace TrackerServer.Tests.PostgreSql;

/// <summary>
/// The PostgreSQL server that the PostgreSQL rows of the tests store in: the one named by
/// <see cref="EnvironmentVariable"/> (<c>.ci/run</c> starts a cluster and sets it), else a throwaway cluster started
/// here from the installed server binaries, in a temporary folder on a free loopback port, and deleted afterwards.
/// Without either the PostgreSQL rows fail with a message that says so: they never pass without a server.
/// </summary>
public sealed class PostgreSqlCluster : IAsyncLifetime
{
    public const string EnvironmentVariable = "TRACKER_TEST_POSTGRESQL";

    private string? _folder;
    private string? _binaries;
    private string? _owner;
    private string? _problem;

    /// <summary>A connection string of a database the tests may create schemas in.</summary>
    public string ConnectionString =>
        _connectionString ?? throw new InvalidOperationException(_problem ?? "The PostgreSQL test server is not started.");

    private string? _connectionString;

    public async Task InitializeAsync()
    {
        if (Environment.GetEnvironmentVariable(EnvironmentVariable) is { Length: > 0 } given)
        {
            _connectionString = given;
            return;
        }
        _binaries = FindBinaries();
        if (_binaries is null)
        {
            _problem = $"No PostgreSQL server for the PostgreSQL storage tests: set {EnvironmentVariable} to an Npgsql connection " +
                       "string, or install the postgresql package (initdb and pg_ctl under /usr/lib/postgresql/<version>/bin); .ci/run does both.";
            return;
        }
        try
        {
            _connectionString = await StartClusterAsync(_binaries);
        }
        catch (Exception e)
        {
            _problem = "The throwaway PostgreSQL cluster for the tests did not start: " + e.Message;
        }
    }

    /// <summary>A new empty schema for one test (or for the servers of one test), dropped when disposed.</summary>
    public async Task<PostgreSqlSchema> CreateSchemaAsync()
    {
        var name = "t" + Guid.NewGuid().ToString("N");
        await using (var connection = new NpgsqlConnection(ConnectionString))
        {
            await connection.OpenAsync();
            await using var command = new NpgsqlCommand($"CREATE SCHEMA {name};", connection); // the name is made of hex digits
            await command.ExecuteNonQueryAsync();
        }
        var builder = new NpgsqlConnectionStringBuilder(ConnectionString) { SearchPath = name };
        return new PostgreSqlSchema(ConnectionString, name, builder.ConnectionString);
    }

    private static string? FindBinaries()
    {
        const string root = "/usr/lib/postgresql";
        if (!Directory.Exists(root)) return null;
        return Directory.GetDirectories(root)
            .Select(d => (Folder: Path.Combine(d, "bin"), Version: int.TryParse(Path.GetFileName(d), out var v) ? v : 0))
            .Where(d => File.Exists(Path.Combine(d.Folder, "initdb")) && File.Exists(Path.Combine(d.Folder, "pg_ctl")))
            .OrderByDescending(d => d.Version)
            .Select(d => d.Folder)
            .FirstOrDefault();
    }

    private async Task<string> StartClusterAsync(string binaries)
    {
        _folder = Directory.CreateTempSubdirectory("tracker-test-pg-").FullName;
        // The server refuses to run as root: then the cluster belongs to the package's user (or nobody).
        if (Environment.UserName == "root")
        {
            _owner = await RunAsync("id", ["-u", "postgres"], check: false) == 0 ? "postgres" : "nobody";
            await RunAsync("chown", [_owner, _folder]);
        }
        var port = FreePort();
        await RunAsOwnerAsync(Path.Combine(binaries, "initdb"), ["-D", DataFolder, "-U", "tracker", "--auth=trust", "-E", "UTF8", "--no-locale"]);
        await RunAsOwnerAsync(Path.Combine(binaries, "pg_ctl"), ["-D", DataFolder, "-l", Path.Combine(_folder, "server.log"), "-w", "-t", "60",
            "-o", $"-p {port} -k {_folder} -c listen_addresses=127.0.0.1 -c max_connections=300 -c fsync=off", "start"]);
        return $"Host=127.0.0.1;Port={port};Username=tracker;Database=postgres";
    }

    private string DataFolder => Path.Combine(_folder!, "data");

    private static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    private Task<int> RunAsOwnerAsync(string program, string[] arguments) =>
        _owner is null ? RunAsync(program, arguments) : RunAsync("runuser", ["-u", _owner, "--", program, .. arguments]);

    private static async Task<int> RunAsync(string program, string[] arguments, bool check = true)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var argument in arguments) start.ArgumentList.Add(argument);
        using var process = Process.Start(start) ?? throw new InvalidOperationException($"{program} did not start.");
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        await process.WaitForExitAsync();
        if (check && process.ExitCode != 0)
            throw new InvalidOperationException($"{Path.GetFileName(program)} failed ({process.ExitCode}): {await errors}{await output}");
        return process.ExitCode;
    }

    public async Task DisposeAsync()
    {
        NpgsqlConnection.ClearAllPools();
        if (_folder is null) return;
        if (_binaries is not null && Directory.Exists(DataFolder))
            await RunAsOwnerAsync(Path.Combine(_binaries, "pg_ctl"), ["-D", DataFolder, "-m", "immediate", "stop"]);
        Directory.Delete(_folder, recursive: true);
    }
}
