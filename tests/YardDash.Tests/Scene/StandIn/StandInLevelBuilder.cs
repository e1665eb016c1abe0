/*
 * Builds a level's objects in code from the lanes, tools and sky colours of a level file. Template
 * defers the work to Build, which fills in the LevelBehaviour, lays out each lane through Lane and
 * Segment, and closes with Finish. Segment hands an obstacle's stretch to Leaves, Mud or Grass.
 * Node and Box take world positions whatever the parent, so lane x and running z are passed down
 * unchanged; only the mud mesh uses coordinates relative to its own object.
 */
using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Physics;
using Engine.Rendering;
using YardDash.Art;
using YardDash.Game.Levels;
using YardDash.Game.Race.Characters;
using YardDash.Game.Race.Level;
using YardDash.Game.Race.Obstacles;

namespace YardDash.Composition.Scene.StandIn;

/// <summary>
/// Turns a level file into a plain playable template: the player's lane at x = 0 and the bot's at x = 3, each
/// segment a trigger volume tagged "LevelSegment" over its own ground strip on "Ground", obstacles built from
/// tagged boxes, then the finish line across both lanes and the winner's spot beside it.
/// </summary>
public sealed class StandInLevelBuilder(ArtKit art)
{
    public const float PlayerX = 0f;
    /// <summary>
    /// Ground strips are 2 wide, so lanes centred 3 apart leave a strip of 1 between them.
    /// </summary>
    public const float BotX = 3f;
    /// <summary>
    /// Taken off each trigger's length, half at either end: a segment of 10 gets a trigger from 0.5
    /// to 9.5, and neighbouring triggers stay 1 apart. A scaled segment must be longer than this.
    /// </summary>
    public const float Gap = 1f;
    /// <summary>
    /// Lies past the 0.5 at which the first trigger begins, so racers spawn inside their first
    /// segment.
    /// </summary>
    public const float SpawnZ = 1f;

    /// <summary>Segments are drawn this much longer than their files say, so a racer has time to pick a tool before its obstacle.</summary>
    public const float LengthScale = 2f;

    public Template Template(LevelFile file) => new("Level_" + file.Name, root => Build(root, file));

