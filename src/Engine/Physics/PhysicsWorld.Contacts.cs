using Engine.Core;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Engine.Physics;

public sealed partial class PhysicsWorld
{
    private readonly List<ContactEvent> _contactEvents = [];
    private readonly HashSet<(ulong, ulong)> _contactSeen = [];
    private readonly List<ICollisionHandler> _collisionHandlers = [];
    private Action<Arbiter>? _onBeginCollide;
    private Func<IDynamicTreeProxy, IDynamicTreeProxy, bool>? _pairFilter;
    private bool _refilterDue;
    private bool _ownSphereContacts = true;

    /// <summary>
    /// Whether sphere-sphere and sphere-box pairs get their contacts in closed form (see <see cref="SphereContacts"/>)
    /// rather than from the library's general test; off only to compare the two.
    /// </summary>
    internal bool OwnSphereContacts
    {
        get => _ownSphereContacts;
        set
        {
            _ownSphereContacts = value;
            _jitter.BroadPhaseFilter = value ? new SphereContacts(_jitter) : null;
        }
    }

    /// <summary>
    /// Decides which shape pairs the solver looks at: never two shapes of one body, never a trigger (triggers are
    /// found by their own pass), never a pair without a dynamic body, never two layers the matrix keeps apart. It
    /// runs for every pair of boxes that starts to overlap and for every kept pair at every step, so two shapes of
    /// ours, nearly every pair, are told by their exact types (<see cref="ShapeOwner"/>). The layers are read live.
    /// </summary>
    private bool PairFilter(IDynamicTreeProxy a, IDynamicTreeProxy b)
    {
        var colliderA = ShapeOwner.Of(a, out var shapeA);
        var colliderB = ShapeOwner.Of(b, out var shapeB);
        if (colliderA is null || colliderB is null)
            return AnyPairFilter(a, b);
        if (KeptApart(shapeA, shapeB))
            return false;
        return LayerMatrix.CollidesAll || LayerMatrix.Collides(colliderA.GameObject.Layer, colliderB.GameObject.Layer);
    }

    /// <summary>The same decision for any pair of proxies, shapes not of ours included.</summary>
    private bool AnyPairFilter(IDynamicTreeProxy a, IDynamicTreeProxy b)
    {
        if (a is not RigidBodyShape shapeA || b is not RigidBodyShape shapeB)
            return true;
        if (KeptApart(shapeA, shapeB))
            return false;
        if (LayerMatrix.CollidesAll || a is not IColliderShape { Collider: var colliderA } || b is not IColliderShape { Collider: var colliderB })
            return true;
        return LayerMatrix.Collides(colliderA.GameObject.Layer, colliderB.GameObject.Layer);
    }

    /// <summary>
    /// Pairs the solver never needs whatever their layers: two shapes of one body, a trigger, or no dynamic body.
    /// Static and kinematic bodies never make contact with each other (the solver skips such a pair), so keeping
    /// one (a mover over a mud heap's triangles, kinematic grass blades on the ground) would only cost a visit every
    /// step. A body whose motion type changes has its pairs found again (RefreshPairs).
    /// </summary>
    private static bool KeptApart(RigidBodyShape a, RigidBodyShape b) =>
        a.RigidBody == b.RigidBody || a is ColliderTriggerShape || b is ColliderTriggerShape
        || (a.RigidBody.MotionType != MotionType.Dynamic && b.RigidBody.MotionType != MotionType.Dynamic);

    /// <summary>Re-running the filter over existing pairs makes a matrix change apply to bodies already touching.</summary>
    private void RebuildPairs() => _jitter.DynamicTree.Filter = _pairFilter!;

    /// <summary>
    /// After a body's motion type changed, the filter's answer for its pairs may have changed too: its shapes go
    /// through the broad phase again, so a kinematic body made dynamic where it rests meets the ground at once. A body
    /// made kinematic or static leaves pairs the filter now rejects (the library drops a proxy's pairs only where the
    /// filter still accepts them), so before the next step the kept pairs are filtered again: the pair set a level's
    /// assembly leaves behind would otherwise be visited every step (about a fifth of the library's step). A body made
    /// dynamic leaves none, and filtering every pair again (milliseconds in a built level) would only cost a frame
    /// each time a grass blade is cut loose.
    /// </summary>
    internal void RefreshPairs(RigidBody body)
    {
        foreach (var shape in body.Shapes)
            body.World.DynamicTree.Update(shape);
        if (body.MotionType != MotionType.Dynamic)
            _refilterDue = true;
    }

