using System.Numerics;
using Engine.Rendering;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// A static collider made of a mesh's triangles (front faces block rays). It is rebuilt at once when another mesh
/// is assigned, and before the next physics step when its mesh changed since the last build; handing it the same
/// mesh again after editing its vertices only asks for that, so a mesh edited many times in one step is rebuilt
/// once, and one handed back unchanged is not rebuilt at all.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Mesh? _mesh;
    private int _builtVersion = -1;

    public Mesh? Mesh
    {
        get => _mesh;
        set
        {
            // A rebuild costs milliseconds for a few thousand triangles: the same mesh waits for the step's check.
            if (ReferenceEquals(_mesh, value))
                return;
            _mesh = value;
            _builtVersion = -1;
            ShapeChanged();
        }
    }

    internal override bool CanBeTrigger => false;

    internal override bool NeedsRebuild() => _mesh is not null && _mesh.Version != _builtVersion;

    /// <summary>The vertices the shapes were built from, in the body's frame; bounds come from these exactly.</summary>
    internal JVector[] BuiltVertices { get; private set; } = [];

    internal override RigidBodyShape? CreatePrimitive(Vector3 scale) => null;

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 relativePosition, Quaternion relativeRotation, Vector3 scale)
    {
        var mesh = _mesh;
        if (mesh is null)
            return;
        _builtVersion = mesh.Version;
        BuiltVertices = [];
        var source = mesh.VertexSpan;
        var triangles = mesh.TriangleSpan;
        if (triangles.Length == 0)
            return;
        var vertices = new JVector[source.Length];
        for (var i = 0; i < source.Length; i++)
            vertices[i] = (relativePosition + Vector3.Transform(source[i] * scale, relativeRotation)).ToJ();
        TriangleMesh triangleMesh;
        try
        {
            triangleMesh = new TriangleMesh(vertices, triangles, ignoreDegenerated: true);
        }
        catch (ArgumentException e)
        {
            World.Log.Warning($"MeshCollider on '{Name}': the mesh '{mesh.Name}' has no usable triangles ({e.Message}).");
            return;
        }

        BuiltVertices = vertices;
        var count = triangleMesh.Indices.Length;
        for (var i = 0; i < count; i++)
            into.Add(new ColliderTriangleShape(this, triangleMesh, i));
    }
}
