/*
 * Answers two questions about the colliders in the world: what a ray meets first, and what a
 * sphere overlaps. Each query first stores its layer mask and trigger choice through SetQuery, and
 * AcceptsForQuery reads them back for each candidate, inside the tree walk for rays and in the
 * loop afterwards for spheres. Solid shapes are looked up in one Jitter world and triggers in a
 * second, which is searched only when the query wants triggers. The settings and the candidate
 * list are shared fields, so one query must end before the next begins. InitQueries must run
 * before the first ray, because it creates the filters.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>Every layer.</summary>
    public const int AllLayers = ~0;

    /// <summary>Every layer but "Ignore Raycast" (layer 2).</summary>
    public const int DefaultRaycastLayers = ~(1 << 2);

    private readonly List<IDynamicTreeProxy> _queryCandidates = [];
    private DynamicTree.RayCastFilterPre? _rayPre;
    private DynamicTree.RayCastFilterPost? _rayPost;
    private int _queryMask;
    private bool _queryTriggers;
    private int _queryStamp;

    private void InitQueries()
    {
        _rayPre = AcceptsForQuery;
        // A lambda of zero with no normal means the ray began inside the shape, so that result is
        // dropped; a surface met at distance zero still has a normal and counts.
        _rayPost = static result => result.Lambda > 0f || result.Normal.LengthSquared() > 0f;
        _onBeginCollide = OnBeginCollide;
        _pairFilter = PairFilter;
    }

    /// <summary>
    /// The nearest collider along a ray within <paramref name="maxDistance"/>, on the layers of the mask. A collider
    /// that contains the origin is not hit; mesh colliders are hit from their front side only.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        hit = default;
        var length = direction.Length();
        // Written as a negated comparison so that a NaN distance is refused along with zero and
        // negative ones.
        if (length < 1e-12f || !(maxDistance > 0f) || float.IsNaN(length))
            return false;
        // With a unit direction lambda is a distance in world units: direction (0, 0, 5) meeting a
        // wall 3 away gives 3, not 0.6.
        var unit = direction / length;
        SetQuery(layerMask, triggers);
        // A solid hit shortens the trigger ray that follows: after a solid at 4, only a trigger
        // nearer than 4 can replace it, and a tie keeps the solid.
        var found = RayCast(_jitter, origin, unit, maxDistance, out var proxy, out var normal, out var lambda);

        // The triggers' own bodies are in a world of their own; a nearer trigger there wins.
        if (_queryTriggers && RayCast(_triggerWorld, origin, unit, found ? lambda : maxDistance, out var trigger, out var triggerNormal, out var triggerLambda)
            && (!found || triggerLambda < lambda))
        {
            (found, proxy, normal, lambda) = (true, trigger, triggerNormal, triggerLambda);
        }

        if (!found || proxy is not IColliderShape shape)
            return false;
        hit = new RaycastHit(origin + unit * lambda, normal.ToNumerics(), lambda, shape.Collider);
        return true;
    }

    private bool RayCast(Jitter2.World world, Vector3 origin, Vector3 unit, float maxDistance, out IDynamicTreeProxy? proxy, out JVector normal, out float lambda) =>
        float.IsPositiveInfinity(maxDistance)
            ? world.DynamicTree.RayCast(origin.ToJ(), unit.ToJ(), _rayPre, _rayPost, out proxy, out normal, out lambda)
            : world.DynamicTree.RayCast(origin.ToJ(), unit.ToJ(), maxDistance, _rayPre, _rayPost, out proxy, out normal, out lambda);

    /// <summary>Adds every collider overlapping the sphere (on the layers of the mask) to the list; returns how many.</summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        // Negative and NaN radii find nothing; zero goes on and is tested as a tiny sphere.
        if (!(radius >= 0f))
            return 0;
        SetQuery(layerMask, triggers);
        // A collider with several shapes can turn up once per shape, so a fresh number marks those
        // already added in this call.
        var stamp = ++_queryStamp;
        var extent = new JVector(radius);
        var box = new JBoundingBox(center.ToJ() - extent, center.ToJ() + extent);
        var sink = new ProxySink(_queryCandidates);
        _queryCandidates.Clear();
        _jitter.DynamicTree.Query(ref sink, box);
        if (_queryTriggers)
            _triggerWorld.DynamicTree.Query(ref sink, box);
        var sphere = new Jitter2.Collision.SupportPrimitives.Sphere(MathF.Max(radius, 1e-5f));
        var identity = JQuaternion.Identity;
        var position = center.ToJ();
        var added = 0;
        for (var i = 0; i < _queryCandidates.Count; i++)
        {
            var proxy = _queryCandidates[i];
            if (!AcceptsForQuery(proxy) || proxy is not RigidBodyShape shape)
                continue;
            var collider = ((IColliderShape)proxy).Collider;
            if (collider.QueryStamp == stamp)
                continue;
            var body = shape.RigidBody;
            var orientation = body.Orientation;
            var bodyPosition = body.Position;
            if (!NarrowPhase.Overlap(sphere, shape, identity, orientation, position, bodyPosition))
                continue;
            // Marked only after a real overlap, so a shape that misses does not hide another shape
            // of the same collider.
            collider.QueryStamp = stamp;
            results.Add(collider);
            added++;
        }

        // Left filled, the list would keep the shapes of destroyed colliders alive until the next
        // query.
        _queryCandidates.Clear();
        return added;
    }

    private void SetQuery(int layerMask, QueryTriggerInteraction triggers)
    {
        _queryMask = layerMask;
        _queryTriggers = triggers switch
        {
            QueryTriggerInteraction.Collide => true,
            QueryTriggerInteraction.Ignore => false,
            _ => QueriesHitTriggers,
        };
    }

    private bool AcceptsForQuery(IDynamicTreeProxy proxy)
    {
        if (proxy is not IColliderShape { Collider: var collider } || collider.Physics != this)
            return false;
        if (collider.IsTrigger && !_queryTriggers)
            return false;
        // Layer 3 tests bit 8, so a mask of 8 accepts that layer alone and a mask of 0 accepts
        // nothing.
        return (_queryMask & (1 << collider.GameObject.Layer)) != 0;
    }

    /// <summary>
    /// A collider without a body counts as not dynamic.
    /// </summary>
    internal static bool IsDynamic(Collider collider) => collider.Body is { MotionType: MotionType.Dynamic };
}
