using System.Numerics;
using Engine.Core;
using Engine.Physics;

namespace Engine.Tests.Physics;

/// <summary>Writes "object:enter:other" and "object:exit:other" lines into a shared list.</summary>
public sealed class TriggerRecorder : Behaviour, ITriggerHandler
{
    public List<string>? Log { get; set; }

    public void OnTriggerEnter(Collider other) => Log?.Add($"{Name}:enter:{other.Name}");

    public void OnTriggerExit(Collider other) => Log?.Add($"{Name}:exit:{other.Name}");
}

/// <summary>Keeps every hit a mover reports, with the frame it came in.</summary>
public sealed class HitRecorder : Behaviour, IMoverHitHandler
{
    public List<(int Frame, ControllerColliderHit Hit)> Hits { get; } = [];

    public void OnControllerColliderHit(ControllerColliderHit hit) => Hits.Add((World.Time.FrameCount, hit));
}

public sealed class CollisionRecorder : Behaviour, ICollisionHandler
{
    public List<Collision> Collisions { get; } = [];

    public void OnCollisionEnter(Collision collision) => Collisions.Add(collision);
}

/// <summary>Moves its mover every frame like a racer does: gravity plus a run velocity, times the frame time.</summary>
public sealed class MoverDriver : Behaviour
{
    public Vector3 RunVelocity { get; set; }

    public bool WithGravity { get; set; } = true;

    protected override void Update()
    {
        var gravity = WithGravity ? Engine.Physics.Physics.Gravity : Vector3.Zero;
        GetComponent<CharacterMover>()!.Move((gravity + RunVelocity) * World.Time.DeltaTime);
    }
}
