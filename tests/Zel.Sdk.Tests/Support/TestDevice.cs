using Zel.Sdk.Platform;

namespace Zel.Sdk.Tests.Support;

/// <summary>Device and app facts chosen by the test; the advertising id answer is held until the test delivers it.</summary>
internal sealed class TestDevice : IDeviceFacts
{
    private Action<string, bool, string>? _advertisingIdHandler;

    public string DeviceUniqueId { get; set; } = "device-0001";

    public int DeviceIdRequests { get; private set; }

    public string DeviceModel { get; set; } = "Desktop PC";

    public string DeviceOs { get; set; } = "Linux 6.1";

    public string SystemLanguage { get; set; } = "English";

    public string AppVersion { get; set; } = "1.2";

    public string AppIdentifier { get; set; } = "com.example.game";

    public DevicePlatform Platform { get; set; } = DevicePlatform.Other;

    public List<string> OpenedUrls { get; } = [];

    string IDeviceFacts.DeviceUniqueId
    {
        get
        {
            DeviceIdRequests++;
            return DeviceUniqueId;
        }
    }

    public void RequestAdvertisingId(Action<string, bool, string> onReceived) => _advertisingIdHandler = onReceived;

    /// <summary>Answers the last advertising id request, as the platform would later on the main thread.</summary>
    public void DeliverAdvertisingId(string id, bool trackingEnabled = true) =>
        (_advertisingIdHandler ?? throw new InvalidOperationException("No advertising id was requested."))(id, trackingEnabled, "");

    public void OpenUrl(string url) => OpenedUrls.Add(url);
}
