using Engine.Hosting;
using Engine.Logging;
using Engine.Storage;
using Zel.Foundation.Log;

namespace Zel.Stats.Tests;

/// <summary>Launches of the game against one data folder: each launch is a fresh world with storage in that folder.</summary>
public class StatsFixture : IDisposable
{
    private readonly bool _debugBefore = ZelLog.IsDebugModeOn;

    public StatsFixture()
    {
        Folder = Directory.CreateTempSubdirectory("yarddash-stats-").FullName;
        ZelLog.IsDebugModeOn = true;
        Host = Launch();
    }

    public string Folder { get; }

    public MemoryLogSink Sink { get; private set; } = new();

    public HeadlessHost Host { get; private set; }

    public ISecurePreferences Prefs => SecurePreferences.Store;

    /// <summary>Ends the current launch (without saving) and starts a new one on the same folder.</summary>
    public HeadlessHost Relaunch()
    {
        Host.Dispose();
        Host = Launch();
        return Host;
    }

    private HeadlessHost Launch()
    {
        Sink = new MemoryLogSink();
        var host = new HeadlessHost(log: new EngineLog(Sink));
        StorageService.Install(host.World, Folder, secureKey: "base64:" + Convert.ToBase64String("test-key-for-stats-0123456789ab"u8));
        return host;
    }

    public virtual void Dispose()
    {
        ZelLog.IsDebugModeOn = _debugBefore;
        Host.Dispose();
        Directory.Delete(Folder, recursive: true);
        GC.SuppressFinalize(this);
    }
}
