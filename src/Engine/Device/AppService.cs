using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Engine.Configuration;
using Engine.Core;
using Engine.Logging;
using Engine.Services;

namespace Engine.Device;

/// <summary>
/// The app's and the device's facts for one world: version, identifier, platform, language, device model,
/// operating system, a stable device id; and the app's requests to the system: open an address, the
/// advertising id.
/// </summary>
public sealed class AppService
{
    /// <summary>The id a device reports when ad tracking is limited, as desktops always are.</summary>
    public const string LimitedAdvertisingId = "00000000-0000-0000-0000-000000000000";

    public const string DeviceIdFileName = "device-id";

    private readonly string _dataFolder;
    private readonly EngineLog _log;
    private readonly Func<string?> _machineId;
    private readonly Action<Action> _post;
    private string? _deviceModel;
    private string? _operatingSystem;
    private string? _deviceId;

    public AppService(AppSettings app, string dataFolder, EngineLog log, Action<Action> postToMainThread, IUrlLauncher? urlLauncher = null)
        : this(app, dataFolder, log, postToMainThread, urlLauncher, DeviceFacts.MachineId)
    {
    }

    internal AppService(AppSettings app, string dataFolder, EngineLog log, Action<Action> postToMainThread, IUrlLauncher? urlLauncher, Func<string?> machineId)
    {
        Settings = app ?? throw new ArgumentNullException(nameof(app));
        _dataFolder = dataFolder;
        _log = log;
        _post = postToMainThread;
        _machineId = machineId;
        UrlLauncher = urlLauncher ?? new SystemUrlLauncher();
    }

    public AppSettings Settings { get; }

    public string Version => Settings.Version;

    public string Identifier => string.IsNullOrEmpty(Settings.Identifier) ? Settings.Name : Settings.Identifier;

    public string ProductName => Settings.Name;

    public RuntimePlatform Platform => DeviceFacts.Platform;

    public SystemLanguage SystemLanguage => SystemLanguages.FromCulture(CultureInfo.CurrentUICulture);

    public string DeviceModel => _deviceModel ??= DeviceFacts.DeviceModel();

    public string OperatingSystem => _operatingSystem ??= DeviceFacts.OperatingSystemDescription();

    /// <summary>
    /// A stable id of this device for this app: the system's machine id, hashed with the app identifier so it
    /// cannot be matched with other apps or traced back. Without a machine id, a random id kept in the data folder.
    /// </summary>
    public string DeviceUniqueIdentifier => _deviceId ??= ComputeDeviceId();

    public IUrlLauncher UrlLauncher { get; set; }

    public static AppService For(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.GetOrAddService(static world =>
        {
            var settings = SettingsStore.For(world);
            var queue = MainThreadQueue.For(world);
            return new AppService(settings.App, settings.DataFolder, world.Log, queue.Post);
        });
    }

    /// <summary>Opens a web (http, https) or mail address; anything else is refused and logged.</summary>
    public bool OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var address) ||
            address.Scheme is not ("http" or "https" or "mailto"))
        {
            _log.Warning($"Not opening '{url}': only web and mail addresses are opened.");
            return false;
        }

        if (UrlLauncher.Open(address))
            return true;
        _log.Warning($"The system could not open '{address.AbsoluteUri}'.");
        return false;
    }

    /// <summary>Asks for the advertising id; the answer arrives on the main thread at the next frame. Always accepted.</summary>
    public bool RequestAdvertisingIdentifierAsync(AdvertisingIdentifierCallback callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        _post(() => callback(LimitedAdvertisingId, false, ""));
        return true;
    }

    internal static string HashDeviceId(string machineId, string appIdentifier)
    {
        var hash = SHA256.HashData(Encoding.UTF8.GetBytes($"device id|{appIdentifier}|{machineId.Trim()}"));
        return Convert.ToHexStringLower(hash.AsSpan(0, 16));
    }

    private string ComputeDeviceId()
    {
        var machineId = _machineId();
        if (!string.IsNullOrWhiteSpace(machineId))
            return HashDeviceId(machineId, Identifier);
        var path = Path.Combine(_dataFolder, DeviceIdFileName);
        try
        {
            if (File.Exists(path) && File.ReadAllText(path).Trim() is { Length: 32 } kept && kept.All(char.IsAsciiHexDigit))
                return kept;
            var fresh = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
            Directory.CreateDirectory(_dataFolder);
            File.WriteAllText(path, fresh);
            return fresh;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"The device id cannot be kept in '{path}' ({e.Message}); this run uses a temporary one.");
            return Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
        }
    }
}
