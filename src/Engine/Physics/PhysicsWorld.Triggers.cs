using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Engine.Core;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine.Physics;

public sealed partial class PhysicsWorld
{
    private readonly List<IDynamicTreeProxy> _triggerCandidates = [];
    private readonly List<TriggerEvent> _triggerEvents = [];
    private readonly List<ITriggerHandler> _triggerHandlers = [];
    private readonly Dictionary<long, TriggerPair> _pairs = [];
    private readonly List<long> _endedPairs = [];
    private long _triggerPass;

    /// <summary>
    /// Finds the colliders overlapping each trigger after the step. Pairs persist between steps: where neither side
    /// moved (static, or asleep) the pair, or its absence, stands without a lookup or a test. A trigger that moved
    /// queries the broad phase; the resting ones are met by what moved (awake bodies and colliders moved, added or
    /// rebuilt in the step), so a resting pile inside a volume costs nothing.
    /// </summary>
    private void DetectTriggers()
    {
        var pass = ++_triggerPass;
        _triggerEvents.Clear();
        var sink = new ProxySink(_triggerCandidates);
        IndexRestingTriggers();
        for (var t = 0; t < _movingTriggers.Count; t++)
        {
            var trigger = _movingTriggers[t];
            for (var s = 0; s < trigger.Shapes.Count; s++)
            {
                var shape = trigger.Shapes[s];
                _triggerCandidates.Clear();
                _jitter.DynamicTree.Query(ref sink, shape.WorldBoundingBox);
                var aligned = AxisAlignedBox(shape, out var exact);
                for (var c = 0; c < _triggerCandidates.Count; c++)
                {
                    if (ShapeOwner.Of(_triggerCandidates[c], out var candidate) is { } other && CanPair(trigger, other))
                        Consider(trigger, shape, candidate, other, aligned ? exact : null, pass);
                }
            }
        }

        _triggerCandidates.Clear();
        _movingTriggers.Clear();
        if (_restingCount > 0)
            MeetRestingTriggers(pass);
        ClearRestingIndex();
        CollectExits(pass);
    }

    /// <summary>Tests one candidate against a trigger shape and records a new pair or marks a known one as seen.</summary>
    private void Consider(Collider trigger, RigidBodyShape shape, RigidBodyShape candidate, Collider other, JBoundingBox? exact, long pass)
    {
        var key = TriggerPair.KeyOf(trigger, other);
        ref var known = ref CollectionsMarshal.GetValueRefOrNullRef(_pairs, key);
        var exists = !Unsafe.IsNullRef(ref known);
        if (exists && known.SeenInStep == pass)
            return;
        if (!Touches(shape, candidate, exact))
            return;
        if (exists && known.IsCurrent)
        {
            known.SeenInStep = pass;
            CountSeen(trigger, pass);
            CountSeen(other, pass);
            return;
        }

        // New, or left over from an earlier registration of one of them: either way it enters now.
        var pair = TriggerPair.Of(trigger, other, pass);
        if (exists)
        {
            known = pair;
        }
        else
        {
            _pairs.Add(key, pair);
            (trigger.TriggerPairKeys ??= []).Add(key);
            (other.TriggerPairKeys ??= []).Add(key);
        }

        CountSeen(trigger, pass);
        CountSeen(other, pass);
        _triggerEvents.Add(new TriggerEvent(Enter: true, pair));
    }

    /// <summary>Counts the pairs of a collider found in this pass: when all of its pairs were found, none of them ended.</summary>
    private static void CountSeen(Collider collider, long pass)
    {
        if (collider.SeenPairsPass != pass)
        {
            collider.SeenPairsPass = pass;
            collider.SeenPairs = 0;
        }

        collider.SeenPairs++;
    }

    /// <summary>
    /// A pair not found in this pass ended if one side moved. A side that moved is awake or was moved, added or
    /// rebuilt in this step, so only the pairs of those are looked at: a resting pile inside a volume costs nothing
    /// here however many other bodies are awake.
    /// </summary>
    private void CollectExits(long pass)
    {
        var active = _jitter.RigidBodies.Active;
        for (var i = 0; i < active.Length; i++)
        {
            switch (active[i].Tag)
            {
                case Collider collider:
                    CollectExitsOf(collider, pass);
                    break;
                case Rigidbody rigidbody:
                    for (var c = 0; c < rigidbody.Colliders.Count; c++)
                        CollectExitsOf(rigidbody.Colliders[c], pass);
                    break;
            }
        }

        for (var i = 0; i < _moved.Count; i++)
            CollectExitsOf(_moved[i], pass);

        for (var i = 0; i < _endedPairs.Count; i++)
            ForgetPair(_endedPairs[i]);
        _endedPairs.Clear();

        // Sorting allocates a comparison delegate, so a step without events skips it.
        if (_triggerEvents.Count > 1)
            _triggerEvents.Sort(TriggerEvent.Order);
    }

    private void CollectExitsOf(Collider collider, long pass)
    {
        // An awake leaf that stayed inside its volume was found again: nothing of its to look up.
        if (collider.TriggerPairKeys is not { Count: > 0 } keys || (collider.SeenPairsPass == pass && collider.SeenPairs == keys.Count))
            return;
        for (var i = 0; i < keys.Count; i++)
        {
            if (_pairs.TryGetValue(keys[i], out var pair))
                CollectExit(keys[i], pair, pass);
        }
    }

    private void CollectExit(long key, TriggerPair pair, long pass)
    {
        if (pair.SeenInStep == pass || (IsResting(pair.A) && IsResting(pair.B)))
            return;
        _triggerEvents.Add(new TriggerEvent(Enter: false, pair));
        _endedPairs.Add(key);
        // Both sides may be visited; marking the pair seen tells it once.
        CollectionsMarshal.GetValueRefOrNullRef(_pairs, key).SeenInStep = pass;
    }

