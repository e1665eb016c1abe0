using Microsoft.Extensions.DependencyInjection;
using TrackerServer.Dashboard.Auth;
using TrackerServer.Dashboard.Queries;

namespace TrackerServer.Dashboard;

/// <summary>The dashboard's services: its read-outs, and its sessions and sign-in throttle on real time.</summary>
internal static class DashboardServices
{
    public static void Add(IServiceCollection services)
    {
        // Built on first use, so a server on other storage starts (the routes leave the dashboard out there).
        services.AddSingleton<IDashboardQueries>(provider => new SqliteDashboardQueries(provider.GetRequiredService<Storage.TrackerStorage>()));
        services.AddSingleton(_ => new DashboardSessions(TimeProvider.System));
        services.AddSingleton(_ => new LoginThrottle(TimeProvider.System));
    }
}
