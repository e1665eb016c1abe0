using System.Globalization;
using System.Net;
using TrackerServer.Configuration;
using TrackerServer.Dashboard.Queries;
using TrackerServer.Hosting;
using TrackerServer.Storage;
using TrackerServer.Tests.PostgreSql;

namespace TrackerServer.Tests.Dashboard;

/// <summary>
/// A tracker with two games and a known history, stored through the real endpoints on a clock that the seeding
/// moves from day to day: what the dashboard must show is written down here, next to how it was made.
/// </summary>
internal sealed class SeededDashboard : IAsyncDisposable
{
    public const int GameId = 42;
    public const string GameName = "Yard Dash";
    public const string SecretKey = "seeded-secret-42";
    public const int OtherGameId = 77;
    public const string OtherSecretKey = "seeded-secret-77";
    public const string AdminToken = "dashboard-admin-token-0123456789";

    /// <summary>A device model that would run if the page built HTML from it.</summary>
    public const string ScriptDeviceModel = "<script>window.storedScriptRan = true; alert('stored script')</script>";

    /// <summary>A step name that would run through an event handler if it became markup.</summary>
    public const string HandlerStepName = "<img src=x onerror=\"window.storedScriptRan = true; alert('stored handler')\">";

    /// <summary>Noon of "today" on the seeding clock.</summary>
    public static readonly DateTimeOffset Today = new(2026, 3, 10, 12, 0, 0, TimeSpan.Zero);

    private readonly PostgreSqlSchema? _schema;

    private SeededDashboard(TrackerServerInstance instance, ManualClock clock, PostgreSqlSchema? schema)
    {
        Instance = instance;
        Clock = clock;
        _schema = schema;
        Http = new HttpClient(new SocketsHttpHandler { UseCookies = false, AllowAutoRedirect = false }) { BaseAddress = instance.BaseAddress };
    }

    public TrackerServerInstance Instance { get; }
    public ManualClock Clock { get; }

    /// <summary>A client that keeps no cookies and follows no redirects, to see the server's answers as they are.</summary>
    public HttpClient Http { get; }

    public Uri Address(string path) => new(Instance.BaseAddress, path.TrimStart('/'));

    public static async Task<SeededDashboard> StartAsync(string? adminToken = AdminToken, Action<Microsoft.Extensions.Logging.ILoggingBuilder>? logging = null,
        int? dataFiles = null, bool withOtherGame = true, PostgreSqlCluster? postgreSql = null)
    {
        var clock = new ManualClock(Today);
        var schema = postgreSql is null ? null : await postgreSql.CreateSchemaAsync();
        TrackerServerInstance instance;
        try
        {
            instance = await StartInstanceAsync(adminToken, logging, dataFiles, clock, schema);
        }
        catch
        {
            if (schema is not null) await schema.DisposeAsync();
            throw;
        }
        var seeded = new SeededDashboard(instance, clock, schema);
        try
        {
            await seeded.SeedAsync(withOtherGame);
        }
        catch
        {
            await seeded.DisposeAsync();
            throw;
        }
        return seeded;
    }

    // On PostgreSQL the data files become the server's writers: the rows still land through several of them.
    private static Task<TrackerServerInstance> StartInstanceAsync(string? adminToken, Action<Microsoft.Extensions.Logging.ILoggingBuilder>? logging,
        int? dataFiles, ManualClock clock, PostgreSqlSchema? schema) =>
        TrackerServerHost.StartAsync(new TrackerHostOptions
        {
            Games =
            [
                new GameOptions { GameId = GameId, Name = GameName, SecretKey = SecretKey },
                new GameOptions { GameId = OtherGameId, Name = "Other game", SecretKey = OtherSecretKey },
            ],
            AdminToken = adminToken,
            TimeProvider = clock,
            ConfigureLogging = logging,
            DataFiles = schema is null ? dataFiles : null,
            PostgreSqlConnectionString = schema?.ConnectionString,
            PostgreSqlWriters = schema is not null && dataFiles is { } writers ? writers : StorageOptions.DefaultWriters,
        });

