using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Physics;
using Engine.Rendering;

namespace Engine.Tests.Physics;

using Physics = Engine.Physics.Physics;

public sealed class MeshColliderTests : IDisposable
{
    private readonly HeadlessHost _host = PhysicsScene.Host();

    public void Dispose() => _host.Dispose();

    /// <summary>A 2 × 2 grid of quads facing up, its rim on the ground and its centre raised: a small mud heap.</summary>
    private static Mesh Heap()
    {
        var vertices = new List<Vector3>();
        for (var z = -1; z <= 1; z++)
        {
            for (var x = -1; x <= 1; x++)
                vertices.Add(new Vector3(x, x == 0 && z == 0 ? 0.6f : 0f, z));
        }

        var triangles = new List<int>();
        for (var z = 0; z < 2; z++)
        {
            for (var x = 0; x < 2; x++)
            {
                var i = z * 3 + x;
                triangles.AddRange([i, i + 3, i + 1, i + 1, i + 3, i + 4]);
            }
        }

        var mesh = new Mesh("Heap") { Vertices = [.. vertices] };
        mesh.Triangles = [.. triangles];
        return mesh;
    }

    private static MeshCollider HeapAt(Vector3 position, Mesh mesh)
    {
        var obj = new GameObject("Mud") { Layer = LayerMask.NameToLayer("Ground") };
        obj.Transform.Position = position;
        var collider = obj.AddComponent<MeshCollider>();
        collider.Mesh = mesh;
        return collider;
    }

    [Fact]
    public void RayStopsOnTheMesh_UntilItsVerticesArePressedBelowTheRaysPath()
    {
        PhysicsScene.Ground();
        var mesh = Heap();
        var mud = HeapAt(new Vector3(0, 0, 5), mesh);
        var ground = LayerMask.GetMask("Ground");
        // A ray along +z at 0.2 above the ground hits the heap's slope.
        var origin = new Vector3(0.1f, 0.2f, 2f);

        Assert.True(Physics.Raycast(origin, Vector3.UnitZ, out var hit, 10f, ground));
        Assert.Same(mud, hit.Collider);

        var pressed = mesh.Vertices.Select(v => v with { Y = -0.05f }).ToArray();
        mesh.SetVertices(pressed);
        _host.Step(0.02f);

        Assert.False(Physics.Raycast(origin, Vector3.UnitZ, out hit, 10f, ground), $"still hit {hit.Collider?.Name} at {hit.Point}");
        Assert.True(Physics.Raycast(new Vector3(0, 3, 5), -Vector3.UnitY, out hit, 10f, ground));
        Assert.Equal("Ground", hit.Collider.Name);
    }

    [Fact]
    public void Bounds_FollowTheMeshAndTheObjectScale()
    {
        var mesh = Heap();
        var mud = HeapAt(new Vector3(0, 0, 5), mesh);
        mud.Transform.LocalScale = new Vector3(1, 1, 2);
        _host.Step(0.02f);

        Assert.Equal(4f, mud.Bounds.Size.Z, 4);
        Assert.Equal(0.6f, mud.Bounds.Max.Y, 4);

        mesh.SetVertices(mesh.Vertices.Select(v => v with { Y = 0f }).ToArray());
        mud.Mesh = mesh;
        _host.Step(0.02f);
        Assert.Equal(0f, mud.Bounds.Max.Y, 4);
    }

    [Fact]
    public void TheSameMeshHandedBack_IsRebuiltOncePerStep_AndOnlyWhenItsVerticesChanged()
    {
        var mesh = Heap();
        var mud = HeapAt(new Vector3(0, 0, 5), mesh);
        _host.Step(0.02f);
        var built = mud.ShapesVersion;

        // Three presses in one step, each handing the mesh back, as a heap sprayed at three points does.
        for (var press = 1; press <= 3; press++)
        {
            var vertices = mesh.Vertices;
            vertices[4].Y -= 0.1f * press;
            mesh.SetVertices(vertices);
            mud.Mesh = mesh;
        }

        Assert.Equal(built, mud.ShapesVersion);
        _host.Step(0.02f);
        var afterPress = mud.ShapesVersion;
        Assert.True(afterPress > built, "the pressed mesh was not rebuilt before the step");
        Assert.Equal(0f, mud.Bounds.Max.Y, 4);

        // Unchanged vertices written back and the mesh handed over again: nothing to rebuild.
        mesh.SetVertices(mesh.Vertices);
        mud.Mesh = mesh;
        _host.Step(0.02f);
        Assert.Equal(afterPress, mud.ShapesVersion);
    }

    [Fact]
    public void AnotherMesh_IsBuiltAtOnce()
    {
        var mud = HeapAt(new Vector3(0, 0, 5), Heap());
        var flat = Heap();
        flat.SetVertices(flat.Vertices.Select(v => v with { Y = 0f }).ToArray());

        mud.Mesh = flat;

        Assert.Equal(0f, mud.Bounds.Max.Y, 4);
    }

    [Fact]
    public void MeshColliders_CannotBeTriggers()
    {
        var mud = HeapAt(Vector3.Zero, Heap());
        Assert.Throws<InvalidOperationException>(() => mud.IsTrigger = true);
    }
}
