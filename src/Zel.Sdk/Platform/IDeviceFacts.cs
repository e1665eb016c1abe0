namespace Zel.Sdk.Platform;

/// <summary>What the SDK reports about the device and the app.</summary>
public interface IDeviceFacts
{
    /// <summary>A stable id of this device; asked for once, at the first launch.</summary>
    string DeviceUniqueId { get; }

    string DeviceModel { get; }

    string DeviceOs { get; }

    /// <summary>The system language as an English name, for example "English".</summary>
    string SystemLanguage { get; }

    /// <summary>The app's version text, a plain decimal such as "1.4".</summary>
    string AppVersion { get; }

    /// <summary>The app's package identifier.</summary>
    string AppIdentifier { get; }

    DevicePlatform Platform { get; }

    /// <summary>Asks for the advertising id; the handler gets (id, tracking enabled, error) later, on the main thread.</summary>
    void RequestAdvertisingId(Action<string, bool, string> onReceived);

    /// <summary>Opens an address in the system's browser or store app.</summary>
    void OpenUrl(string url);
}
