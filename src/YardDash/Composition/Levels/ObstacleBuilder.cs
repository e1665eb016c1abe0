using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using YardDash.Art;
using YardDash.Art.Obstacles;
using YardDash.Game.Levels;
using YardDash.Game.Race.Characters;
using YardDash.Game.Race.Obstacles;

namespace YardDash.Composition.Levels;

/// <summary>
/// Makes an obstacle of a level file's kind and size from the art's pile, heap or patch and gives it its physics:
/// leaves on "Leaf" with bodies and their own light gravity over solid boxes across the racer's path; mud pieces on
/// "Ground" (the rays hit them) with per-piece mesh colliders; grass chunks with solid boxes and kinematic blades.
/// Every solid part is tagged "Obstacle"; only obstacle parts carry "Obstacle" in their names.
/// A channelled tool keeps the first obstacle of its kind as its target for the whole level, so all leaf piles of a
/// lane are one <see cref="LeafyObstacle"/> and all its mud heaps one <see cref="DirtObstacle"/>; each pile or heap
/// still stands in its own segment, and each segment names the lane's obstacle of its kind.
/// Make one builder per lane.
/// </summary>
public sealed class ObstacleBuilder(ArtKit art, Transform lane, int groundLayer, int leafLayer)
{
    private LeafyObstacle? _leaves;
    private DirtObstacle? _mud;

    /// <summary>The leaves' own gravity: light, so blown leaves sail before they drop.</summary>
    public static readonly Vector3 LeafGravity = new(0f, -4f, 0f);

    public const float LeafRadius = 0.05f;

    /// <summary>Solid rows across the racer's path, every <see cref="LeafBoxStep"/> along the pile.</summary>
    public const float LeafBoxStep = 0.25f;

    public static readonly Vector3 LeafBoxSize = new(0.9f, 0.3f, 0.22f);

    public ObstacleBehaviour Build(Transform segment, LevelObstacle obstacle, Vector3 centre, int seed)
    {
        var scale = (ObstacleScale)obstacle.Size;
        return obstacle.Kind switch
        {
            ObstacleKind.Leaves => Leaves(centre, scale, seed),
            ObstacleKind.Mud => Mud(Place(segment, "MudHeap", centre), scale, seed),
            _ => Grass(Place(segment, "GrassPatch", centre), scale, seed),
        };
    }

    private static Transform Place(Transform parent, string name, Vector3 centre)
    {
        var root = ArtKit.Node(parent, name, Vector3.Zero);
        root.Position = centre;
        return root;
    }

    private LeafyObstacle Leaves(Vector3 centre, ObstacleScale scale, int seed)
    {
        var shared = _leaves ??= SharedLeaves();
        var pile = LeafPileArt.Build(art, Place(shared.LeafesParent!, "Pile", centre), scale, seed);
        foreach (var leaf in pile.Leaves)
        {
            var obj = leaf.GameObject;
            obj.Layer = leafLayer;
            // The body first: a collider that wakes before its object's body gets a static body of its own first.
            // The leaves settle into their heap before they sleep: heaped as built, the pile looks thin.
            obj.AddComponent<Rigidbody>();
            obj.AddComponent<SphereCollider>().Radius = LeafRadius;
            obj.AddComponent<IndividualGravity>().GravityValue = LeafGravity;
        }

        var boxes = Place(shared.ObstaclesParent!, "Pile", centre);
        var depth = pile.Size.Z;
        for (var z = -depth * 0.5f + LeafBoxSize.Z * 0.5f; z <= depth * 0.5f; z += LeafBoxStep)
        {
            var box = ArtKit.Node(boxes, "LeafObstacle", new Vector3(0f, LeafBoxSize.Y * 0.5f, z));
            box.GameObject.Tag = CharacterBehaviour.ObstacleTag;
            box.GameObject.AddComponent<BoxCollider>().Size = LeafBoxSize;
        }

        return shared;
    }

    private LeafyObstacle SharedLeaves()
    {
        var root = ArtKit.Node(lane, "LeafPiles", Vector3.Zero);
        var obstacle = root.GameObject.AddComponent<LeafyObstacle>();
        obstacle.LeafesParent = ArtKit.Node(root, "Leaves", Vector3.Zero);
        obstacle.ObstaclesParent = ArtKit.Node(root, "Boxes", Vector3.Zero);
        return obstacle;
    }

    private DirtObstacle Mud(Transform root, ObstacleScale scale, int seed)
    {
        var heap = MudHeapArt.Build(art, root, scale, seed);
        // The pieces stay under their segment: a ray landing on one finds the lane's mud through it.
        var obstacle = _mud ??= ArtKit.Node(lane, "MudHeaps", Vector3.Zero).GameObject.AddComponent<DirtObstacle>();
        foreach (var piece in heap.Pieces)
        {
            var obj = piece.GameObject;
            obj.Name = "MudObstacle";
            obj.Tag = CharacterBehaviour.ObstacleTag;
            obj.Layer = groundLayer;
            var collider = obj.AddComponent<MeshCollider>();
            collider.Mesh = piece.Mesh;
            obstacle.MudDeformations.Add(new MudDeformation(piece, collider));
        }

        return obstacle;
    }

    private GrassObstacle Grass(Transform root, ObstacleScale scale, int seed)
    {
        var patch = GrassPatchArt.Build(art, root, scale, seed);
        foreach (var parts in patch.Chunks)
        {
            var obj = parts.Root.GameObject;
            obj.Name = "GrassObstacle";
            obj.Tag = CharacterBehaviour.ObstacleTag;
            var box = obj.AddComponent<BoxCollider>();
            box.Size = patch.ChunkSize;
            box.Center = new Vector3(0f, patch.ChunkSize.Y * 0.5f, 0f);
            var chunk = obj.AddComponent<GrassChunk>();
            foreach (var blade in parts.Blades)
                chunk.Rigids.Add(Blade(blade));
        }

        return root.GameObject.AddComponent<GrassObstacle>();
    }

    private Rigidbody Blade(MeshRenderer blade)
    {
        var obj = blade.GameObject;
        obj.Layer = leafLayer;
        var body = obj.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        body.StartsAsleep = true;
        obj.AddComponent<SphereCollider>().Radius = LeafRadius;
        return body;
    }
}
