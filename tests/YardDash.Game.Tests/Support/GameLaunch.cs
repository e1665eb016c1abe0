using Engine.Hosting;
using Engine.Logging;
using Engine.Storage;

namespace YardDash.Game.Tests.Support;

/// <summary>Launches of the game against one temporary data folder: each launch is a fresh world with storage there.</summary>
public class GameLaunch : IDisposable
{
    public GameLaunch()
    {
        Folder = Directory.CreateTempSubdirectory("yarddash-game-").FullName;
        Host = Launch();
    }

    public string Folder { get; }

    public MemoryLogSink Sink { get; private set; } = new();

    public HeadlessHost Host { get; private set; }

    public ISecurePreferences Prefs => SecurePreferences.Store;

    /// <summary>Ends the current launch (its storage saves as the world closes) and starts a new one on the same folder.</summary>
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
        StorageService.Install(host.World, Folder, secureKey: "test-key-for-the-game");
        return host;
    }

    public virtual void Dispose()
    {
        Host.Dispose();
        Directory.Delete(Folder, recursive: true);
        GC.SuppressFinalize(this);
    }
}
