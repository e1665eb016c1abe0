using System.Numerics;
using Engine.Rendering;

namespace YardDash.Art.Meshes;

/// <summary>
/// The shared shapes of the yard, built once per <see cref="ArtKit"/> and handed to every renderer that draws the
/// same shape, so identical things share one GPU mesh. Unit sizes: scale them with the transform.
/// </summary>
public sealed class ArtMeshes
{
    public Mesh Sphere { get; } = PrimitiveMeshes.Sphere(0.5f, 24, 16);

    public Mesh LowSphere { get; } = PrimitiveMeshes.Sphere(0.5f, 10, 7);

    /// <summary>For things a few centimetres across (flower heads): more corners would be finer than a pixel.</summary>
    public Mesh TinySphere { get; } = PrimitiveMeshes.Sphere(0.5f, 6, 4);

    /// <summary>For merged scenery: round enough for canopies and balls, light enough to bake by the hundred.</summary>
    public Mesh MidSphere { get; } = PrimitiveMeshes.Sphere(0.5f, 14, 9);

    /// <summary>A capsule one unit across and two tall (scale Y by half the wanted height).</summary>
    public Mesh Capsule { get; } = PrimitiveMeshes.Capsule(0.5f, 2f, 16, 5);

    /// <summary>A unit box with soft edges.</summary>
    public Mesh RoundedBox { get; } = PrimitiveMeshes.RoundedBox(Vector3.One, 0.12f, 2);

    /// <summary>A unit box with just-rounded edges for large flat things (boards, podium steps).</summary>
    public Mesh SoftBox { get; } = PrimitiveMeshes.RoundedBox(Vector3.One, 0.04f, 1);

    public Mesh Box { get; } = PrimitiveMeshes.Box(1f);

    /// <summary>A cylinder one unit across and one tall.</summary>
    public Mesh Cylinder { get; } = PrimitiveMeshes.Cylinder(0.5f, 1f, 16);

    public Mesh LowCylinder { get; } = PrimitiveMeshes.Cylinder(0.5f, 1f, 8);

    /// <summary>For stalks a few centimetres thick.</summary>
    public Mesh ThinCylinder { get; } = PrimitiveMeshes.Cylinder(0.5f, 1f, 4);

    /// <summary>A cone one unit across at its base and one tall, centred on its middle.</summary>
    public Mesh Cone { get; } = PrimitiveMeshes.Cone(0.5f, 1f, 12);

    public Mesh Disc { get; } = PrimitiveMeshes.Disc(0.5f, 24);

    /// <summary>One leaf, about 0.16 long: a curled, pointed oval, drawn from both sides.</summary>
    public Mesh Leaf { get; } = ArtShapes.Leaf(0.16f, 0.1f);

    /// <summary>Grass blades of three heights.</summary>
    public Mesh[] Blades { get; } = [ArtShapes.Blade(0.55f, 0.07f), ArtShapes.Blade(0.7f, 0.08f), ArtShapes.Blade(0.85f, 0.08f)];

    /// <summary>A five-pointed star in the XY plane facing -Z, one unit across.</summary>
    public Mesh Star { get; } = ArtShapes.Star(0.5f, 0.22f, 0.12f);

    /// <summary>A torus-like ring (for the dizzy orbit and the water tank's straps), radius 0.5.</summary>
    public Mesh Ring { get; } = ArtShapes.Ring(0.5f, 0.06f, 24, 6);

    /// <summary>An open, see-through cone of light: tip at the origin, opening along +Z, one long and one across.</summary>
    public Mesh LightCone { get; } = ArtShapes.LightCone(0.5f, 1f, 20);
}