    /// <summary>
    /// A collider that leaves the world (disabled, its object deactivated or destroyed) drops its pairs without an
    /// exit; if it comes back inside, it enters again.
    /// </summary>
    private void ForgetTriggerPairs(Collider collider)
    {
        if (collider.TriggerPairKeys is not { Count: > 0 } keys)
            return;
        for (var i = keys.Count - 1; i >= 0; i--)
            ForgetPair(keys[i]);
        keys.Clear();
    }

    private void ForgetPair(long key)
    {
        if (!_pairs.Remove(key, out var pair))
            return;
        pair.A.TriggerPairKeys?.Remove(key);
        pair.B.TriggerPairKeys?.Remove(key);
    }

    private bool CanPair(Collider trigger, Collider other)
    {
        if (other == trigger || other.Physics != this || other.Body == trigger.Body)
            return false;
        if (trigger.IsStatic && other.IsStatic)
            return false;
        return LayerMatrix.CollidesAll || LayerMatrix.Collides(trigger.GameObject.Layer, other.GameObject.Layer);
    }

    /// <summary>
    /// The exact world box of an unrotated box trigger (the usual segment volume). A candidate whose box lies wholly
    /// inside it overlaps for sure, which spares the shape test for most of a pile inside a volume.
    /// </summary>
    private static bool AxisAlignedBox(RigidBodyShape shape, out JBoundingBox box)
    {
        box = default;
        if (shape is not ColliderTriggerShape { Unrotated: true, OriginalShape: BoxShape boxShape } trigger)
            return false;
        var body = trigger.RigidBody;
        if (!IsUnrotated(body))
            return false;
        var centre = body.Position + trigger.Translation;
        var half = boxShape.Size * 0.5f;
        box = new JBoundingBox(centre - half, centre + half);
        return true;
    }

    private static bool IsResting(Collider collider)
    {
        if (collider.MovedThisStep || collider.Body is not { } body)
            return false;
        return body.MotionType == MotionType.Static || !body.IsActive;
    }

    /// <summary>
    /// The exact test of a candidate against a trigger shape. Against an axis-aligned box a sphere (a leaf, a grass
    /// blade) is a distance to the box, and a candidate whose box lies wholly inside touches for sure; anything else
    /// takes the general shape test.
    /// </summary>
    private static bool Touches(RigidBodyShape trigger, RigidBodyShape candidate, JBoundingBox? exact)
    {
        if (exact is not { } box)
            return Overlap(trigger, candidate);
        if (SphereOf(candidate, out var centre, out var radius))
            return SphereTouchesBox(centre, radius, box);
        return JBoundingBox.Contains(box, candidate.WorldBoundingBox) || Overlap(trigger, candidate);
    }

    /// <summary>The world centre and radius of a sphere shape, on its body's origin or off it.</summary>
    private static bool SphereOf(RigidBodyShape shape, out JVector centre, out float radius)
    {
        switch (shape)
        {
            case ColliderSphereShape sphere:
                centre = sphere.RigidBody.Position;
                radius = sphere.Radius;
                return true;
            case ColliderOffsetShape { OriginalShape: ColliderSphereShape sphere } offset:
                var body = offset.RigidBody;
                centre = body.Position + JVector.Transform(offset.Translation, body.Orientation);
                radius = sphere.Radius;
                return true;
            default:
                centre = default;
                radius = 0f;
                return false;
        }
    }

    private static bool SphereTouchesBox(JVector centre, float radius, in JBoundingBox box)
    {
        var point = centre.ToNumerics();
        var nearest = System.Numerics.Vector3.Clamp(point, box.Min.ToNumerics(), box.Max.ToNumerics());
        return System.Numerics.Vector3.DistanceSquared(point, nearest) <= radius * radius;
    }

    private static bool Overlap(RigidBodyShape a, RigidBodyShape b)
    {
        var bodyA = a.RigidBody;
        var bodyB = b.RigidBody;
        var orientationA = bodyA.Orientation;
        var orientationB = bodyB.Orientation;
        var positionA = bodyA.Position;
        var positionB = bodyB.Position;
        return NarrowPhase.Overlap(a, b, orientationA, orientationB, positionA, positionB);
    }

    private void DispatchTriggerEvents()
    {
        for (var i = 0; i < _triggerEvents.Count; i++)
        {
            var (enter, pair) = _triggerEvents[i];
            Tell(pair.A, pair.B, enter);
            Tell(pair.B, pair.A, enter);
        }

        _triggerEvents.Clear();
    }

    private void Tell(Collider receiver, Collider other, bool enter)
    {
        if (receiver.IsDestroyed)
            return;
        TellObject(receiver.GameObject, other, enter);
        if (receiver.Attached is { } rigidbody && rigidbody.GameObject != receiver.GameObject)
            TellObject(rigidbody.GameObject, other, enter);
    }

    private void TellObject(GameObject target, Collider other, bool enter)
    {
        _triggerHandlers.Clear();
        target.GetComponents(_triggerHandlers);
        for (var i = 0; i < _triggerHandlers.Count; i++)
        {
            var handler = _triggerHandlers[i];
            try
            {
                if (enter)
                    handler.OnTriggerEnter(other);
                else
                    handler.OnTriggerExit(other);
            }
            catch (Exception e)
            {
                World.Log.Exception(e, $"{handler.GetType().Name}.{(enter ? "OnTriggerEnter" : "OnTriggerExit")} on '{target.Name}'");
            }
        }

        _triggerHandlers.Clear();
    }
}