    /// <summary>The read-outs of the server's storage, as the dashboard's own would read it; disposed by the caller.</summary>
    public IAsyncDisposable Queries(out IDashboardQueries queries)
    {
        if (_schema is not null)
        {
            var postgreSql = new PostgreSqlDashboardQueries(_schema.ConnectionString);
            queries = postgreSql;
            return postgreSql;
        }
        var storage = new TrackerStorage(Instance.DatabasePath);
        storage.Initialize(TrackerStorage.MaxDataFiles);
        queries = new SqliteDashboardQueries(storage);
        return new NothingToDispose();
    }

    /// <summary>Registers a device of the main game at <paramref name="at"/> and returns its player id.</summary>
    public Task<long> InitializeAtAsync(DateTimeOffset at, string device)
    {
        Clock.Now = at;
        return InitializeAsync(device);
    }

    /// <summary>Stores a live-tuning report of the main game from <paramref name="deviceModel"/> (on "Linux 6.1").</summary>
    public Task ReportTuningAsync(string deviceModel, int quality, int initialFps, int finalFps) =>
        PerformanceAsync(GameId, SecretKey, deviceModel, quality, initialFps, finalFps);

    /// <summary>Stores a session of the main game's <paramref name="player"/> received at <paramref name="at"/>.</summary>
    public Task SessionAtAsync(DateTimeOffset at, long player, int seconds)
    {
        Clock.Now = at;
        return SessionAsync(player, seconds);
    }

    // Game 42: players 2, 3 and 1 on the last three days; sessions 10, 20 and 90 s yesterday (median 20 s) and
    // 30 and 50 s today (median 40 s). Levels: 1 won 3 times and lost once, 2 won once and lost twice, 999 and
    // 1000 won once each. Game 77 adds players, sessions and steps of its own that game 42 must not show.
    private async Task SeedAsync(bool withOtherGame)
    {
        Clock.Now = Today.AddDays(-2);
        var a1 = await InitializeAsync("a1");
        var a2 = await InitializeAsync("a2");

        Clock.Now = Today.AddDays(-1);
        var b1 = await InitializeAsync("b1");
        var b2 = await InitializeAsync("b2");
        var b3 = await InitializeAsync("b3");
        await SessionAsync(b1, 10);
        await SessionAsync(b2, 90);
        await SessionAsync(b3, 20);

        Clock.Now = Today;
        var c1 = await InitializeAsync("c1");
        await SessionAsync(c1, 50);
        await SessionAsync(a1, 30);

        await ProgressAsync(a1, ("L001", 1, 1), ("L002", 2, 0), ("L002", 1, 1), ("L999", 1, 1));
        await ProgressAsync(a2, ("L001", 1, 0), ("L001", 1, 1), ("L1000", 1, 1));
        await ProgressAsync(b1, ("L001", 1, 1), ("GameStart", 1, 1), (HandlerStepName, 1, 1));

        await PerformanceAsync(GameId, SecretKey, ScriptDeviceModel, quality: 3, initialFps: 20, finalFps: 44);
        await PerformanceAsync(GameId, SecretKey, "Pixel 7", quality: 5, initialFps: 30, finalFps: 60);
        await PerformanceAsync(GameId, SecretKey, "Pixel 7", quality: 5, initialFps: 40, finalFps: 58);

        if (!withOtherGame) return;
        var other = new List<long>();
        for (var i = 0; i < 4; i++) other.Add(await InitializeAsync("o" + i, OtherGameId, OtherSecretKey));
        await SessionAsync(other[0], 999, OtherGameId, OtherSecretKey);
        await ProgressAsync(other[0], OtherGameId, OtherSecretKey, ("L001", 5, 0));
        await PerformanceAsync(OtherGameId, OtherSecretKey, "Other phone", quality: 9, initialFps: 10, finalFps: 20);

        // One refusal to list: a request with a wrong secret key.
        var refused = await PostAsync("initialize", GameId, "not-the-key", InitializeFields("refused"));
        Assert.Equal(HttpStatusCode.Forbidden, refused.StatusCode);
    }

