using TrackerServer.Forms;
using TrackerServer.Protocol;
using TrackerServer.Storage;
using TrackerServer.Storage.Repositories;

namespace TrackerServer.Endpoints;

/// <summary>"updatePlayerProgress": finished progress steps, merged per player by step name and status.</summary>
internal sealed class UpdatePlayerProgressEndpoint(DataWriters writes, RequestLogRepository log, PlayerRepository players, ProgressRepository progress)
    : TrackerEndpoint<ProgressRequest>(writes, log, players)
{
    public override string Name => EndpointNames.UpdatePlayerProgress;

    protected override ProgressRequest Parse(TrackerRequest request)
    {
        var f = request.Fields;
        var playerId = f.PositiveInt64("playerId");
        var text = f.Text("progress", allowEmpty: false, maxLength: int.MaxValue);
        return new ProgressRequest(playerId, JsonFieldParser.ParseProgress("progress", text));
    }

    protected override TrackerAnswer Store(WriteContext w, TrackerRequest request, ProgressRequest r)
    {
        if (CheckPlayer(w, request, r.PlayerId) is { } refused) return refused;
        progress.Add(w, request.ReceivedMs, r);
        return TrackerAnswer.Ok;
    }
}
