using Engine.Mathematics;
using Engine.Rendering;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib.Rendering;

/// <summary>
/// Paints the sky behind the scene: the horizon colour at the horizon line, easing into the top colour as the
/// view rises. Drawn as a few screen-wide bands, so it costs almost nothing.
/// </summary>
internal static class SkyBackdrop
{
    private const int Bands = 12;
    private const float FullSkyElevation = 60f * MathF.PI / 180f;

    /// <summary>Paints the sky; true when bands were drawn (one batched draw once flushed), false for the clear alone.</summary>
    public static bool Draw(SkySettings sky, Camera camera, int width, int height)
    {
        var forward = camera.Transform.Forward;
        var pitch = MathF.Asin(Math.Clamp(forward.Y, -1f, 1f));
        var tanHalf = MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
        RL.ClearBackground(sky.HorizonColor.ToRaylib());

        // Row of the horizon, from the top; above the picture when the camera looks far down.
        var horizonRow = height * (0.5f + MathF.Tan(pitch) / (2f * tanHalf));
        var bottom = Math.Clamp(horizonRow, 0f, height);
        if (bottom <= 0f)
            return false;
        for (var band = 0; band < Bands; band++)
        {
            var y0 = bottom * band / Bands;
            var y1 = bottom * (band + 1) / Bands;
            var top = ColorAt(sky, ElevationAt(y0, height, pitch, tanHalf));
            var low = ColorAt(sky, ElevationAt(y1, height, pitch, tanHalf));
            RL.DrawRectangleGradientV(0, (int)y0, width, (int)MathF.Ceiling(y1) - (int)y0, top.ToRaylib(), low.ToRaylib());
        }

        return true;
    }

    private static float ElevationAt(float row, int height, float pitch, float tanHalf) =>
        pitch + MathF.Atan((0.5f - row / height) * 2f * tanHalf);

    internal static Color ColorAt(SkySettings sky, float elevation)
    {
        var t = Math.Clamp(elevation / FullSkyElevation, 0f, 1f);
        return Color.Lerp(sky.HorizonColor, sky.TopColor, MathF.Sqrt(t));
    }
}
