using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using YardDash.Game.Race.Obstacles;

namespace YardDash.Game.Tests.Race.Obstacles;

using Physics = Engine.Physics.Physics;

public sealed class DirtObstacleTests : RaceWorld
{
    private static readonly float[] Xs = [-0.6f, -0.2f, 0f, 0.2f, 0.6f];
    private static readonly float[] Zs = [-0.5f, 0f, 0.5f];

    /// <summary>A mud piece 0.3 high everywhere except its rim row at z = −0.5, which lies on the ground.</summary>
    private static Mesh Heap() => Grid(Xs, Zs, static (_, z) => z < -0.4f ? 0f : 0.3f, "Mud");

    private (DirtObstacle Dirt, MudDeformation Piece, Mesh Shared) MudAt(Vector3 position, Mesh? mesh = null)
    {
        var shared = mesh ?? Heap();
        var piece = Object("MudPiece", position, layer: GroundLayer);
        var renderer = piece.AddComponent<MeshRenderer>();
        renderer.Mesh = shared;
        var collider = piece.AddComponent<MeshCollider>();
        collider.Mesh = shared;
        var dirt = Object("Dirt", position).AddComponent<DirtObstacle>();
        var deformation = new MudDeformation(renderer, collider);
        dirt.MudDeformations.Add(deformation);
        Step();
        return (dirt, deformation, shared);
    }

    private static Vector3 VertexAt(MudDeformation piece, float x, float z)
    {
        foreach (var v in piece.Vertices)
        {
            if (MathF.Abs(v.X - x) < 1e-4f && MathF.Abs(v.Z - z) < 1e-4f)
                return v;
        }

        throw new InvalidOperationException($"no vertex at ({x}, {z})");
    }

    [Fact]
    public void VerticesAboveTheGroundWithinTheRadius_DropToTargetY_OthersStay()
    {
        var (dirt, piece, shared) = MudAt(new Vector3(0, 0, 10));

        dirt.OnHit(new Vector3(0, 0.3f, 10));

        Assert.Equal(-0.05f, VertexAt(piece, 0, 0).Y, 4);
        Assert.Equal(-0.05f, VertexAt(piece, 0.2f, 0).Y, 4);
        Assert.Equal(0.3f, VertexAt(piece, 0.6f, 0).Y, 4);
        Assert.Equal(0.3f, VertexAt(piece, 0, 0.5f).Y, 4);
        // On the ground already: never moved, even within the radius.
        Assert.Equal(0f, VertexAt(piece, 0, -0.5f).Y, 4);
        // The mesh is the piece's own copy; the shared one keeps its shape.
        Assert.NotSame(shared, piece.MeshFilter.Mesh);
        Assert.Equal(piece.Vertices.ToArray(), piece.MeshFilter.Mesh!.Vertices);
        Assert.All(shared.Vertices, v => Assert.True(v.Y >= 0f));
    }

    [Fact]
    public void AHitToTheSideOfTheCentreLine_PressesAtATenthOfAUnitToThatSide()
    {
        var (dirt, piece, _) = MudAt(new Vector3(0, 0, 10));

        dirt.OnHit(new Vector3(0.3f, 0.3f, 10));

        // Around x = 0.1: −0.2 lies 0.3 away and is pressed; 0.6 lies 0.5 away and is not (it would be from 0.3).
        Assert.Equal(-0.05f, VertexAt(piece, -0.2f, 0).Y, 4);
        Assert.Equal(0.3f, VertexAt(piece, 0.6f, 0).Y, 4);
    }

    /// <summary>
    /// The piece's mesh lies a unit behind its origin (local z −1.5 to −0.5), so its vertices are within reach of
    /// the hit in every case and only the skip, which reads the origin, tells the cases apart.
    /// </summary>
    [Theory]
    [InlineData(10.5f, true)]   // ahead, but within radius + half the collider's depth (0.35 + 0.5)
    [InlineData(10.84f, true)]
    [InlineData(10.9f, false)]  // beyond that reach
    public void APieceWhoseOriginLiesFartherAheadThanTheHitsReach_IsUntouched(float pieceZ, bool pressed)
    {
        var behindItsOrigin = Grid(Xs, [-1.5f, -1.1f, -1f, -0.9f, -0.5f], static (_, _) => 0.3f);
        var (dirt, piece, _) = MudAt(new Vector3(0, 0, pieceZ), behindItsOrigin);
        var before = piece.MeshFilter.Mesh!.Version;

        dirt.OnHit(new Vector3(0, 0.3f, 10));

        Assert.Equal(pressed, piece.MeshFilter.Mesh.Version != before);
    }

