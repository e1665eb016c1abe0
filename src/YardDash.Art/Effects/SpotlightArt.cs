using System.Numerics;
using Engine.Core;
using YardDash.Art.Meshes;

namespace YardDash.Art.Effects;

/// <summary>
/// A stage spotlight: a tall dark stand, and a pivot carrying the lamp and a soft see-through cone of light. The
/// lamp shines along the pivot's back (−Z), so a negative turn about X lowers the beam: the rig's back faces the
/// stage, the pivot rests tilted 40° down onto it, and a swing turns it about X and Y from there.
/// </summary>
public static class SpotlightArt
{
    public const float BeamLength = 9f;

    /// <summary>Height of the pivot: high enough that the resting tilt lands on a winner on the podium.</summary>
    public const float PivotHeight = 2.9f;

    public const float RestTiltDegrees = -40f;

    /// <summary>Builds the rig at <paramref name="position"/> and returns its pivot.</summary>
    public static Transform Build(ArtKit kit, Transform parent, Vector3 position)
    {
        var m = kit.Meshes;
        var rig = ArtKit.Node(parent, "Spotlight", position);
        var standHeight = PivotHeight - 0.1f;
        kit.Prop(rig, "Stand", m.Cylinder, ArtPalette.BlowerDark, new Vector3(0f, standHeight * 0.5f, 0f), new Vector3(0.12f, standHeight, 0.12f));
        kit.Prop(rig, "Foot", m.Cylinder, ArtPalette.BlowerDark, new Vector3(0f, 0.03f, 0f), new Vector3(0.6f, 0.06f, 0.6f));
        var pivot = ArtKit.Node(rig, "Pivot", new Vector3(0f, PivotHeight, 0f), Placement.Euler(RestTiltDegrees * MathF.PI / 180f));
        // Everything the lamp shows faces the pivot's back.
        var lamp = ArtKit.Node(pivot, "Lamp", Vector3.Zero, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI));
        kit.Prop(lamp, "Housing", m.Cylinder, ArtPalette.Ink, new Vector3(0f, 0f, -0.05f), new Vector3(0.36f, 0.4f, 0.36f), Placement.Euler(MathF.PI / 2f));
        kit.Prop(lamp, "Lens", m.Disc, ArtPalette.Spotlight, new Vector3(0f, 0f, 0.151f), new Vector3(0.3f), Placement.Euler(MathF.PI / 2f));
        ArtKit.Prop(lamp, "Beam", m.LightCone, kit.Material(ArtPalette.Spotlight.WithAlpha(0.22f), doubleSided: true, unlit: true), new Vector3(0f, 0f, 0.15f), new Vector3(2.2f, 2.2f, BeamLength));
        return pivot;
    }

    /// <summary>Turns a rig built by <see cref="Build"/> (given by its pivot) so that its beam swings about <paramref name="target"/>.</summary>
    public static void Face(Transform pivot, Vector3 target)
    {
        ArgumentNullException.ThrowIfNull(pivot);
        var rig = pivot.Parent ?? throw new ArgumentException("The pivot has no rig above it.", nameof(pivot));
        var away = rig.Position - target;
        away.Y = 0f;
        if (away.LengthSquared() < 1e-8f)
            return;
        rig.Rotation = RotationMath.LookRotation(Vector3.Normalize(away), Vector3.UnitY);
    }
}
