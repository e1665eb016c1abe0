using Engine.Core;
using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>
/// The sky, ambient light and fog of a scene. It lives on a scene object, so loading another scene brings
/// that scene's sky; with several enabled, the one enabled last is used.
/// </summary>
public sealed class SkySettings : Behaviour
{
    public Color TopColor { get; set; } = Color.FromHex("#3A8EE6");

    public Color HorizonColor { get; set; } = Color.FromHex("#8FD3FF");

    /// <summary>Ambient light from above: fills faces that turn away from the sun.</summary>
    public Color AmbientSkyColor { get; set; } = Color.FromHex("#5A6E96");

    /// <summary>Ambient light bounced from the ground: lights faces that look down.</summary>
    public Color AmbientGroundColor { get; set; } = Color.FromHex("#4B5236");

    public bool FogEnabled { get; set; } = true;

    /// <summary>Fog colour; by default the horizon's, so far ground melts into the sky.</summary>
    public Color? FogColor { get; set; }

    public float FogStart { get; set; } = 40f;

    public float FogEnd { get; set; } = 160f;

    public Color EffectiveFogColor => FogColor ?? HorizonColor;

    protected override void OnEnable() => RenderRegistry.For(World).Add(this);

    protected override void OnDisable() => RenderRegistry.For(World).Remove(this);
}
