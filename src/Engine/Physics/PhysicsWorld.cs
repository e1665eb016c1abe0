using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JitterWorld = Jitter2.World;

namespace Engine.Physics;

/// <summary>
/// The physics of one world: colliders, rigid bodies and character movers over the physics library, stepped once
/// per fixed step after the fixed updates. After each step it writes moved bodies back to their transforms, then
/// reports trigger enter/exit and collision enter in a stable order. Created on first use with <see cref="For"/>.
/// </summary>
public sealed partial class PhysicsWorld : IWorldSystem, IDisposable
{
    /// <summary>Sub-steps per fixed step: two keep stacked leaves steady at the 0.02 s step.</summary>
    public const int SubstepCount = 2;

    /// <summary>Solver and relaxation iterations per sub-step.</summary>
    public const int SolverIterations = 4;

    public const int RelaxationIterations = 2;

    private JitterWorld _jitter;

    /// <summary>
    /// Holds the own bodies of triggers (the segment volumes), so their shapes stay out of the stepped world's broad
    /// phase: awake bodies inside a long volume would find it as an overlap every step only for the pair filter to
    /// reject it. It is never stepped; the trigger pass and the queries read its bodies' poses and shapes' boxes.
    /// </summary>
    private JitterWorld _triggerWorld;
    private readonly List<CharacterMover> _movers = [];
    private readonly List<Collider> _meshColliders = [];
    private readonly List<Collider> _triggers = [];
    private readonly HashSet<ulong> _warnedPoses = [];
    private readonly List<RigidBodyShape> _refreshedShapes = [];
    private readonly HashSet<ulong> _refreshedIds = [];
    private readonly List<Arbiter> _staleArbiters = [];
    private readonly List<Rigidbody> _startingAsleep = [];
    private bool _disposed;

    private PhysicsWorld(World world)
    {
        World = world;
        LayerMatrix.Changed += RebuildPairs;
        InitQueries();
        _jitter = NewLibraryWorld();
        _triggerWorld = new JitterWorld();
        world.AddSystem(FramePhase.Physics, this);
    }

    /// <summary>The physics library's world with this world's settings and hooks (also made again when emptied).</summary>
    private JitterWorld NewLibraryWorld()
    {
        var jitter = new JitterWorld
        {
            SubstepCount = SubstepCount,
            SolverIterations = (SolverIterations, RelaxationIterations),
        };
        jitter.DynamicTree.Filter = _pairFilter!;
        jitter.BroadPhaseFilter = _ownSphereContacts ? new SphereContacts(jitter) : null;
        jitter.PreSubStep += PullOwnGravity;
        return jitter;
    }

    public World World { get; }

    /// <summary>The acceleration every body with gravity feels; by default 9.81 down.</summary>
    public Vector3 Gravity
    {
        get => _jitter.Gravity.ToNumerics();
        set => _jitter.Gravity = value.ToJ();
    }

    /// <summary>Whether queries see triggers when they do not say.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    public LayerCollisionMatrix LayerMatrix { get; } = new();

    /// <summary>Fixed steps simulated so far.</summary>
    public long StepCount { get; private set; }

    internal int BodyCount => _jitter.RigidBodies.Count + _triggerWorld.RigidBodies.Count;

    internal JitterWorld Jitter => _jitter;

    /// <summary>The physics of a world, created (and added to its frame) on first use.</summary>
    public static PhysicsWorld For(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.GetOrAddService(static w => new PhysicsWorld(w));
    }

    void IWorldSystem.Run(World world, FramePhase phase) => Step(world.Time.FixedDeltaTime);

