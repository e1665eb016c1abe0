using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using System.Data.Common;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using TrackerServer.Admin;
using TrackerServer.Configuration;
using TrackerServer.Storage;
using TrackerServer.Storage.PostgreSql;

namespace TrackerServer.Hosting;

/// <summary>What an in-process tracker server is started with.</summary>
public sealed class TrackerHostOptions
{
    /// <summary>The games the server accepts (each needs <see cref="GameOptions.GameId"/> and <see cref="GameOptions.SecretKey"/>).</summary>
    public List<GameOptions> Games { get; init; } = [];

    /// <summary>Admin token (at least 16 characters); null leaves the admin HTTP endpoints unmapped
    /// (<see cref="TrackerServerInstance.Admin"/> works either way).</summary>
    public string? AdminToken { get; init; }

    /// <summary>Database file; null means a new temporary file, deleted when the instance is disposed.</summary>
    public string? DatabasePath { get; init; }

    /// <summary>
    /// A PostgreSQL database to store in instead of SQLite files (an Npgsql connection string; its tables are created
    /// when missing and left in place when the instance is disposed). Null means SQLite (<see cref="DatabasePath"/>).
    /// </summary>
    public string? PostgreSqlConnectionString { get; init; }

    /// <summary>PostgreSQL writers of the server (1 to 64).</summary>
    public int PostgreSqlWriters { get; init; } = StorageOptions.DefaultWriters;

    /// <summary>Loopback port; 0 picks a free one.</summary>
    public int Port { get; init; }

    /// <summary>Data files of a new database (1 to 8, null for the default); an existing database keeps its own number.</summary>
    public int? DataFiles { get; init; }

    /// <summary>Body limit of tracker requests.</summary>
    public int MaxRequestBodyBytes { get; init; } = TrackerOptions.DefaultMaxRequestBodyBytes;

    /// <summary>Clock for "serverTime" and the stored timestamps; the system clock when null. Fault delays use real time.</summary>
    public TimeProvider? TimeProvider { get; init; }

    /// <summary>Time between the information lines that count the requests received (<c>Tracker:ActivityLogIntervalSeconds</c>).</summary>
    public TimeSpan ActivityLogInterval { get; init; } = TimeSpan.FromSeconds(TrackerOptions.DefaultActivityLogIntervalSeconds);

    /// <summary>Slowest accepted body upload after the grace period (<c>Tracker:MinRequestBodyBytesPerSecond</c>).</summary>
    public double MinRequestBodyBytesPerSecond { get; init; } = TrackerOptions.DefaultMinRequestBodyBytesPerSecond;

    /// <summary>Time a body may take before the minimum rate applies, more than a second (<c>Tracker:RequestBodyGracePeriodSeconds</c>).</summary>
    public TimeSpan RequestBodyGracePeriod { get; init; } = TimeSpan.FromSeconds(TrackerOptions.DefaultRequestBodyGracePeriodSeconds);

    /// <summary>Optional logging set-up (no log output at all when null).</summary>
    public Action<ILoggingBuilder>? ConfigureLogging { get; init; }
}

/// <summary>
/// Starts the tracker server inside the calling process, on 127.0.0.1, plain HTTP, without reading any
/// configuration file or environment variable: everything comes from <see cref="TrackerHostOptions"/>.
/// </summary>
public static class TrackerServerHost
{
    /// <summary>Starts a server and returns once it listens.</summary>
    public static async Task<TrackerServerInstance> StartAsync(TrackerHostOptions options, CancellationToken cancellationToken = default)
    {
        var ownsDatabase = options.DatabasePath is null && options.PostgreSqlConnectionString is null;
        var databasePath = options.DatabasePath
                           ?? Path.Combine(Path.GetTempPath(), $"yarddash-tracker-{Guid.NewGuid():N}.db");

        var trackerOptions = new TrackerOptions
        {
            AdminToken = options.AdminToken,
            DatabasePath = databasePath,
            MaxRequestBodyBytes = options.MaxRequestBodyBytes,
            DataFiles = options.DataFiles ?? TrackerOptions.DefaultDataFiles,
            Storage = options.PostgreSqlConnectionString is { } postgreSql
                ? new StorageOptions { Provider = StorageOptions.PostgreSql, ConnectionString = postgreSql, Writers = options.PostgreSqlWriters }
                : new StorageOptions(),
            ActivityLogIntervalSeconds = options.ActivityLogInterval.TotalSeconds,
            MinRequestBodyBytesPerSecond = options.MinRequestBodyBytesPerSecond,
            RequestBodyGracePeriodSeconds = options.RequestBodyGracePeriod.TotalSeconds,
            Games = options.Games.ToDictionary(g => g.GameId.ToString(System.Globalization.CultureInfo.InvariantCulture)),
        };

        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions
        {
            EnvironmentName = "Testing",
            ApplicationName = typeof(TrackerServerHost).Assembly.GetName().Name,
            ContentRootPath = AppContext.BaseDirectory,
        });
        builder.WebHost.UseKestrelCore();
        builder.WebHost.ConfigureKestrel(k => k.Listen(IPAddress.Loopback, options.Port));
        if (options.TimeProvider is not null) builder.Services.AddSingleton(options.TimeProvider);
        builder.Logging.ClearProviders();
        options.ConfigureLogging?.Invoke(builder.Logging);

