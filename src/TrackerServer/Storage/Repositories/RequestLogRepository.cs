using System.Data.Common;
using System.Text.Json;
using Microsoft.Data.Sqlite;
using TrackerServer.Admin;
using TrackerServer.Forms;
using TrackerServer.Protocol;

namespace TrackerServer.Storage.Repositories;

/// <summary>
/// The raw request log: every stored request (and every authenticated request answered by an injected fault)
/// with its form fields in the order received. The secret key's value is stored masked as "***". An entry is
/// written in the data file of the request's player, in the same transaction as the request's rows; ids come from
/// one counter for all files, so they are unique and follow the order in which the writers stored the requests.
/// </summary>
internal sealed class RequestLogRepository
{
    private long _lastId;

    public const string MaskedSecret = "***";
    public const string SecretKeyField = "secretKey";

    private const string InsertSql = """
        INSERT INTO request_log (id, received_ms, endpoint, game_id, http_status, return_code, fault, fields)
        VALUES ($id, $now, $endpoint, $game, $status, $code, $fault, $fields);
        """;

    /// <summary>Continues the ids after the highest one stored in any data file.</summary>
    public void StartAfterStoredIds(TrackerStorage storage)
    {
        long last = 0;
        foreach (var file in storage.DataFiles)
        {
            using var connection = file.Open();
            using var command = connection.CreateCommand();
            command.CommandText = "SELECT COALESCE(MAX(id), 0) FROM request_log;";
            last = Math.Max(last, (long)command.ExecuteScalar()!);
        }
        Interlocked.Exchange(ref _lastId, last);
    }

    public void Add(WriteContext w, long nowMs, string endpoint, int gameId, int httpStatus, int? returnCode, string? fault,
        byte[] fieldsJson) =>
        w.Command(InsertSql)
            .With("$id", Interlocked.Increment(ref _lastId)).With("$now", nowMs).With("$endpoint", endpoint).With("$game", gameId).With("$status", httpStatus)
            .With("$code", returnCode).With("$fault", fault).WithUtf8("$fields", fieldsJson)
            .ExecuteNonQuery();

    /// <summary>The fields as a JSON array of [name, value] pairs (UTF-8), in order, with the secret key masked.</summary>
    public static byte[] FieldsJson(IReadOnlyList<FormField> fields)
    {
        var json = ThreadJsonWriter.Start();
        json.WriteStartArray();
        for (var i = 0; i < fields.Count; i++) // by index: a foreach over the interface would box its enumerator
        {
            var field = fields[i];
            json.WriteStartArray();
            json.WriteStringValue(field.Name);
            json.WriteStringValue(field.Name == SecretKeyField ? MaskedSecret : field.Value);
            json.WriteEndArray();
        }
        json.WriteEndArray();
        return ThreadJsonWriter.Finish(json);
    }

    public static IReadOnlyList<LoggedRequest> Read(SqliteConnection connection, string? endpoint, long afterId, int limit)
    {
        using var command = connection.CreateCommand();
        command.CommandText = """
            SELECT id, received_ms, endpoint, game_id, http_status, return_code, fault, fields
            FROM request_log
            WHERE id > $after AND ($endpoint IS NULL OR endpoint = $endpoint)
            ORDER BY id
            LIMIT $limit;
            """;
        command.With("$after", afterId).With("$endpoint", endpoint).With("$limit", limit);
        var result = new List<LoggedRequest>();
        using var reader = command.ExecuteReader();
        while (reader.Read()) result.Add(Entry(reader));
        return result;
    }

    /// <summary>
    /// The entry of the current row of a read of the columns id, received_ms, endpoint, game_id, http_status,
    /// return_code, fault, fields (in that order), from either provider.
    /// </summary>
    internal static LoggedRequest Entry(DbDataReader reader) => new(
        reader.GetInt64(0),
        DateTimeOffset.FromUnixTimeMilliseconds(reader.GetInt64(1)),
        reader.GetString(2),
        (int)reader.GetInt64(3),
        (int)reader.GetInt64(4),
        reader.IsDBNull(5) ? null : (int)reader.GetInt64(5),
        reader.IsDBNull(6) ? null : reader.GetString(6),
        ParseFields(reader.GetString(7)));

    private static IReadOnlyList<KeyValuePair<string, string>> ParseFields(string json)
    {
        using var doc = JsonDocument.Parse(json);
        var fields = new List<KeyValuePair<string, string>>(doc.RootElement.GetArrayLength());
        foreach (var pair in doc.RootElement.EnumerateArray())
            fields.Add(new(pair[0].GetString()!, pair[1].GetString()!));
        return fields;
    }
}
