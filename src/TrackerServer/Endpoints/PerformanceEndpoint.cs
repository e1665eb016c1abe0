/*
 * Stores a device's frame rates and quality setting against the game alone, with the base class
 * handling routing and the request log.
 */
using TrackerServer.Protocol;
using TrackerServer.Storage;

namespace TrackerServer.Endpoints;

/// <summary>"performance": the live-tuning result of a device (no player id).</summary>
internal sealed class PerformanceEndpoint(ITrackerStore storage) : TrackerEndpoint<PerformanceRequest>(storage)
{
    public override string Name => EndpointNames.Performance;

    protected override PerformanceRequest Parse(TrackerRequest request)
    {
        var f = request.Fields;
        return new PerformanceRequest(f.Text("deviceModel"), f.Text("deviceOs"), f.Int32("qualitySetting"),
            f.Int32("initialFps"), f.Int32("finalFps"));
    }

    /// <summary>
    /// There is no player to check, so this step has no refusal of its own and ends in Ok.
    /// </summary>
    protected override TrackerAnswer Store(IWriteUnit w, TrackerRequest request, PerformanceRequest r)
    {
        w.AddPerformanceReport(request.Game.GameId, request.ReceivedMs, r);
        return TrackerAnswer.Ok;
    }
}
