using System.ComponentModel;
using System.Diagnostics;

namespace Engine.Device;

/// <summary>
/// Opens an address with the desktop's opener (xdg-open, open, the Windows shell). The address is handed over
/// as one argument of the opener, never through a command shell, so no part of it is ever run as a command.
/// </summary>
public sealed class SystemUrlLauncher : IUrlLauncher
{
    public bool Open(Uri address)
    {
        try
        {
            using var process = Process.Start(StartInfoFor(address));
            return true;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            return false;
        }
    }

    internal static ProcessStartInfo StartInfoFor(Uri address)
    {
        if (OperatingSystem.IsWindows())
            return new ProcessStartInfo(address.AbsoluteUri) { UseShellExecute = true };
        var start = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
        start.ArgumentList.Add(address.AbsoluteUri);
        return start;
    }
}
