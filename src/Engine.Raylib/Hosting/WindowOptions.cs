namespace Engine.Raylib.Hosting;

/// <summary>How the window opens; the frame rate and vsync become the world's <see cref="Engine.Rendering.AppWindow"/> values.</summary>
public sealed record WindowOptions
{
    public string Title { get; init; } = "YardDash";

    public int Width { get; init; } = Engine.Rendering.AppWindow.DefaultWidth;

    public int Height { get; init; } = Engine.Rendering.AppWindow.DefaultHeight;

    public int TargetFrameRate { get; init; } = 60;

    public int VSyncCount { get; init; } = 1;

    public bool Fullscreen { get; init; }

    public float RenderScale { get; init; } = 1f;

    /// <summary>Where F12 screenshots go (a "Screenshots" folder inside it).</summary>
    public string DataFolder { get; init; } = DefaultDataFolder();

    /// <summary>Stop after this many frames (tests and benchmarks); null runs until the window closes or the game quits.</summary>
    public int? MaxFrames { get; init; }

    /// <summary>The per-user data folder: XDG data home on Linux, AppData on Windows, Application Support on macOS.</summary>
    public static string DefaultDataFolder()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var root = OperatingSystem.IsLinux() && !string.IsNullOrEmpty(xdg)
            ? xdg
            : Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create);
        return Path.Combine(root, "YardDash");
    }
}
