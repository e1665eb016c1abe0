using System.Globalization;
using Engine.Configuration;
using Engine.Device;
using Zel.Foundation.Log;
using Zel.Foundation.Routines;
using Zel.Foundation.Utils;
using Zel.Sdk.Consent;
using Zel.Sdk.Core;
using Zel.Sdk.Platform;
using Zel.Sdk.RemoteSettings;

namespace Zel.Sdk.Controller;

/// <summary>
/// The one scene component through which a game hosts the SDK. It builds the SDK when it wakes, initializes it
/// on its first frame, counts as ready once the remote settings are delivered, then checks the minimum version.
/// It turns the app's pause, focus and quit into SDK events and a quality setting of live tuning into the render
/// resolution. It survives scene loads. Its settings (game id, secret key, game settings, tracker address) are
/// set before it wakes, or read from the world's settings when it wakes.
/// </summary>
public abstract partial class ZelGmControllerBase : SingletonBehaviour<ZelGmControllerBase>
{
    private int _gameId;
    private string _secretKey = "";
    private GameSettings _gameSettings = new();
    private bool _firstFrame;

    /// <summary>Whether ad-tracking authorization is attempted when the SDK becomes ready.</summary>
    public RemoteBool IdfaAuthenticationOnInitialize { get; } = new("idfaAuthenticationOnInitialize", true);

    /// <summary>The SDK's settings; set them before the component wakes, or the world's settings are read.</summary>
    public ZelGmSettings? Settings { get; set; }

    /// <summary>The platform pieces the SDK uses; the world's engine services unless set before waking.</summary>
    public ZelGmServices? Services { get; set; }

    /// <summary>True from waking until one physics-step interval of real time has passed.</summary>
    public bool IsOnFirstFrame => _firstFrame;

    protected ZelLog Log { get; private set; } = new(nameof(ZelGmControllerBase), DebugLevels.Debug);

    /// <summary>Whether the app is older than the tracker's minimum version; no value before the tracker answered.</summary>
    public bool? IsUpdateRequired()
    {
        if (!ZelGm.IsInitialized)
        {
            Log.Error("Zelko GM is not initialized yet!");
            return null;
        }

        var clientVersion = ZelGm.Config!.ClientVersion;
        var minClientVersion = ZelGm.GameSettings.MinClientVersion;
        Log.Debug("ClientVersion: " + clientVersion.ToString("G", CultureInfo.InvariantCulture));
        Log.Debug("MinClientVersion: " + minClientVersion.ToString("G", CultureInfo.InvariantCulture));
        return minClientVersion > clientVersion;
    }

    protected override void OnAwake()
    {
        World.DontDestroyOnLoad(GameObject);
        _firstFrame = true;
        Log = new ZelLog(GetType().Name, DebugLevels.Debug);
        CoroutineController.DoAfterFixedUpdate(() =>
        {
            _firstFrame = false;
            Log.Debug("First frame finished!");
        });
        InternetConnectionController.Initialize();
        // Server certificates: the engine's HTTP client accepts one only when standard validation finds no error.

        var settings = Settings ??= ZelGmSettings.From(SettingsStore.For(World));
        _gameId = settings.GameId;
        _secretKey = settings.SecretKey;
        _gameSettings = settings.GameSettings;
        var services = Services ??= ZelGmServices.ForWorld(World);
        ZelGm.Create(settings.CreateGameSettings(ChooseStoreId(services.Device)), settings.TrackerUrl, services);
        ZelGm.LiveTune!.QualitySettingsApplied += OnQualitySettingsApplied;
    }

    protected override void OnDestroy()
    {
        if (ZelGm.LiveTune is { } liveTune)
            liveTune.QualitySettingsApplied -= OnQualitySettingsApplied;
    }

    /// <summary>The first frame: the configuration is made and initialization requested.</summary>
    protected override void Start()
    {
        Log.Debug("Initializing");
        var config = new ZelGmConfig(_gameId, _secretKey, Services!);
        ZelGm.RemoteSettings.DoAfterInitialized(() => IsInitialized = true);
        ZelGm.Initialize(config);
        // A game without an id never registers; it starts on the stored settings, as without a network.
        if (config.GameId == 0 && ZelGm.RemoteSettings is ZelGmRemoteSettings remoteSettings)
            remoteSettings.StartOffline();
        DoAfterInitialized(OnReady);
    }

    protected override void OnApplicationPause(bool paused)
    {
        Log.Debug("OnApplicationPause: " + (paused ? "True" : "False"));
        if (paused && ZelGm.Config is { } config)
            config.LastActiveAt = Services!.UtcNow;
        if (_firstFrame)
        {
            Log.Debug("On first frame. Will not fire Pause event.");
            return;
        }

        State.PauseStateChanged?.Invoke(paused);
    }

    protected override void OnApplicationFocus(bool focused)
    {
        Log.Debug("OnApplicationFocus: " + (focused ? "True" : "False"));
        if (_firstFrame)
        {
            Log.Debug("On first frame. Will not fire Focus event.");
            return;
        }

        State.FocusStateChanged?.Invoke(focused);
    }

    protected override void OnApplicationQuit()
    {
        if (ZelGm.Config is { } config)
            config.LastActiveAt = Services!.UtcNow;
        State.ApplicationQuit?.Invoke();
    }

    /// <summary>Quality q renders at (q + 8) / 18 of the initial resolution: 10 is the initial one, 1 is half.</summary>
    protected virtual void OnQualitySettingsApplied(int qualitySetting)
    {
        var multiplier = (qualitySetting + 8) / 18f;
        Log.Debug("QualitySetting: " + qualitySetting.ToString(CultureInfo.InvariantCulture) + "Multiplier: " +
                  multiplier.ToString(CultureInfo.InvariantCulture), "ApplyQualitySettings");
        var liveTune = ZelGm.LiveTune!;
        var width = (int)MathF.Round(multiplier * liveTune.InitialWidth, MidpointRounding.ToEven);
        var height = (int)MathF.Round(multiplier * liveTune.InitialHeight, MidpointRounding.ToEven);
        if (width < 1 || height < 1)
        {
            Log.Error("No initial resolution to scale yet; the quality setting " + qualitySetting.ToString(CultureInfo.InvariantCulture) + " changes nothing.");
            return;
        }

        DeviceScreen.SetResolution(width, height, true);
        Log.Debug("Resolution is set. W: " + width.ToString(CultureInfo.InvariantCulture) + ", H: " + height.ToString(CultureInfo.InvariantCulture));
        if (width == liveTune.InitialWidth && height == liveTune.InitialHeight)
            return;
        Log.Debug("Resolution is changed!");
        State.ResolutionChanged?.Invoke(width, height);
    }

    /// <summary>Android: the package identifier; iOS: the App Store id set for the game; elsewhere none.</summary>
    private string ChooseStoreId(IDeviceFacts device) => device.Platform switch
    {
        DevicePlatform.Android => device.AppIdentifier,
        DevicePlatform.IPhone => _gameSettings.AppStoreId,
        _ => "",
    };

    private void OnReady()
    {
        if (IdfaAuthenticationOnInitialize)
            ZelGmIDFAController.TryToInitiateAuthorization(overrideInterval: true, atStart: true);
        if (IsUpdateRequired() != true)
            return;
        Log.Error("Min Client Version requirement does NOT satisfied!");
        State.UpdateRequired?.Invoke();
    }
}
