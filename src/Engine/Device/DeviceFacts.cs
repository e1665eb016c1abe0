/*
 * Finds out what machine the program runs on by branching on the operating system and reading
 * system files, the registry or a tool's output. Two helpers, one for a file's first line and one
 * for running a command, turn expected failures into null so that callers can choose a fallback.
 * Nothing is cached here; AppService keeps the model, the system description and the device id
 * after their first read.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Engine.Device;

/// <summary>Reads the machine's own facts: model, operating system and machine id. Every reader falls back quietly.</summary>
internal static class DeviceFacts
{
    /// <summary>
    /// Order matters: the first non-blank entry wins and AppService hashes it into the device id,
    /// so a reorder could change that id where the files differ.
    /// </summary>
    private static readonly string[] LinuxMachineIdFiles = ["/etc/machine-id", "/var/lib/dbus/machine-id"];

    /// <summary>
    /// A system that matches none of the tests is reported as Linux.
    /// </summary>
    public static RuntimePlatform Platform =>
        OperatingSystem.IsWindows() ? RuntimePlatform.WindowsPlayer :
        OperatingSystem.IsMacOS() ? RuntimePlatform.OSXPlayer :
        OperatingSystem.IsAndroid() ? RuntimePlatform.Android :
        OperatingSystem.IsIOS() ? RuntimePlatform.IPhonePlayer :
        RuntimePlatform.LinuxPlayer;

    /// <summary>The operating system as one line, e.g. "Linux 6.1 (Debian GNU/Linux 12) X64".</summary>
    public static string OperatingSystemDescription()
    {
        var description = RuntimeInformation.OSDescription.Trim();
        // Without a readable release name the runtime's own description stays. ToString(2) keeps
        // major and minor only, so 6.1.0 gives "6.1".
        if (OperatingSystem.IsLinux() && ReadOsReleaseName() is { } pretty)
            description = $"Linux {Environment.OSVersion.Version.ToString(2)} ({pretty})";
        return $"{description} {RuntimeInformation.OSArchitecture}";
    }

    /// <summary>The maker and model of the machine where the platform tells it, else a generic desktop name.</summary>
    public static string DeviceModel()
    {
        string? model = null;
        if (OperatingSystem.IsLinux())
        {
            var vendor = ReadFirstLine("/sys/class/dmi/id/sys_vendor");
            var product = ReadFirstLine("/sys/class/dmi/id/product_name");
            // Blank parts are dropped before joining, so a lone product name gets no leading
            // space; with neither, the empty result leads to the generic name below.
            model = string.Join(' ', new[] { vendor, product }.Where(s => !string.IsNullOrWhiteSpace(s)));
        }
        else if (OperatingSystem.IsMacOS())
        {
            model = RunQuietly("/usr/sbin/sysctl", "-n", "hw.model");
        }
        else if (OperatingSystem.IsWindows())
        {
            model = Microsoft.Win32.Registry.GetValue(@"HKEY_LOCAL_MACHINE\HARDWARE\DESCRIPTION\System\BIOS", "SystemProductName", null) as string;
        }

        return string.IsNullOrWhiteSpace(model) ? $"Desktop {RuntimeInformation.OSArchitecture}" : model.Trim();
    }

    /// <summary>The operating system's id of this installation, or null where none can be read.</summary>
    public static string? MachineId()
    {
        // The query is lazy: the second file is read only when the first gives nothing.
        if (OperatingSystem.IsLinux())
            return LinuxMachineIdFiles.Select(ReadFirstLine).FirstOrDefault(id => !string.IsNullOrWhiteSpace(id));
        if (OperatingSystem.IsWindows())
            return Microsoft.Win32.Registry.GetValue(@"HKEY_LOCAL_MACHINE\SOFTWARE\Microsoft\Cryptography", "MachineGuid", null) as string;
        if (OperatingSystem.IsMacOS())
        {
            var output = RunQuietly("/usr/sbin/ioreg", "-rd1", "-c", "IOPlatformExpertDevice");
            var line = output?.Split('\n').FirstOrDefault(l => l.Contains("IOPlatformUUID", StringComparison.Ordinal));
            // Splitting a line like "IOPlatformUUID" = "0A1B2C3D-..." at its quotes leaves the
            // label, the equals sign and the value; the last piece longer than 8 characters is the
            // value, and short trailing pieces are ignored.
            return line?.Split('"', StringSplitOptions.RemoveEmptyEntries).LastOrDefault(p => p.Trim().Length > 8)?.Trim();
        }

        return null;
    }

    private static string? ReadOsReleaseName()
    {
        // The second path is tried when the first is missing, unreadable or has no such entry; a
        // missing file throws an IOException, which the empty catch absorbs so that the loop goes
        // on.
        foreach (var path in new[] { "/etc/os-release", "/usr/lib/os-release" })
        {
            try
            {
                var line = File.ReadLines(path).FirstOrDefault(l => l.StartsWith("PRETTY_NAME=", StringComparison.Ordinal));
                if (line is not null)
                    return line["PRETTY_NAME=".Length..].Trim('"');
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
            }
        }

        return null;
    }

    private static string? ReadFirstLine(string path)
    {
        try
        {
            // A missing or empty file gives null, and only the start of the file is read because
            // ReadLines is lazy.
            return File.Exists(path) ? File.ReadLines(path).FirstOrDefault()?.Trim() : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>Runs a system tool with its arguments passed as such (no shell) and returns its output, or null.</summary>
    private static string? RunQuietly(string file, params string[] arguments)
    {
        try
        {
            // Redirecting the output requires UseShellExecute to be false.
            var start = new ProcessStartInfo(file) { RedirectStandardOutput = true, UseShellExecute = false };
            foreach (var argument in arguments)
                start.ArgumentList.Add(argument);
            using var process = Process.Start(start);
            if (process is null)
                return null;
            // Output is drained before waiting, since a tool that fills the pipe would otherwise
            // block and never exit. A non-zero exit code counts as no answer.
            var output = process.StandardOutput.ReadToEnd();
            return process.WaitForExit(2000) && process.ExitCode == 0 ? output.Trim() : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }
}
