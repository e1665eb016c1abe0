using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;

namespace YardDash.Art.Yard;

/// <summary>
/// A level's sky and light from its two colours: the gradient, a cool ambient taken from the sky and a warm bounce
/// from the grass, fog toward the horizon; and the warm sun from the front left, above.
/// </summary>
public static class SkyArt
{
    public static SkySettings Sky(Transform parent, Color top, Color horizon)
    {
        var sky = ArtKit.Node(parent, "Sky", Vector3.Zero).GameObject.AddComponent<SkySettings>();
        sky.TopColor = top;
        sky.HorizonColor = horizon;
        // Ambient: the horizon's hue, softened toward white and dimmed, so shaded sides stay cool and never go
        // black while sunlit sand stays warm.
        sky.AmbientSkyColor = (Color.Lerp(horizon, Color.White, 0.3f) * 0.42f) with { A = 1f };
        sky.AmbientGroundColor = (Color.Lerp(ArtPalette.Grass, ArtPalette.Sand, 0.5f) * 0.4f) with { A = 1f };
        sky.FogStart = 35f;
        sky.FogEnd = 120f;
        return sky;
    }

    public static SkySettings DefaultSky(Transform parent) => Sky(parent, ArtPalette.SkyTop, ArtPalette.SkyHorizon);

    /// <summary>The sun: warm, from the front left and above, its light travelling right, down and ahead.</summary>
    public static DirectionalLight Sun(Transform parent)
    {
        var sun = ArtKit.Node(parent, "Sun", Vector3.Zero);
        sun.Forward = new Vector3(0.55f, -0.72f, 0.42f);
        var light = sun.GameObject.AddComponent<DirectionalLight>();
        light.Color = Color.FromHex("#FFF1DC");
        light.Intensity = 0.9f;
        return light;
    }
}
