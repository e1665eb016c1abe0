using Engine.Configuration;
using Engine.Core;

namespace Engine.Device;

/// <summary>
/// The screen state of a world: its host, the resolution the game asked for (as a render scale of the window),
/// the target frame rate and vertical sync. The windowed host installs itself with <see cref="UseHost"/>.
/// </summary>
public sealed class DisplayService
{
    public const float MinRenderScale = 0.1f;
    public const float MaxRenderScale = 2f;
    private int _targetFrameRate;
    private int _vSyncCount;

    public DisplayService(IDisplayHost host, WindowSettings? window = null)
    {
        Host = host ?? throw new ArgumentNullException(nameof(host));
        window ??= new WindowSettings();
        _targetFrameRate = window.TargetFrameRate;
        _vSyncCount = window.VSync ? 1 : 0;
        Host.SetFrameSettings(_targetFrameRate, _vSyncCount);
    }

    public IDisplayHost Host { get; private set; }

    /// <summary>The share of the window size the 3D scene renders at; 1 until a resolution is set.</summary>
    public float RenderScale { get; private set; } = 1f;

    /// <summary>The current resolution: the window size scaled by <see cref="RenderScale"/>.</summary>
    public int Width => Math.Max(1, (int)Math.Round(Host.Width * RenderScale));

    public int Height => Math.Max(1, (int)Math.Round(Host.Height * RenderScale));

    public float Dpi => Host.Dpi;

    /// <summary>Frames per second the loop aims at; -1 leaves it to the platform.</summary>
    public int TargetFrameRate
    {
        get => _targetFrameRate;
        set
        {
            _targetFrameRate = value;
            Host.SetFrameSettings(_targetFrameRate, _vSyncCount);
        }
    }

    /// <summary>0 runs unsynchronised; 1 waits for every vertical blank.</summary>
    public int VSyncCount
    {
        get => _vSyncCount;
        set
        {
            _vSyncCount = Math.Clamp(value, 0, 4);
            Host.SetFrameSettings(_targetFrameRate, _vSyncCount);
        }
    }

    public static DisplayService For(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.GetOrAddService(static world => new DisplayService(new HeadlessDisplay(), SettingsStore.For(world).Window));
    }

    /// <summary>Replaces the host of a world's display (the windowed host calls this when its window opens).</summary>
    public static DisplayService UseHost(World world, IDisplayHost host)
    {
        var display = For(world);
        display.Host = host ?? throw new ArgumentNullException(nameof(host));
        host.SetRenderScale(display.RenderScale);
        host.SetFrameSettings(display._targetFrameRate, display._vSyncCount);
        return display;
    }

    /// <summary>
    /// Sets the resolution the game renders at, as a share of the window width (the aspect stays the window's).
    /// On the desktop the window mode stays the player's choice, so <paramref name="fullScreen"/> is not applied.
    /// </summary>
    public void SetResolution(int width, int height, bool fullScreen)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        RenderScale = Math.Clamp(width / (float)Math.Max(1, Host.Width), MinRenderScale, MaxRenderScale);
        Host.SetRenderScale(RenderScale);
    }
}
