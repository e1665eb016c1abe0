using System.Numerics;
using Engine.Core;
using Engine.Physics;
using YardDash.Art;
using YardDash.Art.Effects;
using YardDash.Art.Obstacles;
using YardDash.Art.Yard;
using YardDash.Game.Levels;
using YardDash.Game.Race.Characters;
using YardDash.Game.Race.Level;
using YardDash.Game.Race.Obstacles;
using YardDash.Game.Race.Tools;

namespace YardDash.Composition.Levels;

/// <summary>
/// Turns a level file into the level's scene tree: the root with its <see cref="LevelBehaviour"/>, the sky and sun,
/// the track, the two lanes of segments (each a trigger volume tagged "LevelSegment" over its own strip of ground
/// on "Ground", an obstacle segment also holding its obstacle and a sign with the needed tool's icon), one final
/// segment shared by both lanes with the finish trigger, the podium (solid, with its winner spot), confetti, spotlights
/// aimed at the podium, and the yard.
/// </summary>
public sealed class LevelBuilder(ArtKit art, Template player, Template bot)
{
    public const float GroundDepth = 1f;
    public const float SignOutside = 0.45f;

    /// <summary>Half the width of the final segment's ground, reaching to the podium beside the lanes.</summary>
    public const float FinalHalfWidth = FinishArt.PodiumX + 1.5f;

    // One for every build, so a level built again reuses its yard's meshes.
    private readonly YardDecorator _decorator = new(art);

    public void Build(GameObject root, LevelFile level)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(level);
        var ground = LayerOf(root.World, RayChannelTool.GroundLayer);
        var leaf = LayerOf(root.World, LeafyObstacle.LeafLayer);
        var scene = root.Transform;
        var behaviour = root.AddComponent<LevelBehaviour>();
        behaviour.Skybox = SkyArt.Sky(scene, level.Sky.Top, level.Sky.Horizon);
        SkyArt.Sun(scene);

        var laneEnd = MathF.Max(level.PlayerLane.TotalLength, level.BotLane.TotalLength);
        var finishZ = laneEnd + SegmentLayout.FinishAfter;
        LaneArt.Build(art, scene, finishZ);
        _decorator.Build(scene, finishZ, level.DecorationSeed);
        Ground(scene, "RunUpGround", new Vector3(0f, 0f, -LaneLayout.RunUp * 0.5f), new Vector3(FinalHalfWidth * 2f, GroundDepth, LaneLayout.RunUp), ground);

