using TrackerServer.Protocol;

namespace TrackerServer.Storage;

/// <summary>
/// The writes of one request, inside one transaction of the provider: everything done here is committed together
/// (with the request's log entry) or not at all. A unit may be run more than once (after a rollback of the batch
/// it was in), so what it does must not depend on having run before.
/// </summary>
internal interface IWriteUnit
{
    /// <summary>
    /// A new player for a new (game, device), otherwise the existing one with its device facts updated. The A/B
    /// assignment of an existing player is kept while its test id equals <paramref name="abTestId"/>; another test
    /// id reassigns it to <paramref name="abTestGroup"/>. The player is known once the unit has committed.
    /// </summary>
    PlayerRegistration RegisterPlayer(int gameId, long nowMs, string clientApiVersion, InitializeRequest request, int? abTestId,
        int? abTestGroup);

    /// <summary>Whether <paramref name="playerId"/> was issued to <paramref name="gameId"/>.</summary>
    bool PlayerExists(long playerId, int gameId);

    void AddSession(long nowMs, SessionRequest request);

    void AddPayment(long nowMs, PaymentRequest request);

    void AddPushToken(long nowMs, PushTokenRequest request);

    void AddAbTestAttributes(long nowMs, AbTestAttributesRequest request);

    /// <summary>Stores the advertiser id and keeps it on the player.</summary>
    void AddAdvertiserId(long nowMs, AdvertiserIdRequest request);

    void AddPerformanceReport(int gameId, long nowMs, PerformanceRequest request);

    /// <summary>Stores the upload and merges its steps into the player's by step name and status.</summary>
    void AddProgress(long nowMs, ProgressRequest request);

    /// <summary>The request log entry (fields as UTF-8 JSON, secret key masked).</summary>
    void LogRequest(long receivedMs, string endpoint, int gameId, int httpStatus, int? returnCode, string? fault, byte[] fieldsJson);
}
