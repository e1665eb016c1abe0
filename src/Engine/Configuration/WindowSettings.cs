namespace Engine.Configuration;

/// <summary>Window and frame options (section "window").</summary>
public sealed record WindowSettings
{
    public int Width { get; init; } = 1280;

    public int Height { get; init; } = 720;

    public bool Fullscreen { get; init; }

    public bool VSync { get; init; } = true;

    /// <summary>Frames per second the loop aims at; -1 leaves it to the platform.</summary>
    public int TargetFrameRate { get; init; } = -1;

    /// <summary>Runs without a window (also the --headless flag).</summary>
    public bool Headless { get; init; }
}
