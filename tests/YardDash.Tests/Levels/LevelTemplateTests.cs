/*
 * Compares each shipped level's instantiated template with the level file it was built from, then
 * checks the geometry that racing depends on. The test reads the file and loads the level
 * separately, verifies what the lanes share, such as the final segment and finish trigger, and
 * hands each lane to CheckLane. That method walks the segments in running order and passes blocked
 * ones to CheckObstacle, which tests the solid parts by obstacle type. Distances are measured
 * along z, the running direction.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using YardDash.Art;
using YardDash.Composition.Levels;
using YardDash.Game.Levels;
using YardDash.Game.Race.Characters;
using YardDash.Game.Race.Level;
using YardDash.Game.Race.Obstacles;
using YardDash.Game.Race.Tools;

namespace YardDash.Tests.Levels;

/// <summary>Every shipped level's template, built and instantiated headless, keeps the layout the racers rely on.</summary>
public sealed class LevelTemplateTests
{
    /// <summary>
    /// The catalog supplies the cases, so a level added to its list is tested without a change
    /// here.
    /// </summary>
    public static TheoryData<string> Names => new(LevelCatalog.Load().Levels);

    [Theory]
    [MemberData(nameof(Names))]
    public void TheTemplate_CarriesTheFilesLanes_WithTheLayoutTheRacersRelyOn(string name)
    {
        using var scene = new RaceScene();
        var file = scene.Catalog.ReadLevel(name);
        var level = scene.Load(name);
        scene.Step();
        var root = level.GameObject;
        var ground = scene.World.Layers.NameToLayer("Ground");

        Assert.Equal(file.RequiredTools, level.RequiredTools);
        Assert.Equal((file.Sky.Top, file.Sky.Horizon), (level.Skybox!.TopColor, level.Skybox.HorizonColor));
        Assert.Equal(file.FirstToolToUse, level.FirstToolToUse);
        Assert.IsType<ObstacleSegmentBehaviour>(level.PlayerSegments[0]);
        var final = Assert.Single(root.GetComponentsInChildren<FinalLevelSegmentBehaviour>());
        // Both lanes end in the same object, so CheckLane visits this segment once for each lane.
        Assert.Same(final, level.PlayerSegments[^1]);
        Assert.Same(final, level.BotSegments[^1]);
        Assert.NotNull(final.WinnerTransform);
        var finish = Assert.Single(root.GetComponentsInChildren<BoxCollider>(), c => c.CompareTag(CharacterBehaviour.FinishTag));
        Assert.True(finish.IsTrigger);

        CheckLane(level.PlayerSegments, file.PlayerLane, ground, scene.Art);
        CheckLane(level.BotSegments, file.BotLane, ground, scene.Art);
        // The capsule's front edge, one radius ahead of the spawn point, must stop short of the
        // volume, so that the player enters it by running.
        Assert.True(level.PlayerSpawnPoint!.Position.Z < VolumeOf(level.PlayerSegments[0]).Bounds.Min.Z - RacerTemplates.CapsuleRadius, "the player spawns inside its first volume");

        // Only obstacle parts carry "Obstacle" in their names, so the scythe's hit effect plays on nothing else.
        foreach (var collider in root.GetComponentsInChildren<Collider>())
        {
            if (collider.Name.Contains(Tool.ObstacleNamePart, StringComparison.Ordinal))
                Assert.True(collider.CompareTag(CharacterBehaviour.ObstacleTag), $"'{collider.Name}' is named as an obstacle part but is not one");
            if (collider.CompareTag(CharacterBehaviour.ObstacleTag))
                Assert.False(collider.IsTrigger, $"the obstacle part '{collider.Name}' is a trigger");
        }
    }

    private static void CheckLane(LevelSegmentBehaviour[] segments, LevelLane lane, int ground, ArtKit art)
    {
        // The file does not list the final segment: a lane of two entries gives three segments.
        Assert.Equal(lane.Segments.Count + 1, segments.Length);
        for (var i = 0; i < segments.Length; i++)
        {
            var segment = segments[i];
            Assert.Equal(LevelSegmentBehaviour.SegmentTag, segment.GameObject.Tag);
            var volume = VolumeOf(segment);
            Assert.True(volume.IsTrigger);
            if (i > 0)
            {
                // Measured from the end of the previous volume to the start of this one. A gap
                // wider than the capsule's diameter keeps a racer from touching two volumes at
                // once.
                var gap = volume.Bounds.Min.Z - VolumeOf(segments[i - 1]).Bounds.Max.Z;
                Assert.True(gap > 2f * RacerTemplates.CapsuleRadius, $"segment {i} starts {gap:F2} after the volume before it");
            }

            // Mud pieces lie on the ground layer too, but they use mesh colliders, so asking for
            // box colliders leaves just the floor.
            var floor = Assert.Single(segment.GameObject.GetComponentsInChildren<BoxCollider>(), c => c.GameObject.Layer == ground);
            Assert.False(floor.IsTrigger);
            Assert.True(floor.Bounds.Max.Y is > -0.01f and < 0.01f, $"segment {i}'s ground top is at {floor.Bounds.Max.Y}");
            Assert.InRange(volume.Bounds.Center.Z, floor.Bounds.Min.Z, floor.Bounds.Max.Z);

            if (i == segments.Length - 1)
            {
                Assert.IsType<FinalLevelSegmentBehaviour>(segment);
                continue;
            }

            var file = lane.Segments[i];
            if (file.Obstacle is not { } obstacle)
            {
                // The types are compared exactly, because an obstacle segment is also a
                // LevelSegmentBehaviour and must not pass for a free one.
                Assert.Equal(typeof(LevelSegmentBehaviour), segment.GetType());
                continue;
            }

            var blocked = Assert.IsType<ObstacleSegmentBehaviour>(segment);
            var target = blocked.TargetObstacle!;
            Assert.Equal(obstacle.CounterTool, target.CounterSpellType);
            // A tool keeps its first target of a kind, so a lane's piles (and heaps) of one kind are one obstacle.
            if (target is not GrassObstacle)
                Assert.All(segments.OfType<ObstacleSegmentBehaviour>().Where(s => s.TargetObstacle!.GetType() == target.GetType()), s => Assert.Same(target, s.TargetObstacle));
            CheckObstacle(target, volume, ground);
            var icon = blocked.SignBoard!.GameObject.GetComponentsInChildren<MeshRenderer>().Single(r => r.Name == "Icon");
            // The cast hands the tool over by number, so ArtTool has to number the tools as the
            // type of CounterTool does.
            Assert.Same(art.Icons.ToolIconMesh((ArtTool)obstacle.CounterTool), icon.Mesh);
        }
    }

    private static void CheckObstacle(ObstacleBehaviour obstacle, BoxCollider volume, int ground)
    {
        var all = obstacle.GameObject.GetComponentsInChildren<Collider>().Where(c => c.CompareTag(CharacterBehaviour.ObstacleTag)).ToList();
        // Mud is judged by the pieces that the obstacle lists, wherever they hang in the
        // hierarchy, since one DirtObstacle can serve several segments of a lane.
        if (obstacle is DirtObstacle heaps)
            all = [.. heaps.MudDeformations.Select(p => p.MeshCollider)];
        // A shared obstacle brings the parts of its other segments along; only those centred
        // inside this volume are measured against it.
        var solids = all.Where(c => c.Bounds.Center.Z > volume.Bounds.Min.Z && c.Bounds.Center.Z < volume.Bounds.Max.Z).ToList();
        Assert.NotEmpty(solids);
        foreach (var solid in solids)
        {
            // Solid parts start past the volume's entry and end inside it, so a racer casts before it meets them and until it is through.
            var (from, to) = (volume.Bounds.Min.Z + 0.5f, volume.Bounds.Max.Z);
            // With a volume from z 10 to 16, a part may span 10.5 to 16: the half unit of
            // clearance applies at the entry only.
            Assert.True(solid.Bounds.Min.Z >= from && solid.Bounds.Max.Z <= to, $"'{solid.Name}' spans z {solid.Bounds.Min.Z:F2} to {solid.Bounds.Max.Z:F2}, outside {from:F2} to {to:F2}");
        }

        switch (obstacle)
        {
            case LeafyObstacle pile:
                Assert.NotEmpty(pile.FlyingLeafs);
                Assert.All(pile.FlyingLeafs, leaf => Assert.Equal(obstacle.World.Layers.NameToLayer("Leaf"), leaf.GameObject.Layer));
                Assert.All(solids, box => Assert.Contains(box, pile.Obstacles));
                // The count is taken over the whole pile, not just this segment. Together with the
                // check above, it shows that the pile's list neither misses a tagged part nor
                // holds extra ones.
                Assert.Equal(all.Count, pile.Obstacles.Count);
                break;
            case DirtObstacle dirt:
                Assert.NotEmpty(dirt.MudDeformations);
                Assert.All(dirt.MudDeformations, piece =>
                {
                    Assert.Equal(ground, piece.MeshCollider.GameObject.Layer);
                    Assert.True(piece.MeshCollider.CompareTag(CharacterBehaviour.ObstacleTag));
                    Assert.NotNull(piece.MeshCollider.GetComponentInParent<ObstacleSegmentBehaviour>());
                });
                // Each piece needs a mesh of its own, since deforming a shared one would change
                // the other pieces as well.
                Assert.Equal(dirt.MudDeformations.Count, dirt.MudDeformations.Select(p => p.MeshFilter.Mesh).Distinct().Count());
                break;
            // Whatever is neither leaves nor mud is checked as grass.
            default:
                var chunks = obstacle.GameObject.GetComponentsInChildren<GrassChunk>();
                Assert.NotEmpty(chunks);
                Assert.All(chunks, chunk =>
                {
                    // Every chunk under the obstacle must lie in this segment's volume, so a grass
                    // obstacle cannot be shared between segments as piles and heaps are.
                    Assert.Contains(chunk.GetComponent<BoxCollider>()!, solids);
                    Assert.NotEmpty(chunk.Rigids);
                    // Kinematic bodies ignore gravity and forces, so the blades stand still at
                    // first.
                    Assert.All(chunk.Rigids, blade => Assert.True(blade.IsKinematic));
                });
                break;
        }
    }

    /// <summary>
    /// The volume sits on the segment's own object, while the floor is found among its children. A
    /// segment without a box collider there makes the callers fail on null.
    /// </summary>
    private static BoxCollider VolumeOf(LevelSegmentBehaviour segment) => segment.GetComponent<BoxCollider>()!;
}
