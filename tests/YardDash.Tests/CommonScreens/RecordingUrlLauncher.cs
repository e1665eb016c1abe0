using Engine.Device;

namespace YardDash.Tests.CommonScreens;

/// <summary>Stands in for the system's browser: records every address the engine hands over.</summary>
public sealed class RecordingUrlLauncher : IUrlLauncher
{
    public List<string> Opened { get; } = [];

    public bool Open(Uri address)
    {
        Opened.Add(address.AbsoluteUri);
        return true;
    }
}
