/*
 * Runs the SDK on a headless host with the engine's settings, reachability, storage and HTTP
 * services in place of test doubles. InitializeAsync starts the tracker and puts the services into
 * the world; the test then builds the SDK's services from that world, creates ZelGm and a
 * configuration, and initializes. Device facts are compared at three points: in the configuration,
 * in the tracker's log and in the preferences file on disk.
 */
using Engine.Configuration;
using Engine.Device;
using Engine.Hosting;
using Engine.Logging;
using Engine.Net;
using Engine.Storage;
using Zel.Foundation.Utils;
using Zel.Sdk.Core;
using Zel.Sdk.Platform;
using Zel.Sdk.Tests.Support;

namespace Zel.Sdk.Tests.Core;

/// <summary>The SDK on the engine's own services, as the game wires it, against our tracker.</summary>
public sealed class EngineServicesTests : IAsyncLifetime, IDisposable
{
    /// <summary>
    /// A fresh name for each instance keeps preferences of another run, such as a stored device id,
    /// out of this one.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "zel-sdk-engine-" + Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost _host = new(log: new EngineLog(new MemoryLogSink()));
    /// <summary>
    /// Null until InitializeAsync has started the tracker, so the asynchronous disposal has to
    /// allow for a start that failed.
    /// </summary>
    private Tracker? _tracker;

    public async Task InitializeAsync()
    {
        _tracker = await Tracker.StartAsync();
        var world = _host.World;
        // The version is text here; the configuration later holds it as the number 1.4 and the
        // form carries it as "1.4" again.
        world.SetService(new SettingsStore(
            new Dictionary<string, string?> { ["storage:dataFolder"] = _folder, ["app:version"] = "1.4", ["app:identifier"] = "com.example.sdk" },
            world.Log));
        // The override fixes the answer, so the result does not depend on the network of the
        // machine that runs the test.
        world.SetService(new Reachability { Override = NetworkReachability.ReachableViaLocalAreaNetwork });
        StorageService.Install(world, _folder);
    }

    public async Task DisposeAsync()
    {
        if (_tracker is not null)
            await _tracker.DisposeAsync();
    }

    public void Dispose()
    {
        // The host goes before its data folder; in the other order a service still in use could
        // reach for files already deleted.
        _host.Dispose();
        try
        {
            // A folder that was never created raises DirectoryNotFoundException, which is an
            // IOException and so is passed over as well.
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
            // A temporary folder left behind is harmless.
        }
    }

    [Fact]
    public async Task ForWorld_ReadsTheEnginesDeviceFactsAndRegistersOverItsHttpClient()
    {
        InternetConnectionController.Initialize();
        var services = ZelGmServices.ForWorld(_host.World);
        ZelGm.Create(new ZelGmGameSettings("", true, false, false), _tracker!.Url, services);
        var app = AppService.For(_host.World);

        var config = new ZelGmConfig(Tracker.GameId, Tracker.SecretKey, services);
        _host.Step();

        Assert.Equal(app.DeviceUniqueIdentifier, config.DeviceId);
        Assert.Matches("^[0-9a-f]{32}$", config.DeviceId);
        Assert.Equal(app.SystemLanguage.ToString(), config.Language);
        Assert.Equal(1.4f, config.ClientVersion);
        // A desktop reports limited ad tracking: the answer arrives, nothing is stored.
        Assert.True(config.IsAdvertisingIdReceived);
        Assert.Null(config.AdvertisingId);

        ZelGm.Initialize(config);
        var deadline = DateTime.UtcNow.AddSeconds(10);
        // The answer travels in real time, so the limit is taken from the wall clock, while
        // zero-length frames let the SDK pick the answer up without moving game time. Waiting for
        // Failed too ends the loop early on a failure.
        while (ZelGm.Status is not (ZelGm.InitializationStatus.Initialized or ZelGm.InitializationStatus.Failed) && DateTime.UtcNow < deadline)
        {
            _host.Step(0f);
            Thread.Sleep(1);
        }

        Assert.Equal(ZelGm.InitializationStatus.Initialized, ZelGm.Status);
        var logged = Assert.Single(await _tracker.InitializeRequestsAsync());
        Assert.Equal(config.DeviceId, logged.Field("deviceId"));
        Assert.Equal("1.4", logged.Field("clientVersion"));
        Assert.Equal(app.OperatingSystem, logged.Field("deviceOs"));

        // The device id and the first launch are in the engine's preferences file for the next run.
        Assert.True(services.Preferences.Save());
        // A second store on the same file reads what reached the disk, not what the first one
        // holds in memory. That is why the save has to come before it.
        var reopened = new PreferenceStore(Path.Combine(_folder, StorageService.PreferencesFileName), _host.World.Log);
        Assert.Equal(config.DeviceId, reopened.GetString(ZelGmPreferenceKeys.DeviceId));
        Assert.True(reopened.HasKey(ZelGmPreferenceKeys.IsFirstTime));
    }
}
