using Engine.Core;
using Engine.UI;

namespace Engine.Rendering;

/// <summary>
/// The window as the game sees it, one per world: its size and dpi (the world's <see cref="UiScreen"/>, written by
/// the host), the render scale, target frame rate and vsync (read by the host every frame), fullscreen,
/// screenshots and the device back action. Headless worlds keep the screen's defaults (1280×720 at 96 dpi), so
/// layout and world-to-screen work without a window.
/// </summary>
public sealed class AppWindow
{
    public const int DefaultWidth = UiScreen.DefaultWidth;
    public const int DefaultHeight = UiScreen.DefaultHeight;
    public const float MinimumRenderScale = 0.1f;
    public const float MaximumRenderScale = 2f;
    private readonly UiScreen _screen;
    private float _renderScale = 1f;

    private AppWindow(UiScreen screen) => _screen = screen;

    // The lookup comes first so the common case allocates no closure (the renderer asks every frame).
    public static AppWindow For(World world) => world.GetService<AppWindow>() ?? Create(world);

    private static AppWindow Create(World world) => world.GetOrAddService(static world => new AppWindow(UiScreen.For(world)));

    /// <summary>Window width in pixels.</summary>
    public int Width => _screen.Width;

    public int Height => _screen.Height;

    public float Dpi => _screen.Dpi;

    public float Aspect => Height > 0 ? (float)Width / Height : 1f;

    /// <summary>
    /// The share of the window's resolution the 3D scene renders at (0.1 to 2); the picture is scaled to the
    /// window, so a lower scale costs less. The UI always draws at the window's resolution. The game sets it
    /// through <see cref="Engine.Device.DeviceScreen.SetResolution"/>, which the window host forwards here.
    /// </summary>
    public float RenderScale
    {
        get => _renderScale;
        set => _renderScale = float.IsFinite(value) ? Math.Clamp(value, MinimumRenderScale, MaximumRenderScale) : 1f;
    }

    /// <summary>The size of the 3D picture: the window size times the render scale, at least 1×1.</summary>
    public int RenderWidth => Math.Max(1, (int)MathF.Round(Width * _renderScale));

    public int RenderHeight => Math.Max(1, (int)MathF.Round(Height * _renderScale));

    /// <summary>Frames per second the host aims for; 0 or less runs as fast as it can.</summary>
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>0 turns vertical sync off; 1 or more waits for the display.</summary>
    public int VSyncCount { get; set; }

    public bool IsFullscreen { get; set; }

    /// <summary>Raised by the host when the device's back action happens (Escape on the desktop).</summary>
    public event Action? BackRequested;

    /// <summary>Raised with the file path after a screenshot was saved.</summary>
    public event Action<string>? ScreenshotSaved;

    /// <summary>A screenshot waiting to be taken at the end of the next drawn frame: its file path.</summary>
    public string? PendingScreenshot { get; private set; }

    /// <summary>Asks the host to save the next drawn frame as a PNG file.</summary>
    public void RequestScreenshot(string path)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        PendingScreenshot = path;
    }

    /// <summary>Host side: the window changed size or moved to a screen with another dpi.</summary>
    public void SetSize(int width, int height, float dpi)
    {
        _screen.SetSize(Math.Max(1, width), Math.Max(1, height));
        if (dpi > 0f)
            _screen.Dpi = dpi;
    }

    /// <summary>Host side: the back key was pressed.</summary>
    public void RaiseBackRequested() => BackRequested?.Invoke();

    /// <summary>Host side: the pending screenshot was written (or failed: null).</summary>
    public void CompleteScreenshot(string? savedPath)
    {
        PendingScreenshot = null;
        if (savedPath is not null)
            ScreenshotSaved?.Invoke(savedPath);
    }
}
