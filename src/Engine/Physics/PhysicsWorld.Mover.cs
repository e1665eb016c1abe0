using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine.Physics;

public sealed partial class PhysicsWorld
{
    private readonly Stack<List<MoverTouch>> _touchLists = new();
    private readonly Stack<List<IMoverHitHandler>> _handlerLists = new();
    private readonly List<MoverSolid> _moverSolids = [];
    private CharacterMover? _sweeping;

    /// <summary>
    /// Static and kinematic colliders the mover's layer collides with, outside its own hierarchy: what stops it. A
    /// part the character carries (a held tool) overlaps the capsule by design and must not push it away.
    /// </summary>
    private bool AcceptsForMover(IDynamicTreeProxy proxy)
    {
        if (ShapeOwner.Of(proxy, out _) is not { } collider || collider.Physics != this || collider == _sweeping || collider.IsTrigger)
            return false;
        var mover = _sweeping!;
        return !IsDynamic(collider) && LayerMatrix.Collides(mover.GameObject.Layer, collider.GameObject.Layer)
            && !collider.CachedTransform!.IsChildOf(mover.CachedTransform!);
    }

    /// <summary>
    /// Gathers with one broad-phase query the solid shapes a move can reach: the capsule at <paramref name="centre"/>
    /// grown by <paramref name="reach"/> on every side covers every slide of a move that long, so the slides sweep
    /// this short list instead of walking the tree (and the pile of dynamic bodies in it) again.
    /// </summary>
    internal void GatherMoverSolids(CharacterMover mover, float radius, float halfLength, Vector3 centre, float reach)
    {
        _moverSolids.Clear();
        _queryCandidates.Clear();
        var sink = new ProxySink(_queryCandidates);
        var box = CapsuleBox(centre, radius + reach, halfLength);
        _jitter.DynamicTree.Query(ref sink, box);
        _sweeping = mover;
        for (var i = 0; i < _queryCandidates.Count; i++)
        {
            if (_queryCandidates[i] is RigidBodyShape shape && AcceptsForMover(shape))
                _moverSolids.Add(new MoverSolid(shape));
        }

        _sweeping = null;
        _queryCandidates.Clear();
    }

    /// <summary>
    /// Empties the gathered solids once a move is over: left in the list, the shapes of a level destroyed after its
    /// last move would keep the whole level alive until some mover moves again.
    /// </summary>
    internal void ForgetMoverSolids() => _moverSolids.Clear();

    /// <summary>
    /// Sweeps the mover's upright capsule from <paramref name="centre"/> along <paramref name="motion"/> against the
    /// gathered solids; the nearest that stops it comes back as <paramref name="hit"/>, its normal pointing back at
    /// the mover (zero when the capsule starts inside it). Dynamic bodies do not stop a mover: its body pushes them
    /// during the step.
    /// </summary>
    internal bool SweepMover(float radius, float halfLength, Vector3 centre, Vector3 motion, out MoverTouch hit)
    {
        hit = default;
        var capsule = new Jitter2.Collision.SupportPrimitives.Capsule(radius, halfLength);
        var orientation = JQuaternion.Identity;
        var position = centre.ToJ();
        var direction = motion.ToJ();
        var swept = JBoundingBox.CreateMerged(CapsuleBox(centre, radius, halfLength), CapsuleBox(centre + motion, radius, halfLength));
        var nearest = float.MaxValue;
        var solids = CollectionsMarshal.AsSpan(_moverSolids);
        for (var i = 0; i < solids.Length; i++)
        {
            ref readonly var solid = ref solids[i];
            if (JBoundingBox.Disjoint(swept, solid.Box))
                continue;
            var shape = solid.Shape;
            if (shape is ColliderBoxShape box && IsUnrotated(box.RigidBody))
            {
                var boxCentre = box.RigidBody.Position.ToNumerics();
                var half = box.Size.ToNumerics() * 0.5f;
                var outcome = CapsuleBoxSweep.Sweep(centre, motion, radius, halfLength, boxCentre - half, boxCentre + half,
                    out var faceLambda, out var faceNormal, out var facePoint);
                if (outcome == CapsuleBoxSweep.Outcome.Miss)
                    continue;
                if (outcome == CapsuleBoxSweep.Outcome.Face)
                {
                    if (faceLambda < nearest)
                    {
                        nearest = faceLambda;
                        hit = new MoverTouch(box.Collider, faceLambda, facePoint, faceNormal);
                    }

                    continue;
                }
            }

            if (solid.Triangle is { } triangle)
            {
                var (a, b, c) = (solid.A, solid.B, solid.C);
                // A triangle whose planes keep the capsule off until after the nearest hit so far needs no sweep.
                if (PlaneLambda(a, b, c, radius, halfLength, centre, motion) >= nearest)
                    continue;
                var outcome = CapsuleTriangleSweep.Sweep(centre, motion, radius, halfLength, a, b, c, PlaneMargin,
                    out var triangleLambda, out var triangleNormal, out var trianglePoint);
                if (outcome == CapsuleBoxSweep.Outcome.Miss)
                    continue;
                if (outcome == CapsuleBoxSweep.Outcome.Face)
                {
                    if (triangleLambda < nearest)
                    {
                        nearest = triangleLambda;
                        hit = new MoverTouch(triangle.Collider, triangleLambda, trianglePoint, triangleNormal);
                    }

                    continue;
                }
            }

            if (!shape.Sweep(capsule, orientation, position, direction, out _, out var pointB, out var normal, out var lambda))
                continue;
            if (lambda > 1f || lambda >= nearest)
                continue;
            nearest = lambda;
            hit = new MoverTouch(((IColliderShape)shape).Collider, lambda, pointB.ToNumerics(), -Normalized(normal));
        }

        return hit.Collider is not null;
    }

