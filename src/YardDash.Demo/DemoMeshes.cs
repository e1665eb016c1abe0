/*
 * Generates the demo's meshes when an instance is created, so share one instance rather than
 * building the set again. Several shapes are one unit across, which lets a prop's scale serve as
 * its size.
 */
using System.Numerics;
using Engine.Rendering;

namespace YardDash.Demo;

/// <summary>The shapes of the demo, generated once and shared by every prop that uses them.</summary>
internal sealed class DemoMeshes
{
    public Mesh Ground { get; } = PrimitiveMeshes.Plane(480f, 640f);
    public Mesh Lane { get; } = PrimitiveMeshes.RoundedBox(new Vector3(2.6f, 0.12f, 140f), 0.05f, 2);
    public Mesh Divider { get; } = PrimitiveMeshes.RoundedBox(new Vector3(0.35f, 0.3f, 140f), 0.12f, 3);
    public Mesh Cube { get; } = PrimitiveMeshes.RoundedBox(Vector3.One, 0.12f, 3);
    public Mesh Sphere { get; } = PrimitiveMeshes.Sphere(0.5f, 28, 18);
    public Mesh LowSphere { get; } = PrimitiveMeshes.Sphere(0.5f, 12, 8);
    /// <summary>
    /// Two units tall, unlike the cylinder, so a Y scale of 0.5 gives a capsule of height 1.
    /// </summary>
    public Mesh Capsule { get; } = PrimitiveMeshes.Capsule(0.5f, 2f, 20, 6);
    public Mesh Cylinder { get; } = PrimitiveMeshes.Cylinder(0.5f, 1f, 16);
    public Mesh Cone { get; } = PrimitiveMeshes.Cone(0.5f, 1f, 10);
}
