using Engine.Time;
using TrackerServer.Configuration;
using TrackerServer.Hosting;

namespace YardDash.Game.Tests.CommonUi;

/// <summary>Our tracker server in-process on 127.0.0.1:0 with a temporary database: one game in A/B test 5, which has a single group.</summary>
public sealed class GameTracker : IAsyncDisposable
{
    public const int GameId = 7;
    public const string SecretKey = "common-screens-secret-7";
    public const int AbTestId = 5;
    public const int AbTestGroup = 1;
    public const string AppStoreId = "9876543";

    private GameTracker(TrackerServerInstance instance) => Instance = instance;

    public TrackerServerInstance Instance { get; }

    public string Url => Instance.TrackerUrl;

    /// <summary>Starts the tracker with the game's minimum app version (none when null) and remote settings.</summary>
    public static async Task<GameTracker> StartAsync(string? minClientVersion = null, string remoteSettingsJson = "{}")
    {
        var gameSettings = "{\"appStoreId\":\"" + AppStoreId + "\",\"liveTuneEnabled\":false"
                           + (minClientVersion is null ? "" : ",\"minClientVersion\":" + minClientVersion) + "}";
        return new GameTracker(await TrackerServerHost.StartAsync(new TrackerHostOptions
        {
            Games =
            [
                new GameOptions
                {
                    GameId = GameId,
                    SecretKey = SecretKey,
                    GameSettingsJson = gameSettings,
                    RemoteSettingsJson = remoteSettingsJson,
                    AbTest = new AbTestOptions { Id = AbTestId, Groups = 1 },
                },
            ],
            TimeProvider = new ManualClock(new DateTimeOffset(2031, 2, 3, 4, 5, 6, TimeSpan.Zero)),
        }));
    }

    public ValueTask DisposeAsync() => Instance.DisposeAsync();
}