    /// <summary>
    /// Adds the dynamic bodies the mover's body was in contact with at the last step: the ones it is pushing. The
    /// solver already knows them, so this costs no shape tests.
    /// </summary>
    internal void CollectPushed(CharacterMover mover, List<MoverTouch> touched)
    {
        if (mover.Body is not { } moverBody)
            return;
        foreach (var arbiter in moverBody.Contacts)
        {
            var other = arbiter.Body1 == moverBody ? arbiter.Body2 : arbiter.Body1;
            if (other.MotionType != MotionType.Dynamic || PrimaryCollider(other) is not { } collider)
                continue;
            ref var data = ref arbiter.Handle.Data;
            if ((data.UsageMask & ContactData.MaskContact0) == 0)
                continue;
            // The contact normal pushes body 2 along it and body 1 against it.
            var normal = data.Contact0.Normal.ToNumerics();
            var towardMover = arbiter.Body2 == moverBody ? normal : -normal;
            var offset = other == arbiter.Body2 ? data.Contact0.RelativePosition2 : data.Contact0.RelativePosition1;
            touched.Add(new MoverTouch(collider, 0f, (other.Position + offset).ToNumerics(), towardMover));
        }
    }

    /// <summary>
    /// The earliest lambda at which the swept capsule can touch a triangle, worked out from planes alone: the swept
    /// segment is the hull of its ends at the start and the end of the move, so the capsule comes no nearer a plane
    /// than those four points. Beyond any of the planes through the triangle's edges (at right angles to it) by
    /// more than the radius it never touches the triangle; otherwise the bound is when it first reaches the
    /// triangle's own plane. Past the end of the move (or never) gives <see cref="float.MaxValue"/>. The radius is
    /// grown by a margin, so the bound never lies above what the exact sweep finds.
    /// </summary>
    private static float PlaneLambda(Vector3 a, Vector3 b, Vector3 c, float radius, float halfLength, Vector3 centre, Vector3 motion)
    {
        var normal = Vector3.Cross(b - a, c - a);
        var length = normal.Length();
        if (!(length > 1e-12f))
            return 0f;
        normal /= length;
        var clear = radius + PlaneMargin;
        if (Beyond(a, b, normal, centre, motion, halfLength, clear) || Beyond(b, c, normal, centre, motion, halfLength, clear)
            || Beyond(c, a, normal, centre, motion, halfLength, clear))
            return float.MaxValue;
        var start = Vector3.Dot(normal, centre - a);
        var along = Vector3.Dot(normal, motion);
        var reach = MathF.Abs(normal.Y) * halfLength + clear;
        // Distance to the plane falls from |start| at the rate the move heads towards it.
        var gap = MathF.Abs(start) - reach;
        if (gap <= 0f)
            return 0f;
        var closing = start > 0f ? -along : along;
        return closing > 0f && gap <= closing ? gap / closing : float.MaxValue;
    }