    /// <summary>Builds the level under <paramref name="root"/>, for a template's build step.</summary>
    public void Build(GameObject root, LevelFile file)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(file);
        var level = root.AddComponent<LevelBehaviour>();
        level.PlayerSpawnPoint = Node("PlayerSpawn", new Vector3(PlayerX, 0, SpawnZ), root.Transform).Transform;
        level.BotSpawnPoint = Node("BotSpawn", new Vector3(BotX, 0, SpawnZ), root.Transform).Transform;
        level.PlayerPrefab = StandInRacer.Template<PlayerBehaviour>(art, "Player", ArtPalette.PlayerBlue);
        level.BotPrefab = StandInRacer.Template<BotBehaviour>(art, "Bot", ArtPalette.BotRed);
        level.RequiredTools = [.. file.RequiredTools];
        level.PlayerSegments = Lane(root.Transform, file.PlayerLane, PlayerX);
        level.BotSegments = Lane(root.Transform, file.BotLane, BotX);
        var sky = Node("Sky", Vector3.Zero, root.Transform).AddComponent<SkySettings>();
        sky.TopColor = file.Sky.Top;
        sky.HorizonColor = file.Sky.Horizon;
        level.Skybox = sky;
        // The file's lengths are unscaled, so the scale is applied here as in Lane. The longer
        // lane decides: totals of 20 and 24 put the line at z = 48, beyond the end of both.
        Finish(root.Transform, LengthScale * MathF.Max(file.PlayerLane.TotalLength, file.BotLane.TotalLength));
        Node("Confetti", Vector3.Zero, root.Transform).AddComponent<ConfettiBehaviour>();
    }

    /// <summary>
    /// Lays segments end to end from z = 0. Lengths 10 and 6 are doubled, so the first covers 0 to
    /// 20 and the second 20 to 32.
    /// </summary>
    private LevelSegmentBehaviour[] Lane(Transform level, LevelLane lane, float x)
    {
        var segments = new List<LevelSegmentBehaviour>();
        var z = 0f;
        foreach (var segment in lane.Segments)
        {
            // Works on a copy, so the level file keeps its own lengths and can be built again
            // without doubling twice.
            var scaled = segment with { Length = segment.Length * LengthScale };
            segments.Add(Segment(level, scaled, x, z));
            z += scaled.Length;
        }

        return [.. segments];
    }

    private LevelSegmentBehaviour Segment(Transform level, LevelSegment data, float x, float startZ)
    {
        // The object stands at the middle of its stretch, so a trigger centred on it reaches
        // equally far both ways.
        var root = Node(data.IsObstacle ? "ObstacleSegment" : "Segment", new Vector3(x, 0, startZ + data.Length / 2), level);
        root.Tag = LevelSegmentBehaviour.SegmentTag;
        var volume = root.AddComponent<BoxCollider>();
        volume.IsTrigger = true;
        volume.Size = new Vector3(2f, 2f, data.Length - Gap);
        volume.Center = new Vector3(0, 1f, 0);
        // The box is 1 high and centred at -0.5, which puts its top at y = 0. It takes the full
        // length without the gap, so the ground runs on from one segment to the next.
        var ground = Box("Ground", new Vector3(x, -0.5f, startZ + data.Length / 2), new Vector3(2f, 1f, data.Length), root.Transform, layer: GameLayers.Ground);
        Paint(ground.Transform, ArtPalette.Sand, new Vector3(2f, 1f, data.Length));
        // A segment carries one behaviour only: the plain one here, or the obstacle one below.
        if (data.Obstacle is not { } obstacle)
            return root.AddComponent<LevelSegmentBehaviour>();
        var segment = root.AddComponent<ObstacleSegmentBehaviour>();
        // The obstacle fills the stretch from 50 to 85 percent. In a segment of 20 starting at 0
        // that is 10 to 17, leaving 10 to choose a tool and 3 to run out.
        var from = startZ + data.Length * 0.5f;
        var to = startZ + data.Length * 0.85f;
        var holder = Node("Obstacle", new Vector3(x, 0, (from + to) / 2), root.Transform);
        segment.TargetObstacle = obstacle.Kind switch
        {
            ObstacleKind.Leaves => Leaves(holder.AddComponent<LeafyObstacle>(), x, from, to),
            ObstacleKind.Mud => Mud(holder.AddComponent<DirtObstacle>(), x, from, to),
            _ => Grass(holder.AddComponent<GrassObstacle>(), x, from, to),
        };
        return segment;
    }

    private LeafyObstacle Leaves(LeafyObstacle pile, float lane, float fromZ, float toZ)
    {
        var boxes = Node("Boxes", pile.Transform.Position, pile.Transform).Transform;
        var leaves = Node("Leaves", pile.Transform.Position, pile.Transform).Transform;
        pile.ObstaclesParent = boxes;
        pile.LeafesParent = leaves;
        // Boxes 0.24 wide stand 0.25 apart along the lane and 0.3 across it, a nearly closed
        // carpet. From 10 to 17 this makes 29 rows of three.
        for (var z = fromZ; z <= toZ; z += 0.25f)
        {
            foreach (var x in (ReadOnlySpan<float>)[-0.3f, 0f, 0.3f])
                Paint(Box("LeafBox", new Vector3(lane + x, 0.15f, z), new Vector3(0.24f, 0.3f, 0.24f), boxes, tag: CharacterBehaviour.ObstacleTag).Transform, ArtPalette.LeafOrange, new Vector3(0.24f, 0.3f, 0.24f));
        }

        for (var z = fromZ; z <= toZ; z += 0.5f)
        {
            // Loose leaves lie level with the tops of the boxes, at 0.3; without gravity they stay
            // there until something pushes them.
            var leaf = Node("Leaf", new Vector3(lane + 0.1f, 0.3f, z), leaves);
            leaf.Layer = GameLayers.Leaf;
            leaf.AddComponent<SphereCollider>().Radius = 0.05f;
            leaf.AddComponent<Rigidbody>().UseGravity = false;
        }

        return pile;
    }

    private DirtObstacle Mud(DirtObstacle dirt, float lane, float fromZ, float toZ)
    {
        var xs = new[] { -0.45f, -0.3f, -0.15f, 0f, 0.15f, 0.3f, 0.45f };
        var zs = new List<float>();
        // The small allowance keeps the last row when repeated adding of 0.2 drifts just past the
        // end. Rows are stored relative to the middle, where the heap stands: 10 to 17 gives about
        // -3.5 to 3.5.
        for (var z = fromZ; z <= toZ + 1e-4f; z += 0.2f)
            zs.Add(z - (fromZ + toZ) / 2);
        var heap = Node("MudHeap", new Vector3(lane, 0, (fromZ + toZ) / 2), dirt.Transform);
        heap.Tag = CharacterBehaviour.ObstacleTag;
        heap.Layer = GameLayers.Ground;
        var renderer = heap.AddComponent<MeshRenderer>();
        renderer.Material = art.Material(ArtPalette.Mud);
        var first = zs[0];
        var last = zs[^1];
        // The outer columns at 0.45 and the first and last rows stay at height 0, so the heap
        // slopes to the ground on all sides; everything between is 0.3 high.
        renderer.Mesh = Grid(xs, [.. zs], (x, z) => MathF.Abs(x) > 0.4f || z <= first || z >= last ? 0f : 0.3f);
        var collider = heap.AddComponent<MeshCollider>();
        // Drawing and collision start from the same mesh, and the deformation is given both
        // components.
        collider.Mesh = renderer.Mesh;
        dirt.MudDeformations.Add(new MudDeformation(renderer, collider));
        return dirt;
    }

    private GrassObstacle Grass(GrassObstacle grass, float lane, float fromZ, float toZ)
    {
        // Chunks 0.45 long stand 0.5 apart, so each is a separate obstacle with its own blades.
        for (var z = fromZ; z <= toZ; z += 0.5f)
        {
            var box = Box("GrassChunk", new Vector3(lane, 0.2f, z), new Vector3(1.2f, 0.4f, 0.45f), grass.Transform, tag: CharacterBehaviour.ObstacleTag);
            Paint(box.Transform, ArtPalette.TallGrassDark, new Vector3(1.2f, 0.4f, 0.45f));
            var chunk = box.GameObject.AddComponent<GrassChunk>();
            for (var i = 0; i < 3; i++)
            {
                // The three blades stand at -0.4, 0 and 0.4 from the lane's centre.
                var blade = Node("Blade", new Vector3(lane - 0.4f + 0.4f * i, 0.3f, z), box.Transform);
                blade.AddComponent<SphereCollider>().Radius = 0.05f;
                var body = blade.AddComponent<Rigidbody>();
                body.UseGravity = false;
                // Kinematic bodies ignore forces, so the blades stand still for as long as this is
                // set.
                body.IsKinematic = true;
                chunk.Rigids.Add(body);
            }
        }

        return grass;
    }

    private void Finish(Transform level, float length)
    {
        var root = Node("FinalSegment", Vector3.Zero, level);
        var mid = (PlayerX + BotX) / 2;
        // Centred between the lanes and 8 wide, the trigger spans x = -2.5 to 5.5 and so crosses
        // both.
        Box("FinishLine", new Vector3(mid, 1, length), new Vector3(8, 2, 0.2f), root.Transform, tag: CharacterBehaviour.FinishTag, trigger: true);
        var ground = Box("FinishGround", new Vector3(mid, -0.5f, length + 4f), new Vector3(8, 1, 7), root.Transform, layer: GameLayers.Ground);
        Paint(ground.Transform, ArtPalette.Grass, new Vector3(8, 1, 7));
        root.AddComponent<FinalLevelSegmentBehaviour>().WinnerTransform = Node("WinnerSpot", new Vector3(PlayerX - 1.5f, 0.3f, length + 3f), root.Transform).Transform;
    }

    /// <summary>
    /// The size goes to the visible box alone; the target stays unscaled, so children such as grass
    /// blades are not stretched.
    /// </summary>
    private void Paint(Transform target, Color color, Vector3 size) =>
        ArtKit.Prop(target, "Look", art.Meshes.Box, art.Material(color), Vector3.Zero, size);

    private static GameObject Node(string name, Vector3 position, Transform parent)
    {
        var obj = new GameObject(parent.GameObject.World, name);
        obj.Transform.SetParent(parent, worldPositionStays: false);
        // Must follow SetParent, which keeps local values: set earlier, the position would be read
        // as an offset from the parent.
        obj.Transform.Position = position;
        return obj;
    }

    private static BoxCollider Box(string name, Vector3 position, Vector3 size, Transform parent, string tag = GameObject.Untagged, int layer = 0, bool trigger = false)
    {
        var obj = Node(name, position, parent);
        obj.Tag = tag;
        obj.Layer = layer;
        var box = obj.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return box;
    }

    /// <summary>
    /// Makes one vertex per x and z pair, row by row, so a vertex's index is row * xs.Length +
    /// column. At least two rows and two columns are needed to get any triangles.
    /// </summary>
    private static Mesh Grid(float[] xs, float[] zs, Func<float, float, float> height)
    {
        var vertices = new List<Vector3>();
        foreach (var z in zs)
        {
            foreach (var x in xs)
                vertices.Add(new Vector3(x, height(x, z), z));
        }

        var triangles = new List<int>();
        for (var row = 0; row + 1 < zs.Length; row++)
        {
            for (var column = 0; column + 1 < xs.Length; column++)
            {
                var i = row * xs.Length + column;
                // Splits the cell into two triangles wound the same way, so both face up. With 7
                // columns, row 1 and column 2 give i = 9 and the triangles 9, 16, 10 and 10, 16,
                // 17.
                triangles.AddRange([i, i + xs.Length, i + 1, i + 1, i + xs.Length, i + xs.Length + 1]);
            }
        }

        return new Mesh("Mud") { Vertices = [.. vertices], Triangles = [.. triangles] };
    }
}
