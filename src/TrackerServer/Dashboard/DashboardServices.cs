using Microsoft.Extensions.DependencyInjection;
using TrackerServer.Configuration;
using TrackerServer.Dashboard.Auth;
using TrackerServer.Dashboard.Queries;

namespace TrackerServer.Dashboard;

/// <summary>The dashboard's services: its read-outs on the configured storage provider, and its sessions and sign-in throttle on real time.</summary>
internal static class DashboardServices
{
    public static void Add(IServiceCollection services, StorageOptions storage)
    {
        if (storage.IsPostgreSql) services.AddSingleton<IDashboardQueries>(_ => new PostgreSqlDashboardQueries(storage.ConnectionString!));
        else services.AddSingleton<IDashboardQueries, SqliteDashboardQueries>();
        services.AddSingleton(_ => new DashboardSessions(TimeProvider.System));
        services.AddSingleton(_ => new LoginThrottle(TimeProvider.System));
    }
}