    /// <summary>
    /// Whether the whole swept segment lies farther than <paramref name="clear"/> outside the edge from
    /// <paramref name="from"/> to <paramref name="to"/>, on the side away from the triangle (its winding makes
    /// edge × normal point outwards).
    /// </summary>
    private static bool Beyond(Vector3 from, Vector3 to, Vector3 normal, Vector3 centre, Vector3 motion, float halfLength, float clear)
    {
        var outward = Vector3.Cross(to - from, normal);
        var length = outward.Length();
        if (!(length > 1e-12f))
            return false;
        outward /= length;
        var nearest = Vector3.Dot(outward, centre - from) - MathF.Abs(outward.Y) * halfLength + MathF.Min(Vector3.Dot(outward, motion), 0f);
        return nearest > clear;
    }

    /// <summary>Kept beyond the radius by the plane test, well over the sweep's own tolerance.</summary>
    private const float PlaneMargin = 1e-3f;

    private static bool IsUnrotated(RigidBody body)
    {
        var q = body.Orientation;
        return MathF.Abs(q.X) <= 1e-6f && MathF.Abs(q.Y) <= 1e-6f && MathF.Abs(q.Z) <= 1e-6f;
    }

    private static JBoundingBox CapsuleBox(Vector3 centre, float radius, float halfLength)
    {
        var reach = new Vector3(radius, radius + halfLength, radius);
        return new JBoundingBox((centre - reach).ToJ(), (centre + reach).ToJ());
    }

    /// <summary>
    /// Pushes the capsule out of solid colliders closer than a skin width (overlapping or just touching), ending a
    /// skin width clear of them; records what it was pushed out of.
    /// </summary>
    internal Vector3 Depenetrate(CharacterMover mover, float radius, float halfLength, Vector3 centre, float skin, List<MoverTouch> touched)
    {
        // Inflating the capsule by the skin turns "closer than the skin" into an overlap the test reports.
        var capsule = new Jitter2.Collision.SupportPrimitives.Capsule(radius + skin, halfLength);
        var identity = JQuaternion.Identity;
        var sink = new ProxySink(_queryCandidates);
        _sweeping = mover;
        for (var pass = 0; pass < 4; pass++)
        {
            var moved = false;
            var box = CapsuleBox(centre, radius + skin, halfLength);
            _queryCandidates.Clear();
            _jitter.DynamicTree.Query(ref sink, box);
            for (var i = 0; i < _queryCandidates.Count; i++)
            {
                var proxy = _queryCandidates[i];
                if (!AcceptsForMover(proxy) || proxy is not RigidBodyShape shape)
                    continue;
                var body = shape.RigidBody;
                var orientation = body.Orientation;
                var bodyPosition = body.Position;
                var position = centre.ToJ();
                if (!NarrowPhase.MprEpa(capsule, shape, identity, orientation, position, bodyPosition,
                        out _, out var pointB, out var normal, out var penetration, 0.02f))
                    continue;
                var away = -Normalized(normal);
                if (away == Vector3.Zero || penetration <= 1e-6f)
                    continue;
                centre += away * (penetration + 1e-4f);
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

    /// <summary>
    /// A gathered solid with what every slide of the move reads from it: its broad-phase box and, for a mesh
    /// triangle, its world corners. Nothing moves in the physics during a move, so both stay true until its end.
    /// </summary>
    private readonly struct MoverSolid
    {
        public MoverSolid(RigidBodyShape shape)
        {
            Shape = shape;
            Box = shape.WorldBoundingBox;
            if (shape is not ColliderTriangleShape triangle)
                return;
            Triangle = triangle;
            triangle.GetWorldVertices(out var a, out var b, out var c);
            (A, B, C) = (a.ToNumerics(), b.ToNumerics(), c.ToNumerics());
        }

        public RigidBodyShape Shape { get; }

        public JBoundingBox Box { get; }

        public ColliderTriangleShape? Triangle { get; }

        public Vector3 A { get; }

        public Vector3 B { get; }

        public Vector3 C { get; }
    }
}
