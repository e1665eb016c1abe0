using System.Numerics;
using Jitter2.Dynamics;

namespace Engine.Physics;

public sealed partial class PhysicsWorld
{
    private readonly List<Collider> _moved = [];
    private long _poseEpoch;

    /// <summary>
    /// Transforms into the physics world. Static colliders jump to their transform; kinematic bodies and movers get
    /// the velocity that carries them to their transform during the step, so they push what is in the way; a dynamic
    /// body whose transform was set from outside is placed there.
    /// </summary>
    private void SyncIn(float dt, bool drive)
    {
        for (var i = 0; i < _ownBodyColliders.Count; i++)
        {
            var collider = _ownBodyColliders[i];
            var transform = collider.CachedTransform!;
            var moved = transform.Version != collider.SyncedVersion;
            if (collider.NeedsRebuild() || (moved && collider is not CharacterMover && transform.LossyScale != collider.BuiltScale))
            {
                RebuildCollider(collider);
                if (collider.Physics != this)
                {
                    // Refused and taken out: the list's last entry now sits at this index.
                    i--;
                    continue;
                }
            }

            if (collider is CharacterMover mover)
            {
                if (drive)
                    Drive(collider.Body!, mover.WorldCentre, Quaternion.Identity, dt);
                else
                    SetPose(collider.Body!, mover.WorldCentre, Quaternion.Identity);
                continue;
            }

            if (!moved)
                continue;
            SetPose(collider.Body!, transform.Position, transform.Rotation);
            collider.SyncedVersion = transform.Version;
            MarkMoved(collider);
        }

        for (var i = 0; i < _rigidbodies.Count; i++)
        {
            var rigidbody = _rigidbodies[i];
            var transform = rigidbody.CachedTransform!;
            var body = rigidbody.Body!;
            if (rigidbody.IsKinematic)
            {
                // A kinematic body at rest whose transform stayed put is where the last step left it: nothing to drive.
                if (drive && (transform.Version != rigidbody.SyncedVersion || IsMoving(body)))
                    Drive(body, transform.Position, transform.Rotation, dt);
                else if (transform.Version != rigidbody.SyncedVersion)
                    SetPose(body, transform.Position, transform.Rotation);
                rigidbody.SyncedVersion = transform.Version;
            }
            else if (transform.Version != rigidbody.SyncedVersion)
            {
                SetPose(body, transform.Position, transform.Rotation);
                rigidbody.SyncedVersion = transform.Version;
            }
        }
    }

    /// <summary>Awake dynamic bodies write their pose back to their transforms; the sleeping ones are not visited.</summary>
    private void SyncOut()
    {
        var active = _jitter.RigidBodies.Active;
        for (var i = 0; i < active.Length; i++)
        {
            var body = active[i];
            if (body.Tag is not Rigidbody { IsKinematic: false } rigidbody)
                continue;
            var transform = rigidbody.CachedTransform!;
            transform.SetPositionAndRotation(body.Position.ToNumerics(), body.Orientation.ToNumerics());
            rigidbody.SyncedVersion = transform.Version;
        }
    }

    /// <summary>A kinematic body that has to travel farther than this in one step was placed, not moved: it jumps.</summary>
    public const float KinematicJumpDistance = 1f;

    /// <summary>Sets the velocities that move a kinematic body onto the target pose over one step.</summary>
    private void Drive(RigidBody body, Vector3 position, Quaternion rotation, float dt)
    {
        if (!IsUsablePose(body, position, rotation))
            return;
        var delta = position - body.Position.ToNumerics();
        if (delta.LengthSquared() > KinematicJumpDistance * KinematicJumpDistance)
        {
            SetPose(body, position, rotation);
            body.Velocity = default;
            body.AngularVelocity = default;
            return;
        }

        var current = body.Orientation.ToNumerics();
        var turn = rotation * Quaternion.Conjugate(current);
        if (turn.W < 0)
            turn = -turn;
        var sinHalf = MathF.Sqrt(turn.X * turn.X + turn.Y * turn.Y + turn.Z * turn.Z);
        var angular = Vector3.Zero;
        if (sinHalf > 1e-6f)
        {
            var angle = 2f * MathF.Atan2(sinHalf, turn.W);
            angular = new Vector3(turn.X, turn.Y, turn.Z) / sinHalf * (angle / dt);
        }

        var linear = delta.LengthSquared() > 1e-14f ? delta / dt : Vector3.Zero;
        if (linear == Vector3.Zero && angular == Vector3.Zero)
        {
            if (body.Velocity.LengthSquared() > 0 || body.AngularVelocity.LengthSquared() > 0)
            {
                body.Velocity = default;
                body.AngularVelocity = default;
            }

            return;
        }

        body.Velocity = linear.ToJ();
        body.AngularVelocity = angular.ToJ();
    }

    private static bool IsMoving(RigidBody body) => body.Velocity.LengthSquared() > 0f || body.AngularVelocity.LengthSquared() > 0f;

    /// <summary>Marks a collider as moved or rebuilt in this step, so the trigger pass tests it afresh.</summary>
    private void MarkMoved(Collider collider)
    {
        if (collider.MovedThisStep)
            return;
        collider.MovedThisStep = true;
        _moved.Add(collider);
    }

    private void ClearMoved()
    {
        for (var i = 0; i < _moved.Count; i++)
            _moved[i].MovedThisStep = false;
        _moved.Clear();
    }

    private static Mathematics.Bounds ShapeBounds(Collider collider, RigidBody body)
    {
        var orientation = body.Orientation;
        var position = body.Position;
        collider.Shapes[0].CalculateBoundingBox(orientation, position, out var box);
        for (var i = 1; i < collider.Shapes.Count; i++)
        {
            collider.Shapes[i].CalculateBoundingBox(orientation, position, out var more);
            box = Jitter2.LinearMath.JBoundingBox.CreateMerged(box, more);
        }

        return box.ToBounds();
    }

    /// <summary>Exact bounds of a mesh (the shapes' own boxes carry a small margin).</summary>
    private static Mathematics.Bounds VertexBounds(Jitter2.LinearMath.JVector[] vertices, RigidBody body)
    {
        var rotation = body.Orientation.ToNumerics();
        var position = body.Position.ToNumerics();
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var vertex in vertices)
        {
            var world = position + Vector3.Transform(vertex.ToNumerics(), rotation);
            min = Vector3.Min(min, world);
            max = Vector3.Max(max, world);
        }

        return Mathematics.Bounds.FromMinMax(min, max);
    }

    /// <summary>The world box of a collider's shapes at the body's current pose; cached until the pose or shapes change.</summary>
    internal Mathematics.Bounds BoundsOf(Collider collider)
    {
        var body = collider.Body;
        if (body is null || collider.Shapes.Count == 0)
            return default;
        if (collider.CachedBoundsEpoch == _poseEpoch && collider.CachedBoundsShapes == collider.ShapesVersion)
            return collider.CachedBounds;
        collider.CachedBounds = collider is MeshCollider { BuiltVertices.Length: > 0 } mesh ? VertexBounds(mesh.BuiltVertices, body) : ShapeBounds(collider, body);
        collider.CachedBoundsEpoch = _poseEpoch;
        collider.CachedBoundsShapes = collider.ShapesVersion;
        return collider.CachedBounds;
    }
}
