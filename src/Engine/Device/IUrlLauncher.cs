namespace Engine.Device;

/// <summary>Hands an address to the system's browser or mail program.</summary>
public interface IUrlLauncher
{
    /// <summary>False when the system has no program for it; never throws.</summary>
    bool Open(Uri address);
}
