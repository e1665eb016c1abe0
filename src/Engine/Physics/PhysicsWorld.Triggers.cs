using Engine.Core;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Engine.Physics;

public sealed partial class PhysicsWorld
{
    private readonly List<IDynamicTreeProxy> _triggerCandidates = [];
    private readonly List<TriggerEvent> _triggerEvents = [];
    private readonly List<ITriggerHandler> _triggerHandlers = [];
    private Dictionary<long, TriggerPair> _pairs = [];
    private Dictionary<long, TriggerPair> _previousPairs = [];

    /// <summary>
    /// Finds every collider overlapping a trigger after the step. A pair where neither side moved keeps its last
    /// answer without a new test, so resting piles inside a volume cost a lookup, not a shape test.
    /// </summary>
    private void DetectTriggers()
    {
        (_previousPairs, _pairs) = (_pairs, _previousPairs);
        _pairs.Clear();
        var sink = new ProxySink(_triggerCandidates);
        for (var t = 0; t < _triggers.Count; t++)
        {
            var trigger = _triggers[t];
            for (var s = 0; s < trigger.Shapes.Count; s++)
            {
                var shape = trigger.Shapes[s];
                var box = shape.WorldBoundingBox;
                _triggerCandidates.Clear();
                _jitter.DynamicTree.Query(ref sink, box);
                for (var c = 0; c < _triggerCandidates.Count; c++)
                {
                    if (_triggerCandidates[c] is not IColliderShape { Collider: var other } || !CanPair(trigger, other))
                        continue;
                    var key = TriggerPair.KeyOf(trigger, other);
                    if (_pairs.ContainsKey(key))
                        continue;
                    if (IsResting(trigger) && IsResting(other) && _previousPairs.TryGetValue(key, out var kept) && kept.IsCurrent)
                    {
                        _pairs[key] = kept;
                        continue;
                    }

                    if (Overlap(shape, (RigidBodyShape)_triggerCandidates[c]))
                        _pairs[key] = TriggerPair.Of(trigger, other);
                }
            }
        }

        _triggerCandidates.Clear();
        CollectTriggerEvents();
    }

    private bool CanPair(Collider trigger, Collider other)
    {
        if (other == trigger || other.Physics != this || other.Body == trigger.Body)
            return false;
        if (trigger.IsStatic && other.IsStatic)
            return false;
        return LayerMatrix.Collides(trigger.GameObject.Layer, other.GameObject.Layer);
    }

    private static bool IsResting(Collider collider)
    {
        var body = collider.Body!;
        return body.MotionType == MotionType.Static ? !collider.MovedThisStep : !body.IsActive && !collider.MovedThisStep;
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

    /// <summary>
    /// Enters for new pairs and exits for pairs that ended. A pair whose collider left the world (disabled, its
    /// object deactivated or destroyed) ends without an exit; if it comes back inside, it enters again.
    /// </summary>
    private void CollectTriggerEvents()
    {
        _triggerEvents.Clear();
        foreach (var (key, pair) in _pairs)
        {
            if (!_previousPairs.TryGetValue(key, out var before) || !before.SameRegistration(pair))
                _triggerEvents.Add(new TriggerEvent(Enter: true, pair));
        }

        foreach (var (key, pair) in _previousPairs)
        {
            if (!pair.IsCurrent)
                continue;
            if (!_pairs.TryGetValue(key, out var now) || !now.SameRegistration(pair))
                _triggerEvents.Add(new TriggerEvent(Enter: false, pair));
        }

        // Sorting allocates a comparison delegate, so a step without events skips it.
        if (_triggerEvents.Count > 1)
            _triggerEvents.Sort(TriggerEvent.Order);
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
