using System.Numerics;
using Engine.Core;
using Engine.Physics;
using YardDash.Game.Race.Level;
using YardDash.Game.Race.Obstacles;

namespace YardDash.Game.Tests.Race;

/// <summary>
/// Segments laid out as a level template lays them: each is a trigger volume tagged "LevelSegment" from its start
/// z along +z, two units high and wide, with its own strip of ground on "Ground" under it; an obstacle segment
/// holds its obstacle at its middle. A gap leaves that much of the segment's length, half at each end, outside its
/// volume: a racer must leave one volume before it enters the next, or the entry counts for the segment it is on.
/// </summary>
public static class Lane
{
    public const float Width = 2f;

    public static LevelSegmentBehaviour Plain(float startZ, float length, float x = 0f, float gap = 0f) =>
        Build<LevelSegmentBehaviour>("Segment", startZ, length, x, gap, null);

    public static ObstacleSegmentBehaviour Obstacle<TObstacle>(float startZ, float length, float x = 0f, Action<TObstacle>? setUp = null, float gap = 0f)
        where TObstacle : ObstacleBehaviour, new() =>
        Build<ObstacleSegmentBehaviour>("ObstacleSegment", startZ, length, x, gap, segment =>
        {
            var obstacle = RaceWorld.Object("Obstacle", new Vector3(x, 0, startZ + length / 2), segment.Transform).AddComponent<TObstacle>();
            setUp?.Invoke(obstacle);
            segment.TargetObstacle = obstacle;
        });

    /// <summary>The ground strip of a segment (its first child).</summary>
    public static BoxCollider GroundOf(LevelSegmentBehaviour segment) => segment.Transform.GetChild(0).GameObject.GetComponent<BoxCollider>()!;

    private static TSegment Build<TSegment>(string name, float startZ, float length, float x, float gap, Action<TSegment>? more)
        where TSegment : LevelSegmentBehaviour, new() =>
        new Template(name, root =>
        {
            root.Tag = LevelSegmentBehaviour.SegmentTag;
            root.Transform.Position = new Vector3(x, 0, startZ + length / 2);
            var volume = root.AddComponent<BoxCollider>();
            volume.IsTrigger = true;
            volume.Size = new Vector3(Width, 2f, length - gap);
            volume.Center = new Vector3(0, 1f, 0);
            RaceWorld.Box("Ground", new Vector3(x, -0.5f, startZ + length / 2), new Vector3(Width, 1f, length), root.Transform, layer: RaceWorld.GroundLayer);
            var segment = root.AddComponent<TSegment>();
            more?.Invoke(segment);
        }).Instantiate<TSegment>();
}
