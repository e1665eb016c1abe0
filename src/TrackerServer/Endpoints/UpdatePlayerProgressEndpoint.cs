/*
 * Turns a form with a player id and a JSON list of steps into stored progress. Parse validates
 * both fields and throws FormValidationException on the first bad one, so Store only ever receives
 * a complete request. Store writes nothing when CheckPlayer returns a refusal.
 */
using TrackerServer.Forms;
using TrackerServer.Protocol;
using TrackerServer.Storage;

namespace TrackerServer.Endpoints;

/// <summary>"updatePlayerProgress": finished progress steps, merged per player by step name and status.</summary>
internal sealed class UpdatePlayerProgressEndpoint(ITrackerStore storage) : TrackerEndpoint<ProgressRequest>(storage)
{
    public override string Name => EndpointNames.UpdatePlayerProgress;

    protected override ProgressRequest Parse(TrackerRequest request)
    {
        var f = request.Fields;
        var playerId = f.PositiveInt64("playerId");
        // No length cap here: ParseProgress limits the number of entries instead.
        var text = f.Text("progress", allowEmpty: false, maxLength: int.MaxValue);
        return new ProgressRequest(playerId, JsonFieldParser.ParseProgress("progress", text));
    }

    protected override TrackerAnswer Store(IWriteUnit w, TrackerRequest request, ProgressRequest r)
    {
        if (CheckPlayer(w, request, r.PlayerId) is { } refused) return refused;
        w.AddProgress(request.ReceivedMs, r);
        return TrackerAnswer.Ok;
    }
}
