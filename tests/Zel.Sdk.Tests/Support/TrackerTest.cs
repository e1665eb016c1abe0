using Zel.Sdk.Core;

namespace Zel.Sdk.Tests.Support;

/// <summary>
/// A test against a fresh tracker and a fresh online world: the SDK is created pointing at the tracker with the
/// game settings the controller makes ("editor-store" store id, legacy counting on, persistent progress on).
/// </summary>
public abstract class TrackerTest : IAsyncLifetime
{
    private Tracker? _tracker;
    private SdkWorld? _world;

    internal Tracker Tracker => _tracker ?? throw new InvalidOperationException("The tracker is not running.");

    internal SdkWorld World => _world ?? throw new InvalidOperationException("The world is not built.");

    /// <summary>Statuses in the order <see cref="ZelGm.StatusChanged"/> reported them.</summary>
    internal List<ZelGm.InitializationStatus> Statuses { get; } = [];

    protected virtual bool StartOnline => true;

    public async Task InitializeAsync()
    {
        _tracker = await Tracker.StartAsync();
        _world = new SdkWorld(online: StartOnline);
        _world.CreateSdk(_tracker.Url, new ZelGmGameSettings("editor-store", legacyMarketingEnabled: true, subscriptionEnabled: false, persistentProgressEnabled: true));
        ZelGm.StatusChanged += Statuses.Add;
    }

    public async Task DisposeAsync()
    {
        _world?.Dispose();
        if (_tracker is not null)
            await _tracker.DisposeAsync();
    }

    internal ZelGmConfig NewConfig(int gameId = Tracker.GameId, string secretKey = Tracker.SecretKey) => World.NewConfig(gameId, secretKey);

    /// <summary>Waits (in zero-length frames) until the status is one of the given ones.</summary>
    internal void WaitForStatus(params ZelGm.InitializationStatus[] statuses) =>
        Assert.True(World.StepUntil(() => statuses.Contains(ZelGm.Status)), $"status stayed {ZelGm.Status}, expected one of {string.Join(", ", statuses)}");

    /// <summary>No log line may carry the secret key, whatever happened.</summary>
    internal void AssertSecretNeverLogged() =>
        Assert.DoesNotContain(World.Lines, line => line.Contains(Tracker.SecretKey, StringComparison.Ordinal));
}
