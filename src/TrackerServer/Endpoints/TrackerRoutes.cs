using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.DependencyInjection;
using TrackerServer.Diagnostics;
using TrackerServer.Protocol;

namespace TrackerServer.Endpoints;

/// <summary>Maps the eight protocol endpoints and the trivial ping under the base path "/tracker".</summary>
internal static class TrackerRoutes
{
    public const string BasePath = "/tracker";

    public static void Map(IEndpointRouteBuilder app)
    {
        var pipeline = app.ServiceProvider.GetRequiredService<TrackerRequestPipeline>();
        var counters = app.ServiceProvider.GetRequiredService<RequestCounters>();
        var group = app.MapGroup(BasePath);
        foreach (var endpoint in app.ServiceProvider.GetServices<ITrackerEndpoint>())
        {
            var handler = endpoint; // one closure per endpoint
            var slot = counters.SlotOf(handler.Name);
            group.MapPost("/" + handler.Name, context => pipeline.HandleAsync(context, handler, slot));
        }

        // The trivial endpoint: reads and discards the body, answers a constant JSON object. It is the baseline
        // of the load tool and a health check (health checkers often ask with HEAD, which gets the headers alone).
        var pingSlot = counters.SlotOf(EndpointNames.Ping);
        group.MapMethods("/" + EndpointNames.Ping, [HttpMethods.Get, HttpMethods.Head, HttpMethods.Post],
            context => pipeline.HandlePingAsync(context, pingSlot));
    }
}
