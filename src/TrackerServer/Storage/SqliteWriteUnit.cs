using TrackerServer.Protocol;
using TrackerServer.Storage.Repositories;

namespace TrackerServer.Storage;

/// <summary>
/// A unit of work on one SQLite data file: the repositories over the writer's connection. One per data file, bound to
/// the file's context by the thread that runs the file's batch (one at a time), so it allocates nothing per request.
/// </summary>
internal sealed class SqliteWriteUnit(SqliteRepositories repositories) : IWriteUnit
{
    private WriteContext _w = null!;

    public SqliteWriteUnit On(WriteContext context)
    {
        _w = context;
        return this;
    }

    public PlayerRegistration RegisterPlayer(int gameId, long nowMs, string clientApiVersion, InitializeRequest request, int? abTestId,
        int? abTestGroup)
    {
        var row = repositories.Players.Register(_w, gameId, nowMs, clientApiVersion, request, abTestId, abTestGroup, out var isNew);
        return PlayerRegistration.Of(new RegisteredPlayer(row.Id, row.AbTestId, row.AbTestGroup, isNew));
    }

    public bool PlayerExists(long playerId, int gameId) => repositories.Players.Exists(_w, playerId, gameId);

    public void AddSession(long nowMs, SessionRequest request) => repositories.Sessions.Add(_w, nowMs, request);

    public void AddPayment(long nowMs, PaymentRequest request) => repositories.Payments.Add(_w, nowMs, request);

    public void AddPushToken(long nowMs, PushTokenRequest request) => repositories.Attributes.AddPushToken(_w, nowMs, request);

    public void AddAbTestAttributes(long nowMs, AbTestAttributesRequest request) =>
        repositories.Attributes.AddAbTestAttributes(_w, nowMs, request);

    public void AddAdvertiserId(long nowMs, AdvertiserIdRequest request) => repositories.Attributes.AddAdvertiserId(_w, nowMs, request);

    public void AddPerformanceReport(int gameId, long nowMs, PerformanceRequest request) =>
        repositories.Performance.Add(_w, gameId, nowMs, request);

    public void AddProgress(long nowMs, ProgressRequest request) => repositories.Progress.Add(_w, nowMs, request);

    public void LogRequest(long receivedMs, string endpoint, int gameId, int httpStatus, int? returnCode, string? fault, byte[] fieldsJson) =>
        repositories.RequestLog.Add(_w, receivedMs, endpoint, gameId, httpStatus, returnCode, fault, fieldsJson);
}