    /// <summary>
    /// A layer change reaches pairs already kept as well as pairs yet to be found: the collider's contacts are dropped
    /// (a kept pair makes its contact again in the next step), its shapes go through the broad phase again, the kept
    /// pairs are filtered again before the next step, and a resting body wakes, so a leaf asleep on the ground falls
    /// once its layer is kept apart from the ground's.
    /// </summary>
    internal void LayerChanged(Collider collider)
    {
        if (collider.Body is not { } body)
            return;
        ForgetContactsOf(body, collider.Shapes);
        foreach (var shape in collider.Shapes)
            body.World.DynamicTree.Update(shape);
        if (body.MotionType == MotionType.Dynamic)
            body.SetActivationState(true);
        _refilterDue = true;
    }

    /// <summary>Once per step at most, however many bodies changed their motion type (a level being built).</summary>
    private void RefilterPairsIfDue()
    {
        if (!_refilterDue)
            return;
        _refilterDue = false;
        RebuildPairs();
    }

    private void OnBeginCollide(Arbiter arbiter)
    {
        var body1 = arbiter.Body1;
        var body2 = arbiter.Body2;
        if (!_contactSeen.Add((body1.RigidBodyId, body2.RigidBodyId)))
            return;
        ref var data = ref arbiter.Handle.Data;
        var body2Position = body2.Position.ToNumerics();
        var point = (body1.Position.ToNumerics() + body2Position) * 0.5f;
        var normal = System.Numerics.Vector3.UnitY;
        if ((data.UsageMask & ContactData.MaskContact0) != 0)
        {
            point = body2Position + data.Contact0.RelativePosition2.ToNumerics();
            normal = data.Contact0.Normal.ToNumerics();
        }

        var approach = (body2.Velocity - body1.Velocity).ToNumerics();
        _contactEvents.Add(new ContactEvent(body1, body2, point, normal, approach));
    }

    private void DispatchCollisionEvents()
    {
        _contactSeen.Clear();
        for (var i = 0; i < _contactEvents.Count; i++)
        {
            var (body1, body2, point, normal, approach) = _contactEvents[i];
            var collider1 = PrimaryCollider(body1);
            var collider2 = PrimaryCollider(body2);
            if (collider1 is null || collider2 is null)
                continue;
            // The contact normal pushes body 2 along it and body 1 against it.
            TellCollision(collider1, new Collision(collider2, point, -normal, approach));
            TellCollision(collider2, new Collision(collider1, point, normal, -approach));
        }

        _contactEvents.Clear();
    }

    /// <summary>The collider that stands for a body in a collision: itself, or the first solid one on a rigid body.</summary>
    private Collider? PrimaryCollider(RigidBody body)
    {
        switch (body.Tag)
        {
            case Collider { Physics: not null } collider when collider.Physics == this:
                return collider;
            case Rigidbody { Physics: not null } rigidbody:
                foreach (var collider in rigidbody.Colliders)
                {
                    if (!collider.IsTrigger)
                        return collider;
                }

                return null;
            default:
                return null;
        }
    }

    private void TellCollision(Collider receiver, Collision collision)
    {
        if (receiver.IsDestroyed)
            return;
        var target = receiver.Attached?.GameObject ?? receiver.GameObject;
        _collisionHandlers.Clear();
        target.GetComponents(_collisionHandlers);
        if (target != receiver.GameObject)
            receiver.GameObject.GetComponents(_collisionHandlers);
        for (var i = 0; i < _collisionHandlers.Count; i++)
        {
            var handler = _collisionHandlers[i];
            try
            {
                handler.OnCollisionEnter(collision);
            }
            catch (Exception e)
            {
                World.Log.Exception(e, $"{handler.GetType().Name}.OnCollisionEnter on '{target.Name}'");
            }
        }

        _collisionHandlers.Clear();
    }
}
