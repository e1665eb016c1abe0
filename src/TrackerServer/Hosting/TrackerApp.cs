/*
 * Builds the web application from a prepared builder and options, so the standalone program and
 * the in-process host run the same server. Build checks the options, sets the Kestrel limits,
 * registers the services, then opens the storage and maps the routes. The app it returns is not
 * listening yet; the caller starts it and later disposes it.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Server.Kestrel.Core;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.DependencyInjection.Extensions;
using Microsoft.Extensions.Logging;
using TrackerServer.Admin;
using TrackerServer.Configuration;
using TrackerServer.Dashboard;
using TrackerServer.Diagnostics;
using TrackerServer.Endpoints;
using TrackerServer.Faults;
using TrackerServer.Protocol;
using TrackerServer.Storage;

namespace TrackerServer.Hosting;

/// <summary>The composition of the server, shared by <c>Program</c> and <see cref="TrackerServerHost"/>.</summary>
internal static class TrackerApp
{
    /// <summary>
    /// The database path is only a fallback: TrackerStores.Create ignores it for PostgreSQL and
    /// prefers a data source named in a SQLite connection string.
    /// </summary>
    public static WebApplication Build(WebApplicationBuilder builder, TrackerOptions options, string databasePath)
    {
        // The in-process host fills its options by hand instead of through the loader's Load, so
        // this call covers both callers.
        TrackerOptionsLoader.Validate(options);

        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            kestrel.Limits.MaxRequestBodySize = options.MaxRequestBodyBytes;
            kestrel.Limits.MaxRequestHeadersTotalSize = 32 * 1024;
            // The rate applies only once the grace period is over; MinDataRate itself throws
            // unless that period is longer than one second.
            kestrel.Limits.MinRequestBodyDataRate = new MinDataRate(options.MinRequestBodyBytesPerSecond,
                TimeSpan.FromSeconds(options.RequestBodyGracePeriodSeconds));
        });

        var services = builder.Services;
        services.AddLogging();
        services.AddRoutingCore();
        // TryAdd keeps a clock the caller has already registered, as TrackerServerHost does when
        // it is given a TimeProvider.
        services.TryAddSingleton(TimeProvider.System);
        services.AddSingleton(options);
        services.AddSingleton<GameCatalog>();
        services.AddSingleton<FaultRegistry>();
        // Ping is not part of EndpointNames.All, so it is added here: eight names plus one.
        services.AddSingleton(new RequestCounters([.. EndpointNames.All, EndpointNames.Ping]));
        services.AddSingleton<RecentRefusals>();
        // Log budgets and the activity line run on real time, whatever clock the requests are stamped with.
        services.AddSingleton(sp => new ActivityLog(sp.GetRequiredService<ILogger<ActivityLog>>(), sp.GetRequiredService<RequestCounters>(),
            TimeProvider.System));
        services.AddHostedService<ActivityReporter>();
        // Created by a factory, the store belongs to the container, so disposing the app disposes
        // it too.
        services.AddSingleton(sp => TrackerStores.Create(options, databasePath, sp.GetRequiredService<ILoggerFactory>()));
        // The SQLite files stay reachable for read-outs that only the embedded provider offers.
        if (!options.Storage.IsPostgreSql) services.AddSingleton(sp => ((SqliteTrackerStore)sp.GetRequiredService<ITrackerStore>()).Storage);
        services.AddSingleton(sp => new TrackerAdmin(sp.GetRequiredService<FaultRegistry>(), sp.GetRequiredService<ITrackerStore>(),
            sp.GetRequiredService<RequestCounters>()));

        // Registrations under one interface add up, and a consumer gets them together as
        // IEnumerable<ITrackerEndpoint>.
        services.AddSingleton<ITrackerEndpoint, InitializeEndpoint>();
        services.AddSingleton<ITrackerEndpoint, UpdateSessionEndpoint>();
        services.AddSingleton<ITrackerEndpoint, PaymentEndpoint>();
        services.AddSingleton<ITrackerEndpoint, UpdatePushAttributesEndpoint>();
        services.AddSingleton<ITrackerEndpoint, UpdateAbTestAttributesEndpoint>();
        services.AddSingleton<ITrackerEndpoint, UpdateAdvertiserIdEndpoint>();
        services.AddSingleton<ITrackerEndpoint, PerformanceEndpoint>();
        services.AddSingleton<ITrackerEndpoint, UpdatePlayerProgressEndpoint>();
        services.AddSingleton<TrackerRequestPipeline>();
        DashboardServices.Add(services, options.Storage);

        var app = builder.Build();

        // Resolving the store here creates it, and initializing it before Build returns means a
        // failure surfaces before any request can arrive.
        var storage = app.Services.GetRequiredService<ITrackerStore>();
        var log = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("TrackerServer");
        var version = storage.Initialize(log);
        log.LogInformation("Tracker database {Storage} at schema version {Version}; {Count} game(s) configured; admin endpoints {Admin}",
            storage.Description, version, options.Games.Count, string.IsNullOrEmpty(options.AdminToken) ? "disabled" : "enabled");

        app.Use(AnswerHeaders.Middleware);
        TrackerRoutes.Map(app);
        AdminRoutes.Map(app, options);
        DashboardRoutes.Map(app, options);
        return app;
    }

    /// <summary>The default database file in the per-user data folder.</summary>
    public static string DefaultDatabasePath()
    {
        // Create makes the folder when it is missing; an empty result means the platform has none,
        // and the data folder beside the binaries is used.
        var folder = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create);
        if (string.IsNullOrEmpty(folder)) folder = Path.Combine(AppContext.BaseDirectory, "data");
        return Path.Combine(folder, "YardDash", "TrackerServer", "tracker.db");
    }
}
