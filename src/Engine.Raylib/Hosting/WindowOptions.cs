namespace Engine.Raylib.Hosting;

/// <summary>
/// Overrides for how the window opens and runs. Anything left null comes from the world's settings (section
/// "window", and the storage data folder), so the settings file, environment and flags decide by default.
/// </summary>
public sealed record WindowOptions
{
    /// <summary>The window's title; null shows the app's name (setting "app:name").</summary>
    public string? Title { get; init; }

    public int? Width { get; init; }

    public int? Height { get; init; }

    /// <summary>Frames per second to aim for; 0 or less runs unthrottled.</summary>
    public int? TargetFrameRate { get; init; }

    public int? VSyncCount { get; init; }

    public bool? Fullscreen { get; init; }

    public float? RenderScale { get; init; }

    /// <summary>Where F12 screenshots go (a "Screenshots" folder inside it).</summary>
    public string? DataFolder { get; init; }

    /// <summary>Stop after this many frames (tests and benchmarks); null runs until the window closes or the game quits.</summary>
    public int? MaxFrames { get; init; }
}
