namespace Engine.Device;

/// <summary>The pixel density of a monitor from its size in pixels and in millimetres, as the window library reports them.</summary>
public static class DisplayDensity
{
    /// <summary>The density a screen is taken to have when its physical size is unknown.</summary>
    public const float FallbackDpi = 96f;

    private const float MillimetresPerInch = 25.4f;

    /// <summary>
    /// Pixels per inch across the monitor's width; <see cref="FallbackDpi"/> when either size is not a positive
    /// number (many drivers and virtual displays report no physical size).
    /// </summary>
    public static float FromPhysicalWidth(int widthPixels, int widthMillimetres) =>
        widthPixels > 0 && widthMillimetres > 0 ? widthPixels * MillimetresPerInch / widthMillimetres : FallbackDpi;
}
