using System.Numerics;
using Engine.Core;
using Engine.Physics;
using YardDash.Game.Model;

namespace YardDash.Game.Race.Obstacles;

/// <summary>
/// A pile of leaves cleared by the leaf blower: each hit pushes the leaves near it away and destroys the solid
/// boxes near it, so the character blows a path as it advances. Leaves that fall out of the yard are destroyed.
/// </summary>
public sealed class LeafyObstacle : ObstacleBehaviour
{
    public const string LeafLayer = "Leaf";
    public const string DefaultLayer = "Default";
    public const string ObstacleTag = "Obstacle";

    /// <summary>Where the blow comes from, relative to the hit: half a unit down and half a unit ahead.</summary>
    private static readonly Vector3 BlowOriginOffset = new(0f, -0.5f, 0.5f);

    private readonly List<BoxCollider> _obstacles = [];
    private readonly List<Rigidbody> _flyingLeafs = [];
    private readonly List<Collider> _overlaps = [];
    private Vector3 _hitPos;

    /// <summary>Radius of the blow-away sphere around a hit.</summary>
    public float Radius { get; set; } = 0.4f;

    /// <summary>Leaves that fall below this world height are destroyed.</summary>
    public float LeafDestroyPointY { get; set; } = -3f;

    /// <summary>Parent of the solid boxes (itself included).</summary>
    public Transform? ObstaclesParent { get; set; }

    /// <summary>Parent of the leaves (itself included).</summary>
    public Transform? LeafesParent { get; set; }

    public override ToolTypes CounterSpellType => ToolTypes.LeafBlower;

    public override int? CounterSpellID => (int)ToolTypes.LeafBlower;

    /// <summary>The last hit position.</summary>
    public Vector3 HitPosition => _hitPos;

    /// <summary>The solid boxes not yet destroyed.</summary>
    public IReadOnlyList<BoxCollider> Obstacles => _obstacles;

    /// <summary>The leaves not yet destroyed.</summary>
    public IReadOnlyList<Rigidbody> FlyingLeafs => _flyingLeafs;

    public override void OnHit(Vector3 hitPosition)
    {
        _hitPos = hitPosition;
        Blow();
    }

    protected override void Start()
    {
        if (LeafesParent.IsLive())
            _flyingLeafs.AddRange(LeafesParent.GameObject.GetComponentsInChildren<Rigidbody>(includeInactive: true));
        if (ObstaclesParent.IsLive())
            _obstacles.AddRange(ObstaclesParent.GameObject.GetComponentsInChildren<BoxCollider>(includeInactive: true));
    }

    protected override void Update()
    {
        for (var i = 0; i < _flyingLeafs.Count; i++)
        {
            var leaf = _flyingLeafs[i];
            if (leaf.IsLive() && leaf.Transform.Position.Y < LeafDestroyPointY)
                Destroy(leaf.GameObject);
        }

        if (_flyingLeafs.Count > 0)
            _flyingLeafs.RemoveAll(static leaf => !leaf.IsLive());
    }

    private void Blow()
    {
        _overlaps.Clear();
        Physics.OverlapSphere(_hitPos, Radius, _overlaps, LayerMask.GetMask(LeafLayer, DefaultLayer));
        var origin = _hitPos + BlowOriginOffset;
        var leafLayer = LayerMask.NameToLayer(LeafLayer);
        for (var i = 0; i < _overlaps.Count; i++)
        {
            var collider = _overlaps[i];
            if (!collider.IsLive())
                continue;
            var body = collider.AttachedRigidbody;
            if (body is not null && collider.GameObject.Layer == leafLayer)
            {
                // Not normalised: leaves farther from the blow origin are pushed harder.
                body.AddForce(collider.Transform.Position - origin, ForceMode.Impulse);
            }
            else if (collider.CompareTag(ObstacleTag) && collider is BoxCollider box && _obstacles.Remove(box))
            {
                Destroy(box.GameObject);
            }
        }

        _overlaps.Clear();
    }
}
