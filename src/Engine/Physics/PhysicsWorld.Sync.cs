using System.Numerics;
using Engine.Core;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine.Physics;

public sealed partial class PhysicsWorld
{
    private readonly List<Collider> _moved = [];
    private readonly List<BodySync> _pendingSyncs = [];
    private List<Rigidbody> _movingKinematic = [];
    private List<Rigidbody> _stillMoving = [];
    private long _poseEpoch;
    private long _syncPass;

    /// <summary>
    /// Transforms into the physics world. Static colliders jump to their transform; kinematic bodies and movers get
    /// the velocity that carries them to their transform during the step, so they push what is in the way; a dynamic
    /// body whose transform was set from outside is placed there. Only transforms that changed since the last sync
    /// are visited (they report themselves), besides the movers, edited meshes and kinematic bodies still moving.
    /// </summary>
    private void SyncIn(float dt, bool drive)
    {
        _syncPass++;
        for (var i = 0; i < _meshColliders.Count; i++)
        {
            var collider = _meshColliders[i];
            if (!collider.NeedsRebuild())
                continue;
            RebuildCollider(collider);
            // Refused and taken out: the list's last entry now sits at this index.
            if (collider.Physics != this)
                i--;
        }

        for (var i = 0; i < _movers.Count; i++)
        {
            var mover = _movers[i];
            if (drive)
                Drive(mover.Body!, mover.WorldCentre, Quaternion.Identity, dt);
            else
                SetPose(mover.Body!, mover.WorldCentre, Quaternion.Identity);
        }

        for (var i = 0; i < _pendingSyncs.Count; i++)
        {
            var sync = _pendingSyncs[i];
            sync.Transform.WatchPending = false;
            SyncColliders(sync);
            if (sync.Rigidbody is { } rigidbody)
                SyncRigidbody(rigidbody, dt, drive);
        }

        _pendingSyncs.Clear();
        if (drive)
            DriveStillMoving(dt);
    }

    /// <summary>Static colliders follow their moved transform; one whose scale changed is rebuilt first.</summary>
    private void SyncColliders(BodySync sync)
    {
        // Backwards: a rebuild the library refuses takes the collider out of this list.
        for (var i = sync.Colliders.Count - 1; i >= 0; i--)
        {
            var collider = sync.Colliders[i];
            var transform = collider.CachedTransform!;
            if (transform.Version == collider.SyncedVersion)
                continue;
            if (transform.LossyScale != collider.BuiltScale)
            {
                RebuildCollider(collider);
                if (collider.Physics != this)
                    continue;
            }

            SetPose(collider.Body!, transform.Position, transform.Rotation);
            collider.SyncedVersion = transform.Version;
            MarkMoved(collider);
        }
    }

    private void SyncRigidbody(Rigidbody rigidbody, float dt, bool drive)
    {
        var transform = rigidbody.CachedTransform!;
        if (rigidbody.IsKinematic && drive)
        {
            DriveKinematic(rigidbody, dt);
            return;
        }

        if (transform.Version == rigidbody.SyncedVersion)
            return;
        if (!drive || !TurnInPlace(rigidbody.Body!, transform.Position, transform.Rotation))
            SetPose(rigidbody.Body!, transform.Position, transform.Rotation);
        rigidbody.SyncedVersion = transform.Version;
    }

    /// <summary>
    /// An awake dynamic body turned where it stands (a blade made to face a point every frame) gets only its new
    /// orientation and world inertia: the pose setter would drop its contacts and take its shapes out of the broad
    /// phase and back in, and the step that follows refreshes the boxes of awake bodies anyway (a sync for queries
    /// without a step places the body in full). False leaves the full placement to the caller.
    /// </summary>
    private bool TurnInPlace(RigidBody body, Vector3 position, Quaternion rotation)
    {
        if (body.MotionType != MotionType.Dynamic || !body.IsActive || body.AllowedMotion != MotionAxes.All
            || body.Position.ToNumerics() != position || !IsUsablePose(body, position, rotation))
            return false;
        ref var data = ref body.Data;
        data.Orientation = rotation.ToJ();
        var turn = JMatrix.CreateFromQuaternion(data.Orientation);
        JSymmetricMatrix.Transform(body.InverseInertia, turn, out data.InverseInertiaWorld);
        return true;
    }

