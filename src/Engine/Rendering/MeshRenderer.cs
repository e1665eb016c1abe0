using Engine.Core;
using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>
/// Draws a mesh at its object's transform with a material. <see cref="Tint"/> colours this renderer alone,
/// so renderers can share one material and still flash or fade one by one.
/// </summary>
public sealed class MeshRenderer : Behaviour
{
    private Material _material = new();

    public Mesh? Mesh { get; set; }

    public Material Material
    {
        get => _material;
        set => _material = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Multiplies the material colour, alpha included.</summary>
    public Color Tint { get; set; } = Color.White;

    /// <summary>The colour drawn: material colour times tint.</summary>
    public Color Color => _material.Color * Tint;

    protected override void OnEnable() => RenderRegistry.For(World).Add(this);

    protected override void OnDisable() => RenderRegistry.For(World).Remove(this);
}
