/*
 * Records three kinds of attribute that a client reports for an existing player. The endpoints
 * share one shape: Parse reads a positive player id and the values, the base class routes by
 * player, and Store checks the player before adding a row. They hold no state of their own.
 */
using TrackerServer.Protocol;
using TrackerServer.Storage;

namespace TrackerServer.Endpoints;

/// <summary>"updatePlayerPushAttributes": the player's push token.</summary>
internal sealed class UpdatePushAttributesEndpoint(ITrackerStore storage) : TrackerEndpoint<PushTokenRequest>(storage)
{
    public override string Name => EndpointNames.UpdatePlayerPushAttributes;

    /// <summary>
    /// An empty token fails validation here, before the write is queued.
    /// </summary>
    protected override PushTokenRequest Parse(TrackerRequest request) =>
        new(request.Fields.PositiveInt64("playerId"), request.Fields.Text("pushToken", allowEmpty: false, maxLength: 4096));

    protected override TrackerAnswer Store(IWriteUnit w, TrackerRequest request, PushTokenRequest r)
    {
        // The failure is returned rather than thrown; the base class sees its return code and
        // skips the request log entry.
        if (CheckPlayer(w, request, r.PlayerId) is { } refused) return refused;
        w.AddPushToken(request.ReceivedMs, r);
        return TrackerAnswer.Ok;
    }
}

/// <summary>"updatePlayerAbTestAttributes": the A/B test and group the client reports.</summary>
internal sealed class UpdateAbTestAttributesEndpoint(ITrackerStore storage) : TrackerEndpoint<AbTestAttributesRequest>(storage)
{
    public override string Name => EndpointNames.UpdatePlayerAbTestAttributes;

    /// <summary>
    /// Test and group are taken as sent; this endpoint does not compare them with the game's
    /// configured test.
    /// </summary>
    protected override AbTestAttributesRequest Parse(TrackerRequest request) =>
        new(request.Fields.PositiveInt64("playerId"), request.Fields.Int32("abTestId"), request.Fields.Int32("abTestGroup"));

    protected override TrackerAnswer Store(IWriteUnit w, TrackerRequest request, AbTestAttributesRequest r)
    {
        if (CheckPlayer(w, request, r.PlayerId) is { } refused) return refused;
        w.AddAbTestAttributes(request.ReceivedMs, r);
        return TrackerAnswer.Ok;
    }
}

/// <summary>"updatePlayerAdvertiserId": the advertising id, also kept on the player.</summary>
internal sealed class UpdateAdvertiserIdEndpoint(ITrackerStore storage) : TrackerEndpoint<AdvertiserIdRequest>(storage)
{
    public override string Name => EndpointNames.UpdatePlayerAdvertiserId;

    /// <summary>
    /// Unlike "initialize", where an empty advertiser id becomes null, an empty one is refused
    /// here.
    /// </summary>
    protected override AdvertiserIdRequest Parse(TrackerRequest request) =>
        new(request.Fields.PositiveInt64("playerId"), request.Fields.Text("advertiserId", allowEmpty: false, maxLength: 256));

    protected override TrackerAnswer Store(IWriteUnit w, TrackerRequest request, AdvertiserIdRequest r)
    {
        // Checked first, so an id of another game cannot reach the write below.
        if (CheckPlayer(w, request, r.PlayerId) is { } refused) return refused;
        w.AddAdvertiserId(request.ReceivedMs, r);
        return TrackerAnswer.Ok;
    }
}