        var final = Final(scene, laneEnd, finishZ, ground);
        behaviour.PlayerSegments = [.. Lane(scene, level.PlayerLane, 0, level.DecorationSeed, ground, leaf), final];
        behaviour.BotSegments = [.. Lane(scene, level.BotLane, 1, level.DecorationSeed + 1, ground, leaf), final];
        behaviour.RequiredTools = [.. level.RequiredTools];
        behaviour.PlayerPrefab = player;
        behaviour.BotPrefab = bot;
        behaviour.PlayerSpawnPoint = ArtKit.Node(scene, "PlayerSpawn", new Vector3(LaneLayout.LaneX(0), 0f, SegmentLayout.SpawnZ));
        behaviour.BotSpawnPoint = ArtKit.Node(scene, "BotSpawn", new Vector3(LaneLayout.LaneX(1), 0f, SegmentLayout.SpawnZ));
    }

    private List<LevelSegmentBehaviour> Lane(Transform scene, LevelLane lane, int index, int seed, int ground, int leaf)
    {
        var x = LaneLayout.LaneX(index);
        var lanes = ArtKit.Node(scene, index == 0 ? "PlayerLane" : "BotLane", Vector3.Zero);
        var obstacles = new ObstacleBuilder(art, lanes, ground, leaf);
        var segments = new List<LevelSegmentBehaviour>(lane.Segments.Count);
        var start = 0f;
        for (var i = 0; i < lane.Segments.Count; i++)
        {
            var file = lane.Segments[i];
            var node = ArtKit.Node(lanes, $"Segment{i}", new Vector3(x, 0f, start + file.Length * 0.5f));
            Volume(node.GameObject, new Vector3(LaneLayout.LaneWidth, SegmentLayout.VolumeHeight, SegmentLayout.VolumeLength(file.Length)));
            Ground(node, "Ground", new Vector3(x, 0f, start + file.Length * 0.5f), new Vector3(LaneLayout.LaneWidth, GroundDepth, file.Length), ground);
            if (file.Obstacle is { } kind)
            {
                var segment = node.GameObject.AddComponent<ObstacleSegmentBehaviour>();
                var centre = new Vector3(x, 0f, SegmentLayout.ObstacleCentre(start, file.Length));
                segment.TargetObstacle = obstacles.Build(node, kind, centre, seed * 31 + i);
                segment.SignBoard = Sign(node, index, start, (ArtTool)kind.CounterTool);
                segments.Add(segment);
            }
            else
            {
                segments.Add(node.GameObject.AddComponent<LevelSegmentBehaviour>());
            }

            start += file.Length;
        }

        return segments;
    }

    private FinalLevelSegmentBehaviour Final(Transform scene, float laneEnd, float finishZ, int ground)
    {
        var halfWidth = LaneLayout.OuterEdge;
        var node = ArtKit.Node(scene, "FinalSegment", new Vector3(0f, 0f, laneEnd + SegmentLayout.FinalLength * 0.5f));
        Volume(node.GameObject, new Vector3(halfWidth * 2f, SegmentLayout.VolumeHeight, SegmentLayout.VolumeLength(SegmentLayout.FinalLength)));
        var groundCentre = new Vector3((FinalHalfWidth - halfWidth) * 0.5f, 0f, laneEnd + (SegmentLayout.FinalLength + LaneLayout.RunOut) * 0.5f);
        Ground(node, "Ground", groundCentre, new Vector3(FinalHalfWidth + halfWidth, GroundDepth, SegmentLayout.FinalLength + LaneLayout.RunOut), ground);

        var line = ArtKit.Node(node, "FinishLine", Vector3.Zero);
        line.Position = new Vector3(0f, 0f, finishZ);
        line.GameObject.Tag = CharacterBehaviour.FinishTag;
        var trigger = line.GameObject.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(halfWidth * 2f, SegmentLayout.VolumeHeight, 0.2f);
        trigger.Center = new Vector3(0f, SegmentLayout.VolumeHeight * 0.5f, 0f);

        var finish = FinishArt.Build(art, scene, finishZ);
        PodiumColliders.Build(finish.Podium, ground);
        var final = node.GameObject.AddComponent<FinalLevelSegmentBehaviour>();
        final.WinnerTransform = finish.WinnerSpot;
        Confetti(finish);
        foreach (var pivot in finish.SpotlightPivots)
        {
            // The lights rest on the winner's place and swing about it once the race is over.
            SpotlightArt.Face(pivot, finish.WinnerSpot.Position);
            pivot.Parent!.GameObject.AddComponent<SpotBehaviour>().Pivot = pivot;
        }

        return final;
    }

    private static void Confetti(FinishParts finish)
    {
        var confetti = finish.Podium.GameObject.AddComponent<ConfettiBehaviour>();
        var left = EffectPresets.Confetti(ArtKit.Node(finish.Podium, "ConfettiLeft", new Vector3(-1.2f, 0f, 0f)), "ConfettiLeft");
        var right = EffectPresets.Confetti(ArtKit.Node(finish.Podium, "ConfettiRight", new Vector3(1.2f, 0f, 0f)), "ConfettiRight");
        confetti.Batches = [new ConfettiBatch([left], 0f), new ConfettiBatch([right], 0.25f), new ConfettiBatch([left, right], 0.6f)];
        confetti.DelayAfterSequence = 1f;
    }

    private SignBoard Sign(Transform segment, int lane, float start, ArtTool tool)
    {
        var side = lane == 0 ? -1f : 1f;
        var spot = ArtKit.Node(segment, "SignSpot", Vector3.Zero);
        spot.Position = new Vector3(side * (LaneLayout.OuterEdge + SignOutside), 0f, start + 0.3f);
        var parts = SignBoardArt.Build(art, spot, tool);
        // The icon is a mesh on the board (the art's), so the board's sprite slot stays empty.
        return parts.Root.GameObject.AddComponent<SignBoard>();
    }

    private static void Volume(GameObject segment, Vector3 size)
    {
        segment.Tag = LevelSegmentBehaviour.SegmentTag;
        var volume = segment.AddComponent<BoxCollider>();
        volume.IsTrigger = true;
        volume.Size = size;
        volume.Center = new Vector3(0f, size.Y * 0.5f, 0f);
    }

    /// <summary>A strip of ground whose top is at height 0, on "Ground" so the tools' rays find it.</summary>
    private static void Ground(Transform parent, string name, Vector3 topCentre, Vector3 size, int layer)
    {
        var node = ArtKit.Node(parent, name, Vector3.Zero);
        node.GameObject.Layer = layer;
        node.Position = topCentre - new Vector3(0f, size.Y * 0.5f, 0f);
        node.GameObject.AddComponent<BoxCollider>().Size = size;
    }

    private static int LayerOf(World world, string name)
    {
        var layer = world.Layers.NameToLayer(name);
        return layer >= 0 ? layer : throw new InvalidOperationException($"The race needs a layer named \"{name}\"; compose the world with GameApp first.");
    }
}
