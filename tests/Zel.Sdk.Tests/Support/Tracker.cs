using Engine.Time;
using TrackerServer.Admin;
using TrackerServer.Configuration;
using TrackerServer.Hosting;

namespace Zel.Sdk.Tests.Support;

/// <summary>Our tracker server, in-process on 127.0.0.1:0 with a temporary database and its own fixed clock.</summary>
internal sealed class Tracker : IAsyncDisposable
{
    public const int GameId = 42;
    public const string SecretKey = "test-secret-key-42";
    public const int AbTestId = 5;
    public const int AbGroups = 3;

    /// <summary>What the tracker's clock reads; it does not move during a test.</summary>
    public static readonly DateTime ServerNow = new(2031, 2, 3, 4, 5, 6, 789, DateTimeKind.Utc);

    /// <summary>The tracker's game settings: a store id, a minimum version, tracking on, and no "legacyMarketingEnabled".</summary>
    public const string GameSettingsJson = """{"appStoreId":"srv-store","minClientVersion":1.5,"trackProgress":true,"liveTuneEnabled":true,"adjustGiftEvent":"gift"}""";

    private Tracker(TrackerServerInstance instance) => Instance = instance;

    public TrackerServerInstance Instance { get; }

    public string Url => Instance.TrackerUrl;

    public TrackerAdmin Admin => Instance.Admin;

    public const string RemoteSettingsJson = """{"flag":true}""";

    /// <summary>Starts the tracker with game 42; the game's answers can be chosen (its defaults are the constants above).</summary>
    public static async Task<Tracker> StartAsync(string gameSettingsJson = GameSettingsJson, string remoteSettingsJson = RemoteSettingsJson, int? qualitySetting = 7) =>
        new(await TrackerServerHost.StartAsync(HostOptions(gameSettingsJson: gameSettingsJson, remoteSettingsJson: remoteSettingsJson, qualitySetting: qualitySetting)));

    /// <summary>The test game on a fixed clock; a given database and port let a test stop the tracker and start it again on the same data.</summary>
    public static TrackerHostOptions HostOptions(
        string? databasePath = null, int port = 0, string gameSettingsJson = GameSettingsJson, string remoteSettingsJson = RemoteSettingsJson, int? qualitySetting = 7) => new()
    {
        Games =
        [
            new GameOptions
            {
                GameId = GameId,
                SecretKey = SecretKey,
                GameSettingsJson = gameSettingsJson,
                RemoteSettingsJson = remoteSettingsJson,
                AbTest = new AbTestOptions { Id = AbTestId, Groups = AbGroups },
                QualitySetting = qualitySetting,
            },
        ],
        TimeProvider = new ManualClock(new DateTimeOffset(ServerNow)),
        DatabasePath = databasePath,
        Port = port,
    };

    public async Task<IReadOnlyList<LoggedRequest>> InitializeRequestsAsync() => await Admin.GetRequestLogAsync("initialize");

    /// <summary>(id, device id, A/B test id, A/B group) of every stored player.</summary>
    public List<(long Id, string DeviceId, long? AbTestId, long? AbTestGroup)> Players()
    {
        using var connection = Instance.OpenReadConnection(); // every data file of the database
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT id, device_id, ab_test_id, ab_test_group FROM players ORDER BY id";
        using var reader = command.ExecuteReader();
        var players = new List<(long, string, long?, long?)>();
        while (reader.Read())
            players.Add((reader.GetInt64(0), reader.GetString(1), reader.IsDBNull(2) ? null : reader.GetInt64(2), reader.IsDBNull(3) ? null : reader.GetInt64(3)));
        return players;
    }

    /// <summary>(quality setting, initial frame rate, final frame rate, device model) of every stored performance report.</summary>
    public List<(long Quality, long InitialFps, long FinalFps, string DeviceModel)> PerformanceReports()
    {
        using var connection = Instance.OpenReadConnection();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT quality_setting, initial_fps, final_fps, device_model FROM performance_reports ORDER BY id";
        using var reader = command.ExecuteReader();
        var reports = new List<(long, long, long, string)>();
        while (reader.Read())
            reports.Add((reader.GetInt64(0), reader.GetInt64(1), reader.GetInt64(2), reader.GetString(3)));
        return reports;
    }

    public ValueTask DisposeAsync() => Instance.DisposeAsync();
}
