using Engine.Core;
using Engine.Mathematics;
using Engine.UI;

namespace Engine.Rendering;

/// <summary>
/// Shows a sprite in the 3D scene on its object's transform (a picture on a sign, say): the sprite's quad faces
/// the object's forward, one unit high, its width following the sprite's aspect, scaled by the transform.
/// Registered with the world's <see cref="RenderRegistry"/> while enabled.
/// </summary>
public sealed class SpriteRenderer : Behaviour
{
    public Sprite? Sprite { get; set; }

    /// <summary>Multiplies the sprite's pixels, alpha included.</summary>
    public Color Color { get; set; } = Color.White;

    protected override void OnEnable() => RenderRegistry.For(World).Add(this);

    protected override void OnDisable() => RenderRegistry.For(World).Remove(this);
}