    [Fact]
    public void TheColliderFollowsThePressedShape_AfterTheNextStep()
    {
        var (dirt, _, _) = MudAt(new Vector3(0, 0, 10));
        var ground = LayerMask.GetMask("Ground");
        var from = new Vector3(0.05f, 2f, 10.1f);
        Assert.True(Physics.Raycast(from, -Vector3.UnitY, out var before, 5f, ground));
        Assert.Equal(0.3f, before.Point.Y, 3);

        dirt.OnHit(new Vector3(0, 0.3f, 10));
        Step();

        Assert.True(Physics.Raycast(from, -Vector3.UnitY, out var after, 5f, ground));
        Assert.True(after.Point.Y < 0.2f, $"the ray still meets the mud at {after.Point.Y}");
    }

    [Fact]
    public void SprayingAlongAHeap_AllocatesNothingPerStep_OnceWarm()
    {
        // A fine heap, so every hit of a spray walking along it presses vertices it has not pressed before.
        var xs = Enumerable.Range(0, 21).Select(i => i * 0.05f - 0.5f).ToArray();
        var zs = Enumerable.Range(0, 161).Select(i => i * 0.05f - 4f).ToArray();
        var (dirt, _, _) = MudAt(new Vector3(0, 0, 10), Grid(xs, zs, static (_, _) => 0.3f, "Mud"));
        var z = 6f;
        void SprayedStep()
        {
            dirt.OnHit(new Vector3(0, 0.3f, z));
            z += 0.02f;
            Step();
        }

        for (var i = 0; i < 100; i++)
            SprayedStep();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
            SprayedStep();

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Theory]
    [InlineData(null, 10f)] // the spray comes back to a piece it had passed
    [InlineData(12f, 12f)] // the piece moved under the spray
    public void APieceOutOfReachOfOneHit_IsStillPressedByALaterHitInReach(float? movePieceTo, float hitZ)
    {
        var (dirt, piece, _) = MudAt(new Vector3(0, 0, 10));
        dirt.OnHit(new Vector3(0, 0.3f, 12));
        Assert.Equal(0.3f, VertexAt(piece, 0, 0).Y, 4);

        if (movePieceTo is { } z)
            piece.MeshFilter.Transform.Position = new Vector3(0, 0, z);
        dirt.OnHit(new Vector3(0, 0.3f, hitZ));

        Assert.Equal(-0.05f, VertexAt(piece, 0, 0).Y, 4);
    }

    [Fact]
    public void HitsWalkingAlongAPiece_PressEachRowTheyReach_AndLeaveTheRest()
    {
        var (dirt, piece, _) = MudAt(new Vector3(0, 0, 10));

        dirt.OnHit(new Vector3(0, 0.3f, 10));
        dirt.OnHit(new Vector3(0, 0.3f, 10.5f));

        foreach (var z in new[] { 0f, 0.5f })
        {
            Assert.Equal(-0.05f, VertexAt(piece, 0, z).Y, 4);
            Assert.Equal(-0.05f, VertexAt(piece, 0.2f, z).Y, 4);
            Assert.Equal(0.3f, VertexAt(piece, 0.6f, z).Y, 4);
        }
    }

    [Fact]
    public void ATargetHeightAboveTheGround_LetsALaterHitPressTheSameVerticesAgain()
    {
        // Every vertex lies within the radius of the hit, so the first press leaves none unpressed below it.
        float[] near = [-0.1f, 0f, 0.1f];
        var (_, piece, _) = MudAt(new Vector3(0, 0, 10), Grid(near, near, static (_, _) => 0.3f, "Mud"));
        var hit = new Vector3(0, 0.3f, 10);

        piece.DeformTheMud(hit, 0.35f, 0.1f);
        piece.DeformTheMud(hit, 0.35f, 0.05f);

        Assert.All(piece.Vertices.ToArray(), v => Assert.Equal(0.05f, v.Y, 4));
    }

    [Fact]
    public void APressedVertex_IsNeverMovedAgain()
    {
        var (dirt, piece, _) = MudAt(new Vector3(0, 0, 10));
        dirt.OnHit(new Vector3(0, 0.3f, 10));
        var pressed = piece.Vertices.ToArray();
        var version = piece.MeshFilter.Mesh!.Version;

        dirt.OnHit(new Vector3(0, 0.3f, 10));

        Assert.Equal(pressed, piece.Vertices.ToArray());
        Assert.Equal(version, piece.MeshFilter.Mesh.Version);
    }
}
