using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Engine.Raylib.Hosting;

/// <summary>
/// An Xvfb display for windows without a screen (render tests, benchmarks, CI). <see cref="EnsureDisplay"/>
/// starts one only when no display is set, and points this process's DISPLAY at it.
/// </summary>
public sealed partial class VirtualDisplay : IDisposable
{
    private readonly Process _process;

    private VirtualDisplay(Process process, string name)
    {
        _process = process;
        Name = name;
    }

    /// <summary>The display name, such as ":93".</summary>
    public string Name { get; }

    /// <summary>
    /// Returns null when a display is already set (DISPLAY or WAYLAND_DISPLAY); otherwise starts Xvfb and sets
    /// DISPLAY. Throws with a clear message when there is no display and Xvfb is not installed.
    /// </summary>
    public static VirtualDisplay? EnsureDisplay(int width = 1920, int height = 1080)
    {
        if (!OperatingSystem.IsLinux())
            return null;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            return null;
        var xvfb = FindOnPath("Xvfb")
            ?? throw new InvalidOperationException("No display is set and Xvfb is not installed; install it (apt-get install xvfb) or set DISPLAY.");

        // -displayfd makes Xvfb pick a free display number and print it once it accepts connections.
        var start = new ProcessStartInfo(xvfb)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var argument in new[] { "-displayfd", "1", "-screen", "0", $"{width}x{height}x24", "-nolisten", "tcp" })
            start.ArgumentList.Add(argument);
        var process = Process.Start(start) ?? throw new InvalidOperationException("Xvfb did not start.");
        process.ErrorDataReceived += static (_, _) => { };
        process.BeginErrorReadLine();
        var read = process.StandardOutput.ReadLineAsync();
        if (!read.Wait(TimeSpan.FromSeconds(15)) || string.IsNullOrWhiteSpace(read.Result))
        {
            if (!process.HasExited)
                process.Kill();
            throw new InvalidOperationException("Xvfb started but did not report a display within 15 seconds.");
        }

        var name = ":" + read.Result.Trim();
        SetNativeEnvironment("DISPLAY", name);
        return new VirtualDisplay(process, name);
    }

    /// <summary>Sets a variable for this process and for native code (GLFW reads the C environment, not .NET's copy).</summary>
    private static void SetNativeEnvironment(string name, string value)
    {
        Environment.SetEnvironmentVariable(name, value);
        if (SetEnv(name, value, 1) != 0)
            throw new InvalidOperationException($"Could not set {name} for native code.");
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);

    private static string? FindOnPath(string program)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "/usr/bin").Split(Path.PathSeparator))
        {
            var candidate = Path.Combine(dir, program);
            if (File.Exists(candidate))
                return candidate;
        }

        return null;
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            _process.Kill();
            _process.WaitForExit(5000);
        }

        _process.Dispose();
    }
}
