using System.Numerics;
using Engine.Core;
using Engine.Physics;
using YardDash.Art;
using YardDash.Art.Yard;

namespace YardDash.Composition.Levels;

/// <summary>
/// The solid shape of the podium, so the winner walks up onto its top step instead of through it: a box per step
/// (the art's three steps, one unit square each, the side step towards the lanes) and a hidden ramp on the lanes'
/// side from the grass to the top step's edge, passing just over the side step. The character mover climbs slopes
/// but not steps, and the constant gravity of a walk pulls it back down anything steeper than about 17°, so the
/// ramp is gentle; it reaches further towards the camera than the steps because the winner comes in at a slant
/// from the finish line.
/// </summary>
public static class PodiumColliders
{
    public const float RampDegrees = 12f;
    public const float RampThickness = 0.1f;

    /// <summary>How far the ramps reach towards the finish line (podium-local −z) and away from it (+z).</summary>
    public const float RampFront = 1.3f;

    public const float RampBack = 0.5f;

    private const float StepSize = 1f;

    /// <summary>Adds the colliders under the podium (whose steps run along its x, the top one at its centre) on the layer.</summary>
    public static void Build(Transform podium, int layer)
    {
        ArgumentNullException.ThrowIfNull(podium);
        var node = ArtKit.Node(podium, "PodiumColliders", Vector3.Zero);
        node.GameObject.Layer = layer;
        Step(node, -StepSize, FinishArt.SideStepHeight);
        Step(node, 0f, FinishArt.PodiumTop);
        Step(node, StepSize, FinishArt.LowStepHeight);
        Ramp(node, "Ramp", 0f, FinishArt.PodiumTop, -StepSize * 0.5f);
    }

    private static void Step(Transform parent, float x, float height)
    {
        var step = ArtKit.Node(parent, "Step", new Vector3(x, height * 0.5f, 0f));
        step.GameObject.AddComponent<BoxCollider>().Size = new Vector3(StepSize, height, StepSize);
    }

    /// <summary>A slab whose top rises at <see cref="RampDegrees"/> from <paramref name="from"/> to <paramref name="to"/>, ending at the edge x.</summary>
    private static void Ramp(Transform parent, string name, float from, float to, float edgeX)
    {
        var angle = RampDegrees * MathF.PI / 180f;
        var rise = to - from;
        var run = rise / MathF.Tan(angle);
        var length = MathF.Sqrt(rise * rise + run * run);
        var normal = new Vector3(-MathF.Sin(angle), MathF.Cos(angle), 0f);
        var topMiddle = new Vector3(edgeX - run * 0.5f, from + rise * 0.5f, (RampBack - RampFront) * 0.5f);
        var ramp = ArtKit.Node(parent, name, topMiddle - normal * (RampThickness * 0.5f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle));
        ramp.GameObject.AddComponent<BoxCollider>().Size = new Vector3(length, RampThickness, RampFront + RampBack);
    }
}
