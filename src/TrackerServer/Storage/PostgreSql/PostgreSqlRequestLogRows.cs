using System.Text;
using Npgsql;
using static TrackerServer.Storage.PostgreSql.PostgreSqlValues;

namespace TrackerServer.Storage.PostgreSql;

/// <summary>
/// The request log entries a writer holds until its next round trip, inserted by one statement. Their ids come
/// from the log's identity sequence in the order they were held, inside the requests' transaction.
/// </summary>
internal sealed class PostgreSqlRequestLogRows
{
    private const string Sql = """
        INSERT INTO request_log (received_ms, endpoint, game_id, http_status, return_code, fault, fields)
        SELECT * FROM unnest($1::bigint[], $2::text[], $3::bigint[], $4::bigint[], $5::bigint[], $6::text[], $7::text[]);
        """;

    private readonly record struct Entry(long ReceivedMs, string Endpoint, int GameId, int HttpStatus, int? ReturnCode, string? Fault,
        string Fields);

    private readonly List<Entry> _entries = [];

    public bool HasEntries => _entries.Count > 0;

    public void Add(long receivedMs, string endpoint, int gameId, int httpStatus, int? returnCode, string? fault, byte[] fieldsJson) =>
        _entries.Add(new Entry(receivedMs, Checked(endpoint)!, gameId, httpStatus, returnCode, Checked(fault),
            Checked(Encoding.UTF8.GetString(fieldsJson))!));

    /// <summary>Adds the insert of the held entries to <paramref name="batch"/> (none when there are none).</summary>
    public void AddTo(NpgsqlBatch batch)
    {
        if (_entries.Count == 0) return;
        var command = new NpgsqlBatchCommand(Sql);
        command.Parameters.AddRange(new[]
        {
            Bigints(_entries, e => e.ReceivedMs), Texts(_entries, e => e.Endpoint), Bigints(_entries, e => e.GameId),
            Bigints(_entries, e => e.HttpStatus), Bigints(_entries, e => e.ReturnCode), Texts(_entries, e => e.Fault),
            Texts(_entries, e => e.Fields),
        });
        batch.BatchCommands.Add(command);
    }

    public void Clear() => _entries.Clear();
}
