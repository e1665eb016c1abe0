using System.Numerics;
using Engine.Core;
using Jitter2.Collision.Shapes;

namespace Engine.Physics;

/// <summary>
/// A kinematic upright capsule moved by <see cref="Move"/>: it stops at solid colliders and slides along them,
/// knows whether it stands on something, and tells <see cref="IMoverHitHandler"/>s on its object about every
/// collider a move touched (bodies it pushes included). Dynamic bodies do not stop it; its body pushes them
/// during the next physics step.
/// </summary>
public sealed class CharacterMover : Collider
{
    private const int MaxSlides = 5;
    private float _radius = 0.5f;
    private float _height = 2f;

    /// <summary>Capsule radius in local units.</summary>
    public float Radius
    {
        get => _radius;
        set => SetDimension(ref _radius, value);
    }

    /// <summary>Capsule height including both caps.</summary>
    public float Height
    {
        get => _height;
        set => SetDimension(ref _height, value);
    }

    /// <summary>The gap the mover keeps to what it touches, so the next move starts clear of it.</summary>
    public float SkinWidth { get; set; } = 0.02f;

    /// <summary>Steepest surface (degrees) the mover walks up; steeper ones act as walls.</summary>
    public float SlopeLimit { get; set; } = 45f;

    /// <summary>True when the last move ended touching something below.</summary>
    public bool IsGrounded => (CollisionFlags & CollisionFlags.Below) != 0;

    /// <summary>Where the last move touched.</summary>
    public CollisionFlags CollisionFlags { get; private set; }

    /// <summary>The distance the last move really covered, per second of that frame.</summary>
    public Vector3 Velocity { get; private set; }

    internal override bool CanBeTrigger => false;

    /// <summary>The capsule's centre in the world; the capsule stays upright whatever the object's rotation.</summary>
    internal Vector3 WorldCentre => Transform.Position + Vector3.Transform(Center * Transform.LossyScale, Transform.Rotation);

    internal override RigidBodyShape? CreatePrimitive(Vector3 scale) => CapsuleShapes.Create(this, _radius, _height, scale);

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 relativePosition, Quaternion relativeRotation, Vector3 scale) =>
        into.Add(CreatePrimitive(scale)!);

    /// <summary>
    /// Moves by <paramref name="motion"/> now, stopping at and sliding along solid colliders; then tells the hit
    /// handlers about each collider touched (once per collider per move). Returns where it touched.
    /// </summary>
    public CollisionFlags Move(Vector3 motion)
    {
        var physics = Physics;
        if (physics is null)
        {
            World.Log.Warning($"CharacterMover.Move on '{Name}' while it is disabled or inactive; nothing moved.");
            return CollisionFlags.None;
        }

        CapsuleShapes.Dimensions(_radius, _height, Transform.LossyScale, out var radius, out var length);
        var halfLength = length * 0.5f;
        var skin = MathF.Max(SkinWidth, 1e-4f);
        var start = WorldCentre;
        var touched = physics.RentTouchList();
        try
        {
            // A sweep reports what the capsule starts inside and the loop steps out of it; a move of nothing sweeps
            // nothing, so it steps out here.
            var flags = CollisionFlags.None;
            var centre = motion.LengthSquared() < 1e-14f ? physics.Depenetrate(this, radius, halfLength, start, skin, touched) : start;
            for (var i = 0; i < touched.Count; i++)
                flags |= Classify(touched[i].Normal);
            physics.GatherMoverSolids(this, radius, halfLength, centre, motion.Length() + skin);
            var remaining = motion;
            var climbLimit = MathF.Cos(SlopeLimit * MathF.PI / 180f);
            for (var slide = 0; slide < MaxSlides; slide++)
            {
                var distance = remaining.Length();
                if (distance < 1e-7f)
                    break;
                // The sweep reaches a skin further, so a surface the move would end up touching is seen.
                var reach = distance + skin;
                if (!physics.SweepMover(radius, halfLength, centre, remaining * (reach / distance), out var hit))
                {
                    centre += remaining;
                    break;
                }

                if (hit.Normal == Vector3.Zero)
                {
                    // Started inside something (or touching it): step out and try the rest of the move again.
                    var before = touched.Count;
                    centre = physics.Depenetrate(this, radius, halfLength, centre, skin, touched);
                    for (var i = before; i < touched.Count; i++)
                        flags |= Classify(touched[i].Normal);
                    physics.GatherMoverSolids(this, radius, halfLength, centre, distance + skin);
                    continue;
                }

                touched.Add(hit);

                flags |= Classify(hit.Normal);
                // Back off along the move far enough to leave a skin-wide gap along the normal.
                var facing = MathF.Max(-Vector3.Dot(remaining / distance, hit.Normal), 0.05f);
                var travel = Math.Clamp(hit.Lambda * reach - skin / facing, 0f, distance);
                centre += remaining / distance * travel;
                var leftover = remaining * (1f - travel / distance);
                leftover -= hit.Normal * Vector3.Dot(leftover, hit.Normal);
                if (hit.Normal.Y < climbLimit && leftover.Y > 0f)
                    leftover.Y = 0f;
                remaining = leftover;
            }

            var moved = centre - start;
            if (moved != Vector3.Zero)
                Transform.Position += moved;
            var dt = World.Time.DeltaTime;
            Velocity = dt > 0f ? moved / dt : Vector3.Zero;
            CollisionFlags = flags;
            TellHits(physics, touched, motion);
            return flags;
        }
        finally
        {
            physics.ForgetMoverSolids();
            physics.ReturnTouchList(touched);
        }
    }

    private static CollisionFlags Classify(Vector3 normal) => normal.Y switch
    {
        > 0.1f => CollisionFlags.Below,
        < -0.1f => CollisionFlags.Above,
        _ => CollisionFlags.Sides,
    };

    private void TellHits(PhysicsWorld physics, List<MoverTouch> touched, Vector3 motion)
    {
        var handlers = physics.RentHandlerList();
        try
        {
            GameObject.GetComponents(handlers);
            if (handlers.Count == 0)
                return;
            physics.CollectPushed(this, touched);
            var length = motion.Length();
            var direction = length > 1e-12f ? motion / length : Vector3.Zero;
            for (var i = 0; i < touched.Count; i++)
            {
                var touch = touched[i];
                if (FirstIndexOf(touched, touch.Collider) != i || !touch.Collider.IsLive())
                    continue;
                var hit = new ControllerColliderHit(this, touch.Collider, touch.Point, touch.Normal, direction, length);
                for (var h = 0; h < handlers.Count; h++)
                {
                    try
                    {
                        handlers[h].OnControllerColliderHit(hit);
                    }
                    catch (Exception e)
                    {
                        World.Log.Exception(e, $"{handlers[h].GetType().Name}.OnControllerColliderHit on '{Name}'");
                    }
                }
            }
        }
        finally
        {
            physics.ReturnHandlerList(handlers);
        }
    }

    private static int FirstIndexOf(List<MoverTouch> touched, Collider collider)
    {
        for (var i = 0; i < touched.Count; i++)
        {
            if (touched[i].Collider == collider)
                return i;
        }

        return -1;
    }
}