    /// <summary>
    /// A kinematic body moves toward its transform over the step; once there (its transform stayed put), the next
    /// drive stops it. Those still moving after this drive are kept for the next one.
    /// </summary>
    private void DriveKinematic(Rigidbody rigidbody, float dt)
    {
        if (rigidbody.SyncPass == _syncPass)
            return;
        rigidbody.SyncPass = _syncPass;
        var transform = rigidbody.CachedTransform!;
        var body = rigidbody.Body!;
        if (transform.Version != rigidbody.SyncedVersion || IsMoving(body))
            Drive(body, transform.Position, transform.Rotation, dt);
        rigidbody.SyncedVersion = transform.Version;
        if (IsMoving(body))
            _stillMoving.Add(rigidbody);
    }

    /// <summary>Kinematic bodies the last drive set moving whose transform did not report a change since.</summary>
    private void DriveStillMoving(float dt)
    {
        for (var i = 0; i < _movingKinematic.Count; i++)
        {
            var rigidbody = _movingKinematic[i];
            if (rigidbody.Physics == this && rigidbody.IsKinematic)
                DriveKinematic(rigidbody, dt);
        }

        _movingKinematic.Clear();
        (_movingKinematic, _stillMoving) = (_stillMoving, _movingKinematic);
    }

    /// <summary>The sync record of a transform that carries a body of this world, made on first use.</summary>
    private BodySync WatchOf(Transform transform)
    {
        if (transform.Watch is BodySync sync)
            return sync;
        sync = new BodySync(_pendingSyncs, transform);
        transform.Watch = sync;
        // A change reported to an earlier watch is still waiting: until its visit clears the flag, this one hears
        // nothing, so it waits for that visit too.
        if (transform.WatchPending)
            _pendingSyncs.Add(sync);
        return sync;
    }

    private void StopSyncing(Collider collider)
    {
        if (collider is MeshCollider)
            RemoveFromList(_meshColliders, collider, collider.ListIndex, static (c, i) => c.ListIndex = i);
        if (collider.CachedTransform?.Watch is BodySync sync && sync.Colliders.Remove(collider))
        {
            sync.Refresh();
            Unwatch(sync);
        }
    }

    /// <summary>A transform without bodies stops reporting; one still waiting in the pending list is skipped there.</summary>
    private static void Unwatch(BodySync sync)
    {
        if (sync.IsEmpty && sync.Transform.Watch == sync)
            sync.Transform.Watch = null;
    }

    /// <summary>
    /// Awake dynamic bodies write their pose back to their transforms; the sleeping ones are not visited. The pose
    /// is set as a local one through the parent's inverse, which neighbouring leaves of one pile share, and the
    /// write does not put the body's own transform on the sync list (it is in step by definition).
    /// </summary>
    private void SyncOut()
    {
        var active = _jitter.RigidBodies.Active;
        Transform? parent = null;
        var parentVersion = 0;
        var toParent = Matrix4x4.Identity;
        var toParentRotation = Quaternion.Identity;
        for (var i = 0; i < active.Length; i++)
        {
            var body = active[i];
            if (body.Tag is not Rigidbody { IsKinematic: false } rigidbody)
                continue;
            var transform = rigidbody.CachedTransform!;
            var position = body.Position.ToNumerics();
            var rotation = body.Orientation.ToNumerics();
            if (transform.Parent is { } next && (next != parent || next.Version != parentVersion))
            {
                parent = next;
                parentVersion = next.Version;
                toParent = next.WorldToLocal;
                toParentRotation = Quaternion.Inverse(next.Rotation);
            }

            // The body's own sync needs no visit, unless static colliders on its transform must follow it.
            var tell = rigidbody.SharesTransform;
            if (transform.Parent is null)
                transform.SetLocalPose(position, rotation, tell);
            else
                transform.SetLocalPose(Vector3.Transform(position, toParent), toParentRotation * rotation, tell);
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
