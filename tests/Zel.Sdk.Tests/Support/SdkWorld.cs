using Engine.Hosting;
using Engine.Logging;
using Zel.Foundation.Log;
using Zel.Sdk.Core;
using Zel.Sdk.Platform;

namespace Zel.Sdk.Tests.Support;

/// <summary>
/// A headless world with the SDK's platform pieces: preferences, a device, a connection switch and the real HTTP
/// transport (recorded). Loggers are on and land in memory, so tests can read what the SDK wrote.
/// </summary>
internal sealed class SdkWorld : IDisposable
{
    private readonly bool _debugModeBefore = ZelLog.IsDebugModeOn;

    public SdkWorld(bool online = true, MemoryPreferences? preferences = null, DateTimeOffset? start = null)
    {
        Host = new HeadlessHost(log: new EngineLog(Sink), start: start);
        ZelLog.IsDebugModeOn = true;
        Preferences = preferences ?? new MemoryPreferences();
        Connection = new ConnectionSwitch(online);
        Services = new ZelGmServices
        {
            Preferences = Preferences,
            Transport = Transport,
            Connection = Connection,
            Device = Device,
            Clock = Host.Clock,
        };
    }

    public MemoryLogSink Sink { get; } = new();

    public HeadlessHost Host { get; }

    public MemoryPreferences Preferences { get; }

    public TestDevice Device { get; } = new();

    public ConnectionSwitch Connection { get; }

    public RecordingTransport Transport { get; } = new();

    public ZelGmServices Services { get; }

    public IEnumerable<string> Lines => Sink.Entries.Select(e => e.Text);

    public IEnumerable<string> Errors => Sink.At(LogLevel.Error).Select(e => e.Text);

    public DateTime UtcNow => Host.Clock.GetUtcNow().UtcDateTime;

    /// <summary>Creates the SDK with the given game settings (those the controller makes by default when absent).</summary>
    public void CreateSdk(string trackerUrl = ZelGmSettings.LocalTrackerUrl, ZelGmGameSettings? gameSettings = null) =>
        ZelGm.Create(gameSettings ?? new ZelGmGameSettings("", legacyMarketingEnabled: true, subscriptionEnabled: false, persistentProgressEnabled: false),
            trackerUrl, Services);

    public ZelGmConfig NewConfig(int gameId = 42, string secretKey = "test-secret-key-42") => new(gameId, secretKey, Services);

    /// <summary>
    /// Runs frames of zero length until the condition holds: HTTP completes on real time in the background, and
    /// zero-length frames let it finish without moving the game's clocks. Gives up after <paramref name="seconds"/>.
    /// </summary>
    public bool StepUntil(Func<bool> condition, double seconds = 10)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline)
                return false;
            Host.Step(0f);
            Thread.Sleep(1);
        }

        return true;
    }

    public void Dispose()
    {
        ZelLog.IsDebugModeOn = _debugModeBefore;
        Host.Dispose();
        Transport.Dispose();
    }
}