    private async Task<long> InitializeAsync(string device, int gameId = GameId, string key = SecretKey)
    {
        using var answer = await PostAsync("initialize", gameId, key, InitializeFields(device));
        var text = await answer.Content.ReadAsStringAsync();
        Assert.True(answer.IsSuccessStatusCode, text);
        using var json = System.Text.Json.JsonDocument.Parse(text);
        return json.RootElement.GetProperty("playerId").GetInt64();
    }

    private Task SessionAsync(long player, int seconds, int gameId = GameId, string key = SecretKey) =>
        ExpectOkAsync("updateSession", gameId, key, ("playerId", N(player)), ("duration", N(seconds)), ("rewardedWatched", "0"),
            ("interstitialWatched", "0"), ("bannerWatched", "0"));

    private Task ProgressAsync(long player, params (string Name, int Count, int Status)[] steps) =>
        ProgressAsync(player, GameId, SecretKey, steps);

    private Task ProgressAsync(long player, int gameId, string key, params (string Name, int Count, int Status)[] steps)
    {
        var list = steps.Select(s => new Dictionary<string, object>
        {
            ["stepName"] = s.Name, ["stepCount"] = s.Count, ["stepDuration"] = 12 * s.Count, ["status"] = s.Status,
        });
        return ExpectOkAsync("updatePlayerProgress", gameId, key, ("playerId", N(player)), ("progress", System.Text.Json.JsonSerializer.Serialize(list)));
    }

    private Task PerformanceAsync(int gameId, string key, string model, int quality, int initialFps, int finalFps) =>
        ExpectOkAsync("performance", gameId, key, ("deviceModel", model), ("deviceOs", "Linux 6.1"), ("qualitySetting", N(quality)),
            ("initialFps", N(initialFps)), ("finalFps", N(finalFps)));

    private async Task ExpectOkAsync(string endpoint, int gameId, string key, params (string, string)[] fields)
    {
        using var answer = await PostAsync(endpoint, gameId, key, fields);
        var text = await answer.Content.ReadAsStringAsync();
        Assert.True(answer.IsSuccessStatusCode, $"{endpoint}: {text}");
    }

    private async Task<HttpResponseMessage> PostAsync(string endpoint, int gameId, string key, IEnumerable<(string Name, string Value)> fields)
    {
        var form = new List<KeyValuePair<string, string>> { new("clientApiVersion", "1.1"), new("secretKey", key), new("gameId", N(gameId)) };
        form.AddRange(fields.Select(f => new KeyValuePair<string, string>(f.Name, f.Value)));
        using var content = new FormUrlEncodedContent(form);
        return await Http.PostAsync("tracker/" + endpoint, content);
    }

    private static (string, string)[] InitializeFields(string device) =>
    [
        ("platform", "2"), ("environment", "3"), ("deviceId", device), ("userAge", "1"), ("lang", "English"), ("deviceModel", "Pixel 7"),
        ("deviceOs", "Android 14"), ("clientVersion", "1.2"), ("refSource", "NotIntegrated"), ("adjustId", "NotIntegrated"),
    ];

    private static string N(long value) => value.ToString(CultureInfo.InvariantCulture);

    public async ValueTask DisposeAsync()
    {
        Http.Dispose();
        await Instance.DisposeAsync();
        if (_schema is not null) await _schema.DisposeAsync();
    }

    private sealed class NothingToDispose : IAsyncDisposable
    {
        public ValueTask DisposeAsync() => ValueTask.CompletedTask;
    }
}
