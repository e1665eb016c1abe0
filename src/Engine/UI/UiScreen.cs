using System.Numerics;
using Engine.Core;

namespace Engine.UI;

/// <summary>
/// The size and pixel density of the screen (the window's drawable area) of one world. The host sets them and
/// canvases follow; coordinates are pixels with the origin at the bottom-left corner and y up.
/// </summary>
public sealed class UiScreen
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;
    public const float DefaultDpi = 96f;

    private UiScreen()
    {
    }

    public static UiScreen For(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.GetOrAddService(() => new UiScreen());
    }

    /// <summary>The screen of <see cref="World.Current"/>.</summary>
    public static UiScreen Current =>
        For(World.Current ?? throw new InvalidOperationException("No world exists; the screen belongs to a running world."));

    public int Width { get; private set; } = DefaultWidth;

    public int Height { get; private set; } = DefaultHeight;

    public Vector2 Size => new(Width, Height);

    /// <summary>Dots per inch of the display; drag thresholds in inches use it.</summary>
    public float Dpi { get; set; } = DefaultDpi;

    /// <summary>The camera mapping for <see cref="WorldToScreenPoint"/>; the renderer sets it.</summary>
    public IScreenProjection? Projection { get; set; }

    /// <summary>Raised after the size changed; canvases lay themselves out again here.</summary>
    public event Action? Resized;

    public void SetSize(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        if (width == Width && height == Height)
            return;
        Width = width;
        Height = height;
        Resized?.Invoke();
    }

    /// <summary>A world point in screen pixels (Z: depth in front of the camera); without a projection, an error.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var projection = Projection ?? throw new InvalidOperationException("No camera projection is set on the screen; the renderer sets UiScreen.Projection.");
        return projection.WorldToScreenPoint(world, Width, Height);
    }
}
