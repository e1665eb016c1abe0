using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Engine.Physics;

/// <summary>
/// A collision volume on a scene object. Without a rigid body on the object or an ancestor it is static (it still
/// follows its transform when that moves); with one it moves with that body. A trigger volume reports enter and
/// exit instead of blocking. Disabling the collider (or deactivating or destroying its object) takes it out of the
/// physics world at once.
/// </summary>
public abstract class Collider : Behaviour
{
    private bool _isTrigger;
    private Vector3 _center;

    /// <summary>A trigger reports enter and exit to both objects and blocks nothing.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value)
                return;
            if (value && !CanBeTrigger)
                throw new InvalidOperationException($"{GetType().Name} on '{Name}' cannot be a trigger.");
            _isTrigger = value;
            ShapeChanged();
        }
    }

    /// <summary>The centre of the volume in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            ShapeChanged();
        }
    }

    /// <summary>The rigid body this collider moves with, or null for a static collider.</summary>
    public Rigidbody? AttachedRigidbody => Attached;

    /// <summary>The world-space box around the volume; empty while the collider is not in the physics world.</summary>
    public Bounds Bounds => Physics is null ? default : Physics.BoundsOf(this);

    /// <summary>True while the collider is part of the physics world.</summary>
    public bool IsInWorld => Physics is not null;

    internal virtual bool CanBeTrigger => true;

    internal PhysicsWorld? Physics { get; set; }

    /// <summary>The physics body carrying the shapes: its own static body, the mover's body, or the attached rigid body's.</summary>
    internal RigidBody? Body { get; set; }

    internal Rigidbody? Attached { get; set; }

    internal readonly List<RigidBodyShape> Shapes = [];

    /// <summary>Bumped on every registration, so contact pairs from an earlier registration are recognised as stale.</summary>
    internal int Generation { get; set; }

    internal int ListIndex { get; set; } = -1;

    internal int TriggerIndex { get; set; } = -1;

    internal int SyncedVersion { get; set; } = -1;

    internal Vector3 BuiltScale { get; set; }

    internal bool MovedThisStep { get; set; }

    /// <summary>The transform, looked up once at registration: the per-step sync reads it for every collider.</summary>
    internal Transform? CachedTransform { get; set; }

    internal int QueryStamp { get; set; }

    /// <summary>The trigger pairs this collider is part of, so the exit pass looks only at pairs whose side moved.</summary>
    internal List<long>? TriggerPairKeys { get; set; }

    /// <summary>The last trigger pass that found one of this collider's pairs, and how many it found.</summary>
    internal long SeenPairsPass { get; set; }

    internal int SeenPairs { get; set; }

    internal int ShapesVersion { get; set; }

    internal Bounds CachedBounds { get; set; }

    internal long CachedBoundsEpoch { get; set; } = -1;

    internal int CachedBoundsShapes { get; set; } = -1;

    /// <summary>Static colliders have no rigid body and are not a mover; two static colliders never report to each other.</summary>
    internal bool IsStatic => Attached is null && this is not CharacterMover;

    internal override void RunEnable()
    {
        PhysicsWorld.For(World).AddCollider(this);
        base.RunEnable();
    }

    internal override void RunDisable()
    {
        base.RunDisable();
        Physics?.RemoveCollider(this);
    }

    internal override void LayerChanged() => Physics?.LayerChanged(this);

    /// <summary>Rebuilds the shapes after a size, centre or trigger change.</summary>
    protected void ShapeChanged() => Physics?.RebuildCollider(this);

    /// <summary>Sets a radius or height (never negative) and rebuilds the shapes.</summary>
    protected void SetDimension(ref float field, float value)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(value);
        field = value;
        ShapeChanged();
    }

    /// <summary>The volume at the body origin, with the object's scale applied; null when it has no volume.</summary>
    internal abstract RigidBodyShape? CreatePrimitive(Vector3 scale);

    /// <summary>Adds the shapes for this collider, placed relative to the body that carries them.</summary>
    internal virtual void BuildShapes(List<RigidBodyShape> into, Vector3 relativePosition, Quaternion relativeRotation, Vector3 scale)
    {
        var primitive = CreatePrimitive(Vector3.Abs(scale));
        if (primitive is null)
            return;
        var offset = relativePosition + Vector3.Transform(_center * scale, relativeRotation);
        if (_isTrigger)
            into.Add(new ColliderTriggerShape(this, primitive, offset.ToJ(), relativeRotation.ToJMatrix(), relativeRotation.IsIdentity));
        else if (offset.LengthSquared() < 1e-12f && relativeRotation.IsIdentity)
            into.Add(primitive);
        else
            into.Add(new ColliderOffsetShape(this, primitive, offset.ToJ(), relativeRotation.ToJMatrix()));
    }

    /// <summary>Called before each physics step; a mesh collider rebuilds here when its mesh changed.</summary>
    internal virtual bool NeedsRebuild() => false;

    protected static float MaxComponent(Vector3 v) => MathF.Max(v.X, MathF.Max(v.Y, v.Z));
}
