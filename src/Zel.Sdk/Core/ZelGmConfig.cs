using System.Globalization;
using Engine.Storage;
using Zel.Foundation.Log;
using Zel.Sdk.Platform;

namespace Zel.Sdk.Core;

/// <summary>
/// What the SDK knows about the game and the device before it talks to the tracker: the game's identity, a device
/// id kept for good, device facts, first-launch facts and the delivery flags of one-time reports. Stored values
/// live in the preferences store and survive restarts.
/// </summary>
public sealed class ZelGmConfig
{
    /// <summary>The id a device reports when ad tracking is limited; it is never stored.</summary>
    public const string LimitedAdvertisingId = "00000000-0000-0000-0000-000000000000";

    public const string NotIntegrated = "NotIntegrated";

    private readonly ZelGmServices _services;
    private readonly IPreferences _preferences;

    public ZelGmConfig(int gameId, string secretKey, ZelGmServices services)
    {
        ArgumentNullException.ThrowIfNull(services);
        _services = services;
        _preferences = services.Preferences;
        Log = new ZelLog(nameof(ZelGmConfig), DebugLevels.Debug);
        GameId = gameId;
        SecretKey = secretKey ?? "";

        DeviceId = SavedDeviceId;
        if (string.IsNullOrEmpty(DeviceId))
        {
            DeviceId = services.Device.DeviceUniqueId;
            SavedDeviceId = DeviceId;
        }

        var device = services.Device;
        Language = device.SystemLanguage;
        DeviceModel = device.DeviceModel;
        DeviceOs = device.DeviceOs;

        if (_preferences.HasKey(ZelGmPreferenceKeys.IsFirstTime))
        {
            IsFirstSession = false;
        }
        else
        {
            IsFirstSession = true;
            _preferences.SetInt(ZelGmPreferenceKeys.IsFirstTime, 0);
            InitialLaunchTime = services.UtcNow;
        }

        // The first launch's facts must survive a crash before the next regular save.
        _preferences.Save();
        device.RequestAdvertisingId(OnAdvertisingIdReceived);
    }

    /// <summary>Raised when a usable advertising id has been received and stored.</summary>
    public static event Action? AdvertisingIdReceived
    {
        add => ZelGmState.Current.AdvertisingIdReceived += value;
        remove => ZelGmState.Current.AdvertisingIdReceived -= value;
    }

    public int GameId { get; }

    /// <summary>Sent with every request and never written to a log.</summary>
    public string SecretKey { get; }

    /// <summary>Set when the advertising id callback arrives, whatever its value.</summary>
    public bool IsAdvertisingIdReceived { get; set; }

    public string DeviceId { get; }

    public string DeviceModel { get; }

    public string DeviceOs { get; }

    public string Language { get; }

    public bool IsFirstSession { get; }

    public int AbTestId { get; set; }

    public int AbTestGroup { get; set; }

    public ZelLog Log { get; }

    /// <summary>1 on iOS, 2 on Android, otherwise <see cref="ZelGm.SimulatePlatform"/>.</summary>
    public int PlatformId => _services.Device.Platform switch
    {
        DevicePlatform.IPhone => 1,
        DevicePlatform.Android => 2,
        _ => ZelGm.SimulatePlatform,
    };

    public byte Environment => 3;

    /// <summary>The app's version read as one decimal number (2.10 is 2.1); 0 when it is not one.</summary>
    public float ClientVersion
    {
        get
        {
            var text = _services.Device.AppVersion;
            if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var version))
                return version;
            Log.Error("App version is not a plain decimal number: " + text);
            return 0f;
        }
    }

    /// <summary>Whole days since midnight of the first-launch date, truncated toward zero.</summary>
    public int UserAge => (int)(_services.UtcNow - InitialLaunchTime).TotalDays;

    /// <summary>The last usable advertising id; absent when none was ever stored.</summary>
    public string? AdvertisingId
    {
        get => GetOptionalString(ZelGmPreferenceKeys.AdvertisingId);
        set => _preferences.SetString(ZelGmPreferenceKeys.AdvertisingId, value);
    }

    public string? PushToken
    {
        get => GetOptionalString(ZelGmPreferenceKeys.PushToken);
        set => _preferences.SetString(ZelGmPreferenceKeys.PushToken, value);
    }

    /// <summary>The device id chosen at the first launch; empty when never stored.</summary>
    public string SavedDeviceId
    {
        get => _preferences.GetString(ZelGmPreferenceKeys.DeviceId, "");
        set => _preferences.SetString(ZelGmPreferenceKeys.DeviceId, value);
    }

    /// <summary>UTC date of the last pause or quit; now when never stored or unreadable.</summary>
    public DateTime LastActiveAt
    {
        get => GetDate(ZelGmPreferenceKeys.LastActiveAt);
        set => SetDate(ZelGmPreferenceKeys.LastActiveAt, value);
    }

    public bool IsAttributionUpdated
    {
        get => GetFlag(ZelGmPreferenceKeys.IsAttributionUpdated);
        set => SetFlag(ZelGmPreferenceKeys.IsAttributionUpdated, value);
    }

    public bool IsPushTokenSent
    {
        get => GetFlag(ZelGmPreferenceKeys.IsPushTokenSent);
        set => SetFlag(ZelGmPreferenceKeys.IsPushTokenSent, value);
    }

    public bool IsAdvertisingIdUpdated
    {
        get => GetFlag(ZelGmPreferenceKeys.AdvertisingIdUpdated);
        set => SetFlag(ZelGmPreferenceKeys.AdvertisingIdUpdated, value);
    }

    private DateTime InitialLaunchTime
    {
        get => GetDate(ZelGmPreferenceKeys.InitialLaunchTime);
        set => SetDate(ZelGmPreferenceKeys.InitialLaunchTime, value);
    }

    public string GetNonEmptyRefSource() => NotIntegrated;

    private void OnAdvertisingIdReceived(string advertisingId, bool trackingEnabled, string error)
    {
        IsAdvertisingIdReceived = true;
        Log.Debug(string.Format(CultureInfo.InvariantCulture, "Advertising Id Received. Id: {0}, TrackingEnabled: {1}", advertisingId, trackingEnabled));
        if (advertisingId == LimitedAdvertisingId)
            return;
        AdvertisingId = advertisingId;
        ZelGmState.Current.AdvertisingIdReceived?.Invoke();
    }

    private string? GetOptionalString(string key) => _preferences.HasKey(key) ? _preferences.GetString(key) : null;

    private bool GetFlag(string key) => _preferences.GetInt(key, 0) == 1;

    private void SetFlag(string key, bool value) => _preferences.SetInt(key, value ? 1 : 0);

    private DateTime GetDate(string key) => StoredDate.Read(_preferences.GetString(key, "")) ?? _services.UtcNow;

    private void SetDate(string key, DateTime value) => _preferences.SetString(key, StoredDate.Write(value));
}
