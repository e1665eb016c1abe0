using System.Globalization;
using Zel.Foundation.Json;
using Zel.Sdk.Core;

namespace Zel.Sdk.RemoteSettings;

/// <summary>
/// The SDK's remote settings: the "settings" object of the tracker's "initialize" answer, kept in the preferences
/// store for offline starts. Delivered once offline (the stored copy, at the first wait for a connection or the
/// first failed attempt) and once online (the server's, at initialization); values are read by key and type.
/// </summary>
public sealed class ZelGmRemoteSettings : ZelRemoteSettingsProvider
{
    private const string _remoteSettingsKey = ZelGmPreferenceKeys.RemoteSettings;
    private const string NotReceivedMessage = "TorRemoteSettings did NOT received!";

    private Dictionary<string, object?>? _settings = [];
    private bool _startedOffline;

    public ZelGmRemoteSettings()
    {
        ZelGm.Initialized += TorGmOnInitialized;
        ZelGm.StatusChanged += TorGmOnStatusChanged;
    }

    public override bool HasKey(string key)
    {
        if (!Available(out var settings))
            return false;
        return settings.ContainsKey(key);
    }

    public override int GetInt(string key, int defaultValue = 0)
    {
        if (!TryGetText(key, out var text))
            return defaultValue;
        return int.TryParse(text, NumberStyles.Integer, CultureInfo.CurrentCulture, out var value) ? value : 0;
    }

    public override float GetFloat(string key, float defaultValue = 0f)
    {
        if (!TryGetText(key, out var text))
            return defaultValue;
        return float.TryParse(text, NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.CurrentCulture, out var value) ? value : 0f;
    }

    public override bool GetBool(string key, bool defaultValue = false)
    {
        if (!TryGetText(key, out var text))
            return defaultValue;
        return bool.TryParse(text, out var value) && value;
    }

    public override string GetString(string key, string defaultValue = "") => TryGetText(key, out var text) ? text : defaultValue;

    /// <summary>The stored map itself when the value is an object (changes to it change the settings), else a copy of the default.</summary>
    public override Dictionary<string, object?> GetObject(string key, Dictionary<string, object?> defaultValue)
    {
        ArgumentNullException.ThrowIfNull(defaultValue);
        if (Available(out var settings) && settings.TryGetValue(key, out var value) && value is Dictionary<string, object?> map)
            return map;
        return new Dictionary<string, object?>(defaultValue);
    }

    /// <summary>The list's elements that convert to <typeparamref name="T"/>; a copy of the default when none does or the key is missing.</summary>
    public override List<T> GetArray<T>(string key, List<T> defaultValue)
    {
        ArgumentNullException.ThrowIfNull(defaultValue);
        if (!Available(out var settings) || !settings.TryGetValue(key, out var value))
            return [.. defaultValue];
        if (value is not List<object?> items)
        {
            Log.Error("Incoming object is NOT list!!!!");
            return [.. defaultValue];
        }

        var converted = new List<T>(items.Count);
        foreach (var item in items)
        {
            if (TryConvert(item, out T element))
                converted.Add(element);
        }

        return converted.Count > 0 ? converted : [.. defaultValue];
    }

    /// <summary>Delivers the stored copy (or "not received"); once per run, like the first wait for a connection.</summary>
    internal void StartOffline()
    {
        ZelGm.StatusChanged -= TorGmOnStatusChanged;
        if (_startedOffline)
            return;
        _startedOffline = true;
        var preferences = ZelGmState.Current.RequireServices().Preferences;
        var isSuccess = preferences.HasKey(_remoteSettingsKey) && TryRead(preferences.GetString(_remoteSettingsKey));
        SetRemoteSettingsReceived(isSuccess);
    }

    private void TorGmOnInitialized(Dictionary<string, object?> parameters, ZelGmGameSettings gameSettings)
    {
        ZelGm.Initialized -= TorGmOnInitialized;
        ZelGm.StatusChanged -= TorGmOnStatusChanged;
        if (!parameters.TryGetValue(_remoteSettingsKey, out var member) || member is null)
        {
            Log.Debug("Server did NOT return any RemoteSettings");
            SetRemoteSettingsReceived(false);
            return;
        }

        var text = Convert.ToString(member, CultureInfo.InvariantCulture) ?? "";
        if (!TryRead(text))
        {
            // Counted as not received, and the good copy of an earlier run stays for the next offline start.
            Log.Error("Server returned RemoteSettings that are not a JSON object: " + text);
            SetRemoteSettingsReceived(false);
            return;
        }

        var preferences = ZelGmState.Current.RequireServices().Preferences;
        preferences.SetString(_remoteSettingsKey, text);
        preferences.Save();
        SetRemoteSettingsReceived(true);
    }

    private void TorGmOnStatusChanged(ZelGm.InitializationStatus status)
    {
        if (status is ZelGm.InitializationStatus.WaitingToConnectInternet or ZelGm.InitializationStatus.Failed)
            StartOffline();
    }

    /// <summary>Reads a settings text; only an object replaces the map.</summary>
    private bool TryRead(string text)
    {
        object? parsed;
        try
        {
            parsed = Json.Deserialize(text);
        }
        catch (JsonReadException)
        {
            parsed = null;
        }

        if (parsed is not Dictionary<string, object?> map)
            return false;
        _settings = map;
        return true;
    }

    private bool Available(out Dictionary<string, object?> settings)
    {
        if (IsRemoteSettingsReceived && _settings is not null)
        {
            settings = _settings;
            return true;
        }

        Log.Error(NotReceivedMessage);
        settings = [];
        return false;
    }

    /// <summary>The value's text as the JSON reader's value is written in the current culture (a JSON true reads "True").</summary>
    private bool TryGetText(string key, out string text)
    {
        text = "";
        if (!Available(out var settings) || !settings.TryGetValue(key, out var value))
            return false;
        text = Convert.ToString(value, CultureInfo.CurrentCulture) ?? "";
        return true;
    }

    private static bool TryConvert<T>(object? item, out T element)
    {
        if (item is T same)
        {
            element = same;
            return true;
        }

        if (item is IConvertible)
        {
            try
            {
                element = (T)Convert.ChangeType(item, Nullable.GetUnderlyingType(typeof(T)) ?? typeof(T), CultureInfo.CurrentCulture);
                return true;
            }
            catch (Exception e) when (e is InvalidCastException or FormatException or OverflowException)
            {
                // An element that does not convert is skipped.
            }
        }

        element = default!;
        return false;
    }
}
