using TrackerServer.Protocol;

namespace TrackerServer.Storage.Repositories;

/// <summary>Reported purchases (the receipt is stored as received; judging it is left to a later integration).</summary>
internal sealed class PaymentRepository
{
    private const string Sql = """
        INSERT INTO payments (player_id, received_ms, is_subscription, receipt, price, currency, user_initiated)
        VALUES ($player, $now, $subscription, $receipt, $price, $currency, $initiated);
        """;

    public void Add(WriteContext w, long nowMs, PaymentRequest r) =>
        w.Command(Sql)
            .With("$player", r.PlayerId).With("$now", nowMs).With("$subscription", r.IsSubscription ? 1L : 0L)
            .With("$receipt", r.Receipt).With("$price", r.Price).With("$currency", r.Currency)
            .With("$initiated", r.UserInitiated ? 1L : 0L)
            .ExecuteNonQuery();
}
