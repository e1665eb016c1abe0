using System.Numerics;
using Engine.Rendering;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// A static collider made of a mesh's triangles (front faces block rays). It is rebuilt at once when another mesh
/// is assigned, and before the next physics step when its mesh changed since the last build; handing it the same
/// mesh again after editing its vertices only asks for that, so a mesh edited many times in one step is rebuilt
/// once, and one handed back unchanged is not rebuilt at all. While the mesh keeps its triangles, the rebuild
/// rewrites the moved corners in place and refreshes only the triangles that moved.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Mesh? _mesh;
    private int _builtVersion = -1;
    private int[] _builtTriangles = [];
    private int[] _skippedTriangles = [];
    private bool[] _moved = [];

    public Mesh? Mesh
    {
        get => _mesh;
        set
        {
            // A full build costs a millisecond for a few thousand triangles: the same mesh waits for the step's check.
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
        _builtTriangles = [];
        _skippedTriangles = [];
        BuiltVertices = [];
        if (mesh is null)
            return;
        _builtVersion = mesh.Version;
        var source = mesh.VertexSpan;
        var triangles = mesh.TriangleSpan;
        if (triangles.Length == 0)
            return;
        var vertices = new JVector[source.Length];
        for (var i = 0; i < source.Length; i++)
            vertices[i] = (relativePosition + Vector3.Transform(source[i] * scale, relativeRotation)).ToJ();
        List<int>? skipped = null;
        for (var t = 0; t < triangles.Length; t += 3)
        {
            int a = triangles[t], b = triangles[t + 1], c = triangles[t + 2];
            if (ColliderTriangleShape.IsDegenerate(vertices[a], vertices[b], vertices[c]))
                (skipped ??= []).Add(t);
            else
                into.Add(new ColliderTriangleShape(this, vertices, a, b, c));
        }

        if (into.Count == 0)
        {
            World.Log.Warning($"MeshCollider on '{Name}': the mesh '{mesh.Name}' has no usable triangles (all {triangles.Length / 3} are degenerate).");
            return;
        }

        BuiltVertices = vertices;
        _builtTriangles = triangles.ToArray();
        _skippedTriangles = skipped?.ToArray() ?? [];
        _moved = new bool[vertices.Length];
    }

    /// <summary>
    /// Brings the built shapes up to the mesh without replacing them: writes the corners that moved and adds the
    /// triangles they belong to to <paramref name="moved"/>. False (a full build is needed) when the mesh's
    /// triangles changed, when the collider rides on another body's frame, or when a triangle that had no area
    /// (and so no shape) gains one. A triangle that loses its area keeps its shape, which then blocks nothing.
    /// </summary>
    internal bool TryUpdateInPlace(Vector3 scale, List<RigidBodyShape> moved)
    {
        var mesh = _mesh;
        var vertices = BuiltVertices;
        if (mesh is null || Attached is not null || vertices.Length == 0 || mesh.VertexSpan.Length != vertices.Length
            || !mesh.TriangleSpan.SequenceEqual(_builtTriangles))
            return false;
        _builtVersion = mesh.Version;
        var source = mesh.VertexSpan;
        var any = false;
        for (var i = 0; i < source.Length; i++)
        {
            var vertex = (source[i] * scale).ToJ();
            _moved[i] = vertex != vertices[i];
            if (!_moved[i])
                continue;
            vertices[i] = vertex;
            any = true;
        }

        if (!any)
            return true;
        foreach (var t in _skippedTriangles)
        {
            int a = _builtTriangles[t], b = _builtTriangles[t + 1], c = _builtTriangles[t + 2];
            if ((_moved[a] || _moved[b] || _moved[c]) && !ColliderTriangleShape.IsDegenerate(vertices[a], vertices[b], vertices[c]))
                return false;
        }

        for (var s = 0; s < Shapes.Count; s++)
        {
            var shape = (ColliderTriangleShape)Shapes[s];
            if (!shape.Touches(_moved))
                continue;
            moved.Add(shape);
        }

        return true;
    }
}
