using Engine.Core;

namespace Engine.Physics;

/// <summary>
/// What the physics keeps in step with one transform: the rigid body on it and its colliders with static bodies of
/// their own. A change of the transform (or an ancestor) puts it on its world's list for the next sync, so the
/// sync visits the transforms that moved instead of reading every body's transform each step.
/// </summary>
internal sealed class BodySync(List<BodySync> pending, Transform transform) : TransformWatch
{
    public Transform Transform { get; } = transform;

    public Rigidbody? Rigidbody { get; set; }

    /// <summary>Colliders on this transform that carry a static body of their own (movers are driven every step).</summary>
    public List<Collider> Colliders { get; } = [];

    public bool IsEmpty => Rigidbody is null && Colliders.Count == 0;

    /// <summary>Tells the rigid body whether static colliders share its transform, so its write-back knows to report.</summary>
    public void Refresh()
    {
        if (Rigidbody is { } rigidbody)
            rigidbody.SharesTransform = Colliders.Count > 0;
    }

    internal override void OnChanged() => pending.Add(this);
}
