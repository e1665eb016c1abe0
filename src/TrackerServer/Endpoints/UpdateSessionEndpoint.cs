/*
 * Accepts a session report in one of two exclusive shapes and stores it. Parse picks the shape
 * from which fields are present, and fills either the counters or the impression text with its
 * parsed entries, leaving the other side null. Store passes that request on only after CheckPlayer
 * lets the player through.
 */
using TrackerServer.Forms;
using TrackerServer.Protocol;
using TrackerServer.Storage;

namespace TrackerServer.Endpoints;

/// <summary>"updateSession": a foreground period with either the three ad counters or "impressionData".</summary>
internal sealed class UpdateSessionEndpoint(ITrackerStore storage) : TrackerEndpoint<SessionRequest>(storage)
{
    private static readonly string[] CounterFields = ["rewardedWatched", "interstitialWatched", "bannerWatched"];

    public override string Name => EndpointNames.UpdateSession;

    protected override SessionRequest Parse(TrackerRequest request)
    {
        var f = request.Fields;
        var playerId = f.PositiveInt64("playerId");
        var duration = f.Int32("duration", min: 1);
        // Presence decides, not value: a form with only "bannerWatched=0" already counts as the
        // counter shape.
        var hasCounters = CounterFields.Any(f.Has);
        var hasImpressions = f.Has("impressionData");

        if (hasCounters && hasImpressions)
            throw new FormValidationException("fields 'impressionData' and the ad counters are exclusive");
        if (hasCounters)
        {
            // One counter makes all three mandatory, because Int32 throws on a missing field. Zero
            // is allowed, unlike for the duration.
            var counters = new AdCounters(f.Int32("rewardedWatched", min: 0), f.Int32("interstitialWatched", min: 0),
                f.Int32("bannerWatched", min: 0));
            return new SessionRequest(playerId, duration, counters, null, null);
        }
        if (hasImpressions)
        {
            var text = f.Text("impressionData", allowEmpty: false, maxLength: int.MaxValue);
            return new SessionRequest(playerId, duration, null, text, JsonFieldParser.ParseImpressionData("impressionData", text));
        }
        throw new FormValidationException("either 'impressionData' or the fields 'rewardedWatched', 'interstitialWatched', 'bannerWatched' are required");
    }

    protected override TrackerAnswer Store(IWriteUnit w, TrackerRequest request, SessionRequest r)
    {
        if (CheckPlayer(w, request, r.PlayerId) is { } refused) return refused;
        w.AddSession(request.ReceivedMs, r);
        return TrackerAnswer.Ok;
    }
}
