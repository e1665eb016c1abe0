using TrackerServer.Storage.Repositories;

namespace TrackerServer.Storage;

/// <summary>The SQLite repositories of one server, shared by the units of all its data files.</summary>
internal sealed class SqliteRepositories
{
    public RequestLogRepository RequestLog { get; } = new();
    public PlayerRepository Players { get; } = new();
    public PlayerAttributesRepository Attributes { get; } = new();
    public SessionRepository Sessions { get; } = new();
    public PaymentRepository Payments { get; } = new();
    public PerformanceRepository Performance { get; } = new();
    public ProgressRepository Progress { get; } = new();
}