        WebApplication? app = null;
        try
        {
            app = TrackerApp.Build(builder, trackerOptions, databasePath);
            await app.StartAsync(cancellationToken);
            var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
            var baseAddress = new Uri(address.EndsWith('/') ? address : address + "/");
            return new TrackerServerInstance(app, baseAddress, databasePath, ownsDatabase,
                app.Services.GetRequiredService<TrackerAdmin>(), app.Services.GetRequiredService<ITrackerStore>());
        }
        catch
        {
            if (app is not null) await app.DisposeAsync();
            if (ownsDatabase) TrackerServerInstance.DeleteDatabaseFiles(databasePath);
            throw;
        }
    }
}

/// <summary>A running in-process tracker server. Dispose it to stop it (and delete its temporary database).</summary>
public sealed class TrackerServerInstance : IAsyncDisposable
{
    private readonly WebApplication _app;
    private readonly bool _ownsDatabase;
    private readonly ITrackerStore _storage;
    private int _disposed;

    internal TrackerServerInstance(WebApplication app, Uri baseAddress, string databasePath, bool ownsDatabase, TrackerAdmin admin,
        ITrackerStore storage)
    {
        _app = app;
        BaseAddress = baseAddress;
        DatabasePath = databasePath;
        _ownsDatabase = ownsDatabase;
        Admin = admin;
        _storage = storage;
    }

    /// <summary>The server's root, for example http://127.0.0.1:41234/ (ends with a slash).</summary>
    public Uri BaseAddress { get; }

    /// <summary>The tracker base address the SDK uses, for example http://127.0.0.1:41234/tracker (no trailing slash).</summary>
    public string TrackerUrl => new Uri(BaseAddress, "tracker").ToString();

    /// <summary>The main SQLite file of the database (further data files, if any, lie beside it); unused with PostgreSQL.</summary>
    public string DatabasePath { get; }

    /// <summary>Number of SQLite data files the database is spread over (with PostgreSQL: the writers of this server).</summary>
    public int DataFileCount => _storage.WriterCount;

    /// <summary>Whether the server stores in PostgreSQL rather than in SQLite files.</summary>
    public bool UsesPostgreSql => _storage is PostgreSqlTrackerStore;

    /// <summary>
    /// An open connection that reads every SQLite data file as one database (each table name is a view over all
    /// files), for tests and tools. The caller disposes it.
    /// </summary>
    public SqliteConnection OpenReadConnection() => _storage is SqliteTrackerStore sqlite
        ? sqlite.Storage.OpenReadAll()
        : throw new InvalidOperationException("This server stores in PostgreSQL; read it through OpenStorageConnection.");

    /// <summary>An open connection that reads every table of either provider's storage; the caller disposes it.</summary>
    public DbConnection OpenStorageConnection() => _storage.OpenReadConnection();

    /// <summary>Fault injection and read-outs (request log, row counts) without going through HTTP.</summary>
    public TrackerAdmin Admin { get; }

    /// <summary>Stops the server (pending writes are committed first) and deletes a temporary database.</summary>
    public async ValueTask DisposeAsync()
    {
        if (Interlocked.Exchange(ref _disposed, 1) == 1) return;
        try
        {
            await _app.StopAsync();
        }
        finally
        {
            await _app.DisposeAsync(); // the storage commits what is queued and releases its connections
            if (_ownsDatabase) DeleteDatabaseFiles(DatabasePath);
        }
    }

    internal static void DeleteDatabaseFiles(string path)
    {
        foreach (var file in TrackerStorage.AllFilePaths(path))
        {
            try
            {
                File.Delete(file);
            }
            catch (IOException)
            {
                // Best effort: a temporary file left behind is harmless.
            }
            catch (UnauthorizedAccessException)
            {
            }
        }
    }
}
