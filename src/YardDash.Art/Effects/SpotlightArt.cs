using System.Numerics;
using Engine.Core;
using YardDash.Art.Meshes;

namespace YardDash.Art.Effects;

/// <summary>
/// A stage spotlight: a dark stand, and a pivot carrying the lamp and a soft see-through cone of light along the
/// pivot's forward. The pivot starts tilted 40° up; a swing turns it about X and Y.
/// </summary>
public static class SpotlightArt
{
    public const float BeamLength = 9f;

    /// <summary>Builds the rig at <paramref name="position"/> and returns its pivot.</summary>
    public static Transform Build(ArtKit kit, Transform parent, Vector3 position)
    {
        var m = kit.Meshes;
        var rig = ArtKit.Node(parent, "Spotlight", position);
        kit.Prop(rig, "Stand", m.Cylinder, ArtPalette.BlowerDark, new Vector3(0f, 0.35f, 0f), new Vector3(0.12f, 0.7f, 0.12f));
        kit.Prop(rig, "Foot", m.Cylinder, ArtPalette.BlowerDark, new Vector3(0f, 0.03f, 0f), new Vector3(0.6f, 0.06f, 0.6f));
        var pivot = ArtKit.Node(rig, "Pivot", new Vector3(0f, 0.8f, 0f), Placement.Euler(-40f * MathF.PI / 180f));
        kit.Prop(pivot, "Lamp", m.Cylinder, ArtPalette.Ink, new Vector3(0f, 0f, -0.05f), new Vector3(0.36f, 0.4f, 0.36f), Placement.Euler(MathF.PI / 2f));
        kit.Prop(pivot, "Lens", m.Disc, ArtPalette.Spotlight, new Vector3(0f, 0f, 0.151f), new Vector3(0.3f), Placement.Euler(MathF.PI / 2f));
        ArtKit.Prop(pivot, "Beam", m.LightCone, kit.Material(ArtPalette.Spotlight.WithAlpha(0.22f), doubleSided: true, unlit: true), new Vector3(0f, 0f, 0.15f), new Vector3(2.2f, 2.2f, BeamLength));
        return pivot;
    }
}
