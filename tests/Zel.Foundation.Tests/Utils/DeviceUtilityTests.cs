/*
 * Checks the device facts against a settings store whose data folder is a fresh temporary
 * directory, removed again after the test.
 */
using Engine.Configuration;
using Zel.Foundation.Tests.Support;
using Zel.Foundation.Utils;

namespace Zel.Foundation.Tests.Utils;

public sealed class DeviceUtilityTests : FoundationFixture
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "yarddash-tests", Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The base constructor has already run here, so Host exists and can take the service.
    /// </summary>
    public DeviceUtilityTests() => Host.World.SetService(new SettingsStore([new("storage:dataFolder", _folder)]));

    public override void Dispose()
    {
        base.Dispose();
        if (Directory.Exists(_folder))
            Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void TheDevice_HasAnOperatingSystemAModelAndAStableId()
    {
        Assert.False(string.IsNullOrWhiteSpace(DeviceUtility.GetDeviceOs()));
        Assert.False(string.IsNullOrWhiteSpace(DeviceUtility.GetDeviceModel()));
        var id = DeviceUtility.GetDeviceUniqueId();
        // Thirty-two lowercase hex digits without dashes; the second call must give the same id.
        Assert.Matches("^[0-9a-f]{32}$", id);
        Assert.Equal(id, DeviceUtility.GetDeviceUniqueId());
    }
}
