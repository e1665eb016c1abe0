using Engine.Configuration;
using Engine.Hosting;
using Engine.Logging;
using Engine.Net;
using Engine.Storage;
using Zel.Foundation.Log;
using Zel.Foundation.Utils;
using Zel.Sdk.Core;
using Zel.Sdk.Platform;

namespace Zel.Sdk.Tests.Support;

/// <summary>
/// A headless world with the SDK's platform pieces: the engine's preferences file in a temporary folder, a device,
/// the connection controller polling a reachability the test switches, and the engine's HTTP client (recorded).
/// Nothing is read from the machine's settings. Loggers are on and land in memory, so tests can read what the SDK
/// wrote.
/// </summary>
internal sealed class SdkWorld : IDisposable
{
    private readonly bool _debugModeBefore = ZelLog.IsDebugModeOn;
    private readonly string _folder;
    private readonly bool _ownsFolder;

    /// <param name="folder">The data folder of an earlier run, to start the app again on what it left; a new temporary one when absent.</param>
    public SdkWorld(bool online = true, DateTimeOffset? start = null, string? folder = null)
    {
        _ownsFolder = folder is null;
        _folder = folder ?? Path.Combine(Path.GetTempPath(), "zel-sdk-tests-" + Guid.NewGuid().ToString("N"));
        Host = new HeadlessHost(log: new EngineLog(Sink), start: start);
        ZelLog.IsDebugModeOn = true;
        Directory.CreateDirectory(_folder);
        Host.World.SetService(new SettingsStore([], Host.World.Log));
        Reachability = new Reachability { Override = online ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable };
        Host.World.SetService(Reachability);
        InternetConnectionController.Initialize();
        Preferences = OpenPreferences();
        Services = BuildServices();
    }

    public MemoryLogSink Sink { get; } = new();

    public HeadlessHost Host { get; }

    /// <summary>Where the preferences file lies.</summary>
    public string Folder => _folder;

    public PreferenceStore Preferences { get; private set; }

    public TestDevice Device { get; } = new();

    public Reachability Reachability { get; }

    /// <summary>Switches the network on or off; the connection controller notices at its next poll (within a second of real time).</summary>
    public bool Online
    {
        set => Reachability.Override = value ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable;
    }

    public RecordingTransport Transport { get; } = new();

    public ZelGmServices Services { get; private set; }

    public IEnumerable<string> Lines => Sink.Entries.Select(e => e.Text);

    public IEnumerable<string> Errors => Sink.At(LogLevel.Error).Select(e => e.Text);

    public DateTime UtcNow => Host.Clock.GetUtcNow().UtcDateTime;

    /// <summary>Reopens the preferences from their file, as the next launch of the app would, without saving first.</summary>
    public void Relaunch()
    {
        Preferences = OpenPreferences();
        Services = BuildServices();
    }

    /// <summary>Creates the SDK with the given game settings (those the controller makes by default when absent).</summary>
    public void CreateSdk(string? trackerUrl = null, ZelGmGameSettings? gameSettings = null) =>
        ZelGm.Create(gameSettings ?? new ZelGmGameSettings("", legacyMarketingEnabled: true, subscriptionEnabled: false, persistentProgressEnabled: false),
            trackerUrl ?? ZelGmSettings.LocalTrackerUrl, Services);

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
        if (!_ownsFolder)
            return;
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
            // A temporary folder left behind is harmless.
        }
    }

    private PreferenceStore OpenPreferences() => new(Path.Combine(_folder, "preferences.json"), Host.World.Log, Host.Clock);

    private ZelGmServices BuildServices() => new()
    {
        Preferences = Preferences,
        Transport = Transport,
        Device = Device,
        Clock = Host.Clock,
    };
}
