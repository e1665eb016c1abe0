using EColor = Engine.Mathematics.Color;

namespace Engine.Raylib.Rendering;

/// <summary>What the lit shader and the pipeline state need to know of a batch: everything but the colour.</summary>
internal readonly record struct BatchKey(EColor Emission, bool Unlit, bool DoubleSided)
{
    public static BatchKey Of(Engine.Rendering.Material material) => new(material.Emission, material.Unlit, material.DoubleSided);
}
