/*
 * Validates a purchase report and stores it for a player known to the requesting game, on the
 * writer the base class picks from the player id.
 */
using TrackerServer.Protocol;
using TrackerServer.Storage;

namespace TrackerServer.Endpoints;

/// <summary>"payment": a purchase report; "price" and "currency" are optional.</summary>
internal sealed class PaymentEndpoint(ITrackerStore storage) : TrackerEndpoint<PaymentRequest>(storage)
{
    public override string Name => EndpointNames.Payment;

    protected override PaymentRequest Parse(TrackerRequest request)
    {
        var f = request.Fields;
        // A missing price becomes null, but one that is present has to pass DecimalText.
        return new PaymentRequest(
            PlayerId: f.PositiveInt64("playerId"),
            IsSubscription: f.Flag("isSubscription"),
            Receipt: f.Text("receipt", allowEmpty: false, maxLength: int.MaxValue),
            Price: f.Has("price") ? f.DecimalText("price") : null,
            Currency: f.OptionalText("currency"),
            UserInitiated: f.Flag("userInitiated"));
    }

    protected override TrackerAnswer Store(IWriteUnit w, TrackerRequest request, PaymentRequest r)
    {
        // Has to precede AddPayment, so that a refused request adds no row.
        if (CheckPlayer(w, request, r.PlayerId) is { } refused) return refused;
        w.AddPayment(request.ReceivedMs, r);
        return TrackerAnswer.Ok;
    }
}
