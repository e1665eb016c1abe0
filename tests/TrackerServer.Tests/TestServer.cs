/*
 * Runs a real tracker host inside the test process and lets tests reach it over HTTP, through its
 * storage connection or through its admin object. StartAsync creates a PostgreSQL schema if a
 * cluster is given, starts the host and wraps both in a TestServer, which owns them until
 * DisposeAsync. The form builders produce ordered field lists, the Post methods turn them into
 * content, and SendAsync returns an Answer that parses its JSON on demand. Scalar, Rows and
 * TotalRowsAsync look past HTTP at what was stored.
 */
using System.Net;
using System.Text;
using System.Text.Json;
using TrackerServer.Configuration;
using Microsoft.Extensions.Logging;
using TrackerServer.Hosting;
using TrackerServer.Tests.PostgreSql;

namespace TrackerServer.Tests;

/// <summary>
/// An in-process tracker on 127.0.0.1:0 with a temporary database (SQLite files, or a new schema of the test
/// PostgreSQL server), and a real HTTP client for it.
/// </summary>
internal sealed class TestServer : IAsyncDisposable
{
    /// <summary>
    /// MainGame and OtherGame are built from these, and Form and InitializeAsync fall back on the
    /// main pair, so a default request carries an id and key that match the default configuration.
    /// </summary>
    public const int GameId = 42;
    public const string SecretKey = "test-secret-key-42";
    public const int OtherGameId = 77;
    public const string OtherSecretKey = "other-secret-77";
    public const string AdminToken = "test-admin-token-0123456789";
    public const int AbTestId = 5;
    public const int AbGroups = 3;

    /// <summary>
    /// Null unless StartAsync created a schema. A server started from a connection string leaves it
    /// null, so disposal does not touch a database that other servers may share.
    /// </summary>
    private readonly PostgreSqlSchema? _ownSchema;