    /// <summary>One physics step: transforms in, simulate, transforms out, then the callbacks.</summary>
    internal void Step(float dt)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        SyncIn(dt, drive: true);
        PutStartersToSleep();
        RefilterPairsIfDue();
        _ownGravityDue = true;
        _jitter.Step(dt, multiThread: false);
        StepCount++;
        _poseEpoch++;
        SyncOut();
        DetectTriggers();
        DispatchTriggerEvents();
        DispatchCollisionEvents();
        ClearMoved();
        TrimAfterLargeRemoval();
    }

    /// <summary>Bodies that start asleep go to sleep in this step, after everything set on them since they joined.</summary>
    private void PutStartersToSleep()
    {
        for (var i = 0; i < _startingAsleep.Count; i++)
        {
            var rigidbody = _startingAsleep[i];
            if (rigidbody.Physics == this)
                rigidbody.Body!.SetActivationState(false);
        }

        _startingAsleep.Clear();
    }

    /// <summary>Brings every moved transform into the physics world now, so queries see it before the next step.</summary>
    public void SyncTransforms()
    {
        SyncIn(World.Time.FixedDeltaTime, drive: false);
        _poseEpoch++;
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        LayerMatrix.Changed -= RebuildPairs;
        _jitter.Dispose();
        _triggerWorld.Dispose();
    }

    // Registration -------------------------------------------------------------------------------------------

    internal void AddCollider(Collider collider)
    {
        if (collider.Physics is not null || _disposed)
            return;
        try
        {
            Register(collider);
        }
        catch (Exception e)
        {
            Refuse(collider, e);
        }
    }

    /// <summary>A shape the physics library refuses (say, absurdly large) leaves the collider out, not the caller broken.</summary>
    private void Refuse(Collider collider, Exception e)
    {
        World.Log.Exception(e, $"{collider.GetType().Name} on '{collider.Name}' could not join the physics world");
        RemoveCollider(collider);
    }

    private void Register(Collider collider)
    {
        collider.Physics = this;
        collider.CachedTransform = collider.Transform;
        collider.Generation++;
        var rigidbody = collider is CharacterMover or MeshCollider ? null : FindRigidbody(collider.Transform);
        if (rigidbody is not null)
            AttachTo(collider, rigidbody);
        else
            CreateOwnBody(collider);
        if (collider.IsTrigger)
            AddToList(_triggers, collider, static (c, i) => c.TriggerIndex = i);

        // New in the world: the trigger pass must test it even where nothing moves.
        MarkMoved(collider);
    }

    internal void RemoveCollider(Collider collider)
    {
        if (collider.Physics != this)
            return;
        RemoveFromList(_triggers, collider, collider.TriggerIndex, static (c, i) => c.TriggerIndex = i);
        ForgetTriggerPairs(collider);
        if (collider.Attached is { } rigidbody)
            DetachFrom(collider, rigidbody);
        else
            DestroyOwnBody(collider);
        collider.Physics = null;
        collider.SyncedVersion = -1;
    }

    /// <summary>New shapes on the same body after a size, centre, trigger or mesh change; contact pairs stay.</summary>
    internal void RebuildCollider(Collider collider)
    {
        if (collider.Physics != this)
            return;
        try
        {
            Rebuild(collider);
        }
        catch (Exception e)
        {
            Refuse(collider, e);
        }
    }

    private void Rebuild(Collider collider)
    {
        if (collider.IsTrigger && collider.TriggerIndex < 0)
            AddToList(_triggers, collider, static (c, i) => c.TriggerIndex = i);
        else if (!collider.IsTrigger && collider.TriggerIndex >= 0)
            RemoveFromList(_triggers, collider, collider.TriggerIndex, static (c, i) => c.TriggerIndex = i);
        if (collider.Attached is null && collider.Body!.World != OwnBodyWorld(collider))
        {
            // Turned into a trigger or out of one: its own body moves to the other library world.
            Rehome(collider, null);
            return;
        }

        if (collider is MeshCollider mesh && TryRefreshInPlace(mesh))
            return;
        var body = collider.Body!;
        RemoveShapes(collider);
        AddShapes(collider, body, collider.Attached?.Transform ?? collider.Transform);
        collider.Attached?.ApplyMass();
        MarkMoved(collider);
    }

    /// <summary>
    /// An edited mesh that kept its triangles: its shapes stay on the body and in the broad phase, and only the
    /// triangles whose corners moved out of their boxes get new ones; the moved triangles' contacts are dropped, as
    /// a replaced shape's would be, so nothing rests on a surface that is no longer there. Nothing here allocates
    /// once the lists have grown.
    /// </summary>
    private bool TryRefreshInPlace(MeshCollider collider)
    {
        var scale = collider.Transform.LossyScale;
        _refreshedShapes.Clear();
        if (!collider.TryUpdateInPlace(scale, _refreshedShapes))
            return false;
        collider.BuiltScale = scale;
        if (_refreshedShapes.Count == 0)
            return true;
        collider.ShapesVersion++;
        var body = collider.Body!;
        ForgetContactsOf(body, _refreshedShapes);
        for (var i = 0; i < _refreshedShapes.Count; i++)
        {
            // A triangle still inside the box the broad phase holds for it keeps that box: a larger box only costs
            // an exact test more, and re-inserting it is most of an update's cost.
            var shape = _refreshedShapes[i];
            shape.CalculateBoundingBox(body.Orientation, body.Position, out var box);
            if (!JBoundingBox.Contains(shape.WorldBoundingBox, box))
                body.World.DynamicTree.Update(shape);
        }

        _refreshedShapes.Clear();
        MarkMoved(collider);
        return true;
    }

    private void ForgetContactsOf(RigidBody body, List<RigidBodyShape> shapes)
    {
        if (body.Contacts.Count == 0)
            return;
        _refreshedIds.Clear();
        for (var i = 0; i < shapes.Count; i++)
            _refreshedIds.Add(shapes[i].ShapeId);
        _staleArbiters.Clear();
        foreach (var arbiter in body.Contacts)
        {
            var key = arbiter.Handle.Data.Key;
            if (_refreshedIds.Contains(key.Key1) || _refreshedIds.Contains(key.Key2))
                _staleArbiters.Add(arbiter);
        }

        for (var i = 0; i < _staleArbiters.Count; i++)
            _jitter.Remove(_staleArbiters[i]);
        _staleArbiters.Clear();
    }

    internal void AddRigidbody(Rigidbody rigidbody)
    {
        if (rigidbody.Physics is not null || _disposed)
            return;
        var body = _jitter.CreateRigidBody();
        _bodies++;
        body.Tag = rigidbody;
        rigidbody.Physics = this;
        rigidbody.CachedTransform = rigidbody.Transform;
        rigidbody.Body = body;
        SetPose(body, rigidbody.Transform.Position, rigidbody.Transform.Rotation);
        rigidbody.SyncedVersion = rigidbody.Transform.Version;
        rigidbody.ApplySettings();
        body.BeginCollide += _onBeginCollide;
        var sync = WatchOf(rigidbody.Transform);
        sync.Rigidbody = rigidbody;
        sync.Refresh();

        // Colliders that woke first (or sit on children) were static until now; they move onto this body.
        foreach (var collider in rigidbody.GameObject.GetComponentsInChildren<Collider>())
        {
            if (collider.Physics != this || collider is CharacterMover or MeshCollider)
                continue;
            if (FindRigidbody(collider.Transform) != rigidbody || collider.Attached == rigidbody)
                continue;
            Rehome(collider, rigidbody);
        }

        rigidbody.ApplyMass();
        if (rigidbody.StartsAsleep)
            StartAsleep(rigidbody);
    }

    internal void StartAsleep(Rigidbody rigidbody) => _startingAsleep.Add(rigidbody);

    internal void RemoveRigidbody(Rigidbody rigidbody)
    {
        if (rigidbody.Physics != this)
            return;
        var body = rigidbody.Body!;
        rigidbody.Physics = null;
        if (rigidbody.CachedTransform!.Watch is BodySync sync && sync.Rigidbody == rigidbody)
        {
            sync.Rigidbody = null;
            Unwatch(sync);
        }

        rigidbody.CaptureState(body);
        for (var i = rigidbody.Colliders.Count - 1; i >= 0; i--)
        {
            var collider = rigidbody.Colliders[i];
            Rehome(collider, FindRigidbody(collider.Transform));
        }

        body.BeginCollide -= _onBeginCollide;
        _jitter.Remove(body);
        body.Tag = null;
        CountRemovedBody();
        rigidbody.Body = null;
    }

    /// <summary>Moves a registered collider to another body (or its own static one) without re-registering it.</summary>
    private void Rehome(Collider collider, Rigidbody? target)
    {
        if (collider.Attached is { } current)
            DetachFrom(collider, current);
        else
            DestroyOwnBody(collider);
        if (target is not null)
            AttachTo(collider, target);
        else
            CreateOwnBody(collider);
        MarkMoved(collider);
    }

    private static Rigidbody? FindRigidbody(Transform from)
    {
        for (var t = from; t is not null; t = t.Parent)
        {
            var rigidbody = t.GameObject.GetComponent<Rigidbody>();
            if (rigidbody is not null && rigidbody.Physics is not null)
                return rigidbody;
        }

        return null;
    }

    private void AttachTo(Collider collider, Rigidbody rigidbody)
    {
        collider.Attached = rigidbody;
        collider.Body = rigidbody.Body;
        rigidbody.Colliders.Add(collider);
        AddShapes(collider, rigidbody.Body!, rigidbody.Transform);
        rigidbody.ApplyMass();
    }

    private void DetachFrom(Collider collider, Rigidbody rigidbody)
    {
        RemoveShapes(collider);
        rigidbody.Colliders.Remove(collider);
        rigidbody.ApplyMass();
        collider.Attached = null;
        collider.Body = null;
    }

    /// <summary>The library world a collider's own body lives in: triggers' bodies stay out of the stepped one.</summary>
    private JitterWorld OwnBodyWorld(Collider collider) => collider.IsTrigger && collider is not CharacterMover ? _triggerWorld : _jitter;

    private void CreateOwnBody(Collider collider)
    {
        var body = OwnBodyWorld(collider).CreateRigidBody();
        _bodies++;
        body.Tag = collider;
        if (collider is CharacterMover mover)
        {
            body.MotionType = MotionType.Kinematic;
            body.AffectedByGravity = false;
            SetPose(body, mover.WorldCentre, Quaternion.Identity);
            body.BeginCollide += _onBeginCollide;
        }
        else
        {
            body.MotionType = MotionType.Static;
            SetPose(body, collider.Transform.Position, collider.Transform.Rotation);
        }

        collider.Body = body;
        collider.SyncedVersion = collider.Transform.Version;
        AddShapes(collider, body, collider.Transform);
        if (collider is CharacterMover moving)
        {
            AddToList(_movers, moving, static (c, i) => c.ListIndex = i);
            return;
        }

        if (collider is MeshCollider)
            AddToList(_meshColliders, collider, static (c, i) => c.ListIndex = i);
        var sync = WatchOf(collider.Transform);
        sync.Colliders.Add(collider);
        sync.Refresh();
    }

    private void DestroyOwnBody(Collider collider)
    {
        if (collider is CharacterMover mover)
            RemoveFromList(_movers, mover, mover.ListIndex, static (c, i) => c.ListIndex = i);
        else
            StopSyncing(collider);
        if (collider.Body is { } body)
        {
            if (collider is CharacterMover)
                body.BeginCollide -= _onBeginCollide;
            body.World.Remove(body);
            body.Tag = null;
            CountRemovedBody();
        }

        ReleaseShapes(collider);
        collider.Body = null;
    }

    private void AddShapes(Collider collider, RigidBody body, Transform bodyFrame)
    {
        var scale = collider.Transform.LossyScale;
        var relativePosition = Vector3.Zero;
        var relativeRotation = Quaternion.Identity;
        if (bodyFrame != collider.Transform)
        {
            var inverse = Quaternion.Inverse(bodyFrame.Rotation);
            relativePosition = Vector3.Transform(collider.Transform.Position - bodyFrame.Position, inverse);
            relativeRotation = Quaternion.Normalize(inverse * collider.Transform.Rotation);
        }

        collider.Shapes.Clear();
        collider.BuildShapes(collider.Shapes, relativePosition, relativeRotation, scale);
        collider.BuiltScale = scale;
        collider.ShapesVersion++;
        for (var i = 0; i < collider.Shapes.Count; i++)
            body.AddShape(collider.Shapes[i], MassInertiaUpdateMode.Preserve);
    }

    private static void RemoveShapes(Collider collider)
    {
        var body = collider.Body;
        if (body is not null)
        {
            for (var i = 0; i < collider.Shapes.Count; i++)
            {
                // After a refused build only some of the shapes made it onto the body.
                if (collider.Shapes[i].RigidBody == body)
                    body.RemoveShape(collider.Shapes[i], MassInertiaUpdateMode.Preserve);
            }
        }

        ReleaseShapes(collider);
        collider.ShapesVersion++;
    }

    /// <summary>Shapes out of the physics world forget their collider (see <see cref="IColliderShape.Release"/>).</summary>
    private static void ReleaseShapes(Collider collider)
    {
        for (var i = 0; i < collider.Shapes.Count; i++)
            (collider.Shapes[i] as IColliderShape)?.Release();
        collider.Shapes.Clear();
    }

    private void SetPose(RigidBody body, Vector3 position, Quaternion rotation)
    {
        if (!IsUsablePose(body, position, rotation))
            return;
        // Each of the library's pose setters refreshes the body's broad-phase box and contacts: one refresh for both.
        body.Data.Orientation = rotation.ToJ();
        body.Position = position.ToJ();
    }

    /// <summary>
    /// A pose with a NaN or infinity (a division by zero in game code) would poison the whole simulation; such a
    /// body keeps its last pose, and the first time it happens the log says which object it was.
    /// </summary>
    private bool IsUsablePose(RigidBody body, Vector3 position, Quaternion rotation)
    {
        if (float.IsFinite(position.X + position.Y + position.Z) && float.IsFinite(rotation.X + rotation.Y + rotation.Z + rotation.W))
            return true;
        if (_warnedPoses.Add(body.RigidBodyId))
        {
            var name = (body.Tag as Core.EngineObject)?.Name ?? "?";
            World.Log.Warning($"'{name}' was given a position or rotation that is not a number; the physics keeps its last pose.");
        }

        return false;
    }

    private static void AddToList<T>(List<T> list, T item, Action<T, int> setIndex)
    {
        setIndex(item, list.Count);
        list.Add(item);
    }

    private static void RemoveFromList<T>(List<T> list, T item, int index, Action<T, int> setIndex)
        where T : class
    {
        if (index < 0 || index >= list.Count || list[index] != item)
            return;
        var last = list.Count - 1;
        if (index != last)
        {
            list[index] = list[last];
            setIndex(list[index], index);
        }

        list.RemoveAt(last);
        setIndex(item, -1);
    }
}
