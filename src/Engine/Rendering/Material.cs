using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>
/// How a surface is shaded: its base colour, an emissive colour added on top, and whether light touches it.
/// One material may be shared by many renderers; a change shows on all of them.
/// </summary>
public sealed class Material
{
    public Material()
    {
    }

    public Material(Color color) => Color = color;

    public Color Color { get; set; } = Color.White;

    /// <summary>Added after lighting; glows in the dark.</summary>
    public Color Emission { get; set; } = Color.Black;

    /// <summary>Shown in its plain colour, without light or shade.</summary>
    public bool Unlit { get; set; }

    /// <summary>Both faces are drawn; for flat cards and meshes whose winding is not closed.</summary>
    public bool DoubleSided { get; set; }

    public Material Clone() => (Material)MemberwiseClone();
}
