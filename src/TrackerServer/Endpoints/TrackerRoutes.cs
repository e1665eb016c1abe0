using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.DependencyInjection;
using TrackerServer.Protocol;

namespace TrackerServer.Endpoints;

/// <summary>Maps the eight protocol endpoints and the trivial ping under the base path "/tracker".</summary>
internal static class TrackerRoutes
{
    public const string BasePath = "/tracker";

    private static readonly byte[] PingAnswer = "{\"ServerReturnCode\":0}"u8.ToArray();

    public static void Map(IEndpointRouteBuilder app)
    {
        var pipeline = app.ServiceProvider.GetRequiredService<TrackerRequestPipeline>();
        var group = app.MapGroup(BasePath);
        foreach (var endpoint in app.ServiceProvider.GetServices<ITrackerEndpoint>())
        {
            var handler = endpoint; // one closure per endpoint
            group.MapPost("/" + handler.Name, context => pipeline.HandleAsync(context, handler));
        }

        // The trivial endpoint: reads and discards the body, answers a constant JSON object. It is the baseline
        // of the load tool and a health check.
        group.MapMethods("/" + EndpointNames.Ping, [HttpMethods.Get, HttpMethods.Post], async context =>
        {
            await DrainAsync(context.Request.Body, context.RequestAborted);
            await AnswerWriter.WriteBytesAsync(context, StatusCodes.Status200OK, "application/json; charset=utf-8", PingAnswer);
        });
    }

    private static async Task DrainAsync(Stream body, CancellationToken ct)
    {
        var buffer = System.Buffers.ArrayPool<byte>.Shared.Rent(4096);
        try
        {
            while (await body.ReadAsync(buffer, ct) > 0) { }
        }
        finally
        {
            System.Buffers.ArrayPool<byte>.Shared.Return(buffer);
        }
    }
}
