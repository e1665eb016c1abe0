/*
 * Checks that a mesh collider keeps up with its mesh while vertices or triangles are edited in a
 * running world. The helpers build a small heap or a flat table, place it on the "Ground" layer
 * and lower chosen vertices; the tests then shoot rays, drop balls or read bounds to learn which
 * surface is there. An edit to the mesh in use, whether or not the mesh is handed to the collider
 * again, is taken up by the next step or by SyncTransforms, while a different mesh counts at once.
 * Mesh and flat ground share a layer, so hits are told apart by collider or name.
 */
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
        // Vertices are laid down row by row, X running fastest, so the raised centre has index 4.
        // The tests that edit vertices[4] of a heap depend on this order.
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
                // i + 3 is the vertex one row further along Z. The winding makes both triangles
                // face up: the first quad gives 0, 3, 1 and 1, 3, 4, and for the first of these +Z
                // × +X = +Y.
                triangles.AddRange([i, i + 3, i + 1, i + 1, i + 3, i + 4]);
            }
        }

        var mesh = new Mesh("Heap") { Vertices = [.. vertices] };
        mesh.Triangles = [.. triangles];
        return mesh;
    }

    /// <summary>A flat table of <paramref name="quads"/> × <paramref name="quads"/> quads, one unit each, facing up at 0.6, centred on its origin.</summary>
    private static Mesh Plateau(int quads)
    {
        var vertices = new List<Vector3>();
        var half = quads * 0.5f;
        for (var z = 0; z <= quads; z++)
        {
            for (var x = 0; x <= quads; x++)
                vertices.Add(new Vector3(x - half, 0.6f, z - half));
        }

        var triangles = new List<int>();
        // A row of n quads has n + 1 vertices, so this is the step from a vertex to its neighbour
        // in Z. For 4 quads, the first quad uses 0, 5, 1 and 1, 5, 6.
        var stride = quads + 1;
        for (var z = 0; z < quads; z++)
        {
            for (var x = 0; x < quads; x++)
            {
                var i = z * stride + x;
                triangles.AddRange([i, i + stride, i + 1, i + 1, i + stride, i + stride + 1]);
            }
        }

        var mesh = new Mesh("Plateau") { Vertices = [.. vertices] };
        mesh.Triangles = [.. triangles];
        return mesh;
    }

    /// <summary>
    /// Moves the vertices picked by their position in the mesh's own space to the given height and
    /// leaves the others alone. The default of -0.05 puts them just under the flat ground at 0. The
    /// collider is not touched here, so it has to notice the edit by itself at the next step.
    /// </summary>
    private static void Press(Mesh mesh, Func<Vector3, bool> where, float y = -0.05f) =>
        mesh.SetVertices(mesh.Vertices.Select(v => where(v) ? v with { Y = y } : v).ToArray());

    private void Steps(int count)
    {
        for (var i = 0; i < count; i++)
            _host.Step(0.02f);
    }

    /// <summary>
    /// Places the mesh on the same layer as the flat ground, so one mask finds both and a ray meets
    /// whichever is higher.
    /// </summary>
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
        // The pressed mesh is still there, 0.05 below the ground's surface. A ray from above must
        // therefore meet the ground first.
        Assert.True(Physics.Raycast(new Vector3(0, 3, 5), -Vector3.UnitY, out hit, 10f, ground));
        Assert.Equal("Ground", hit.Collider.Name);
    }

    [Fact]
    public void ARaisedVertex_IsHitWhereItNowStands()
    {
        var mesh = Heap();
        var mud = HeapAt(new Vector3(0, 0, 5), mesh);
        var ground = LayerMask.GetMask("Ground");
        var high = new Vector3(0.05f, 1.0f, 2f);
        _host.Step(0.02f);
        // The heap's top is at 0.6, so a ray at 1.0 passes over it. The same ray must hit once the
        // centre stands at 1.5.
        Assert.False(Physics.Raycast(high, Vector3.UnitZ, out _, 10f, ground));

        // Lowered first, so the triangles sit well inside their boxes, then raised above where they began.
        var vertices = mesh.Vertices;
        vertices[4].Y = 0.1f;
        mesh.SetVertices(vertices);
        _host.Step(0.02f);
        vertices[4].Y = 1.5f;
        mesh.SetVertices(vertices);
        mud.Mesh = mesh;
        // Queries see the edit before the next step, as they see a moved transform.
        PhysicsWorld.For(_host.World).SyncTransforms();

        // Above the corner's old height: the triangles' broad-phase boxes must have grown with it.
        Assert.True(Physics.Raycast(high, Vector3.UnitZ, out var hit, 10f, ground), "the raised heap was not hit above its old height");
        Assert.Same(mud, hit.Collider);
        Assert.True(Physics.Raycast(new Vector3(0.1f, 3f, 5.1f), -Vector3.UnitY, out hit, 10f, ground));
        Assert.Same(mud, hit.Collider);
        Assert.True(hit.Point.Y > 1.2f, $"hit at {hit.Point}, below the raised corner's slope");
        Assert.Equal(1.5f, mud.Bounds.Max.Y, 4);
    }

    [Fact]
    public void PressingHalfAPlateau_LowersThatHalf_AndLeavesTheOtherWhereItWas()
    {
        PhysicsScene.Ground();
        var mesh = Plateau(4);
        HeapAt(new Vector3(0, 0, 5), mesh);
        var ground = LayerMask.GetMask("Ground");
        _host.Step(0.02f);

        Press(mesh, v => v.X < 0f);
        _host.Step(0.02f);

        Assert.True(Physics.Raycast(new Vector3(-1.5f, 3f, 5.2f), -Vector3.UnitY, out var hit, 10f, ground));
        Assert.Equal("Ground", hit.Collider.Name);
        Assert.True(Physics.Raycast(new Vector3(1.5f, 3f, 5.2f), -Vector3.UnitY, out hit, 10f, ground));
        Assert.Equal("Mud", hit.Collider.Name);
        Assert.Equal(0.6f, hit.Point.Y, 3);
        // The edge triangles share the pressed and the standing corners: they slope from one height to the other.
        Assert.True(Physics.Raycast(new Vector3(-0.5f, 3f, 5.2f), -Vector3.UnitY, out hit, 10f, ground));
        // At x = -0.5 the ray falls halfway between the pressed column at -1 and the standing one
        // at 0, where the slope is at about (-0.05 + 0.6) / 2 = 0.275.
        Assert.InRange(hit.Point.Y, 0.05f, 0.55f);
    }

    [Fact]
    public void ABallRestingOnThePlateau_FallsToTheGround_WhenThePlateauIsPressedUnderIt()
    {
        PhysicsScene.Ground();
        var mesh = Plateau(4);
        HeapAt(new Vector3(0, 0, 5), mesh);
        var standing = PhysicsScene.Ball(new Vector3(1.2f, 1f, 5.3f), radius: 0.2f, name: "Standing");
        var pressed = PhysicsScene.Ball(new Vector3(-1.2f, 1f, 5.3f), radius: 0.2f, name: "Pressed");
        // Long enough for both to come to rest, and to fall asleep, on the table.
        Steps(200);
        // A ball of radius 0.2 on a table at 0.6 rests with its centre at 0.8.
        Assert.Equal(0.8f, pressed.Position.Y, 1);

        // Lowers the columns at x = -2 and -1, which carry the ball at -1.2; the one at 1.2 keeps
        // its support. A sleeping body does not fall by itself, so the edit must also wake the
        // ball above it.
        Press(mesh, v => v.X < -0.5f);
        Steps(50);

        Assert.Equal(0.2f, pressed.Position.Y, 1);
        Assert.Equal(0.8f, standing.Position.Y, 1);
    }

    [Fact]
    public void NewTriangles_OverTheSameVertices_AreBuiltAfresh()
    {
        var mesh = Plateau(2);
        HeapAt(new Vector3(0, 0, 5), mesh);
        var ground = LayerMask.GetMask("Ground");
        _host.Step(0.02f);
        Assert.True(Physics.Raycast(new Vector3(0.3f, 3f, 5.6f), -Vector3.UnitY, out _, 10f, ground));

        // Keep only the first row of quads: the far row is no longer there to hit.
        mesh.Triangles = mesh.Triangles[..12];
        _host.Step(0.02f);

        // The 12 indices kept are two quads of two triangles, the row from z = 4 to 5 in the
        // world. The ray at 5.6 now has nothing beneath it, as this scene has no ground, while the
        // one at 4.6 still hits.
        Assert.False(Physics.Raycast(new Vector3(0.3f, 3f, 5.6f), -Vector3.UnitY, out _, 10f, ground));
        Assert.True(Physics.Raycast(new Vector3(0.3f, 3f, 4.6f), -Vector3.UnitY, out _, 10f, ground));
    }

    [Fact]
    public void ATriangleThatGainsAnArea_StartsToBlock_AndStopsWhenItLosesItAgain()
    {
        // One proper triangle, and one whose corners lie on a line until its last corner is moved off it.
        var mesh = new Mesh("Sliver")
        {
            Vertices = [new(0, 0.5f, 0), new(0, 0.5f, 1), new(1, 0.5f, 0), new(2, 0.5f, 0), new(3, 0.5f, 0), new(4, 0.5f, 0)],
        };
        // The second triangle, 3, 4, 5, has its corners at x = 2, 3 and 4 on one line, so its area
        // is zero and a ray finds nothing to hit.
        mesh.Triangles = [0, 1, 2, 3, 4, 5];
        var mud = HeapAt(new Vector3(0, 0, 5), mesh);
        var ground = LayerMask.GetMask("Ground");
        var down = new Vector3(3.9f, 3f, 5.05f);
        _host.Step(0.02f);
        Assert.False(Physics.Raycast(down, -Vector3.UnitY, out _, 10f, ground));

        var vertices = mesh.Vertices;
        // Index 4 goes to (4, 0.5, 1), which gives the second triangle an area and makes it face
        // up. At x = 3.5 it covers z from 0 to 0.75, so the ray at 0.2 lands inside it.
        vertices[4] = new Vector3(4, 0.5f, 1);
        mesh.SetVertices(vertices);
        mud.Mesh = mesh;
        _host.Step(0.02f);
        Assert.True(Physics.Raycast(new Vector3(3.5f, 3f, 5.2f), -Vector3.UnitY, out var hit, 10f, ground), "the triangle that gained an area is not hit");
        Assert.Same(mud, hit.Collider);

        // Puts the corner back on the line, this time without handing the mesh to the collider, so
        // the step alone must drop the triangle. The last ray checks that the proper triangle is
        // still there.
        vertices[4] = new Vector3(3, 0.5f, 0);
        mesh.SetVertices(vertices);
        _host.Step(0.02f);
        Assert.False(Physics.Raycast(new Vector3(3.5f, 3f, 5.2f), -Vector3.UnitY, out _, 10f, ground));
        Assert.True(Physics.Raycast(new Vector3(0.2f, 3f, 5.2f), -Vector3.UnitY, out _, 10f, ground));
    }

    [Fact]
    public void PressedSteps_AllocateNothing_OnceWarm()
    {
        PhysicsScene.Ground();
        var mesh = Plateau(12);
        var mud = HeapAt(new Vector3(0, 0, 5), mesh);
        var physics = PhysicsWorld.For(_host.World);
        var vertices = mesh.Vertices;
        var next = 0;
        // Steps the physics world directly, so that the host's own work in a frame is not
        // measured. The table has 13 × 13 = 169 vertices: calls 0 to 168 lower them one by one,
        // calls 169 to 337 raise them again, and then it starts over.
        void PressedStep()
        {
            // A different corner each step, down and back up, as a spray walking over a heap moves a few.
            vertices[next % vertices.Length].Y = next / vertices.Length % 2 == 0 ? -0.05f : 0.6f;
            next++;
            mesh.SetVertices(vertices);
            mud.Mesh = mesh;
            physics.Step(0.02f);
        }

        // 400 calls cover a full pass down, a full pass up and part of a third. Buffers that grow
        // and code that is compiled on first use are thus dealt with before the measuring starts.
        for (var i = 0; i < 400; i++)
            PressedStep();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
            PressedStep();

        // The counter covers the current thread alone, so allocations made on other threads would
        // not show here.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void Bounds_FollowTheMeshAndTheObjectScale()
    {
        var mesh = Heap();
        var mud = HeapAt(new Vector3(0, 0, 5), mesh);
        mud.Transform.LocalScale = new Vector3(1, 1, 2);
        _host.Step(0.02f);

        // The heap is 2 long in Z, so a scale of 2 gives 4, while the height keeps its 0.6.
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
        // The version is compared with later values to tell whether the shapes were built again;
        // only equality and growth are used, not its actual number.
        var built = mud.ShapesVersion;

        // Three presses in one step, each handing the mesh back, as a heap sprayed at three points does.
        for (var press = 1; press <= 3; press++)
        {
            var vertices = mesh.Vertices;
            vertices[4].Y -= 0.1f * press;
            mesh.SetVertices(vertices);
            mud.Mesh = mesh;
        }

        // Handing back the mesh already in use may not rebuild at once, or three presses would
        // cost three builds. The work waits for the step.
        Assert.Equal(built, mud.ShapesVersion);
        _host.Step(0.02f);
        var afterPress = mud.ShapesVersion;
        Assert.True(afterPress > built, "the pressed mesh was not rebuilt before the step");
        // The presses lower the centre by 0.1, 0.2 and 0.3, from 0.6 to 0, level with the rim.
        // This value shows that the rebuild took in all three and not just the first or last.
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

        // Unlike an edit to the current mesh, a different mesh must show in the bounds with no
        // step in between.
        mud.Mesh = flat;

        Assert.Equal(0f, mud.Bounds.Max.Y, 4);
    }

    [Fact]
    public void MeshColliders_CannotBeTriggers()
    {
        var mud = HeapAt(Vector3.Zero, Heap());
        // The setter itself must refuse, so the mistake surfaces where it is made and not at a
        // later step.
        Assert.Throws<InvalidOperationException>(() => mud.IsTrigger = true);
    }
}
