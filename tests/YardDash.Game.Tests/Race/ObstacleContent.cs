using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using YardDash.Game.Race.Obstacles;

namespace YardDash.Game.Tests.Race;

/// <summary>Fills an obstacle across its lane (the obstacle's x) from one z to another, as the level builder would, without art.</summary>
public static class ObstacleContent
{
    /// <summary>Rows of small solid boxes tagged "Obstacle" every 0.25 along z, three across, plus leaves near the lane line and far to its side.</summary>
    public static void Leaves(LeafyObstacle pile, float fromZ, float toZ)
    {
        var boxes = RaceWorld.Object("Boxes", pile.Transform.Position, pile.Transform).Transform;
        var leaves = RaceWorld.Object("Leaves", pile.Transform.Position, pile.Transform).Transform;
        pile.ObstaclesParent = boxes;
        pile.LeafesParent = leaves;
        var lane = pile.Transform.Position.X;
        for (var z = fromZ; z <= toZ; z += 0.25f)
        {
            foreach (var x in new[] { -0.3f, 0f, 0.3f })
                RaceWorld.Box("LeafBox", new Vector3(lane + x, 0.15f, z), new Vector3(0.24f, 0.3f, 0.24f), boxes, tag: "Obstacle");
        }

        for (var z = fromZ; z <= toZ; z += 0.5f)
        {
            RaceWorld.Body("NearLeaf", new Vector3(lane + 0.1f, 0.3f, z), leaves, RaceWorld.LeafLayer);
            RaceWorld.Body("FarLeaf", new Vector3(lane + 0.95f, 0.05f, z), leaves, RaceWorld.LeafLayer);
        }
    }

    /// <summary>One mud heap on "Ground", tagged "Obstacle": 0.3 high inside, its rim on the ground.</summary>
    public static MudDeformation Mud(DirtObstacle dirt, float fromZ, float toZ)
    {
        var xs = new[] { -0.45f, -0.3f, -0.15f, 0f, 0.15f, 0.3f, 0.45f };
        var zs = new List<float>();
        for (var z = fromZ; z <= toZ + 1e-4f; z += 0.2f)
            zs.Add(z - (fromZ + toZ) / 2);
        var heap = RaceWorld.Object("MudHeap", new Vector3(dirt.Transform.Position.X, 0, (fromZ + toZ) / 2), dirt.Transform, tag: "Obstacle", layer: RaceWorld.GroundLayer);
        var renderer = heap.AddComponent<MeshRenderer>();
        var first = zs[0];
        var last = zs[^1];
        renderer.Mesh = RaceWorld.Grid(xs, [.. zs], (x, z) => MathF.Abs(x) > 0.4f || z <= first || z >= last ? 0f : 0.3f, "Mud");
        var collider = heap.AddComponent<MeshCollider>();
        collider.Mesh = renderer.Mesh;
        var piece = new MudDeformation(renderer, collider);
        dirt.MudDeformations.Add(piece);
        return piece;
    }

    /// <summary>Grass chunks every 0.5 along z, each a solid box tagged "Obstacle" with three kinematic blades.</summary>
    public static List<GrassChunk> Grass(GrassObstacle grass, float fromZ, float toZ)
    {
        var chunks = new List<GrassChunk>();
        for (var z = fromZ; z <= toZ; z += 0.5f)
        {
            var lane = grass.Transform.Position.X;
            var box = RaceWorld.Box("GrassChunk", new Vector3(lane, 0.2f, z), new Vector3(1.2f, 0.4f, 0.45f), grass.Transform, tag: "Obstacle");
            var chunk = box.GameObject.AddComponent<GrassChunk>();
            for (var i = 0; i < 3; i++)
            {
                var blade = RaceWorld.Body("Blade", new Vector3(lane - 0.4f + 0.4f * i, 0.3f, z), box.Transform);
                blade.IsKinematic = true;
                chunk.Rigids.Add(blade);
            }

            chunks.Add(chunk);
        }

        return chunks;
    }
}
