using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Physics;

public sealed partial class PhysicsWorld
{
    private readonly List<MoverTouch> _passedThrough = [];
    private readonly Stack<List<MoverTouch>> _touchLists = new();
    private readonly Stack<List<IMoverHitHandler>> _handlerLists = new();
    private DynamicTree.SweepCastFilterPre? _moverPre;
    private DynamicTree.SweepCastFilterPost? _moverPost;
    private CharacterMover? _sweeping;

    private void InitMoverQueries()
    {
        _moverPre = AcceptsForMover;
        _moverPost = BlocksMover;
    }

    /// <summary>Solid colliders the mover's layer collides with, other than itself.</summary>
    private bool AcceptsForMover(IDynamicTreeProxy proxy)
    {
        if (proxy is not IColliderShape { Collider: var collider } || collider.Physics != this || collider == _sweeping || collider.IsTrigger)
            return false;
        return LayerMatrix.Collides(_sweeping!.GameObject.Layer, collider.GameObject.Layer);
    }

    /// <summary>Dynamic bodies do not stop a mover (it pushes them during the step); they are remembered as touched.</summary>
    private bool BlocksMover(DynamicTree.SweepCastResult result)
    {
        if (result.Entity is not IColliderShape { Collider: var collider } || !IsDynamic(collider))
            return true;
        _passedThrough.Add(new MoverTouch(collider, result.Lambda, result.PointB.ToNumerics(), -Normalized(result.Normal)));
        return false;
    }

    /// <summary>
    /// Sweeps the mover's upright capsule from <paramref name="centre"/> along <paramref name="motion"/>. The nearest
    /// blocking collider comes back as <paramref name="hit"/> (normal pointing back at the mover, zero when the
    /// capsule starts inside it); dynamic bodies on the way are added to <paramref name="passed"/>.
    /// </summary>
    internal bool SweepMover(CharacterMover mover, float radius, float halfLength, Vector3 centre, Vector3 motion, out MoverTouch hit, List<MoverTouch> passed)
    {
        _sweeping = mover;
        _passedThrough.Clear();
        var orientation = JQuaternion.Identity;
        var position = centre.ToJ();
        var direction = motion.ToJ();
        var found = _jitter.DynamicTree.SweepCastCapsule(radius, halfLength, orientation, position, direction, 1f,
            _moverPre, _moverPost, out var proxy, out _, out var pointB, out var normal, out var lambda);
        var limit = found ? lambda : 1f;
        for (var i = 0; i < _passedThrough.Count; i++)
        {
            if (_passedThrough[i].Lambda <= limit)
                passed.Add(_passedThrough[i]);
        }

        _passedThrough.Clear();
        _sweeping = null;
        hit = found && proxy is IColliderShape shape
            ? new MoverTouch(shape.Collider, lambda, pointB.ToNumerics(), -Normalized(normal))
            : default;
        return hit.Collider is not null;
    }

    /// <summary>Pushes the capsule out of solid colliders it overlaps, ending a skin width clear; records what it was in.</summary>
    internal Vector3 Depenetrate(CharacterMover mover, float radius, float halfLength, Vector3 centre, float skin, List<MoverTouch> touched)
    {
        var capsule = new Jitter2.Collision.SupportPrimitives.Capsule(radius, halfLength);
        var identity = JQuaternion.Identity;
        var sink = new ProxySink(_queryCandidates);
        _sweeping = mover;
        for (var pass = 0; pass < 4; pass++)
        {
            var moved = false;
            var reach = new Vector3(radius + skin, radius + halfLength + skin, radius + skin);
            var box = new JBoundingBox((centre - reach).ToJ(), (centre + reach).ToJ());
            _queryCandidates.Clear();
            _jitter.DynamicTree.Query(ref sink, box);
            for (var i = 0; i < _queryCandidates.Count; i++)
            {
                var proxy = _queryCandidates[i];
                if (!AcceptsForMover(proxy) || proxy is not RigidBodyShape shape || IsDynamic(((IColliderShape)proxy).Collider))
                    continue;
                var body = shape.RigidBody;
                var orientation = body.Orientation;
                var bodyPosition = body.Position;
                var position = centre.ToJ();
                if (!NarrowPhase.MprEpa(capsule, shape, identity, orientation, position, bodyPosition,
                        out _, out var pointB, out var normal, out var penetration, 0.02f))
                    continue;
                var away = -Normalized(normal);
                if (away == Vector3.Zero)
                    continue;
                centre += away * (MathF.Max(penetration, 0f) + skin);
                touched.Add(new MoverTouch(((IColliderShape)proxy).Collider, 0f, pointB.ToNumerics(), away));
                moved = true;
            }

            if (!moved)
                break;
        }

        _queryCandidates.Clear();
        _sweeping = null;
        return centre;
    }

    internal List<MoverTouch> RentTouchList() => _touchLists.Count > 0 ? _touchLists.Pop() : new List<MoverTouch>(8);

    internal void ReturnTouchList(List<MoverTouch> list)
    {
        list.Clear();
        _touchLists.Push(list);
    }

    internal List<IMoverHitHandler> RentHandlerList() => _handlerLists.Count > 0 ? _handlerLists.Pop() : new List<IMoverHitHandler>(2);

    internal void ReturnHandlerList(List<IMoverHitHandler> list)
    {
        list.Clear();
        _handlerLists.Push(list);
    }

    private static Vector3 Normalized(JVector v)
    {
        var n = v.ToNumerics();
        var length = n.Length();
        return length > 1e-12f ? n / length : Vector3.Zero;
    }
}