    private TestServer(TrackerServerInstance instance, PostgreSqlSchema? ownSchema)
    {
        Instance = instance;
        _ownSchema = ownSchema;
        // Up to 256 connections may be open at once; requests beyond that wait in the client
        // instead of reaching the server together.
        Http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 256 }) { BaseAddress = instance.BaseAddress };
    }

    public TrackerServerInstance Instance { get; }
    public HttpClient Http { get; }

    /// <summary>
    /// Returns a new object on each call. This game has its optional parts filled in, while
    /// OtherGame sets just an id and a key, so a default server covers both a configured and a bare
    /// game.
    /// </summary>
    public static GameOptions MainGame() => new()
    {
        GameId = GameId,
        SecretKey = SecretKey,
        GameSettings = new GameSettingsOptions { AppStoreId = "id123", MinClientVersion = 1.5f, TrackProgress = true, LegacyMarketingEnabled = true },
        RemoteSettingsJson = """{"idfaAuthorizationInterval":5,"idfaAuthorizationHeader":"Allow?","flag":true}""",
        AbTest = new AbTestOptions { Id = AbTestId, Groups = AbGroups },
        QualitySetting = 7,
    };

    public static GameOptions OtherGame() => new() { GameId = OtherGameId, SecretKey = OtherSecretKey };

    /// <summary>
    /// An empty games list means the two default games, not none. A null adminToken is passed on as
    /// null, which differs from omitting the argument.
    /// </summary>
    public static async Task<TestServer> StartAsync(string? adminToken = AdminToken, int maxBodyBytes = 64 * 1024,
        string? databasePath = null, LogCapture? log = null, TimeSpan? activityLogInterval = null, TimeSpan? bodyGracePeriod = null,
        PostgreSqlCluster? postgreSql = null, string? postgreSqlConnectionString = null, params GameOptions[] games)
    {
        // A server on the cluster gets a schema of its own; one given a connection string shares that database.
        var ownSchema = postgreSql is null ? null : await postgreSql.CreateSchemaAsync();
        // The schema exists before the host does, and no TestServer owns it yet, so a failed start
        // has to drop it here or it would stay on the cluster. The bare throw keeps the original
        // exception for the test.
        try
        {
            var instance = await StartInstanceAsync(adminToken, maxBodyBytes, databasePath, log, activityLogInterval, bodyGracePeriod,
                ownSchema?.ConnectionString ?? postgreSqlConnectionString, games);
            return new TestServer(instance, ownSchema);
        }
        catch
        {
            if (ownSchema is not null) await ownSchema.DisposeAsync();
            throw;
        }
    }

    private static Task<TrackerServerInstance> StartInstanceAsync(string? adminToken, int maxBodyBytes, string? databasePath, LogCapture? log,
        TimeSpan? activityLogInterval, TimeSpan? bodyGracePeriod, string? postgreSqlConnectionString, GameOptions[] games)
    {
        // Supplies the host's own defaults, so a null interval or grace period means the default
        // value without repeating that value here.
        var defaults = new TrackerHostOptions();
        return TrackerServerHost.StartAsync(new TrackerHostOptions
        {
            ActivityLogInterval = activityLogInterval ?? defaults.ActivityLogInterval,
            RequestBodyGracePeriod = bodyGracePeriod ?? defaults.RequestBodyGracePeriod,
            Games = games.Length > 0 ? [.. games] : [MainGame(), OtherGame()],
            AdminToken = adminToken,
            MaxRequestBodyBytes = maxBodyBytes,
            DatabasePath = databasePath,
            PostgreSqlConnectionString = postgreSqlConnectionString,
            ConfigureLogging = log is null ? null : logging => logging.AddProvider(log),
        });
    }

    /// <summary>The common fields, in the protocol's order, followed by <paramref name="fields"/>.</summary>
    public static List<KeyValuePair<string, string>> Form(params (string Name, string Value)[] fields) =>
        FormFor(GameId, SecretKey, fields);

    /// <summary>
    /// Builds a list, not a dictionary, so the order is kept and a repeated name is sent twice:
    /// passing ("gameId", "7") for game 42 yields gameId=42 first and gameId=7 later.
    /// </summary>
    public static List<KeyValuePair<string, string>> FormFor(int gameId, string secretKey, params (string Name, string Value)[] fields)
    {
        var form = new List<KeyValuePair<string, string>>
        {
            new("clientApiVersion", "1.1"), new("secretKey", secretKey), new("gameId", gameId.ToString(System.Globalization.CultureInfo.InvariantCulture)),
        };
        form.AddRange(fields.Select(f => new KeyValuePair<string, string>(f.Name, f.Value)));
        return form;
    }

    /// <summary>
    /// Without an advertiser id there are ten fields and the name is absent, not empty. With one
    /// there are eleven, and it sits between clientVersion and refSource.
    /// </summary>
    public static (string, string)[] InitializeFields(string deviceId, string? advertiserId = null)
    {
        var fields = new List<(string, string)>
        {
            ("platform", "0"), ("environment", "3"), ("deviceId", deviceId), ("userAge", "2"), ("lang", "English"),
            ("deviceModel", "Desktop PC"), ("deviceOs", "Linux 6.1"), ("clientVersion", "1.2"),
        };
        if (advertiserId is not null) fields.Add(("advertiserId", advertiserId));
        fields.Add(("refSource", "NotIntegrated"));
        fields.Add(("adjustId", "NotIntegrated"));
        return [.. fields];
    }

    /// <summary>
    /// The await matters: returning the task directly would dispose the content while the request
    /// is still being sent.
    /// </summary>
    public async Task<Answer> PostAsync(string endpoint, IEnumerable<KeyValuePair<string, string>> form)
    {
        using var content = new FormUrlEncodedContent(form);
        return await SendAsync(endpoint, content);
    }

    /// <summary>
    /// The body goes out exactly as given, with no form escaping, so a test can send malformed or
    /// non-form text.
    /// </summary>
    public async Task<Answer> PostRawAsync(string endpoint, string body, string contentType = "application/x-www-form-urlencoded")
    {
        using var content = new ByteArrayContent(Encoding.UTF8.GetBytes(body));
        // Skips header parsing, so even a content type that the typed property would reject
        // reaches the server.
        content.Headers.TryAddWithoutValidation("Content-Type", contentType);
        return await SendAsync(endpoint, content);
    }

    /// <summary>
    /// An error status is returned in the Answer, not thrown, so tests can assert on refusals.
    /// MediaType leaves out parameters such as the charset and is null when the response has no
    /// content type.
    /// </summary>
    public async Task<Answer> SendAsync(string endpoint, HttpContent content)
    {
        using var response = await Http.PostAsync("tracker/" + endpoint, content);
        var text = await response.Content.ReadAsStringAsync();
        return new Answer(response.StatusCode, text, response.Content.Headers.ContentType?.MediaType);
    }

    /// <summary>
    /// Asserts a return code of 0 before reading the player id, so a failed setup shows up here and
    /// not as a puzzling failure later in the test.
    /// </summary>
    public async Task<long> InitializeAsync(string deviceId, int gameId = GameId, string secretKey = SecretKey)
    {
        var answer = await PostAsync("initialize", FormFor(gameId, secretKey, InitializeFields(deviceId)));
        Assert.Equal(0, answer.ReturnCode);
        return answer.Json.GetProperty("playerId").GetInt64();
    }

    public long Scalar(string sql, params (string Name, object Value)[] parameters)
    {
        using var connection = Instance.OpenStorageConnection();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        foreach (var (name, value) in parameters)
        {
            var parameter = command.CreateParameter();
            parameter.ParameterName = name;
            parameter.Value = value;
            command.Parameters.Add(parameter);
        }
        // The conversion accepts whichever integer type the provider returns. A query without rows
        // gives null and so 0, but a NULL in a returned row is DBNull and throws.
        return Convert.ToInt64(command.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
    }

    public List<object?[]> Rows(string sql)
    {
        using var connection = Instance.OpenStorageConnection();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return AllRows(command);
    }

    /// <summary>Every row of the command's result, with nulls for NULL.</summary>
    public static List<object?[]> AllRows(System.Data.Common.DbCommand command)
    {
        using var reader = command.ExecuteReader();
        var rows = new List<object?[]>();
        while (reader.Read())
        {
            var row = new object?[reader.FieldCount];
            for (var i = 0; i < row.Length; i++) row[i] = reader.IsDBNull(i) ? null : reader.GetValue(i);
            rows.Add(row);
        }
        return rows;
    }

    /// <summary>Sum of the rows of every data table (request log included).</summary>
    public async Task<long> TotalRowsAsync() => (await Instance.Admin.GetRowCountsAsync()).Values.Sum();

    /// <summary>
    /// The client goes first so that it holds no connections to a stopping server. The schema goes
    /// last because the host may use it until it has shut down.
    /// </summary>
    public async ValueTask DisposeAsync()
    {
        Http.Dispose();
        await Instance.DisposeAsync();
        if (_ownSchema is not null) await _ownSchema.DisposeAsync();
    }
}

internal sealed record Answer(HttpStatusCode Status, string Body, string? MediaType)
{
    private JsonElement? _json;

    /// <summary>
    /// Parsed on first use and then kept, so an Answer whose body is not JSON can still be checked
    /// by Status and Body. Clone detaches the element from its document's lifetime.
    /// </summary>
    public JsonElement Json => _json ??= JsonDocument.Parse(Body).RootElement.Clone();

    public int ReturnCode => Json.GetProperty("ServerReturnCode").GetInt32();
}
